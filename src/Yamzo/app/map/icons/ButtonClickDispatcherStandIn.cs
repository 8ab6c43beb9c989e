// Stand-in for the shell's click dispatcher of promotion icons until it exists: a release as a
// button that moved less than MaxDelta from its press blocks the map's touches for a few frames,
// through the map's screen blocker when the scene has one.
using System.Numerics;
using Engine;

namespace Zoriri
{
    public sealed class ButtonClickDispatcherStandIn : Behaviour
    {
        public float MaxDelta = 5f;
        private Vector3 pressedAt;

        public int Blocks { get; private set; }

        private void OnMouseDownMT() => pressedAt = Transform.Position;

        private void OnMouseUpAsButtonMT()
        {
            if (Vector3.Distance(Transform.Position, pressedAt) >= MaxDelta) return;
            Blocks++;
            if (MapPeers.FindInScenes("ScreenBlockerController") is { } blocker) MapPeers.Call(blocker, "BlockScreen");
        }
    }
}
