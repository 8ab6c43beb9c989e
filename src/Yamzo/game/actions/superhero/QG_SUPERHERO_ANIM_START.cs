// The superhero's entrance: one of four random ways onto the stage (a fly-in with a jump, one high
// jump, five small hops, or growing out of a black hole), never the same way twice in a row, with
// its sound "pers_in_1".."pers_in_4". The standing place is lifted by the food's own half height so
// that every food stands on the same line; the state finishes when the hero stands there.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.SuperheroGame
{
    public sealed class QG_SUPERHERO_ANIM_START : FsmStateAction
    {
        private readonly ILog log = LogFactory.CreateFor<QG_SUPERHERO_ANIM_START>();

        public FsmVector3 positionPlayer = new();
        public FsmFloat standartSize = 300f;
        public FsmSceneObject flashTrail = new();
        public FsmSceneObject blackHole = new();
        public FsmSceneObject starsInHead = new();

        /// <summary>The variant of the previous entry (0 before the first).</summary>
        public int oldAnim;
        public Vector3 posEnd;
        private YZ4_QB_PlaySoundByName? sound;
        private Sequence? sequence;
        // The tween ends after the state may have been left: only a running entry finishes its state.
        private bool active;

        public override void Reset()
        {
            positionPlayer = new FsmVector3();
            standartSize = 300f;
            flashTrail = new FsmSceneObject();
            blackHole = new FsmSceneObject();
            starsInHead = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            active = true;
            sound = new YZ4_QB_PlaySoundByName();
            posEnd = positionPlayer.Value;
            var owner = Owner;
            string firstName = owner.Transform.ChildCount > 0 ? owner.Transform.GetChild(0).SceneObject.Name : "";
            bool letterOrMilk = firstName.Contains("LETTER", StringComparison.Ordinal) || firstName.Contains("MILK", StringComparison.Ordinal);
            try
            {
                var poly = owner.GetComponentInChildren<PolygonCollider2D>(true) ?? throw new InvalidOperationException("no PolygonCollider2D under " + owner.Name);
                float h = poly.Bounds.Extents.Y;
                if (starsInHead.Value.IsAlive())
                {
                    var t = starsInHead.Value!.Transform;
                    var p = t.LocalPosition;
                    t.LocalPosition = new Vector3(p.X, h + 45f, p.Z);
                }
                posEnd.Y = positionPlayer.Value.Y - standartSize.Value + h;
            }
            catch (Exception ex)
            {
                log.Error(ex, "PolygonColliser missed on food");
            }
            oldAnim = DrawVariant(oldAnim, letterOrMilk);
            sound.DoPlaySound(QG_SUPERHERO_CONTROL.SoundTag, "pers_in_" + oldAnim, "sfx");
            Play(owner.Transform, oldAnim);
        }

        /// <summary>1..4, never <paramref name="previous"/>; a redraw of 1 counts as a repeat for a letter or milk.</summary>
        public static int DrawVariant(int previous, bool letterOrMilk)
        {
            int v = Engine.Random.Range(1, 5);
            while (v == previous)
            {
                v = Engine.Random.Range(1, 5);
                if (letterOrMilk && v == 1) v = previous;
            }
            return v;
        }

        private void Play(Transform t, int v)
        {
            sequence?.Kill();
            sequence = Sequence.Create();
            switch (v)
            {
                case 1:
                    t.Position = new Vector3(2500f, -110f, -12f);
                    t.LocalScale = new Vector3(-1f, 1f, 1f);
                    if (flashTrail.Value.IsAlive()) flashTrail.Value!.SetActive(true);
                    sequence.Append(t.MoveTo(new Vector3(-700f, -350f, -12f), 0.75f));
                    sequence.AppendCallback(() => JumpAnim(t));
                    break;
                case 2:
                    t.Position = new Vector3(-1600f, -1300f, -12f);
                    t.LocalScale = Vector3.One;
                    sequence.Append(t.JumpTo(posEnd, 300f, 1, 1f));
                    sequence.AppendCallback(() => EndAnim(t));
                    break;
                case 3:
                    t.Position = new Vector3(-2400f, -320f, -12f);
                    t.LocalScale = Vector3.One;
                    sequence.Append(t.JumpTo(posEnd, 50f, 5, 1f));
                    sequence.AppendCallback(() => EndAnim(t));
                    break;
                default:
                    t.LocalScale = new Vector3(0f, 0f, 1f);
                    t.Position = posEnd;
                    if (blackHole.Value.IsAlive()) blackHole.Value!.SetActive(true);
                    sequence.AppendInterval(1f);
                    sequence.Append(t.ScaleTo(Vector3.One, 0.5f));
                    sequence.AppendCallback(() => EndAnim(t));
                    break;
            }
            sequence.SetTarget(t);
        }

        /// <summary>The fly-in's landing: one jump to the standing place.</summary>
        public void JumpAnim(Transform t)
        {
            var jump = Sequence.Create();
            jump.Append(t.JumpTo(posEnd, 100f, 1, 0.75f));
            jump.AppendCallback(() => EndAnim(t));
            jump.SetTarget(t);
        }

        public void EndAnim(Transform t)
        {
            if (!t.IsAlive()) return;
            t.LocalScale = Vector3.One;
            t.Position = posEnd;
            if (flashTrail.Value.IsAlive()) flashTrail.Value!.SetActive(false);
            if (active) Finish();
        }

        public override void OnExit() => active = false;
    }
}
