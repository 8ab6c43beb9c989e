// For the café's hint hand: where the water of the letter waits for the finger. Two markers of
// the action's own follow the head of the stroke that waits for the finger and that stroke's end,
// so the hand, given them, shows the drag still to do, from stroke to stroke; while no stroke
// waits (none chosen yet, the water running on by itself, the letter full) the hand is off. A tap
// while the visitor still drives up moves the hand on but chooses nothing: once the choice is open
// the action sends its event, so that the hand shows the ingredient tap again.
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters;
using Engine;
using Engine.StateMachines;
using Zoriri;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.FSMActions
{
    public sealed class FindLetterStroke : FsmInjectSceneContext
    {
        public const string FromName = "CafeHandFrom";
        public const string ToName = "CafeHandTo";

        /// <summary>Where the hand starts (the water's head) and where it carries the finger (the stroke's end).</summary>
        public FsmSceneObject storeFrom = new();
        public FsmSceneObject storeTo = new();
        /// <summary>Whether the hand shows: set every frame to whether a stroke waits for the finger.</summary>
        public FsmBool show = new();
        /// <summary>Sent while the stage's ingredient is still to choose.</summary>
        public FsmEvent? choiceOpen;

        private LettersController? letters;
        private ButtonClickReaction? taps;
        private SceneObject? from, to;

        public void Construct(LettersController letters, ButtonClickReaction taps)
        {
            this.letters = letters;
            this.taps = taps;
        }

        public override void OnEnter() => OnUpdate();

        public override void OnUpdate()
        {
            show.Value = Follow();
            if (!show.Value && taps is { IsWaitingForChoice: true }) SendEvent(choiceOpen);
        }

        private bool Follow()
        {
            if (letters is null) return false;
            foreach (var s in letters.PipeSystems)
            {
                if (!s.IsAlive() || !s.activated || !s.ManualFlow || !(s.PipeProgress < s.TotalLength)) continue;
                from = Marker(from, FromName);
                to = Marker(to, ToName);
                from.Transform.Position = s.PointAtProgress(s.PipeProgress);
                to.Transform.Position = s.PointAtProgress(s.TotalLength);
                storeFrom.Value = from;
                storeTo.Value = to;
                return true;
            }
            return false;
        }

        // The markers belong to the action's own scene, so they go with it.
        private SceneObject Marker(SceneObject? marker, string name)
        {
            if (marker.IsAlive()) return marker!;
            var made = new SceneObject(name);
            if (Fsm?.Owner is { } owner && owner) made.Transform.SetParent(owner.Transform, false);
            return made;
        }
    }
}
