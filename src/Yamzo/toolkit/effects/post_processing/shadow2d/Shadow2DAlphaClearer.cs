// On a filter-mode slice camera: after the camera renders, one quad over its view, halfway through
// its depth range, resets the frame's alpha to ClearColor's through the alpha-clear material, so
// the next plane's shadows start from a clean alpha.
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D;

public sealed class Shadow2DAlphaClearer : Behaviour
{
    public Color ClearColor = new(0f, 0f, 0f, 0f);
    public Material? AlphaClearMaterial;

    private Camera? ownCamera;
    private System.Action<Camera>? postRender;

    protected override void OnEnable()
    {
        ownCamera = GetComponent<Camera>();
        postRender ??= c => { if (ReferenceEquals(c, ownCamera)) ClearAlpha(c); };
        Camera.OnPostRender += postRender;
    }

    protected override void OnDisable() => Camera.OnPostRender -= postRender;

    private void ClearAlpha(Camera cam)
    {
        if (!AlphaClearMaterial.IsAlive()) return;
        AlphaClearMaterial!.Color = ClearColor;
        AlphaClearMaterial.SetPass(0);
        float depth = (cam.NearClipPlane + cam.FarClipPlane) * 0.5f;
        GL.Begin(GL.Quads);
        GL.Vertex(cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth)));
        GL.Vertex(cam.ViewportToWorldPoint(new Vector3(0f, 1f, depth)));
        GL.Vertex(cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth)));
        GL.Vertex(cam.ViewportToWorldPoint(new Vector3(1f, 0f, depth)));
        GL.End();
    }
}
