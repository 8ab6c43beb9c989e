/*
 * Checks four movements that give the map its depth: a sliding background texture, mask rectangles
 * that follow the scrolled content, a back object that trails a main one, and icons that tilt with
 * the device. The tests share a pattern: build the objects, step once so that the component takes
 * its starting values, move something, step again and compare with a worked-out number. The tilt
 * test differs in that it scripts the accelerometer over many frames.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Map.Pagination.Tests;

public sealed class MapDepthTests
{
    /// <summary>
    /// Gives a separate material per call, so an offset written to one cannot show up on another.
    /// </summary>
    private static Material NewMaterial() => new(Shader.Find("Sprites/Default"));

    [Fact]
    public void The_background_texture_slides_a_ten_thousandth_of_the_travel_keeping_the_pictures_vertical_offset()
    {
        using var host = new EngineTestHost();
        var picture = new SceneObject("Picture", typeof(RectTransform)).AddComponent<Image>();
        picture.Material = NewMaterial();
        picture.Material.SetTextureOffset("_MainTex", new Vector2(0f, 0.3f));
        var slid = NewMaterial();
        var parallax = new SceneObject("Back", typeof(RectTransform)).AddComponent<Total_MapParallax>();
        parallax.lstMaterial.Add(slid);
        parallax.mf = picture;
        host.Step();

        parallax.Transform.Position += new Vector3(-500f, 0f, 0f);
        host.Step();

        // The texture goes against the travel: -500 divided by 10000 gives 0.05 to the right. The
        // 0.3 was set on the picture's material and not on this one, so it must have been carried
        // over.
        Assert.Equal(0.05f, slid.GetTextureOffset("_MainTex").X, 5);
        Assert.Equal(0.3f, slid.GetTextureOffset("_MainTex").Y, 5);
    }

    [Fact]
    public void Mask_rectangles_follow_the_content_by_its_anchored_travel_at_scene_scale()
    {
        using var host = new EngineTestHost();
        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var masks = host.Add<Total_MaskGetScrollParams>("Masks");
        masks.contentObject = content;
        var a = new SceneObject("A");
        a.Transform.SetParent(masks.Transform, false);
        var renderer = a.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = NewMaterial();
        renderer.SharedMaterial.SetVector("_PosSize", new Vector4(10f, 20f, 300f, 400f));
        host.Step();

        ((RectTransform)content.Transform).AnchoredPosition = new Vector2(120f, 0f);
        host.Step();

        // The content's anchored travel of 120 at scale 0.5 is 60 in the scene, added to the
        // starting x of 10. The other three numbers stay as they were.
        Assert.Equal(new Vector4(70f, 20f, 300f, 400f), renderer.Material.GetVector("_PosSize"));
    }

    [Theory]
    [InlineData(true, true, 35f)]
    [InlineData(false, true, 10f)]
    [InlineData(true, false, 10f)]
    public void The_back_object_moves_by_the_main_objects_travel_over_the_divisor_from_its_own_start(bool withBack, bool withMain, float expectedX)
    {
        using var host = new EngineTestHost();
        var back = new SceneObject("Back");
        back.Transform.Position = new Vector3(10f, 5f, 2f);
        var main = new SceneObject("Main");
        main.Transform.Position = new Vector3(-40f, 0f, 0f);
        var parallax = host.Add<QD_Paralax>("Parallax");
        parallax.backObject = withBack ? back : null;
        parallax.mainObject = withMain ? main : null;
        parallax.distance = 4f;
        host.Step();
        // The main object starts at -40, yet the back object has not moved: what counts is travel
        // since the start, not position.
        Assert.Equal(10f, back.Transform.Position.X, 4);

        main.Transform.Position += new Vector3(100f, 0f, 0f);
        host.Step();

        Assert.Equal(new Vector3(expectedX, 5f, 2f), back.Transform.Position);
    }

    [Fact]
    public void The_tilt_passes_below_zero_and_comes_back_within_fifty_degrees()
    {
        using var host = new EngineTestHost(frameDelta: 0.1f);
        var mover = host.Add<QB_AccelerometerIconsMover>("Icons");
        // Euler angles are read as 0 to 360, so 350 is turned into -10 to make tilts to either
        // side comparable.
        float Angle()
        {
            float z = mover.Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }

        // Tilted left: 50 degrees per second per g, so 0.5 g for 0.4 s turns it 10 degrees the other way.
        host.Script.Tilt(new Vector3(-0.5f, 0f, -1f), host.NextFrame, 4);
        host.Step(4);
        Assert.Equal(-10f, Angle(), 2);

        host.Script.Tilt(new Vector3(1f, 0f, -1f), host.NextFrame, 4);
        host.Step(4);
        // A full g for 0.4 s turns 20 degrees, from -10 through zero to 10.
        Assert.Equal(10f, Angle(), 2);

        // Forty frames are 4 s, enough for 200 degrees, so the result shows the limit of 50.
        host.Script.Tilt(new Vector3(-1f, 0f, -1f), host.NextFrame, 40);
        host.Step(40);
        Assert.Equal(-50f, Angle(), 2);
    }
}
