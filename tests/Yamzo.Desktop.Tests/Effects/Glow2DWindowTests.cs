using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Effects.PostProcessing.Glow2D;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>The glow on the GPU: a white square under a glow object, seen by a 64x64 camera 2 units across
/// (32 pixels a unit, the square from pixel 24 to 40), gets a red halo from the blurred picture, while the
/// square itself and the far corners keep their colours.</summary>
[Collection(InProcessEngine.Name)]
public class Glow2DWindowTests
{
    private const int Size = 64;

    [WindowFact]
    public void ContentUnderAGlowObjectGetsABlurredHalo()
    {
        WindowWorld.Run("glow test", 160, 120, (host, window) =>
        {
            var main = EffectsWindowShots.MainCamera(Size, 1f, new Vector3(0, 0, -10));

            var glowObject = new SceneObject("glow");
            glowObject.SetActive(false);
            var glow = glowObject.AddComponent<Glow2DObject>();
            glow.SizeMode = EffectSizeMode.Static;
            glow.StaticRect = new Rect(-1, -1, 2, 2);
            glow.PixelsPerUnit = 32f;
            glow.GlowColor = new Color(1f, 0f, 0f, 1f);
            var square = MeshSpriteHelper.Sprite(new Rect(-0.25f, -0.25f, 0.5f, 0.5f), false);
            square.Transform.SetParent(glowObject.Transform, false);
            glowObject.SetActive(true);

            for (int i = 0; i < 3; i++) WindowWorld.Frame(host, window);
            var pixels = EffectsWindowShots.Read(main);
            Color32 At(int x, int y) => pixels[y * Size + x];

            Assert.Empty(EngineLog.Errors);
            Assert.True(At(32, 32).G > 240, $"the square stays white: {At(32, 32)}");
            var halo = At(43, 32);
            Assert.True(halo.R > 51 + 25 && Math.Abs(halo.G - 51) <= 10, $"red halo beside the square: {halo}");
            var far = At(2, 2);
            Assert.True(Math.Abs(far.R - 51) <= 10 && Math.Abs(far.G - 51) <= 10, $"the corner keeps the background: {far}");
            Assert.Equal(Vector3.One, glowObject.Transform.LocalScale);
        });
    }
}
