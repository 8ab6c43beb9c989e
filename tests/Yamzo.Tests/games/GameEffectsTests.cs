using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Effects.PostProcessing.Glow2D;
using Tiko.ToolKit.Effects.PostProcessing.Shadow2D;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The 2D effects in the games that carry them, headless: they work only while there is something to show
/// (an offscreen camera costs a whole frame's drawing on software GL), and then they cover what they are for.</summary>
public sealed class GameEffectsTests
{
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Rect ScreenRect(Bounds b)
    {
        var lo = Screen(b.Min);
        var hi = Screen(b.Max);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    [Fact]
    public void TheDressUpShadowPlaneRestsUntilAnItemIsCarriedAndCoversItsShiftedShapeWhileItIs()
    {
        using var world = new GameSceneWorld("CREATION");
        world.Load();
        var game = GameSceneWorld.Game;
        Assert.True(world.Until(() => game.ActiveStateName == "Play", 300), $"the child's turn comes (now {game.ActiveStateName})");
        var plane = SceneObject.Find("DefaultShadowPlane")!.GetComponent<Shadow2DPlane>()!;
        var grip = SceneObject.Find("InHand/Grip")!.GetComponent<Shadow2DCaster>()!;
        world.Host.Step(3);
        Assert.False(grip.CanCast, "the empty grip casts nothing");
        Assert.False(plane.Camera!.Enabled, "with nothing carried the plane's camera rests");
        Assert.False(plane.PlaneRenderer!.Enabled);
        Assert.NotEqual(new Color(0f, 0f, 0f, 0f), Shadow2DManager.Instance!.AlphaClearMaterial!.Color);

        // A short sideways move takes the hat; the finger then holds it over the wall, frame after frame.
        var hat = SceneObject.Find("Shelves")!.Transform.GetComponentsInChildren<Transform>(true).First(t => t.SceneObject.Name == "SHL_RED");
        var start = Screen(hat.Position);
        int f = world.Host.NextFrame;
        for (int i = 0; i < 12; i++) world.Host.Script.Hold(start + new Vector2(6 * i, 0), f + i, 1);
        for (int i = 0; i < 40; i++) world.Host.Script.Hold(start + new Vector2(66 + 8 * i, -4 * i), f + 12 + i, 1);
        world.Host.Step(30);
        Assert.Equal("Drag", game.ActiveStateName);
        Assert.Same(grip.Transform, hat.Parent);
        Assert.Contains(grip, plane.Casters);
        Assert.True(plane.Camera.Enabled && plane.PlaneRenderer.Enabled, "the carried hat's shadow is drawn");
        // The plane's quad covers the hat's picture moved by the grip's height times the shift, in screen pixels.
        var picture = hat.Find("Picture")!.GetComponent<SpriteRenderer>()!.Bounds;
        var shift = Shadow2DManager.Instance!.ShadowShifting * grip.DistanceToPlane;
        var shadow = ScreenRect(new Bounds(picture.Center + new Vector3(shift, 0f), picture.Size));
        var quad = plane.PlaneVertices.ToArray().Select(v => Screen(plane.Transform.TransformPoint(v))).ToArray();
        float qx0 = quad.Min(p => p.X), qx1 = quad.Max(p => p.X), qy0 = quad.Min(p => p.Y), qy1 = quad.Max(p => p.Y);
        Assert.True(qx0 <= shadow.XMin + 2 && qx1 >= shadow.XMax - 2 && qy0 <= shadow.YMin + 2 && qy1 >= shadow.YMax - 2,
            $"the shadow's quad ({qx0:0}, {qy0:0})..({qx1:0}, {qy1:0}) covers the hat's shifted picture {shadow}");
        // The shadow darkens the frame: a slice camera draws what lies behind the plane and its clearer readies the frame's
        // alpha for the shadow; the main camera draws only what lies in front of the plane, the carried hat among it.
        var manager = Shadow2DManager.Instance!;
        var main = Camera.Main!;
        float cz = main.Transform.Position.Z, zPlane = plane.Transform.Position.Z;
        Assert.Equal(1, manager.ActivePlanes);
        var slice = manager.PlaneSlices[0].SliceCamera!;
        Assert.True(slice.Enabled, "a slice camera draws the wall behind the plane");
        Assert.Equal(zPlane - cz, slice.NearClipPlane, 3);
        Assert.Equal(CameraClearFlags.SolidColor, slice.ClearFlags);
        Assert.Equal(CameraClearFlags.Nothing, main.ClearFlags);
        Assert.Equal(zPlane - cz, main.FarClipPlane, 3);
        Assert.True(picture.Center.Z < zPlane && SceneObject.Find("Pers/Body/Parts/Picture")!.Transform.Position.Z > zPlane,
            "the hat is in front of the plane, the orange behind it");
        var clearer = slice.GetComponent<Shadow2DAlphaClearer>()!;
        Assert.Equal(Shadow2DManager.AlphaClearShaderName, clearer.AlphaClearMaterial!.Shader.Name);
        Assert.True(world.Until(() => clearer.AlphaClearMaterial.Color == clearer.ClearColor, 30), "the clearer has cleared the frame's alpha");

        // Let go away from the orange, the hat flies home; the plane rests again.
        Assert.True(world.Until(() => game.ActiveStateName == "Play", 300), $"the hat went home (now {game.ActiveStateName})");
        world.Host.Step(3);
        Assert.NotSame(grip.Transform, hat.Parent);
        Assert.False(grip.CanCast, "the grip let go casts nothing");
        Assert.False(plane.Camera.Enabled || plane.PlaneRenderer.Enabled || slice.Enabled, "with the hat home no shadow is drawn");
        Assert.Equal(CameraClearFlags.SolidColor, main.ClearFlags);
        Assert.Equal(3000f, main.FarClipPlane);
    }

    [Fact]
    public void TheWaterLettersGlowWorksOnlyWhileTheStarShowsBeforeTheFanfaresAndCoversTheStarWithItsMargin()
    {
        using var world = new GameSceneWorld("WATER_WRITING");
        world.Load();
        var line = SceneObject.Find("Letter")!.GetComponent<PipeSystem>()!;
        var machine = SceneObject.Find("Letter")!.GetComponent<FsmComponent>()!;
        var star = SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Star");
        var glow = star.Transform.Find("Glow")!.GetComponent<Glow2DObject>()!;
        Assert.True(world.Until(() => line.ManualFlow, 300), "the water waits at the foot");
        Assert.Null(glow.RenderCamera);
        Assert.False(Camera.AllCameras.Any(c => c.Enabled && c.TargetTexture is not null), "no offscreen camera works while the letter is drawn");

        world.Host.Script.Drag(Screen(line.PointAtProgress(line.PipeProgress)), Screen(new Vector3(230f, -120f, 0f)), world.Host.NextFrame, 60);
        Assert.True(world.Until(() => machine.ActiveStateName == "Shown", 400), $"the letter is full (now {machine.ActiveStateName})");
        Assert.True(world.Until(() => MathF.Abs(star.Transform.LocalScale.X - 0.6f) < 0.01f, 120), "the star has grown");
        world.Host.Step(2);
        Assert.True(glow.RenderCamera!.Enabled && glow.RenderCamera.SceneObject.ActiveInHierarchy, "the star's glow camera works");
        Assert.NotNull(glow.RenderTexture);
        // The camera's own effect turns its picture into the glow: downsampled by 2^2 and blurred at the blur size over that.
        var effect = glow.RenderCamera.GetComponent<Glow2DCameraEffect>()!;
        Assert.True(world.Until(() => effect.LastBlurSize > 0f, 60), "the glow's camera effect blurs the star's picture");
        Assert.Equal((glow.Downsample, glow.BlurIterations), (effect.Downsample, effect.BlurIterations));
        Assert.Equal(glow.BlurSize / 4f, effect.LastBlurSize);
        var starBounds = star.GetComponent<SpriteRenderer>()!.Bounds;
        var corners = glow.PlaneVertices.ToArray().Select(glow.ToGlobal).ToArray();
        float margin = glow.BlurMargin * 0.6f * 0.5f;   // the blur's spread at the star's scale, half of it at least
        Assert.True(corners.Min(c => c.X) <= starBounds.Min.X - margin && corners.Max(c => c.X) >= starBounds.Max.X + margin
            && corners.Min(c => c.Y) <= starBounds.Min.Y - margin && corners.Max(c => c.Y) >= starBounds.Max.Y + margin,
            $"the glow's square covers the star {starBounds} and the blur's spread around it");

        // The fanfares come: the star stays, its glow's camera stops.
        Assert.True(world.Until(() => machine.ActiveStateName == "Cheer", 400), $"the fanfares come (now {machine.ActiveStateName})");
        Assert.True(star.ActiveSelf);
        Assert.False(Camera.AllCameras.Any(c => c.Enabled && c.TargetTexture is not null), "no offscreen camera works under the fanfares");
    }
}
