// Where the gallery's parts go on a screen of a given pixel size, recomputed every frame so the
// gallery fits every window shape: the close button in the upper left corner, the icon row
// along the bottom (its height snapped to whole pairs of cells across the width), the arrows at
// the sides between the two, and the banner area above the row, centred on the screen when it
// fits. On a tall screen the row and the close button move towards the middle. Rectangles are
// (x, y, width, height) in pixels from the lower left corner.
using System;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public readonly record struct GalleryRects(
        Rect Close, Rect IconRow, Rect LeftArrow, Rect RightArrow, Rect BannerArea, Rect AdAlert)
    {
        public float RowTop => IconRow.YMax;

        public Rect BackLine(float width) => new(0f, 0f, width, RowTop);
    }

    public static class GalleryLayout
    {
        /// <summary>The icon row's height snapped so that an even number of whole cells spans the width
        /// (cells counted to the nearest whole number, halves to even; at least one pair); 0 stays 0.</summary>
        public static float SnapRowHeight(float width, float rawHeight)
        {
            if (rawHeight <= 0f || width <= 0f) return 0f;
            double k = Math.Max(1, Math.Round(width / (2.0 * rawHeight), MidpointRounding.ToEven));
            return (float)(width / (2.0 * k));
        }

        /// <summary>(x, y, w, h) inset by the fractions (left, bottom, right, top) of its own size.</summary>
        public static Rect Inset(Rect r, Vector4 m) =>
            new(r.X + r.Width * m.X, r.Y + r.Height * m.Y, r.Width * (1f - m.X - m.Z), r.Height * (1f - m.Y - m.W));

        public static Rect ScaleAboutCentre(Rect r, float factor)
        {
            var c = r.Center;
            return new Rect(c.X - r.Width * factor / 2f, c.Y - r.Height * factor / 2f, r.Width * factor, r.Height * factor);
        }

        /// <summary>How far an element has grown in: 1 without a duration, 0 before its start time is set.</summary>
        public static float AppearanceFactor(float startTime, float now, float duration, AnimationCurve curve)
        {
            if (!(duration > 0f)) return 1f;
            if (!(startTime > 0f)) return 0f;
            return curve.Evaluate(Math.Clamp((now - startTime) / duration, 0f, 1f));
        }

        /// <param name="safeArea">The device's safe area relative to the camera's pixel rectangle.</param>
        /// <param name="adAlertAspect">The advertising mark's height over its width.</param>
        public static GalleryRects Compute(float cw, float ch, Rect safeArea, Rect safeAreaMargins, BannerGalleryOptions o,
            bool isSingleBanner, float closeFactor = 1f, float arrowsFactor = 1f, float adAlertAspect = 1f)
        {
            float m = MathF.Min(cw, ch), a = ch > 0f ? cw / ch : 1f;
            var s = safeArea;
            float sx = s.X + s.Width * safeAreaMargins.X, sy = s.Y + s.Height * safeAreaMargins.Y;
            float sw = s.Width * (1f - safeAreaMargins.X - safeAreaMargins.Width), sh = s.Height * (1f - safeAreaMargins.Y - safeAreaMargins.Height);
            float left = MathF.Max(0f, sx), bottom = MathF.Max(0f, sy), right = MathF.Min(cw, sx + sw), top = MathF.Min(ch, sy + sh);
            float p = o.PortraitOffsetCurve.Evaluate(a);

            float c = m * o.CloseButtonScaleCurve.Evaluate(a);
            var close = new Rect(0f, ch - c - MathF.Max(p * ch - c, 0f), c, c);

            float h = o.UseIcons && !isSingleBanner ? SnapRowHeight(cw, m * o.IconsScaleCurve.Evaluate(a)) : 0f;
            var row = new Rect(0f, bottom + MathF.Max(p * ch - (bottom + h), 0f), cw, h);
            float rowTop = row.YMax;

            float w = o.UseScrollArrows && !isSingleBanner ? m * o.ArrowsScaleCurve.Evaluate(a) : 0f;
            float ah = ch - 2f * MathF.Max(ch - close.Y, rowTop);
            float ay = (ch - ah) / 2f;

            float bh = MathF.Min(top - rowTop, o.MaxBannerHeight * ch);
            var banner = new Rect(left + w, rowTop + MathF.Max(ch / 2f - (rowTop + bh / 2f), 0f), right - w - (left + w), bh);

            float alert = m * o.AdAlertScaleCurve.Evaluate(a);
            return new GalleryRects(ScaleAboutCentre(close, closeFactor), row,
                ScaleAboutCentre(new Rect(left, ay, w, ah), arrowsFactor), ScaleAboutCentre(new Rect(right - w, ay, w, ah), arrowsFactor),
                banner, new Rect(0f, 0f, alert, alert * adAlertAspect));
        }

        /// <summary>The item offset: the viewport's centre in cells from the row's start. Endless, the offset counts
        /// modulo one loop; otherwise it stops at the first and the last item's centres.</summary>
        public static float ItemOffset(float currentCenter, float offset, bool infinite, float totalSize, float firstCenter, float lastCenter)
        {
            if (infinite) return currentCenter + (totalSize > 0f ? offset % totalSize : 0f);
            return Math.Clamp(currentCenter + offset, MathF.Min(firstCenter, lastCenter), MathF.Max(firstCenter, lastCenter));
        }

        /// <summary>A cell's x moved by whole loops to the copy nearest the centre <paramref name="x0"/>.</summary>
        public static float NearestCopy(float x, float size, float x0, float loop, bool infinite)
        {
            if (!infinite || !(loop > 0f)) return x;
            float centre = x + size / 2f;
            if (MathF.Abs(centre - x0) <= loop / 2f + 0.5f) return x;
            return x - loop * MathF.Round((centre - x0) / loop, MidpointRounding.ToEven);
        }

        /// <summary>The fractions that turn the camera rectangle into the banner area inset by its margins.</summary>
        public static Vector4 BannerSlotMargins(float cw, float ch, Rect bannerArea, Vector4 bannerMargins)
        {
            var r = Inset(bannerArea, bannerMargins);
            return new Vector4(r.X / cw, r.Y / ch, (cw - r.XMax) / cw, (ch - r.YMax) / ch);
        }

        /// <summary>A box (centre, extents in x and y) fitted into <paramref name="fit"/>, drawn towards
        /// <paramref name="offset"/> as far as the free room allows: the position of its origin and the scale, or
        /// null when a value is not finite.</summary>
        public static (Vector2 Position, float Scale)? Fit(Vector2 centre, Vector2 extents, Rect fit, Vector2 offset)
        {
            float w = 2f * extents.X, h = 2f * extents.Y;
            float f = MathF.Min(fit.Width / w, fit.Height / h);
            float fx = (fit.Width - w * f) / 2f, fy = (fit.Height - h * f) / 2f;
            float x = fit.X + fit.Width / 2f - centre.X * f + Math.Clamp(offset.X, -MathF.Abs(fx), MathF.Abs(fx));
            float y = fit.Y + fit.Height / 2f - centre.Y * f + Math.Clamp(offset.Y, -MathF.Abs(fy), MathF.Abs(fy));
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(f)) return null;
            return (new Vector2(x, y), f);
        }
    }
}
