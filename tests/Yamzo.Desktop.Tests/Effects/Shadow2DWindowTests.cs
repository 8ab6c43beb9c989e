using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Effects.PostProcessing.Shadow2D;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>2D shadows on the GPU: a white square a quarter unit above its plane, seen by a 64x64 camera 2 units
/// across (32 pixels a unit, the square from pixel 24 to 40), throws a shadow shifted by a quarter unit each way
/// (pixels 32 to 48) in the plane's colour, half-transparent black over the grey background; the square itself
/// stays white over its shadow. With and without a render texture (the plain texture reads the screen back), and in
/// filter mode, where the plane camera darkens the main camera's picture between its depth slices.</summary>
public class Shadow2DWindowTests
{
    private const int Size = 64;

    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ACasterThrowsAShiftedShadowOntoItsPlane(bool useRenderTexture, bool asFilter)
    {
        WindowWorld.Run("shadow test", 160, 120, (host, window) =>
        {
            var main = new SceneObject("Main Camera").AddComponent<Camera>();
            main.Tag = Camera.MainCameraTag;
            main.Orthographic = true;
            main.OrthographicSize = 1f;
            main.BackgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.Transform.Position = new Vector3(0, 0, -10);
            main.TargetTexture = new RenderTexture(Size, Size, 24);

            var planeObject = new SceneObject(Shadow2DCaster.DefaultPlaneName);
            planeObject.SetActive(false);
            var plane = planeObject.AddComponent<Shadow2DPlane>();
            plane.UseRenderTexture = useRenderTexture;
            planeObject.SetActive(true);
            var manager = Shadow2DManager.Instance!;
            manager.ShadowShifting = new Vector2(1f, 1f);
            manager.AsFilter = asFilter;

            var square = MeshSpriteHelper.Sprite(new Rect(-0.25f, -0.25f, 0.5f, 0.5f), false);
            square.Transform.Position = new Vector3(0f, 0f, -1f);
            square.AddComponent<Shadow2DCaster>().DistanceToPlane = 0.25f;

            for (int i = 0; i < 3; i++) WindowWorld.Frame(host, window);
            RenderTexture.Active = main.TargetTexture;
            var read = new Texture2D(Size, Size);
            read.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
            RenderTexture.Active = null;
            var pixels = read.GetPixels32();
            Color32 At(int x, int y) => pixels[y * Size + x];

            Assert.Empty(EngineLog.Errors);
            Assert.Equal(useRenderTexture && !asFilter, plane.RenderTexture is not null);
            Assert.Equal(!useRenderTexture && !asFilter, plane.Texture2D is not null);
            var shadow = At(44, 44);
            Assert.True(Math.Abs(shadow.R - 26) <= 6 && Math.Abs(shadow.G - 26) <= 6, $"half-dark shadow beside the square: {shadow}");
            Assert.True(At(36, 36).G > 240, $"the square stays white over its shadow: {At(36, 36)}");
            foreach (var (x, y) in new[] { (28, 28), (44, 28), (28, 44), (52, 52), (2, 2) })
                Assert.True(Math.Abs(At(x, y).R - 51) <= 6 || At(x, y).G > 240, $"no shadow at ({x}, {y}): {At(x, y)}");
            Assert.Equal(new Vector3(0f, 0f, -1f), square.Transform.Position);
            Assert.Equal(Vector3.One, square.Transform.LocalScale);
        });
    }
}
