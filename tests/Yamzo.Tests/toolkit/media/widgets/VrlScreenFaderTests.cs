/*
 * Drives the screen fader frame by frame in a headless world and checks the opacity it draws, the
 * fading bit in the application's view mode and the objects it leaves behind. Fades are started
 * through the static controller or a bus message, the host is stepped, and the helpers read the
 * result back through the controller's instance and the world. The first class works with a fader
 * template in the content folder, the second without one, and the third binds the effect settings
 * through a container. Expected numbers rest on a frame of 1/60 second, so 30 frames make half a
 * second.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Tiko.Modules.ToolKit.Utilities.Gui.Settings;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.Utilities.Gui.Effects.Tests;

public sealed class VrlScreenFaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs before every one of
    /// them. The template has to be in the content folder before a fade first asks for a fader.
    /// </summary>
    private readonly WidgetWorld world = new WidgetWorld().WithFaderTemplate();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A controller that has no fader counts as opacity 0, so a zero here can mean either a clear
    /// screen or no fader at all.
    /// </summary>
    private float Opacity => VrlScreenFaderController.Instance!.Fader?.DrawnOpacity ?? 0f;

    /// <summary>
    /// Masks out the one bit, so other view bits that happen to be set do not change the answer.
    /// </summary>
    private bool Fading => (world.Bits & VorlinAppUIViewMode.FadingView) != 0;

    /// <summary>The opacity drawn in each of the next frames.</summary>
    private List<float> Frames(int count)
    {
        var drawn = new List<float>();
        for (int i = 0; i < count; i++)
        {
            // The step comes before the reading, so the first entry is the opacity one frame after
            // the call, not the state at the call.
            world.Host.Step();
            drawn.Add(Opacity);
        }
        return drawn;
    }

    [Fact]
    public void AHeldFadeOutCoversTheScreenUntilAFadeInClearsIt()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 0.5f);
        Assert.True(Fading);
        var rising = Frames(30);
        // One frame into 30 the opacity should be about 1/30, or 0.033; a fade that jumped
        // straight to black would fail here.
        Assert.True(rising[0] < 0.1f);
        Assert.Equal(1f, rising[^1], 3);
        for (int i = 1; i < rising.Count; i++) Assert.True(rising[i] >= rising[i - 1]);
        Assert.False(Fading); // cleared at the end of the fade
        Assert.All(Frames(20), o => Assert.Equal(1f, o, 3)); // held

        VrlScreenFaderController.Run(VorlinAppFadingMode.In, 0.5f);
        Assert.True(Fading);
        // One frame more than the 30 that half a second takes, so the last reading lies past the
        // end of the fade.
        var falling = Frames(31);
        Assert.True(falling[0] > 0.9f);
        Assert.Equal(0f, falling[^1], 3);
        Assert.False(Fading);
        Assert.All(Frames(5), o => Assert.Equal(0f, o));
    }

    [Fact]
    public void AnOutFadeLeavesTheScreenUncoveredOnceItReachedFullOpacity()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.Out, 0.25f);
        // A quarter of a second is 15 frames. The five left over show that plain Out drops the
        // cover after its peak, where OutContinued would hold it.
        var drawn = Frames(20);
        Assert.Contains(drawn, o => o > 0.99f);
        Assert.Equal(0f, drawn[^1]);
    }

    [Fact]
    public void AZeroDurationKeepsThePreviousDuration()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 1f);
        // Runs past the one-second fade, so the next one starts from a finished, fully covered
        // screen.
        world.Host.StepSeconds(1.1f);
        VrlScreenFaderController.Run(VorlinAppFadingMode.In, 0f);
        Assert.Equal(1f, VrlScreenFaderController.Instance!.fadingParams.duration);
        // Had the zero been taken as the duration, the screen would be clear by now. With the kept
        // second, 30 frames leave about 0.5.
        Assert.True(Frames(30)[^1] > 0.4f); // half a second in, still half covered
    }

    [Fact]
    public void ASecondFadeStartsFromItsOwnOpacityNotTheCurrentOne()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 1f);
        // Thirty of 60 frames bring the opacity to about 0.5, which leaves the first fade
        // unfinished when the second starts.
        Assert.InRange(Frames(30)[^1], 0.4f, 0.6f);
        VrlScreenFaderController.Run(VorlinAppFadingMode.InContinued, 1f);
        // A fade in starts at 1 and loses about 1/60 in its first frame, giving roughly 0.98.
        // Carrying on from the current opacity would give about 0.5.
        Assert.True(Frames(1)[0] > 0.95f);
    }

    [Fact]
    public void AColourWithoutAlphaDrawsNothing()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(new FadingParams { color = new Color(0f, 0f, 0f, 0f), mode = VorlinAppFadingMode.OutContinued, duration = 0.1f });
        // Twelve frames cover the six of the fade and six of the hold, so neither phase may let
        // the mode override the colour's alpha.
        Assert.All(Frames(12), o => Assert.Equal(0f, o));
    }

    [Fact]
    public void TheBusMessageFadesWithTheCurrentParameters()
    {
        world.Host.Step();
        // Read only so that the controller is in place before the message goes out; the value
        // itself is not needed.
        _ = VrlScreenFaderController.Instance;
        MessageBus.Publish(VrlScreenFaderController.RunFadingMessage, VorlinAppFadingMode.OutContinued);
        // The message carries a mode but no duration, so the controller's current one applies and
        // has to fit within 40 frames.
        Assert.Equal(1f, Frames(40)[^1], 3);
    }

    [Fact]
    public void AFaderRemovedWithItsSceneIsMadeAgainByTheNextFade()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 0.1f);
        var first = VrlScreenFaderController.Instance!.Fader!;
        Assert.StartsWith("_fvtAuto_", first.SceneObject.Name);
        EngineObject.Destroy(first.SceneObject);
        // Lets the destruction take effect. A single frame is too short for the 0.1 second fade to
        // end by itself, so the cleared bit must come from the fader's removal.
        world.Host.Step();
        Assert.False(Fading); // a destroyed fader takes its bit back
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 0.1f);
        Assert.True(VrlScreenFaderController.Instance!.Fader.IsAlive());
        Assert.Equal(1f, Frames(10)[^1], 3);
    }

    [Fact]
    public void StopClearsTheBitAndRemovesTheController()
    {
        world.Host.Step();
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 1f);
        var controller = VrlScreenFaderController.Instance!;
        VrlScreenFaderController.Stop();
        // Checked before the next step: Stop clears the bit at once, while the controller's
        // removal is only checked a frame later.
        Assert.False(Fading);
        world.Host.Step();
        Assert.False(controller.IsAlive());
    }
}

public sealed class VrlScreenFaderWithoutTemplateTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AMissingTemplateShowsNoFadeAndLeavesNoFadingBitBehind()
    {
        world.Host.Step();
        var errors = new List<string>();
        // A named local function, so that the same handler can be taken off the static event in
        // the finally block, even when a fade throws.
        void Record(LogType type, string message, string _) { if (type == LogType.Error) errors.Add(message); }
        EngineLog.MessageLogged += Record;
        try
        {
            VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, 0.5f);
            VrlScreenFaderController.Run(new FadingParams());
        }
        finally { EngineLog.MessageLogged -= Record; }
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        Assert.False(world.App!.isShowUIView);
        // Two fades were asked for but the missing template is reported once, so a repeated
        // request does not repeat the error.
        Assert.Single(errors, m => m.Contains("UI/VrlScreenFader", StringComparison.Ordinal));
        Assert.Null(VrlScreenFaderController.Instance!.Fader);
    }
}

public sealed class GuiInjectTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheSettingsTheContainerMakesAreTheFadersDefaults()
    {
        // The platform key and the AppStore value return in the name of the next asset: editor and
        // std give EffectSettings_editor_std.
        world.Content.Write("Resources/Settings/PrjSettings.asset.yaml", "type: PrjSettings\nplatforms:\n  - key: editor\n    value: { AppStore: std }\n");
        world.Content.Write("Resources/Settings/EffectSettings_editor_std.asset.yaml", "type: EffectSettings\nfading: { duration: 2, mode: In, isAutoSetUIViewMode: false }\n");
        // Must be set before the container resolves the effect settings, whose asset is chosen by
        // these project settings.
        PrjSettings.instance = Resources.Load<PrjSettings>("Settings/PrjSettings")!;
        var container = new Engine.Injection.DiContainer();
        container.DiGui().BindGui();
        var settings = container.Resolve<Tiko.Modules.ToolKit.Utilities.Gui.Settings.EffectSettings>();
        Assert.Same(settings, container.Resolve<Tiko.Modules.ToolKit.Utilities.Gui.Settings.EffectSettings>());
        // Resolving also hands the object to the controller's static settings, so the container
        // and the fader share one instance.
        Assert.Same(settings, VrlScreenFaderController.Settings);
        Assert.Equal(2f, settings.fading.duration);
        Assert.Equal(2f, VrlScreenFaderController.Instance!.fadingParams.duration);
    }
}
