// Where a food's dotted cut line enters and leaves it, and whether a swipe cut along it: the line readers read a
// slot back from the food's material and give the crossings in the texture square and in world coordinates; the
// swipe checkers map the swipe from the screen onto the food, extend it across the food and compare its
// crossings with the expected ones (either way round).
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    public enum CrossingRule
    {
        /// <summary>Entry on the bottom (or top for a falling line), exit on the top (or bottom); series 1 and 2.</summary>
        BySlope,
        /// <summary>Entry on the bottom, exit on the top; series 3.</summary>
        Upward,
    }

    public static class CutLine
    {
        /// <summary>Entry and exit of the line through (o, r) with slope m, in a food of size W x H (o, r measured from
        /// its lower-left corner), in texture-square coordinates.</summary>
        public static (Vector2 entry, Vector2 exit) Crossings(float o, float r, float m, float W, float H, CrossingRule rule)
        {
            float xb = (o - r / m) / W;
            float xt = (o + (H - r) / m) / W;
            float yl = (r - o * m) / H;
            float yr = (r + (W - o) * m) / H;
            return Pick(xb, xt, yl, yr, m, rule);
        }

        private static (Vector2, Vector2) Pick(float xb, float xt, float yl, float yr, float m, CrossingRule rule)
        {
            bool rising = rule == CrossingRule.Upward || m > 0f;
            var entry = xb > 0f && xb < 1f ? new Vector2(xb, rising ? 0f : 1f) : new Vector2(0f, yl);
            var exit = xt > 0f && xt < 1f ? new Vector2(xt, rising ? 1f : 0f) : new Vector2(1f, yr);
            return (entry, exit);
        }

        /// <summary>The second series' turn of a line read back at angle a (degrees, a remainder of 180): from 90 to
        /// 180 both points are mirrored top to bottom, and from 135 to 180 then also left to right. A swipe is never
        /// mirrored.</summary>
        public static (Vector2 entry, Vector2 exit) Mirrored((Vector2 entry, Vector2 exit) line, float a)
        {
            var (entry, exit) = line;
            if (a > 90f && a < 180f)
            {
                entry.Y = 1f - entry.Y;
                exit.Y = 1f - exit.Y;
                if (a > 135f)
                {
                    entry.X = 1f - entry.X;
                    exit.X = 1f - exit.X;
                }
            }
            return (entry, exit);
        }

        /// <summary>The swipe from pIn to pOut (texture square) extended across the food.</summary>
        public static (Vector2 entry, Vector2 exit) Swipe(Vector2 pIn, Vector2 pOut, CrossingRule rule)
        {
            if (pOut.X == pIn.X) return (new Vector2(pIn.X, 0f), new Vector2(pOut.X, 1f));
            if (pOut.Y == pIn.Y) return (new Vector2(0f, pIn.Y), new Vector2(1f, pOut.Y));
            float f = (pOut.Y - pIn.Y) / (pOut.X - pIn.X);
            float mx = (pIn.X + pOut.X) / 2f, my = (pIn.Y + pOut.Y) / 2f;
            return Pick(mx - my / f, mx + (1f - my) / f, my - f * mx, my + f * (1f - mx), f, rule);
        }

        public static bool Matches(Vector2 entry, Vector2 exit, Vector2 e1, Vector2 e2, float d) =>
            (Vector2.Distance(entry, e1) < d && Vector2.Distance(exit, e2) < d)
            || (Vector2.Distance(entry, e2) < d && Vector2.Distance(exit, e1) < d);

        /// <summary>A normalised screen point on an orthographic main camera, as a texture-square point of the food's
        /// renderer bounds. Measured from where the camera looks, not from the scene origin, so that a camera moved to
        /// fit the screen still judges swipes where the child made them.</summary>
        public static Vector2 OnFood(float sx, float sy, Bounds food)
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("No main camera to map a swipe through.");
            float hs = camera.OrthographicSize, hw = hs * camera.Aspect;
            var c = camera.Transform.Position;
            float X = c.X + hw * (2f * sx - 1f), Y = c.Y + hs * (2f * sy - 1f);
            return new Vector2((X - food.Min.X) / food.Size.X, (Y - food.Min.Y) / food.Size.Y);
        }

        /// <summary>The same through the camera's own conversion of the screen pixel (series 3).</summary>
        public static Vector2 OnFoodThroughCamera(float sx, float sy, Bounds food)
        {
            var camera = Camera.Main ?? throw new InvalidOperationException("No main camera to map a swipe through.");
            float X = camera.ScreenToWorldPoint(new Vector3(sx * Screen.Width, 0f, 0f)).X;
            float Y = camera.ScreenToWorldPoint(new Vector3(0f, sy * Screen.Height, 0f)).Y;
            return new Vector2((X - food.Min.X) / food.Size.X, (Y - food.Min.Y) / food.Size.Y);
        }

        public static Bounds RendererBounds(SceneObject? food, string action) =>
            food?.GetComponent<Renderer>()?.Bounds ?? throw new InvalidOperationException($"{action}: the food '{food?.Name}' has no renderer.");
    }

    public abstract class GetShaderPropBase : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmVector2 point1 = new(), point2 = new();
        public FsmVector3 p1 = new(), p2 = new();
        public FsmFloat alpha = new();

        protected abstract CrossingRule Rule { get; }

        /// <summary>Whether the points read back are turned by the line's angle (<see cref="CutLine.Mirrored"/>).</summary>
        protected virtual bool MirrorByAngle => false;

        protected (Vector2 entry, Vector2 exit) Read(SceneObject food, string suffix)
        {
            var m = CutSlot.MaterialOf(food, GetType().Name);
            var mesh = food.GetComponent<MeshFilter>()?.SharedMesh?.Bounds
                ?? throw new InvalidOperationException($"{GetType().Name}: the food '{food.Name}' has no mesh.");
            var ps = m.GetVector("_PosScale" + suffix);
            float a = m.GetFloat("_Angle" + suffix) % 180f; // a remainder: -30 stays -30
            alpha.Value = a;
            float W = mesh.Size.X, H = mesh.Size.Y;
            float slope = MathF.Tan(a / 180f * MathF.PI);
            var (entry, exit) = CutLine.Crossings(ps.X + W / 2f, ps.Y + H / 2f, slope, W, H, Rule);
            if (MirrorByAngle) (entry, exit) = CutLine.Mirrored((entry, exit), a);
            var t = food.Transform;
            var g = t.LossyScale;
            var pos = t.Position;
            var x0 = mesh.Min.X;
            var y0 = mesh.Min.Y;
            p1.Value = new Vector3((x0 + W * entry.X) * g.X + pos.X, (y0 + H * entry.Y) * g.Y + pos.Y, pos.Z);
            p2.Value = new Vector3((x0 + W * exit.X) * g.X + pos.X, (y0 + H * exit.Y) * g.Y + pos.Y, pos.Z);
            return (entry, exit);
        }
    }

    public sealed class YZ1_Marlo_MeshSliser_GetShaderProp : GetShaderPropBase
    {
        protected override CrossingRule Rule => CrossingRule.BySlope;

        public override void OnEnter()
        {
            var food = GetOwnerDefaultTarget(owner)!;
            if (CutSlot.MaterialOf(food, GetType().Name).Shader.Name != FirstSeriesSliser.WedgeShader)
                (point1.Value, point2.Value) = Read(food, "");
            Finish();
        }
    }

    public abstract class SlotShaderPropBase : GetShaderPropBase
    {
        public FsmVector2 point3 = new(), point4 = new(), point5 = new(), point6 = new();
        public FsmInt Iteration = new();

        public string Counter = "";
        public Vector2 p111, p222;

        public override void OnEnter()
        {
            Counter = CutSlot.Suffix(Iteration.Value, Counter);
            (p111, p222) = Read(GetOwnerDefaultTarget(owner)!, Counter);
            switch (Iteration.Value)
            {
                case 0: point1.Value = p111; point2.Value = p222; break;
                case 1: point3.Value = p111; point4.Value = p222; break;
                case 2: point5.Value = p111; point6.Value = p222; break;
            }
            Finish();
        }
    }

    public sealed class YZ2_Marlo_MeshSliser_GetShaderProp : SlotShaderPropBase
    {
        protected override CrossingRule Rule => CrossingRule.BySlope;

        protected override bool MirrorByAngle => true;
    }

    public sealed class YZ3_Marlo_MeshSliser_GetShaderProp : SlotShaderPropBase
    {
        public FsmVector2 center = new();

        protected override CrossingRule Rule => CrossingRule.Upward;
    }

    public abstract class SwipeCheckBase : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmFloat inX = new(), inY = new(), outX = new(), outY = new();
        public FsmFloat maxNormalizzedDistance = new();
        public FsmVector2 storeIn = new(), storeOut = new(), storeCenter = new();
        public FsmEvent? goodResult, badResult;

        public Vector2 pIn, pOut;

        /// <summary>Maps the swipe onto the food and extends it across; stores the crossings and their midpoint.</summary>
        protected void Line(bool throughCamera, CrossingRule rule)
        {
            var b = CutLine.RendererBounds(GetOwnerDefaultTarget(owner), GetType().Name);
            pIn = throughCamera ? CutLine.OnFoodThroughCamera(inX.Value, inY.Value, b) : CutLine.OnFood(inX.Value, inY.Value, b);
            pOut = throughCamera ? CutLine.OnFoodThroughCamera(outX.Value, outY.Value, b) : CutLine.OnFood(outX.Value, outY.Value, b);
            (pIn, pOut) = CutLine.Swipe(pIn, pOut, rule);
            storeIn.Value = pIn;
            storeOut.Value = pOut;
            storeCenter.Value = (pIn + pOut) / 2f;
        }
    }

    public sealed class YZ1_Marlo_MeshSliser_VerifyInOutPoints : SwipeCheckBase
    {
        public FsmVector2 point1 = new(), point2 = new();

        public override void OnEnter()
        {
            Line(false, CrossingRule.BySlope);
            SendEvent(CutLine.Matches(pIn, pOut, point1.Value, point2.Value, maxNormalizzedDistance.Value) ? goodResult : badResult);
            Finish();
        }
    }

    public abstract class SlotSwipeCheckBase : SwipeCheckBase
    {
        public FsmInt Iteration = new();
        public FsmVector2 point1 = new(), point2 = new(), point3 = new(), point4 = new(), point5 = new(), point6 = new();
        public FsmBool MouseEnter = new();
        public FsmEvent? noResult;

        public Vector2 p1, p2;

        protected void ChoosePair()
        {
            switch (Iteration.Value)
            {
                case 0: (p1, p2) = (point1.Value, point2.Value); break;
                case 1: (p1, p2) = (point3.Value, point4.Value); break;
                case 2: (p1, p2) = (point5.Value, point6.Value); break;
            }
        }

        protected void Result(bool good) => SendEvent(!MouseEnter.Value ? noResult : good ? goodResult : badResult);
    }

    public sealed class YZ2_Marlo_MeshSliser_VerifyInOutPoints : SlotSwipeCheckBase
    {
        public override void OnEnter()
        {
            ChoosePair();
            Line(false, CrossingRule.BySlope);
            Result(CutLine.Matches(pIn, pOut, p1, p2, maxNormalizzedDistance.Value));
            Finish();
        }
    }

    public sealed class YZ3_Marlo_MeshSliser_VerifyInOutPoints : SlotSwipeCheckBase
    {
        public override void OnEnter()
        {
            ChoosePair();
            float length = MathF.Sqrt((inX.Value - outX.Value) * (inX.Value - outX.Value) + (inY.Value - outY.Value) * (inY.Value - outY.Value));
            if (length <= 0.25f * maxNormalizzedDistance.Value) Result(false);
            else
            {
                Line(true, CrossingRule.Upward);
                Result(CutLine.Matches(pIn, pOut, p1, p2, maxNormalizzedDistance.Value));
            }
            Finish();
        }
    }
}
