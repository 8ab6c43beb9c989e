// Stand-in for the map's scroll re-enabler until the map is part of this build: the terms form
// adds it to the privacy banner; it only notes that it was asked for.
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Map
{
    public sealed class ScrollEnableControlStandIn : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<ScrollEnableControlStandIn>();

        protected override void OnEnable() => Log.Debug("Map scrolling is not part of this build; nothing is re-enabled.");
    }
}
