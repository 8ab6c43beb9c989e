/*
 * Checks components that place, fit and fade scene objects or pause music, along with per-platform
 * links and a settings record. xUnit builds a new instance of the class for a test case, so a case
 * starts with its own host and camera and ends by disposing the host. A typical test builds an
 * object, sets the component's public fields, then steps frames or calls the component directly,
 * and reads back the transform, material or audio source. Expected positions follow from the
 * camera of the constructor and the 1 x 1 sprite, so changing either shifts the numbers in the
 * tests.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Utilities.ScreenMetrics;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class LayoutWidgetsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Camera camera;

    // An orthographic camera of half height 5 and aspect 2 at the origin: the screen spans x -10..10 and y -5..5.
    public LayoutWidgetsTests()
    {
        camera = host.Add<Camera>("Main Camera");
        // The tests never hand this camera to the widgets, so it is marked as the main one.
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Aspect = 2f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>An object with a 1 x 1 sprite (half size 0.5), at depth 3.</summary>
    private SceneObject Box(string name)
    {
        var obj = host.Create(name);
        // 100 pixels at 100 pixels per unit give 1 unit, and the pivot in the middle leaves 0.5 on
        // either side of the position.
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(100, 100), new Vector2(0.5f, 0.5f), 100f);
        obj.Transform.Position = new Vector3(0f, 0f, 3f);
        return obj;
    }

    /// <summary>
    /// An edge anchor puts the sprite's border on the screen's border, so the centre lies half a
    /// sprite inside: 10 - 0.5 = 9.5 across and 5 - 0.5 = 4.5 up. A middle anchor leaves 0 on its
    /// free axis, and None expects x and y where the box started.
    /// </summary>
    [Theory]
    [InlineData(AnchorType.TopLeft, -9.5f, 4.5f)]
    [InlineData(AnchorType.TopMidle, 0f, 4.5f)]
    [InlineData(AnchorType.TopRight, 9.5f, 4.5f)]
    [InlineData(AnchorType.BottomLeft, -9.5f, -4.5f)]
    [InlineData(AnchorType.BottomRight, 9.5f, -4.5f)]
    [InlineData(AnchorType.Center, 0f, 0f)]
    [InlineData(AnchorType.LeftMidle, -9.5f, 0f)]
    [InlineData(AnchorType.RightMidle, 9.5f, 0f)]
    [InlineData(AnchorType.None, 0f, 0f)]
    public void Anchors_to_the_screen_once_after_the_wait_keeping_the_depth(AnchorType type, float x, float y)
    {
        var widget = Box("Widget").AddComponent<AnchorWidget>();
        widget.anchor = type;
        // With a wait of 2 the widget is still unplaced after one step and must be placed by the
        // third.
        widget.waitFrameToResize = 2;
        host.Step();
        Assert.False(widget.IsResized);
        host.Step(2);
        Assert.True(widget.IsResized);
        Assert.Equal(new Vector3(x, y, 3f), widget.Transform.Position);
    }

    [Fact]
    public void The_offset_and_scale_of_the_screen_class_or_else_of_the_fallback_entry_apply()
    {
        // A precondition for the entries below: aspect 2 falls in this class, so the scale entry
        // matches it directly while the offset table has no entry for it.
        Assert.Equal(VorlinAppAspectRatio.Aspect195by90, ScreenUtilities.GetAspectRatio(camera));
        var widget = Box("Widget").AddComponent<AnchorWidget>();
        widget.anchor = AnchorType.Center;
        widget.offset[VorlinAppAspectRatio.AspectOthers] = new Vector3(1f, 2f, 0f);
        // An entry for another screen class must be ignored; if it were picked, the position would
        // land near 100.
        widget.offset[VorlinAppAspectRatio.Aspect4by3] = new Vector3(100f, 100f, 0f);
        widget.applyScaleCoef = true;
        widget.scaleCoef[VorlinAppAspectRatio.Aspect195by90] = new Vector3(2f, 3f, 1f);
        // Resizing twice must give the same result as once: an offset that added up would end at
        // (2, 4) instead of (1, 2).
        widget.ResizeWidget();
        widget.ResizeWidget();
        Assert.Equal(new Vector3(1f, 2f, 3f), widget.Transform.Position);
        Assert.Equal(new Vector3(2f, 3f, 1f), widget.Transform.LocalScale);
    }

    [Fact]
    public void A_relative_widget_that_anchors_later_is_anchored_first()
    {
        var below = Box("Below").AddComponent<AnchorWidget>();
        below.anchor = AnchorType.TopLeft;
        // The wait outlasts the two steps that follow, so this widget can be placed by then only
        // because the one above it asks for it.
        below.waitFrameToResize = 5;
        var above = Box("Above").AddComponent<AnchorWidget>();
        above.anchor = AnchorType.RelativeTop;
        above.relativeWidget = below.SceneObject;
        host.Step(2);
        Assert.True(below.IsResized);
        Assert.Equal(new Vector3(-9.5f, 4.5f, 3f), below.Transform.Position);
        // The lower centre at 4.5 plus the two half sizes of 0.5 gives 5.5, so the sprites touch
        // without overlapping.
        Assert.Equal(new Vector3(-9.5f, 5.5f, 3f), above.Transform.Position);
        // These steps run past the lower widget's own wait of 5, and its position must not change
        // when that wait ends.
        host.Step(5);
        Assert.Equal(new Vector3(-9.5f, 4.5f, 3f), below.Transform.Position);
    }

    [Fact]
    public void Without_a_renderer_the_object_keeps_its_position()
    {
        // The object has no sprite renderer, hence no size to align, and even a direct resize must
        // leave it alone.
        var widget = host.Add<AnchorWidget>("Bare");
        widget.Transform.Position = new Vector3(1f, 1f, 1f);
        widget.anchor = AnchorType.TopLeft;
        widget.ResizeWidget();
        Assert.Equal(new Vector3(1f, 1f, 1f), widget.Transform.Position);
    }

    [Fact]
    public void Screen_fitters_correct_position_scale_and_camera_size_when_created()
    {
        var obj = host.Create("Resized");
        // The object stays inactive while the component is added, so the aspect lists are filled
        // before activation lets the resizer start and read them.
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        var resizer = obj.AddComponent<VrlResizerX>();
        resizer.aspectPosCorrect.Add(VorlinAppAspectRatio.Aspect195by90);
        resizer.aspectScaleCorrect.Add(VorlinAppAspectRatio.Aspect195by90);
        obj.SetActive(true);
        // Taken before the camera component below changes the camera's size, so both later checks
        // compare with the value for the starting camera.
        float fit = ScreenUtilities.CalculateCameraSizeToUIView(camera);
        Assert.Equal(fit, resizer.baseUICamSize);
        // The object moves down by the difference between the base UI size and the fitted size,
        // starting from its height of 10.
        Assert.Equal(10f - (ScreenUtilities.BaseOrthographicSizeToUI - fit), obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(2f / 1.5f, obj.Transform.LocalScale.X, 4);

        camera.SceneObject.AddComponent<CameraSizeToUIView>();
        Assert.Equal(fit, camera.OrthographicSize);
    }

    /// <summary>
    /// Publishes a fade request: the string names the target object, the float is the alpha to
    /// reach and the integer is the length in frames. Zero frames applies the alpha at once,
    /// without a step.
    /// </summary>
    private static void Fade(string name, float alpha, int frames) =>
        MessageBus.Publish(VrlTransparentEffect.DefaultEventName, new AnimationEvent { StringParameter = name, FloatParameter = alpha, IntParameter = frames });

    private static float Alpha(SceneObject obj) => obj.GetComponent<SpriteRenderer>()!.Material.Color.A;

    [Fact]
    public void Fades_on_events_naming_it_and_ignores_others_and_those_that_arrive_while_fading()
    {
        var ghost = Box("Ghost");
        var shadow = Box("Shadow");
        var effect = ghost.AddComponent<VrlTransparentEffect>();
        // The linked object shows the opposite alpha, one minus that of the ghost, throughout the
        // fade.
        effect.targetInvertedEffect = shadow;

        // Zero frames would show at once if the event were accepted, so an unchanged alpha proves
        // the name was compared.
        Fade("Other", 0f, 0);
        Assert.Equal(1f, Alpha(ghost));

        Fade("Ghost", 0f, 30);
        Assert.True(effect.IsRunning);
        host.Step(5);
        float midway = Alpha(ghost);
        Assert.InRange(midway, 0.05f, 0.95f);
        Assert.Equal(1f - midway, Alpha(shadow), 4);
        // Sent in the middle of a fade, this would set alpha to 1 immediately if it were obeyed.
        // Alpha falling further on the next step shows that the first fade carries on.
        Fade("Ghost", 1f, 0);
        host.Step();
        Assert.True(Alpha(ghost) < midway);

        // Together with the six earlier steps this makes 46, well past the 30 frames of the fade.
        host.Step(40);
        Assert.False(effect.IsRunning);
        Assert.Equal(0f, Alpha(ghost));
        Assert.Equal(1f, Alpha(shadow));

        Fade("Ghost", 0.5f, 0);
        Assert.Equal(0.5f, Alpha(ghost));
    }

    [Fact]
    public void Auto_depth_brings_the_object_forward_while_it_fades_out_and_back_at_the_end()
    {
        var ghost = Box("Ghost");
        var effect = ghost.AddComponent<VrlTransparentEffect>();
        effect.autoZ = true;
        Fade("Ghost", 0f, 6);
        // Read without a step, so the move happens on the event itself. The camera stands at -10,
        // which puts the object half a unit in front of it.
        Assert.Equal(-9.5f, ghost.Transform.LocalPosition.Z);
        host.Step(20);
        Assert.Equal(3f, ghost.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Background_music_pauses_outside_its_scene_and_resumes_on_return()
    {
        var source = host.Add<AudioSource>("Music");
        // 44100 samples at 44100 per second last one second; looping keeps the source from
        // stopping by itself at the end of the clip.
        source.Clip = AudioClip.Create("tone", new float[44100], 1, 44100);
        source.Loop = true;
        var keeper = source.SceneObject.AddComponent<RestartFonAudio>();
        keeper.foneAudioLevel = SceneManager.GetActiveScene().BuildIndex;
        source.Play();
        host.Step();
        Assert.True(source.IsPlaying);

        // Moving the wanted scene index away from the active one stands for leaving the scene,
        // without loading another.
        keeper.foneAudioLevel += 1;
        host.Step(2);
        Assert.True(keeper.IsPausedByScene);
        Assert.False(source.IsPlaying);

        keeper.foneAudioLevel -= 1;
        host.Step();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Links_fall_back_to_the_default_per_platform_and_records_copy()
    {
        var label = host.Add<UriLabel>("Link");
        label.uriSettings.defaultUri = "https://example.org/app";
        Assert.Equal("https://example.org/app", label.GetUri(VorlinAppPlatform.ios));
        label.uriSettings.uri[VorlinAppPlatform.android] = "market://details?id=app";
        Assert.Equal("market://details?id=app", label.GetUri(VorlinAppPlatform.android));
        Assert.Equal("https://example.org/app", label.GetUri(VorlinAppPlatform.tvos));
        // The lookup that fell back to the default leaves a tvos key in the table, though the test
        // set none.
        Assert.True(label.uriSettings.uri.ContainsKey(VorlinAppPlatform.tvos));

        var back = new Tiko.ToolKit.Configuration.BackScreenParams { color = Color.Red };
        // The copy is taken before the reset, so it must keep red while the source returns to its
        // default colour.
        var copy = back.ShallowCopy();
        back.SetDefaultValues();
        Assert.Equal(Color.Red, copy.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.67f), back.color);
    }
}
