using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Effects.PostProcessing.Shadow2D;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>2D shadows on the GPU: a white square a quarter unit above its plane, seen by a 64x64 camera 2 units
/// across (32 pixels a unit, the square from pixel 24 to 40), throws a shadow shifted by a quarter unit each way
/// (pixels 32 to 48) in the plane's colour at half strength over the grey background (0.2); the square itself
/// stays white over its shadow. With and without a render texture (the plain texture reads the screen back), and in
/// filter mode, where the plane camera darkens the main camera's picture between its depth slices and the plane's
/// quad turns the darkening into the plane's colour.</summary>
[Collection(InProcessEngine.Name)]
public class Shadow2DWindowTests
{
    private const int Size = 64;

    [WindowTheory]
    [InlineData(true, false, 0f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 1f)]
    public void ACasterThrowsAShiftedShadowOntoItsPlane(bool useRenderTexture, bool asFilter, float red)
    {
        WindowWorld.Run("shadow test", 160, 120, (host, window) =>
        {
            var main = EffectsWindowShots.MainCamera(Size, 1f, new Vector3(0, 0, -10));

            var planeObject = new SceneObject(Shadow2DCaster.DefaultPlaneName);
            planeObject.SetActive(false);
            var plane = planeObject.AddComponent<Shadow2DPlane>();
            plane.UseRenderTexture = useRenderTexture;
            plane.ShadowColor = new Color(red, 0f, 0f, 0.5f);
            planeObject.SetActive(true);
            var manager = Shadow2DManager.Instance!;
            manager.ShadowShifting = new Vector2(1f, 1f);
            manager.AsFilter = asFilter;

            var square = MeshSpriteHelper.Sprite(new Rect(-0.25f, -0.25f, 0.5f, 0.5f), false);
            square.Transform.Position = new Vector3(0f, 0f, -1f);
            square.AddComponent<Shadow2DCaster>().DistanceToPlane = 0.25f;

            for (int i = 0; i < 3; i++) WindowWorld.Frame(host, window);
            var pixels = EffectsWindowShots.Read(main);
            Color32 At(int x, int y) => pixels[y * Size + x];

            Assert.Empty(EngineLog.Errors);
            Assert.Equal(useRenderTexture && !asFilter, plane.RenderTexture is not null);
            Assert.Equal(!useRenderTexture && !asFilter, plane.Texture2D is not null);
            // Half of the grey (51) plus half of the shadow colour.
            var shadow = At(44, 44);
            int expectedRed = 26 + (int)(red * 127.5f);
            Assert.True(Math.Abs(shadow.R - expectedRed) <= 6 && Math.Abs(shadow.G - 26) <= 6 && Math.Abs(shadow.B - 26) <= 6,
                $"shadow beside the square in the plane's colour, red {expectedRed}: {shadow}");
            Assert.True(At(36, 36).G > 240, $"the square stays white over its shadow: {At(36, 36)}");
            Assert.True(At(2, 2).A == 255, $"the frame stays opaque where no shadow falls: {At(2, 2)}");
            foreach (var (x, y) in new[] { (28, 28), (44, 28), (28, 44), (52, 52), (2, 2) })
                Assert.True(Math.Abs(At(x, y).R - 51) <= 6 || At(x, y).G > 240, $"no shadow at ({x}, {y}): {At(x, y)}");
            Assert.Equal(new Vector3(0f, 0f, -1f), square.Transform.Position);
            Assert.Equal(Vector3.One, square.Transform.LocalScale);
        });
    }
}
