// The dotted cut lines a masked-texture food shows: up to three slots on its material ("_MaskedTex",
// "_MaskedColor", "_Angle", "_PosScale", then the same names followed by "2" and "3"), each with the line's
// angle, the point it passes through (offset from the mesh centre), its width scale, mask texture and colour.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting
{
    /// <summary>
    /// Writes one dotted cut line into a slot of a food's shared material on entering a state, and
    /// again on each update while everyFrame keeps the action running. OnEnter first resolves the
    /// food and slot suffix into go and Counter, since SetAlphaCut reads both. SetAlphaCut writes
    /// the mesh size, then either the mask alone or the angle, position and colour, with Position
    /// left to the subclass. One subclass puts the line through the mesh centre; the other derives
    /// its place from the piece count and slice, and stores the centre in its variables.
    /// </summary>
    public static class CutSlot
    {
        /// <summary>The slot suffix of an iteration: 0 none, 1 "2", 2 "3"; any other keeps the previous one.</summary>
        public static string Suffix(int iteration, string previous) => iteration switch
        {
            0 => "",
            1 => "2",
            2 => "3",
            _ => previous,
        };

        public static Material MaterialOf(SceneObject? food, string action) =>
            food?.GetComponent<Renderer>()?.SharedMaterial
            ?? throw new InvalidOperationException($"{action}: the food '{food?.Name}' has no material to draw a cut line on.");

        /// <summary>
        /// A variable that is not set leaves the matching material property as it was.
        /// </summary>
        public static bool Set(NamedVariable? v) => v is not null && !v.IsNone;
    }

    public abstract class CutAlphaBase : FsmStateAction
    {
        public FsmOwnerDefault sceneObject = new();
        public FsmInt Iteration = new();
        public FsmFloat Angle = new();
        public FsmFloat Wscale = new();
        public FsmFloat RValue = new();
        public FsmFloat Alpha = new();
        public FsmColor Color = new();
        public bool newPunktir_offAllParams;
        public bool everyFrame;
        public FsmTexture punktir = new();

        public const string MeshSize = "_MeshSize";

        /// <summary>
        /// Kept between runs because Suffix falls back on it: after iteration 1, an iteration of 5
        /// still writes to "_Angle2".
        /// </summary>
        public string Counter = "";
        public SceneObject? go;

        /// <summary>
        /// Repeats only the writing: go, Counter and the sizes measured in OnEnter are not
        /// refreshed here.
        /// </summary>
        public override void OnUpdate() => SetAlphaCut();

        protected void Done()
        {
            if (!everyFrame) Finish();
        }

        public void SetAlphaCut()
        {
            var m = CutSlot.MaterialOf(go, GetType().Name);
            // The shader measures the line's position in mesh units: it is told the mesh's size.
            if (go!.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
                m.SetVector(MeshSize, new Vector4(mesh.Bounds.Size.X, mesh.Bounds.Size.Y, 0f, 0f));
            // In this mode only the mask and an opaque white are written; the slot's angle and
            // position stay untouched.
            if (newPunktir_offAllParams)
            {
                // The mask is one tile of the dotted line, repeated along it.
                if (punktir.Value is { } tile) tile.WrapMode = TextureWrapMode.Repeat;
                m.SetTexture("_MaskedTex" + Counter, punktir.Value);
                m.SetColor("_MaskedColor" + Counter, new Color(1f, 1f, 1f, 1f));
                return;
            }
            if (CutSlot.Set(Angle)) m.SetFloat("_Angle" + Counter, Angle.Value);
            Position(m);
            var c = Color.Value;
            m.SetColor("_MaskedColor" + Counter, new Color(c.R, c.G, c.B, CutSlot.Set(Alpha) ? Alpha.Value : c.A));
            // Goes to the same property as the colour above, so it must come after it: an RValue
            // of 0.4 leaves (0.4, 0, 0, 1), whatever Color and Alpha hold.
            if (CutSlot.Set(RValue)) m.SetVector("_MaskedColor" + Counter, new Vector4(RValue.Value, 0f, 0f, 1f));
        }

        protected abstract void Position(Material m);
    }

    public sealed class YZ2_QB_Sevik_CutAlpha : CutAlphaBase
    {
        public override void OnEnter()
        {
            Counter = CutSlot.Suffix(Iteration.Value, Counter);
            go = GetOwnerDefaultTarget(sceneObject);
            SetAlphaCut();
            Done();
        }

        protected override void Position(Material m)
        {
            if (CutSlot.Set(Wscale)) m.SetVector("_PosScale" + Counter, new Vector4(0f, 0f, 1f, Wscale.Value));
        }
    }

    public sealed class YZ3_QB_Sevik_CutAlpha : CutAlphaBase
    {
        public const string ShaderFamily = "Custom/MaskedTextures_A_AlphaCut";

        public FsmInt SliceIteration = new();
        public FsmFloat deltaY = new();
        public FsmVector2 center = new();
        public FsmVector3 centerGlobal = new();
        public FsmInt piecesCount = new();
        public FsmBool switchShader = new();
        public FsmFloat Delta = new();

        public float width, height, newCentreX, newCentreY, deltaSlicer;

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(sceneObject);
            var b = go?.GetComponent<MeshFilter>()?.SharedMesh?.Bounds
                ?? throw new InvalidOperationException($"YZ3_QB_Sevik_CutAlpha: the food '{go?.Name}' has no mesh.");
            width = 2f * b.Extents.X;
            height = 2f * b.Extents.Y;
            Counter = CutSlot.Suffix(Iteration.Value, Counter);
            // The shader is swapped before SetAlphaCut so that the line is written with the new
            // shader in place. Iteration 1 picks the family name followed by "2".
            if (switchShader.Value && piecesCount.Value >= 4)
                CutSlot.MaterialOf(go, GetType().Name).Shader = Shader.Find(ShaderFamily + (Iteration.Value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetAlphaCut();
            Done();
        }

        protected override void Position(Material m)
        {
            float d;
            if (piecesCount.Value >= 4)
            {
                // The absolute value is stored back, so either sign puts the line below the
                // centre. With height 2 and deltaY -0.5, newCentreY is (1 - 0.5) / 2 = 0.25 and
                // the local offset is -2 * 0.25 = -0.5.
                deltaY.Value = MathF.Abs(deltaY.Value);
                newCentreY = (height / 2f - deltaY.Value) / height;
                center.Value = new Vector2(0.5f, newCentreY);
                centerGlobal.Value = go!.Transform.TransformPoint(new Vector3(0f, -height * (0.5f - newCentreY), 0f));
                d = 0f;
            }
            else
            {
                newCentreY = 0.5f;
                d = recursiceDeltaChecker(go!);
                Delta.Value = d;
                // Width 6, 3 pieces and slice 0 give 6, so newCentreX is -1 and the stored centre
                // is (3 - 1) / 6 = 0.33. A sum of 4 gives 8, which stands for the middle.
                deltaSlicer = 2f * (piecesCount.Value + SliceIteration.Value);
                newCentreX = deltaSlicer == 8f ? 0f : -width / deltaSlicer;
                center.Value = new Vector2((width / 2f + newCentreX) / width, 0.5f);
            }
            if (CutSlot.Set(Wscale))
            {
                // At 8 with a piece count other than 3, such as 2 pieces and slice 2, the line
                // goes to half the width right of the centre and d is left out.
                var v = deltaSlicer != 8f || piecesCount.Value == 3
                    ? new Vector4(d + newCentreX, -deltaY.Value, 1f, Wscale.Value)
                    : new Vector4(width / 2f, -deltaY.Value, 1f, Wscale.Value);
                m.SetVector("_PosScale" + Counter, v);
            }
        }

        /// <summary>The food's horizontal offset from its ancestors, two levels at a time, up to the first grandparent
        /// without a renderer or with the same centre.</summary>
        public static float recursiceDeltaChecker(SceneObject obj)
        {
            var grand = obj.Transform.Parent?.Parent?.SceneObject;
            var gr = grand?.GetComponent<Renderer>();
            var own = obj.GetComponent<Renderer>();
            if (grand is null || gr is null || own is null) return 0f;
            float d = own.Bounds.Center.X - gr.Bounds.Center.X;
            // The steps add up to the object's centre minus that of the last ancestor counted:
            // centres 5, 3 and 2 give 2 + 1 = 3. An equal centre ends the climb even when
            // ancestors further up are offset.
            return d == 0f ? 0f : d + recursiceDeltaChecker(grand);
        }
    }
}
