// The rounded rectangle as a canvas graphic: one quad drawn with the generated material, which is
// refreshed every frame from the shape's values over the source material, and optionally a second
// RoundRectGraphic that draws the shadow behind it. The graphic's Material is the generated one
// once made; the material the scene gave stays the source.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.Gui.UI;

public sealed class RoundRectGraphic : Graphic
{
    public RoundRect? roundRect;
    public RoundRectGraphic? shadowObject;
    public Material? sourceMaterial;

    private Material? mat;
    private Vector2 expandSize;
    private Rect totalRect;

    public bool isShadow => RoundRect.Dependent(sourceMaterial);

    public Vector2 ExpandedSize => expandSize;

    public Rect TotalRect => totalRect;

    /// <summary>The generated material, made first when missing.</summary>
    public Material MaterialForRendering
    {
        get
        {
            if (!mat.IsAlive()) UpdateMaterial();
            return mat.IsAlive() ? mat! : Material.DefaultSprite;
        }
    }

    public override Texture? MainTexture => MaterialForRendering.MainTexture;

    protected override void Awake()
    {
        base.Awake();
        roundRect ??= new RoundRect();
        if (!sourceMaterial.IsAlive() && Material.IsAlive() && !RoundRect.Dependent(Material)) sourceMaterial = Material;
    }

    /// <summary>Fills the generated material and rebuilds the quad's rectangle when it changed.</summary>
    public void UpdateMaterial()
    {
        if (isShadow) return;
        roundRect ??= new RoundRect();
        var rect = RectTransform.Rect;
        var grown = rect.Size;
        roundRect.UpdateMaterial(ref mat, sourceMaterial, ref grown);
        Material = mat;
        bool external = shadowObject.IsAlive();
        if (external)
        {
            var shadow = shadowObject!;
            shadow.sourceMaterial = mat;
            RoundRect.UpdateShadowMaterial(ref shadow.mat, mat!);
            shadow.Material = shadow.mat;
        }
        RoundRect.UpdateRect(rect.Center, grown, mat!, Color, ref expandSize, ref totalRect, external);
        var p = PixelSize();
        mat!.SetFloat(RoundRect.BorderBlurId, MathF.Max(mat.GetFloat(RoundRect.BorderBlurId), p.Length() / MathF.Sqrt(2f)));
    }

    // The size of one screen pixel in this graphic's units.
    private Vector2 PixelSize()
    {
        var canvas = Canvas;
        if (!canvas.IsAlive()) return Vector2.Zero;
        if (canvas!.RenderMode != RenderMode.WorldSpace)
        {
            var x = Transform.InverseTransformVector(Vector3.UnitX);
            var y = Transform.InverseTransformVector(Vector3.UnitY);
            return new Vector2(x.Length(), y.Length());
        }
        var camera = Camera.Main;
        return camera.IsAlive() ? camera!.GetPixelSize(Transform) : Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (isShadow) return;
        roundRect ??= new RoundRect();
        if (shadowObject.IsAlive())
        {
            var shadow = shadowObject!;
            RoundRect.UpdateShadowMatrix(Transform, shadow.Transform);
            var from = RectTransform;
            var to = shadow.RectTransform;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.OffsetMin = from.OffsetMin;
            to.OffsetMax = from.OffsetMax;
            shadow.expandSize = expandSize;
            shadow.totalRect = totalRect;
            if (mat.IsAlive()) shadow.sourceMaterial = mat;
            shadow.RaycastTarget = false;
        }
        if (!roundRect.fitToChildren) return;
        var bounds = new Bounds();
        if (Transform.UpdateBounds(ref bounds, true, false) <= 0) return;
        var rt = RectTransform;
        rt.SizeDelta += new Vector2(bounds.Size.X, bounds.Size.Y) + 2f * roundRect.fitMargin - rt.Rect.Size;
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        if (!isShadow) UpdateMaterial();
        var rect = RectTransform.Rect;
        RoundRect.PopulateMesh(mesh, RectTransform.Pivot, rect.Size, expandSize, totalRect, isShadow ? new Color(0f, 0f, 0f, 0f) : Color);
    }

    protected override void OnDestroy()
    {
        if (mat.IsAlive()) Destroy(mat);
        if (shadowObject.IsAlive()) Destroy(shadowObject!.SceneObject);
    }
}
