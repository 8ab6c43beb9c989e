// A sprite, a mesh or what a camera renders used as a mask for other renderers: once a frame,
// after every update, the mask's rectangle (lower-left corner, width, height, in scene units)
// and texture go to the targets' per-renderer properties, whose shaders hide what lies outside.
// The mask's parameters are computed once a frame per mask object, however many components use
// it; unchanged parameters cost a comparison, and one shared property block serves every write.
// With no texture (no mask, a mask with neither renderer nor camera, a camera drawing to the
// screen) the targets get the unbounded rectangle and plain white: nothing is hidden.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Common.Scripts.Independent.MiniGames.MaskEffect
{
    public sealed class MaskEffect : Behaviour
    {
        public const float SafeMax = 2305843009213693952f; // 2^61

        public static readonly Vector4 MaxRectangle = new(-SafeMax / 2f, -SafeMax / 2f, SafeMax, SafeMax);
        public static readonly Vector4 NanRectangle = new(float.NaN, float.NaN, float.NaN, float.NaN);

        public string TexturePropertyName = "_MaskTex";
        public string RectanglePropertyName = "_MaskRect";
        public SceneObject? Mask;
        public bool AffectChildren;
        public bool DynamicTargets;

        private Transform? maskTransform;
        private Renderer? maskRenderer;
        private Camera? maskCamera;
        private readonly List<Renderer> renderers = new();
        private readonly HashSet<Renderer> previousRenderers = new();
        private Vector4 lastRectangle = NanRectangle;
        private Texture? lastTexture;

        private static int cacheUpdateFrame = -1;
        private static readonly Dictionary<SceneObject, (Vector4 Rectangle, Texture? Texture)> cachedParameters = new();
        private static MaterialPropertyBlock? propertyBlock;

        static MaskEffect() => EngineLoop.AddResetAction(static () =>
        {
            cacheUpdateFrame = -1;
            cachedParameters.Clear();
            propertyBlock = null;
        });

        private static class ShaderId
        {
            public static readonly int MainTex = Shader.PropertyToID("_MainTex");
        }

        /// <summary>How many times mask parameters were computed since the program started (a cached read does not count).</summary>
        public static long Computations { get; private set; }

        /// <summary>How many times a component wrote its targets.</summary>
        public static long Applications { get; private set; }

        protected override void OnEnable() => lastRectangle = NanRectangle;

        protected override void LateUpdate() => UpdateMask();

        /// <summary>This frame's step: the mask's parameters (computed once a frame per mask) to the targets, when they changed.</summary>
        public void UpdateMask()
        {
            var (rectangle, texture) = GetCachedMaskParameters();
            SetMaskParameters(rectangle, texture);
        }

        protected override void OnDestroy() => SetMaskParameters(Vector4.Zero, null);

        private (Vector4, Texture?) GetCachedMaskParameters()
        {
            if (Time.FrameCount != cacheUpdateFrame)
            {
                cacheUpdateFrame = Time.FrameCount;
                cachedParameters.Clear();
            }
            if (Mask is null || !Mask) return (Vector4.Zero, null);
            if (!cachedParameters.TryGetValue(Mask, out var entry))
            {
                entry = GetMaskParameters();
                cachedParameters[Mask] = entry;
            }
            return entry;
        }

        private (Vector4, Texture?) GetMaskParameters()
        {
            Computations++;
            if (maskTransform is null || !maskTransform || maskTransform.SceneObject != Mask)
            {
                maskTransform = Mask!.Transform;
                maskRenderer = Mask.GetComponent<Renderer>();
                maskCamera = Mask.GetComponent<Camera>();
            }
            if (maskRenderer is not null && maskRenderer)
            {
                var b = maskRenderer.Bounds;
                var rectangle = new Vector4(b.Center.X - b.Extents.X, b.Center.Y - b.Extents.Y, 2f * b.Extents.X, 2f * b.Extents.Y);
                return (rectangle, RendererTexture(maskRenderer));
            }
            if (maskCamera is not null && maskCamera)
            {
                float s = maskCamera.OrthographicSize, a = maskCamera.Aspect;
                var p = maskTransform.Position;
                var texture = maskCamera.TargetTexture;
                return (new Vector4(p.X - s * a, p.Y - s, 2f * s * a, 2f * s), texture is not null && texture ? texture : null);
            }
            return (Vector4.Zero, null);
        }

        private static Texture? RendererTexture(Renderer renderer)
        {
            if (renderer.HasPropertyBlock)
            {
                var block = propertyBlock ??= new MaterialPropertyBlock();
                renderer.GetPropertyBlock(block);
                if (block.GetTexture(ShaderId.MainTex) is { } own && own) return own;
            }
            // A sprite draws its own picture: that is its main texture, as a property block would hold it.
            if (renderer is SpriteRenderer { Sprite: { } sprite } && sprite && sprite.Texture is { } picture && picture) return picture;
            var material = renderer.SharedMaterial;
            if (material is not null && material && material.HasProperty("_MainTex") && material.GetTexture(ShaderId.MainTex) is { } shared && shared) return shared;
            return null;
        }

        private void SetMaskParameters(Vector4 rectangle, Texture? texture)
        {
            if (texture is null)
            {
                texture = Texture.WhiteTexture;
                rectangle = MaxRectangle;
            }
            if (!DynamicTargets && Same(rectangle, lastRectangle) && ReferenceEquals(texture, lastTexture)) return;
            lastRectangle = rectangle;
            lastTexture = texture;
            Applications++;
            int textureId = Shader.PropertyToID(TexturePropertyName);
            int rectangleId = Shader.PropertyToID(RectanglePropertyName);
            var block = propertyBlock ??= new MaterialPropertyBlock();

            renderers.Clear();
            if (AffectChildren) renderers.AddRange(SceneObject.GetComponentsInChildren<Renderer>(true));
            else if (GetComponent<Renderer>() is { } own) renderers.Add(own);

            foreach (var r in renderers)
            {
                if (r is null || !r) continue;
                Write(r, block, rectangleId, rectangle, textureId, texture);
                previousRenderers.Remove(r);
            }
            foreach (var r in previousRenderers)
                if (r is not null && r) Write(r, block, rectangleId, MaxRectangle, textureId, Texture.WhiteTexture);
            previousRenderers.Clear();
            foreach (var r in renderers)
                if (r is not null) previousRenderers.Add(r);
        }

        private static void Write(Renderer r, MaterialPropertyBlock block, int rectangleId, Vector4 rectangle, int textureId, Texture texture)
        {
            r.GetPropertyBlock(block);
            block.SetVector(rectangleId, rectangle);
            block.SetTexture(textureId, texture);
            r.SetPropertyBlock(block);
        }

        // A NaN never compares equal, so the first frame after enabling always applies.
        private static bool Same(Vector4 a, Vector4 b)
        {
            var d = a - b;
            return d.X * d.X + d.Y * d.Y + d.Z * d.Z + d.W * d.W < 1e-10f;
        }
    }
}
