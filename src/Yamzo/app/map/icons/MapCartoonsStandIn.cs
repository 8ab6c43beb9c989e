// Stand-in for what the map asks of the partner-cartoon controller until cartoons are built:
// which cartoons were watched (none is, unless a test marks one) and whether the cartoons
// category is on (only while the controller knows a cartoon).
using System.Collections.Generic;
using Engine;

namespace Zoriri
{
    public static class MapCartoonsStandIn
    {
        public static readonly HashSet<int> Watched = new();

        static MapCartoonsStandIn() => EngineLoop.AddResetAction(static () => Watched.Clear());

        /// <summary>A cartoon outside the controller's list counts as not watched.</summary>
        public static bool GetIfCartoonWasWatched(int index) => Watched.Contains(index);

        public static bool CategoryEnabled => IconsPool.Cartoons is { } cartoons && cartoons.Ids.Count > 0;
    }
}
