// One promoted application in the gallery: its icon copy in the row and its banner copy above,
// each measured once at unit scale and then fitted into the rectangle the layout gives it. The
// banner's box is widened on one side so that its open-app button stands on the middle of its
// slot. Its appearance (0 to 1) sets how much of a cell it takes while it grows in.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public sealed class GalleryItemView
    {
        private static readonly ILog Log = LogFactory.CreateFor<GalleryItemView>("CrossPromoLog");
        private Vector3 iconCentre, iconExtents, bannerCentre, bannerExtents;
        // When the copies' animations switch to culling: 0 until the first display, infinite once done.
        private float iconCullingTime, bannerCullingTime;

        public GalleryItemView(SceneObject? banner, PromoBannerOriginal original)
        {
            Banner = banner;
            if (banner is null) return;
            var bounds = Measure(banner, -1f);
            var min = bounds.Min;
            var max = bounds.Max;
            var s = original.TemplateRealRoot.Transform.LossyScale;
            if (original.Size.X > 0f && s.X != 0f && s.Y != 0f && s.Z != 0f)
            {
                var a = new Bounds(original.CenterShift / s, original.Size / s);
                min = Vector3.Min(min, a.Min);
                max = Vector3.Max(max, a.Max);
            }
            var d = new Bounds((min + max) / 2f, max - min);
            var shift = s.X != 0f ? original.ExtraShift.X / s.X : 0f;
            var centre = new Vector3(original.Size.X > 0f ? original.CenterShift.X / s.X + shift : d.Center.X, d.Center.Y, d.Center.Z);
            bannerCentre = centre;
            bannerExtents = new Vector3(d.Extents.X + MathF.Abs(centre.X - d.Center.X), d.Extents.Y, d.Extents.Z);
        }

        public SceneObject? Banner { get; }
        public SceneObject? Icon { get; private set; }

        /// <summary>The copy of the gallery's icon backdrop behind the icon, which takes the icon's taps; none without one.</summary>
        public BannerGalleryElement? Backdrop { get; set; }

        /// <summary>Appearance, 0 to 1.</summary>
        public float Progress { get; set; }

        /// <summary>Cells taken in the row (0 to 1 while growing in) and where they start.</summary>
        public float Scale { get; set; }
        public float Position { get; set; }
        public float Center => Position + Scale / 2f;

        public bool BannerShown { get; set; }

        /// <summary>Where the banner was drawn last, in screen pixels.</summary>
        public Rect BannerRect { get; private set; }

        // The copy's box in its own unscaled units: measured at the origin with unit scale under an unmoved parent.
        private static Bounds Measure(SceneObject copy, float z)
        {
            var t = copy.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.One;
            var b = CrossUtils.GetVisibleBounds(copy);
            var box = new Bounds(b.Center - t.Position, b.Size);
            // Icons in front of the banners, both in front of the backdrop; nothing shows before its first display.
            t.LocalPosition = new Vector3(0f, 0f, z);
            t.LocalScale = Vector3.Zero;
            return box;
        }

        /// <summary>The icon's box is made square, so icons of any shape take equal cells.</summary>
        public void SetIcon(SceneObject icon)
        {
            Icon = icon;
            var b = Measure(icon, -2f);
            float e = MathF.Max(b.Extents.X, b.Extents.Y);
            iconCentre = b.Center;
            iconExtents = new Vector3(e, e, b.Extents.Z);
        }

        public void DisplayIcon(Rect fit)
        {
            Display(Icon, iconCentre, iconExtents, fit, Vector2.Zero);
            Cull(Icon, ref iconCullingTime);
        }

        /// <summary>Once a copy's intro has had its time, its animations stand still whenever it is not drawn: a copy
        /// scrolled off the screen costs nothing, and it goes on where it was when it comes back.</summary>
        private static void Cull(SceneObject? copy, ref float cullingTime)
        {
            if (!copy.IsAlive() || float.IsPositiveInfinity(cullingTime)) return;
            var player = copy!.GetComponent<PromoAnimationBehaviour>() ?? copy.GetComponentInChildren<PromoAnimationBehaviour>(true);
            if (player is null) return;
            if (cullingTime <= 0f) cullingTime = Time.Now + player.GetIntroClipLength();
            if (Time.Now <= cullingTime) return;
            foreach (var clip in player.SceneObject.GetComponentsInChildren<ClipAnimation>(true)) clip.CullingType = AnimationCullingType.BasedOnRenderers;
            foreach (var animator in player.SceneObject.GetComponentsInChildren<Animator>(true)) animator.CullingMode = AnimatorCullingMode.CullCompletely;
            cullingTime = float.PositiveInfinity;
        }

        /// <summary>Fits the banner into <paramref name="fit"/>; true when it then shows on the screen.</summary>
        public bool DisplayBanner(Rect fit, Vector2 offset, float cw, float ch)
        {
            var r = Display(Banner, bannerCentre, bannerExtents, fit, offset);
            Cull(Banner, ref bannerCullingTime);
            BannerRect = r;
            bool visible = r.Width > 0f && r.Height > 0f && r.XMax > 0f && r.X < cw && r.YMax > 0f && r.Y < ch;
            // Banners well off the screen are switched off and cost nothing.
            Banner?.SetActive(visible);
            return visible;
        }

        private static Rect Display(SceneObject? copy, Vector3 centre, Vector3 extents, Rect fit, Vector2 offset)
        {
            if (!copy.IsAlive()) return default;
            var t = copy!.Transform;
            if (GalleryLayout.Fit(new Vector2(centre.X, centre.Y), new Vector2(extents.X, extents.Y), fit, offset) is not { } placed)
            {
                Log.Error("Non-finite values in BannerGalleryItem.Display(): {0}, {1}, {2}, {3}", copy.Name, new Bounds(centre, 2f * extents), fit, offset);
                t.LocalPosition = Vector3.Zero;
                t.LocalScale = Vector3.Zero;
                return default;
            }
            t.LocalPosition = new Vector3(placed.Position, t.LocalPosition.Z);
            t.LocalScale = new Vector3(placed.Scale, placed.Scale, 1f);
            float w = 2f * extents.X * placed.Scale, h = 2f * extents.Y * placed.Scale;
            // The box's lower left corner on the screen.
            return new Rect(placed.Position.X + (centre.X - extents.X) * placed.Scale, placed.Position.Y + (centre.Y - extents.Y) * placed.Scale, w, h);
        }
    }
}
