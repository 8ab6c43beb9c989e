// What the map asks of the partner cartoons: which were watched (the catalogue's marks, and any a
// test marks here) and whether the cartoons category is on (only while the list has a cartoon).
using System.Collections.Generic;
using Engine;

namespace Zoriri
{
    public static class MapCartoonsStandIn
    {
        public static readonly HashSet<int> Watched = new();

        static MapCartoonsStandIn() => EngineLoop.AddResetAction(static () => Watched.Clear());

        /// <summary>Marked here or by the cartoon catalogue; a cartoon outside the list counts as not watched.</summary>
        public static bool GetIfCartoonWasWatched(int index) => Watched.Contains(index) || IconsPool.Cartoons?.WasWatched(index) == true;

        public static bool CategoryEnabled => IconsPool.Cartoons is { } cartoons && cartoons.Ids.Count > 0;
    }
}
