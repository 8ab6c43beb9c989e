// The sandwich scene's hint hands: when the child has not touched the screen for a while, the
// hand shows what to do next at the first of its targets that is in sight (a slot, a bowl or a
// sauce, the sandwich), gliding on to a second point where the child is to drag something; as it
// shows itself the game says again what the step wants.
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.LegacyInput;

namespace Common.Scripts.Independent.MiniGames.Sandwich.Actions
{
    public sealed class SandwichHintHand : FsmInjectSceneContext
    {
        private SandwichVoice? voice;

        public void Construct(SandwichVoice voice) => this.voice = voice;

        public FsmSceneObject Target = new();
        public FsmSceneObject OtherTarget = new();
        /// <summary>Where the hand glides to from the target, when it shows a drag.</summary>
        public FsmSceneObject DragTo = new();
        public FsmFloat WaitSeconds = 4f;

        private MeshRenderer? picture;
        private float idle;
        private bool showing;

        /// <summary>Whether the hand is showing itself now.</summary>
        public bool Showing => showing;

        public override void OnEnter()
        {
            picture = Owner.GetComponent<MeshRenderer>();
            idle = 0f;
            showing = false;
            if (picture is not null && picture) picture.Material.Color = picture.Material.Color.WithAlpha(0f);
        }

        public override void OnUpdate()
        {
            if (InputMT.GetMouseButton(0))
            {
                idle = 0f;
                if (showing) Hide();
                return;
            }
            if (showing) return;
            idle += Engine.Time.DeltaTime;
            if (idle < WaitSeconds.Value) return;
            idle = 0f;
            var target = InSight(Target.Value) ? Target.Value : InSight(OtherTarget.Value) ? OtherTarget.Value : null;
            if (target is null || picture is null || !picture) return;
            Show(target.Transform.Position, DragTo.Value is { } to && to ? to.Transform.Position : null);
        }

        private static bool InSight(SceneObject? o)
        {
            if (o is null || !o || !o.ActiveInHierarchy || Camera.Main is not { } camera) return false;
            var v = camera.WorldToViewportPoint(o.Transform.Position);
            return v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < 0.98f;
        }

        private void Show(Vector3 at, Vector3? to)
        {
            showing = true;
            voice?.Remind();
            var hand = Owner.Transform;
            Tween.Kill(hand);
            Tween.Kill(picture!.Material);
            float z = hand.Position.Z;
            hand.Position = new Vector3(at.X, at.Y, z);
            var seq = Sequence.Create().Append(picture.Material.FadeTo(1f, 0.25f));
            if (to is { } end) seq.Append(hand.MoveTo(new Vector3(end.X, end.Y, z), 1.2f).SetEase(Ease.InOutSine));
            else seq.Append(hand.MoveYTo(at.Y - 40f, 0.2f).SetLoops(2, LoopType.Yoyo));
            seq.Append(picture.Material.FadeTo(0f, 0.3f)).AppendCallback(() => showing = false).SetTarget(picture.Material);
        }

        private void Hide()
        {
            showing = false;
            if (picture is null || !picture) return;
            Tween.Kill(picture.Material);
            Tween.Kill(Owner.Transform);
            picture.Material.Color = picture.Material.Color.WithAlpha(0f);
        }

        public override void OnExit() => Hide();
    }
}
