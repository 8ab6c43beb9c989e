// The jelly rope: a chain of hinged links built under a hook at run time, with the weight and the
// letter at its end; and its steering. The tilt (or a tapped cake, or a swipe) picks a swing angle,
// the angle walks there at a bounded speed, and the rope's end is pulled towards the point on a
// circle round the hook. While a letter waits below, bringing the end over the middle lets it fly
// up onto the rope.
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Behaviours;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Rope
{
    /// <summary>Shared steering rules of the two rope steering actions.</summary>
    public static class RopeSwing
    {
        /// <summary>The swing angle for a sideways value: arccos inside (−1, 1), π at −1 or less, 0 at 1 or more.</summary>
        public static float AngleOf(float x) => x <= -1f ? MathF.PI : x >= 1f ? 0f : MathF.Acos(x);

        /// <summary>One step of the angle towards the target, never more than <paramref name="step"/>.</summary>
        public static float StepToward(float angle, float target, float step)
        {
            float d = target - angle;
            if (MathF.Abs(d) > step) return angle + (d >= 0f ? step : -step);
            return target;
        }

        /// <summary>From the point towards the target by at most <paramref name="maxMove"/>, measured in three dimensions.</summary>
        public static Vector3 MoveToward(Vector3 from, Vector3 target, float maxMove)
        {
            var d = target - from;
            float len = d.Length();
            if (len == 0f || len <= maxMove) return target;
            return from + d / len * maxMove;
        }

        /// <summary>A value rounded to two decimals, halves to even.</summary>
        public static float Round2(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) / 100f;

        /// <summary>The sideways share of a vector: x over its length, 0 for a vector of length 1e-5 or less.</summary>
        public static float SidewaysShare(Vector3 v)
        {
            float len = v.Length();
            return len > 1e-5f ? v.X / len : 0f;
        }
    }

    /// <summary>Builds the rope link by link under the hook, then hangs the weight and the letter under the last link.</summary>
    public sealed class QE_ROPE_CreateRope : FsmStateAction
    {
        public FsmSceneObject rope = new();
        public FsmSceneObject hook = new();
        public FsmSceneObject itemOfRope = new();
        public FsmSceneObject weigth = new();
        public FsmInt countItemsOfRope = new();
        public FsmFloat distanceFromChainEnd = new();
        public FsmVector3 chainsSpawnOffset = new();
        public FsmSceneObject letter = new();
        public FsmVector2 posOfLetter = new();

        public override void Reset()
        {
            rope = new FsmSceneObject();
            hook = new FsmSceneObject();
            itemOfRope = new FsmSceneObject();
            weigth = new FsmSceneObject();
            countItemsOfRope = new FsmInt();
            distanceFromChainEnd = new FsmFloat();
            chainsSpawnOffset = new FsmVector3();
            letter = new FsmSceneObject();
            posOfLetter = new FsmVector2();
        }

        // The build goes on across frames and is not stopped when the state is left.
        public override void OnEnter() => StartRoutine(Build());

        private IEnumerator Build()
        {
            var previous = hook.Value?.GetComponent<Rigidbody2D>();
            int count = countItemsOfRope.Value;
            Rigidbody2D? last = null;
            for (int i = 0; i < count; i++)
            {
                yield return new WaitForSeconds(0.001f);
                var template = itemOfRope.Value;
                if (!template.IsAlive() || previous is null) yield break;
                var at = previous.Transform.Position + chainsSpawnOffset.Value;
                var link = EngineObject.Instantiate(template!, at, Quaternion.Identity, rope.Value?.Transform);
                link.SetActive(true);
                var hinge = link.GetComponent<HingeJoint2D>();
                if (hinge is not null) hinge.ConnectedBody = previous;
                previous = link.GetComponent<Rigidbody2D>();
                last = previous;
            }
            if (last is null) yield break;
            var w = weigth.Value;
            if (w.IsAlive())
            {
                var hinge = w!.AddComponent<HingeJoint2D>();
                hinge.AutoConfigureConnectedAnchor = false;
                hinge.ConnectedBody = last;
                hinge.Anchor = Vector2.Zero;
                hinge.ConnectedAnchor = new Vector2(0f, -distanceFromChainEnd.Value);
            }
            StartRoutine(Reparent(last));
            Finish();
        }

        private IEnumerator Reparent(Rigidbody2D last)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!last.IsAlive()) yield break;
            var w = weigth.Value;
            if (w.IsAlive())
            {
                w!.Transform.SetParent(last.Transform, false);
                w.Transform.LocalPosition = new Vector3(posOfLetter.Value.X, posOfLetter.Value.Y, 0f);
            }
            var l = letter.Value;
            if (l.IsAlive())
            {
                l!.Transform.SetParent(last.Transform, false);
                l.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
                l.Transform.Rotation = Quaternion.Identity;
            }
        }
    }

    /// <summary>Steers the rope every physics step from the tilt, a tapped cake or a swipe, lights the letter from the
    /// swing, and takes a waiting letter onto the rope when the rope's end is over the middle.</summary>
    public sealed class QE_ROPE_GravityRope : FsmStateAction
    {
        public const string SoundTag = "GAMES/JELLY_ROPE/";
        public const string LetterToRopeClip = "LETTER_TO_ROPE";
        public const float MaxTilt = 0.95f;

        public FsmSceneObject managedItem = new();
        public FsmSceneObject hook = new();
        public FsmSceneObject clickCake = new();
        public FsmBool takeLetter = false;
        public FsmFloat ropeMoveSpeed = 10f;
        public TextMesh? accText;
        public FsmFloat swipeX = new();
        public FsmBool nowAcceleration = true;
        public AccSimulate? acc;
        public FsmFloat radius = new();
        public FsmSceneObject letter = new();
        public FsmSceneObject letterDublicate = new();
        public FsmVector3 letterDublicatePosStart = new();
        public FsmFloat gravityZoneSize = 0.5f;
        public FsmFloat letterMoveSpeed = 2.3f;
        public FsmFloat angularSpeed = 0.025f;

        public float accAngle;
        /// <summary>The swing angle in radians, kept across entries: −π/2 hangs straight down.</summary>
        public float oldAngle;
        public Vector3 result;
        private Renderer? letterRenderer;
        private YZ4_QB_PlaySoundByName? sound;

        public override void Reset()
        {
            managedItem = new FsmSceneObject();
            hook = new FsmSceneObject();
            clickCake = new FsmSceneObject();
            takeLetter = false;
            ropeMoveSpeed = 10f;
            accText = null;
            swipeX = new FsmFloat();
            nowAcceleration = true;
            acc = null;
            radius = new FsmFloat();
            letter = new FsmSceneObject();
            letterDublicate = new FsmSceneObject();
            letterDublicatePosStart = new FsmVector3();
            gravityZoneSize = 0.5f;
            letterMoveSpeed = 2.3f;
            angularSpeed = 0.025f;
        }

        public override void OnEnter()
        {
            accAngle = 0f;
            sound = new YZ4_QB_PlaySoundByName();
            letterRenderer = letter.Value.IsAlive() ? letter.Value!.GetComponent<Renderer>() : null;
        }

        public override void OnFixedUpdate() => Step(Time.FixedDeltaTime, Input.Acceleration);

        // The letter rides the rope's last link, which a slack chain turns far from upright (an N would read as a Z):
        // the letter keeps its place on the link but stands upright, after the frame's physics have turned the link.
        public override void OnLateUpdate()
        {
            var l = letter.Value;
            if (l.IsAlive()) l!.Transform.Rotation = Quaternion.Identity;
        }

        /// <summary>The sideways steering value of this step (rules of the tilt, the cake and the swipe).</summary>
        public float SteeringValue(float dt, Vector3 acceleration)
        {
            bool byTilt = true;
            var cake = clickCake.Value;
            // A cake tapped while the letter still waits below steers once the letter is on: held to that side now, the
            // rope's end would never come back over the middle for the letter to jump on, and a tap forgotten would
            // have the child tap again and again.
            if (cake.IsAlive() && takeLetter.Value && letterDublicate.Value.IsAlive() && letterDublicate.Value!.ActiveInHierarchy)
                cake = null;
            if (cake.IsAlive()) byTilt = false;
            if (swipeX.Value != 0f) byTilt = false;
            nowAcceleration.Value = byTilt;
            if (byTilt)
            {
                if (oldAngle > 0f) oldAngle -= MathF.PI;
                float f = Math.Clamp(dt * 2f, 0f, 1f);
                accAngle += (acceleration.X - accAngle) * f;
                if (accText.IsAlive())
                    accText!.Text = acceleration.ToString() + "\nAngle : " + accAngle.ToString(CultureInfo.CurrentCulture);
                return Math.Clamp(accAngle, -MaxTilt, MaxTilt);
            }
            if (cake.IsAlive()) return cake!.Transform.Position.X > 0f ? MaxTilt : -MaxTilt;
            var cam = Camera.Main;
            float width = cam is not null ? 2f * cam.OrthographicSize * cam.Aspect : 0f;
            return width != 0f ? RopeSwing.Round2(swipeX.Value / width) * 1.9f : 0f;
        }

        public void Step(float dt, Vector3 acceleration)
        {
            float x = SteeringValue(dt, acceleration);
            float target = -RopeSwing.AngleOf(x);
            oldAngle = RopeSwing.StepToward(oldAngle, target, angularSpeed.Value);
            if (letterRenderer.IsAlive())
                letterRenderer!.Material.SetFloat("_LightAngle", (oldAngle + 2f) * MathF.PI / 2f - 2f);
            var h = hook.Value.IsAlive() ? hook.Value!.Transform.Position : Vector3.Zero;
            result = new Vector3(h.X + radius.Value * MathF.Cos(oldAngle), h.Y + radius.Value * MathF.Sin(oldAngle), 0f);
            var item = managedItem.Value;
            if (item.IsAlive())
            {
                var p = RopeSwing.MoveToward(item!.Transform.Position, result, ropeMoveSpeed.Value);
                item.GetComponent<Rigidbody2D>()?.MovePosition(new Vector2(p.X, p.Y));
            }
            HandOver(dt);
        }

        private void HandOver(float dt)
        {
            if (!takeLetter.Value) return;
            var waiting = letterDublicate.Value;
            var onRope = letter.Value;
            if (!waiting.IsAlive() || !waiting!.ActiveInHierarchy || !onRope.IsAlive()) return;
            if (MathF.Abs(result.X) >= gravityZoneSize.Value) return;
            waiting.Transform.Position = RopeSwing.MoveToward(waiting.Transform.Position, onRope!.Transform.Position, dt * letterMoveSpeed.Value);
            if (waiting.Transform.Position.Y < onRope.Transform.Position.Y) return;
            sound?.DoPlaySound(SoundTag, LetterToRopeClip, "sfx");
            var fromText = waiting.GetComponent<TextMesh>();
            var toText = onRope.GetComponent<TextMesh>();
            if (toText is not null && fromText is not null) toText.Text = fromText.Text;
            var fromRenderer = waiting.GetComponent<Renderer>();
            var toRenderer = onRope.GetComponent<Renderer>();
            if (toRenderer is not null && fromRenderer?.SharedMaterial is { } m) toRenderer.Material = new Material(m);
            if (fromText is not null) fromText.Text = "";
            waiting.Transform.LocalPosition = letterDublicatePosStart.Value;
            waiting.SetActive(false);
            onRope.SetActive(true);
            takeLetter.Value = false;
        }
    }

    /// <summary>Steers a rope that carries a three-dimensional letter from the tilt alone and turns the letter about
    /// its vertical axis with the swing.</summary>
    public sealed class QE_ROPE_GravityRope3D : FsmStateAction
    {
        public const float AngleStep = 0.05f;

        public FsmSceneObject managedItem = new();
        public FsmBool canMove = false;
        public FsmBool canShowDublicate = false;
        public FsmFloat radius = new();
        public FsmSceneObject letter = new();

        public float oldAngle;
        public Quaternion calibration = Quaternion.Identity;
        public Vector3 result;

        public override void Reset()
        {
            managedItem = new FsmSceneObject();
            canMove = false;
            canShowDublicate = false;
            radius = new FsmFloat();
            letter = new FsmSceneObject();
        }

        public override void OnEnter() => CalibrateAccelerometr();

        public override void OnUpdate() => Step(Input.Acceleration);

        public void CalibrateAccelerometr() => calibration = MathUtil.FromToRotation(new Vector3(0f, 0f, -1f), Input.Acceleration);

        public Vector3 FixAcceleration(Vector3 v) => Vector3.Transform(v, calibration);

        public void Step(Vector3 acceleration)
        {
            float n = RopeSwing.SidewaysShare(FixAcceleration(acceleration));
            float a = canMove.Value ? RopeSwing.AngleOf(RopeSwing.Round2(n) * 2f) : MathF.PI / 2f;
            oldAngle = RopeSwing.StepToward(oldAngle, -a, AngleStep);
            var l = letter.Value;
            if (l.IsAlive())
            {
                float e = (oldAngle + 2f * MathF.PI) * 45f / MathF.PI;
                l!.Transform.LocalRotation = MathUtil.Euler(new Vector3(0f, e > 67.5f ? e - 45f : e - 90f, 0f));
            }
            var item = managedItem.Value;
            if (!item.IsAlive()) return;
            var p = item!.Transform.Position;
            result = new Vector3(p.X + radius.Value * MathF.Cos(oldAngle), p.Y + radius.Value * MathF.Sin(oldAngle), 0f);
            item.GetComponent<Rigidbody2D>()?.MovePosition(new Vector2(result.X, result.Y));
        }
    }
}
