// The two components of a flying fanfare object: the flight towards its end point (destroyed
// there unless it burst first), and the burst: a finger sliding onto the object (or pressing on
// it) while held disables its box collider, plays its sound and the burst animation of its
// first child, raises the process-wide Exploded event once and removes the object.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using AudioFront = Tiko.ToolKit.Audio.Audio;

namespace Zoriri
{
    public sealed class Total_fanfares_move : Behaviour
    {
        public bool stopRoutine;

        /// <summary>Flies in a straight line to <paramref name="end"/> in <paramref name="flightTime"/> seconds.</summary>
        public void Move(Vector3 end, float flightTime, AudioClip? sound, bool rotate)
        {
            var explosion = SceneObject.GetComponent<Total_fanfares_explosion>();
            if (explosion.IsAlive()) explosion!.sound = sound;
            if (rotate) Transform.Rotation = FacingUp(end - Transform.Position);
            StartRoutine(Fly(end, flightTime));
        }

        /// <summary>The turn about the view axis that points local up along the flight direction.</summary>
        internal static Quaternion FacingUp(Vector3 direction)
        {
            if (direction.X == 0f && direction.Y == 0f) return Quaternion.Identity;
            float degrees = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
            return MathUtil.Euler(0f, 0f, degrees);
        }

        private IEnumerator Fly(Vector3 end, float flightTime)
        {
            var start = Transform.Position;
            float t = 0f;
            while (true)
            {
                t += flightTime > 0f ? Time.DeltaTime / flightTime : 1f;
                Transform.Position = start + (end - start) * MathF.Min(t, 1f);
                yield return null;
                if (stopRoutine) yield break;
                if (t >= 1f)
                {
                    Destroy(SceneObject);
                    yield break;
                }
            }
        }
    }

    public sealed class Total_fanfares_explosion : Behaviour
    {
        public AudioClip? sound;
        public float animationSpeed = 0.75f;
        public ClipAnimation? anim;
        public AnimationState[] animList = Array.Empty<AnimationState>();
        private bool bursting;

        /// <summary>Raised once per burst, before the object goes.</summary>
        public static event Action? Exploded;

        static Total_fanfares_explosion() => EngineLoop.AddResetAction(static () => Exploded = null);

        protected override void Start()
        {
            anim = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<ClipAnimation>() : null;
            animList = anim.IsAlive() ? StatesOf(anim!) : Array.Empty<AnimationState>();
            if (animList.Length > 1) anim!.Play(animList[1].Name);
        }

        // A finger sliding onto the object while held.
        private void OnMouseEnter()
        {
            if (InputMT.GetMouseButton(0)) Burst();
        }

        // A press that lands on the object (a tap, or a mouse already resting over it).
        private void OnMouseDown() => Burst();

        private void Burst()
        {
            if (bursting) return;
            bursting = true;
            var box2D = SceneObject.GetComponent<BoxCollider2D>();
            if (box2D.IsAlive()) box2D!.Enabled = false;
            var box = SceneObject.GetComponent<BoxCollider>();
            if (box.IsAlive()) box!.Enabled = false;
            StartRoutine(BurstRoutine());
        }

        private IEnumerator BurstRoutine()
        {
            AudioFront.PlaySound(sound);
            ResetAnimations();
            if (!anim.IsAlive() || animList.Length == 0)
            {
                Kill();
                yield break;
            }
            var first = animList[0];
            first.Speed = animationSpeed;
            anim!.Play(first.Name);
            while (anim.IsAlive() && anim.IsPlaying) yield return null;
            Kill();
        }

        // Every playing state back to its first frame, stopped, with its same-named sound.
        private void ResetAnimations()
        {
            if (!anim.IsAlive()) return;
            foreach (var state in animList)
            {
                if (!state.Enabled) continue;
                state.Time = 0f;
                anim!.Sample();
                anim.Stop(state.Name);
                AudioFront.AbortSound(state.Name);
            }
        }

        private void Kill()
        {
            Exploded?.Invoke();
            Zoriri.Infrastructure.FanfareBursts.Raise(); // the mini-game analytics counts the bursts
            Destroy(SceneObject);
            var move = SceneObject.GetComponent<Total_fanfares_move>();
            if (move.IsAlive()) move!.stopRoutine = true;
        }

        private static AnimationState[] StatesOf(ClipAnimation animation)
        {
            var states = new AnimationState[animation.ClipCount];
            int i = 0;
            foreach (var s in animation) states[i++] = s;
            return states;
        }
    }
}
