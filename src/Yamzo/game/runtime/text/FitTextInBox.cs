// Keeps what a distance-field text draws inside a box around its pivot: the font size is the
// largest up to fontSizeMax at which the glyphs' quads stay in the box. A layout box alone is not
// enough, since a fallback font's glyph (an Arabic letter's tail, a Cyrillic descender) may reach
// past the main font's line. Sizes are in the text's local units, so a parent's scale or a copy
// of the object changes nothing.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Runtime;

public sealed class FitTextInBox : Behaviour
{
    /// <summary>Width and height of the box, centred on the text's pivot.</summary>
    public Vector2 size;
    public float fontSizeMax = 10f;

    private TextMesh? text;

    protected override void Start()
    {
        text = GetComponent<TextMesh>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (!text.IsAlive() || !(size.X > 0f) || !(size.Y > 0f) || !(fontSizeMax > 0f)) return;
        var b = text!.TextBounds;
        if (b.Size.X <= 0f && b.Size.Y <= 0f) return;
        // The drawn box grows with the font size about the pivot: scale the reach of each side to the box's.
        float k = fontSizeMax / text.FontSize;
        float fit = 1f;
        fit = MathF.Min(fit, Room(size.X * 0.5f, MathF.Max(-b.Min.X, b.Max.X) * k));
        fit = MathF.Min(fit, Room(size.Y * 0.5f, MathF.Max(-b.Min.Y, b.Max.Y) * k));
        float wanted = fontSizeMax * fit;
        if (MathF.Abs(wanted - text.FontSize) > 1e-3f * fontSizeMax) text.FontSize = wanted;
    }

    private static float Room(float limit, float reach) => reach > limit ? limit / reach : 1f;
}
