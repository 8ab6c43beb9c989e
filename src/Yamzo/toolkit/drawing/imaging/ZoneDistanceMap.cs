// The distance-field picture of a colouring zone, made from the zone's drawn shape: the signed
// distance field (PixmapDistanceFields.SignedDistanceField) of the pixels whose alpha reaches a
// threshold, stored in the alpha of white pixels so that 128 lies on the outline, inside is
// brighter and outside darker, 127.5 / spread steps a source pixel, clamped at 0 and 255. The
// tool in tools/ZoneMaps writes it as PNG; row 0 stays the picture's bottom row.
using System;
using Engine;

namespace Tiko.ToolKit.Utilities.ImageProcessing;

public static class ZoneDistanceMap
{
    public const int DefaultThreshold = 128;
    public const float DefaultSpread = 8f;

    /// <summary>The encoded field of the picture's opaque region, at scale × the picture's size.</summary>
    public static Pixmap<Color32> FromPicture(Pixmap<Color32> picture, float scale = 1f, float quality = 1f,
        float spread = DefaultSpread, int threshold = DefaultThreshold)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!(spread > 0f) || float.IsInfinity(spread))
            throw new ArgumentOutOfRangeException(nameof(spread), spread, "The spread must be a positive number of pixels.");
        if (!(scale > 0f) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The scale must be a positive number.");
        if (!(quality >= 1f) || float.IsInfinity(quality))
            throw new ArgumentOutOfRangeException(nameof(quality), quality, "The quality must be a number of 1 or more.");
        if (threshold < 1 || threshold > 255)
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "The alpha threshold must lie between 1 and 255.");
        var field = picture.SignedDistanceField(c => c.A >= threshold, scale, quality);
        return Encode(field, spread);
    }

    /// <summary>Alpha = 127.5 − distance × 127.5 / spread, rounded and clamped; the colour white.</summary>
    public static Pixmap<Color32> Encode(Pixmap<float> field, float spread = DefaultSpread)
    {
        float step = 127.5f / spread;
        return field.Convert(d =>
        {
            float a = MathF.Round(127.5f - d * step, MidpointRounding.AwayFromZero);
            return new Color32(255, 255, 255, (byte)Math.Clamp(a, 0f, 255f));
        });
    }
}
