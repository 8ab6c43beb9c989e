using System.Numerics;
using Engine;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>The small picture the effect window tests look at: an orthographic main camera over a grey background
/// (0.2) drawing into a square texture, and that texture's pixels read back (rows from the bottom).</summary>
internal static class EffectsWindowShots
{
    public static Camera MainCamera(int size, float orthographicSize, Vector3 position)
    {
        var main = new SceneObject("Main Camera").AddComponent<Camera>();
        main.Tag = Camera.MainCameraTag;
        main.Orthographic = true;
        main.OrthographicSize = orthographicSize;
        main.BackgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.Transform.Position = position;
        main.TargetTexture = new RenderTexture(size, size, 24);
        return main;
    }

    public static Color32[] Read(Camera main)
    {
        var target = main.TargetTexture!;
        RenderTexture.Active = target;
        var read = new Texture2D(target.Width, target.Height);
        read.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
        RenderTexture.Active = null;
        return read.GetPixels32();
    }
}
