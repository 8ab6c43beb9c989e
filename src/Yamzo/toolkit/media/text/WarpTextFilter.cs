// Bends a text along a curve: each visible character is moved up by the curve's value at its
// place across the text and turned along the curve's slope there. The bend grows with the
// number of characters, so a longer label arches as much relative to its letters.
using System;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Utilities.TextFilters;

public class WarpTextFilter : TextFilter<WarpTextFilter.Data>
{
    [Serializable]
    public sealed record Data
    {
        public const float Tangent = 4f;

        public AnimationCurve VertexCurve = DefaultCurve();
        public float CurveScalePerSymbol = 10f;

        /// <summary>An arch: 0 at both ends, 1 in the middle.</summary>
        public static AnimationCurve DefaultCurve() => new(
            new Keyframe(0f, 0f, Tangent, Tangent),
            new Keyframe(0.5f, 1f, 0f, 0f),
            new Keyframe(1f, 0f, -Tangent, -Tangent))
        {
            PreWrapMode = WrapMode.Once,
            PostWrapMode = WrapMode.Once,
        };
    }

    private const float ZeroTangent = 0.00001f;

    public override string FilterTitle => "Warp text filter";

    protected override void Apply(TextMesh text, Data data) => ApplyCurveToText(text, data.VertexCurve, data.CurveScalePerSymbol);

    public static void ApplyCurveToText(TextMesh text, AnimationCurve vertexCurve, float curveScalePerSymbol)
    {
        text.HavePropertiesChanged = true;
        text.ForceMeshUpdate();
        var info = text.TextInfo;
        int n = info.CharacterCount;
        if (n == 0) return;

        var bounds = text.TextBounds;
        float minX = bounds.Center.X - bounds.Extents.X;
        float maxX = bounds.Center.X + bounds.Extents.X;
        float width = maxX - minX;
        float scale = n * curveScalePerSymbol;
        var vertices = info.Vertices;

        for (int i = 0; i < n; i++)
        {
            var ch = info[i];
            if (!ch.IsVisible) continue;
            int v = ch.VertexIndex;
            var mid = new Vector3((vertices[v].X + vertices[v + 2].X) / 2f, ch.Baseline, 0f);
            float x0 = (mid.X - minX) / width;
            float x1 = x0 + 0.0001f;
            float y0 = vertexCurve.Evaluate(x0) * scale;
            float y1 = vertexCurve.Evaluate(x1) * scale;
            var tangent = new Vector3(x1 * width + minX - mid.X, y1 - y0, 0f);
            tangent = tangent.Length() > ZeroTangent ? Vector3.Normalize(tangent) : Vector3.Zero;
            float angle = MathF.Acos(tangent.X) * (180f / MathF.PI);
            if (tangent.Y <= 0f) angle = 360f - angle;
            var matrix = Matrix4x4.CreateRotationZ(angle * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(0f, y0, 0f);
            for (int k = v; k < v + 4; k++) vertices[k] = Vector3.Transform(vertices[k] - mid, matrix) + mid;
        }
        text.UpdateVertexData();
    }
}
