// Fades one gallery element through its renderers' own values ("_Alpha", or the alpha of
// "_Color"), written into each renderer's property block so the shared materials, which other
// objects draw with too, stay as they are.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// Reads and writes opacity over a list of renderers fixed at construction. Reading averages
    /// the renderers' values and writing gives each live one the same value; both pick the property
    /// alike, with "_Alpha" winning over "_Color". One scratch block serves every renderer, so each
    /// access must refill it first.
    /// </summary>
    public sealed class BannerGalleryOpacityManager
    {
        private static readonly int ColorId = Shader.PropertyToID("_Color");
        private static readonly int AlphaId = Shader.PropertyToID("_Alpha");
        private readonly List<Renderer>? renderers;
        private readonly MaterialPropertyBlock block = new();

        /// <summary>
        /// The list is copied here, so renderers added to the object later are not faded; null
        /// makes reads give 0 and writes do nothing.
        /// </summary>
        public BannerGalleryOpacityManager(IEnumerable<Renderer>? renderers) => this.renderers = renderers?.ToList();

        private static Material MaterialOf(Renderer r) => r.SharedMaterial.IsAlive() ? r.SharedMaterial! : Material.DefaultSprite;

        /// <summary>The mean opacity of the renderers; 0 without any.</summary>
        public float GetOpacity()
        {
            if (renderers is not { Count: > 0 }) return 0f;
            // Destroyed renderers count as 0 and those with neither property as 1: values 1, 0.5
            // and a destroyed one average 0.5.
            return renderers.Average(r => Math.Clamp(Read(r), 0f, 1f));
        }

        public void SetOpacity(float opacity)
        {
            if (renderers is null) return;
            foreach (var r in renderers) Write(r, opacity);
        }

        private float Read(Renderer r)
        {
            if (!r.IsAlive()) return 0f;
            var m = MaterialOf(r);
            bool alpha = m.HasProperty("_Alpha");
            if (!alpha && !m.HasProperty("_Color")) return 1f;
            r.GetPropertyBlock(block);
            if (!block.IsEmpty) return alpha ? block.GetFloat(AlphaId) : block.GetColor(ColorId).A;
            return alpha ? m.GetFloat(AlphaId) : m.GetColor(ColorId).A;
        }

        private void Write(Renderer r, float opacity)
        {
            if (!r.IsAlive()) return;
            var m = MaterialOf(r);
            bool alpha = m.HasProperty("_Alpha");
            if (!alpha && !m.HasProperty("_Color")) return;
            // Setting a block replaces the renderer's whole block, so its current overrides are
            // loaded first to survive the write.
            r.GetPropertyBlock(block);
            if (alpha) block.SetFloat(AlphaId, opacity);
            else
            {
                // An overridden tint is kept; only alpha changes.
                var c = block.IsEmpty ? m.GetColor(ColorId) : block.GetColor(ColorId);
                block.SetColor(ColorId, new Color(c.R, c.G, c.B, opacity));
            }
            r.SetPropertyBlock(block);
        }
    }
}
