// The sponge game's mud spots come off while the child still sees them: the drops' own fade removes a spot only once
// it is nearly clear, and a faint spot that the child takes for clean would then still hold the food back.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Behaviours
{
    /// <summary>Beside the foam's <see cref="YZ2_AddKaplya"/>: once the spot it fades is down to <see cref="clearAt"/>,
    /// the spot is washed off the way the drops wash one off (the food's pop, the broadcast that a spot is gone), while
    /// it still shows plainly.</summary>
    public sealed class QF_WSH_SpotOff : Behaviour
    {
        /// <summary>The spot's opacity at which it comes off.</summary>
        public float clearAt = 0.6f;

        private SceneObject? removed;

        // After the frame's fade step.
        protected override void LateUpdate()
        {
            if (GetComponent<YZ2_AddKaplya>()?.gryaz is not { } spot || !spot.IsAlive() || spot == removed) return;
            if (spot.GetComponent<Renderer>() is not { } renderer || renderer.Material.Color.A > clearAt) return;
            removed = spot;
            spot.Transform.Parent?.Parent?.SceneObject.GetComponent<FsmComponent>()?.SendEvent(YZ2_AddKaplya.WashFinished);
            FsmComponent.BroadcastEvent(YZ2_AddKaplya.Clean);
            Destroy(spot);
        }
    }
}
