// Keeps what a distance-field text draws inside a box around its pivot: the font size is the
// largest up to fontSizeMax at which the glyphs' quads stay in the box. A layout box alone is not
// enough, since a fallback font's glyph (an Arabic letter's tail, a Cyrillic descender) may reach
// past the main font's line. Sizes are in the text's local units, so a parent's scale or a copy
// of the object changes nothing.
// With centreInk the glyphs' ink rather than their line is centred on the pivot and fitted to the
// box: a fallback font's letter sits on the main font's line wherever its own design puts it (an
// Arabic letter's bowl far below the baseline), so a letter centred by its line can hang out of its
// place. The drawn quads are moved, not the object, so an object the game moves keeps its moves;
// they are moved again after every new layout of the text (a new colour lays it out anew too).
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Runtime;

public sealed class FitTextInBox : Behaviour
{
    /// <summary>Width and height of the box, centred on the text's pivot.</summary>
    public Vector2 size;
    public float fontSizeMax = 10f;
    public bool centreInk;

    private TextMesh? text;
    private Action<TextMesh>? onTextChanged;

    protected override void OnEnable()
    {
        text = GetComponent<TextMesh>();
        onTextChanged ??= OnTextChanged;
        TextMesh.TextChanged += onTextChanged;
    }

    protected override void OnDisable()
    {
        if (onTextChanged != null) TextMesh.TextChanged -= onTextChanged;
    }

    protected override void Start() => Fit();

    private void OnTextChanged(TextMesh sender)
    {
        if (centreInk && ReferenceEquals(sender, text)) CentreInk(sender);
    }

    protected override void LateUpdate() => Fit();

    /// <summary>The box around a text's ink in its local space: its glyph quads less the distance field's margin.</summary>
    public static Bounds InkBounds(TextMesh text)
    {
        var b = text.TextBounds;
        if (b.Size.X <= 0f && b.Size.Y <= 0f) return b;
        float margin = (float)Font.Spread / Font.SampleSize * text.UsedFontSize / TextMesh.PointsPerUnit;
        var size = Vector3.Max(Vector3.Zero, b.Size - new Vector3(2f * margin, 2f * margin, 0f));
        return new Bounds(b.Center, size);
    }

    private void Fit()
    {
        if (!text.IsAlive() || !(size.X > 0f) || !(size.Y > 0f) || !(fontSizeMax > 0f)) return;
        var t = text!;
        var b = centreInk ? InkBounds(t) : t.TextBounds;
        if (b.Size.X <= 0f && b.Size.Y <= 0f) return;
        // The drawn box grows with the font size about the pivot: scale the reach of each side to the box's.
        // Centred ink reaches half its size each way.
        float k = fontSizeMax / t.FontSize;
        float fit = 1f;
        float reachX = centreInk ? b.Size.X * 0.5f : MathF.Max(-b.Min.X, b.Max.X);
        float reachY = centreInk ? b.Size.Y * 0.5f : MathF.Max(-b.Min.Y, b.Max.Y);
        fit = MathF.Min(fit, Room(size.X * 0.5f, reachX * k));
        fit = MathF.Min(fit, Room(size.Y * 0.5f, reachY * k));
        float wanted = fontSizeMax * fit;
        if (MathF.Abs(wanted - t.FontSize) > 1e-3f * fontSizeMax) t.FontSize = wanted;
        if (centreInk) CentreInk(t);
    }

    private static void CentreInk(TextMesh text)
    {
        var centre = InkBounds(text).Center;
        if (MathF.Abs(centre.X) + MathF.Abs(centre.Y) <= 1e-4f * text.UsedFontSize) return;
        var info = text.TextInfo;
        var shift = new Vector3(centre.X, centre.Y, 0f);
        for (int i = 0; i < info.VertexCount; i++) info.Vertices[i] -= shift;
        text.UpdateVertexData();
    }

    private static float Room(float limit, float reach) => reach > limit ? limit / reach : 1f;
}
