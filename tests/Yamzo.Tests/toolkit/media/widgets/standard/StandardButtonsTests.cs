/*
 * Tests three ready-made buttons: the music switch, the link button and the info button. Each
 * class builds a WidgetWorld, writes the templates or sound its button loads, and makes the button
 * through a small helper that turns off the touch effect. Tests then touch the button directly or
 * by a tap and step the host's clock past delays and fades. Results are read from static places
 * such as the stored preferences, the opened addresses and the view bits, so the world is disposed
 * after each test.
 */
using System;
using System.IO;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Audio.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard.Tests;

public sealed class AudioModeButtonTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public AudioModeButtonTests()
    {
        // The sound and the template must exist before a button is stepped, because the switch
        // loads its music by the address UI/Music. With playOnAwake off, playback can be put down
        // to the switch and not to the source itself.
        Directory.CreateDirectory(Path.Combine(world.Content.Dir, "Resources"));
        File.WriteAllBytes(Path.Combine(world.Content.Dir, "Resources", "Music.wav"), SoundWorld.WavBytes(60f));
        world.Content.Write("Resources/UI/Music.template.yaml", """
            name: Music
            components:
              - type: AudioSource
                clip: { asset: Music }
                playOnAwake: false
            """);
    }

    public void Dispose() => world.Dispose();

    private AudioModeButton Switch()
    {
        var button = world.Button<AudioModeButton>("Music switch", s => s.isTouchEffect = false);
        // Picture reads the texture from this renderer. The two textures are told apart by name,
        // so their single pixel does not matter.
        button.SceneObject.AddComponent<SpriteRenderer>();
        button.uriAudioObject = "UI/Music";
        button.on = new Texture2D(1, 1) { Name = "on" };
        button.off = new Texture2D(1, 1) { Name = "off" };
        return button;
    }

    private static Texture? Picture(AudioModeButton b) => b.GetComponent<SpriteRenderer>()!.Material.MainTexture;

    [Theory]
    [InlineData(0, "off", false)]
    [InlineData(1, "on", true)]
    public void ANewRunShowsTheStoredStateAndStartsTheMusicHalfASecondLaterWhenOn(int stored, string picture, bool plays)
    {
        // The stored value has to be in place before the switch starts, since that is when it is
        // read.
        PlayerPrefsStore.SetInt("Music", stored);
        var button = Switch();
        world.Host.Step();
        Assert.Equal(picture, Picture(button)!.Name);
        var source = AudioModeButton.MusicSource!;
        Assert.StartsWith("_fvtAuto_", source.SceneObject.Name);
        // The two waits bracket the half second: at 0.4 s the track has not moved, and at 0.7 s it
        // has played for about 0.2 s, above the 0.1 s checked. When the switch is off the time
        // stays at zero.
        world.Host.StepSeconds(0.4f);
        Assert.True(source.Time < 0.01f);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(plays, source.Time > 0.1f);
    }

    [Theory]
    [InlineData(10f, true)]   // a short pause continues the track
    [InlineData(20f, false)]  // a long one starts it again
    public void SwitchingTheMusicBackOnContinuesOrRestartsByThePausesLength(float pause, bool continues)
    {
        var button = Switch();
        world.Host.Step();
        // Three seconds leave the track about 2.5 s in, after the half-second start delay. That
        // gives a position clearly different from a restart.
        world.Host.StepSeconds(3f);
        WidgetWorld.Tap(button);
        Assert.Equal(0, button.mode);
        // The fallback is the opposite of the expected value, here and in the last check, so a key
        // that was not written fails the test.
        Assert.Equal(0, PlayerPrefsStore.GetInt("Music", 1));
        Assert.Equal("off", Picture(button)!.Name);
        var source = AudioModeButton.MusicSource!;
        float at = source.Time;
        world.Host.StepSeconds(pause);
        WidgetWorld.Tap(button);
        world.Host.Step();
        Assert.True(source.IsPlaying);
        // One frame has passed since the tap, so a restarted track is still near zero and below
        // the saved position, while a continued one is at or beyond it.
        Assert.Equal(continues, source.Time >= at);
        Assert.Equal(1, PlayerPrefsStore.GetInt("Music", 0));
    }

    [Fact]
    public void TheSwitchIgnoresCanExecuteButRefusesWhileAViewIsShown()
    {
        var button = Switch();
        world.Host.Step();
        // The switch starts on, so reaching mode 0 proves the touch was accepted despite
        // canExecute. The second touch would bring it back to 1 if the shown view did not block
        // it.
        button.Settings.canExecute = false;
        button.TriggerTouch();
        Assert.Equal(0, button.mode);
        world.App!.uiViewMode = VorlinAppUIViewMode.HelpView;
        button.TriggerTouch();
        Assert.Equal(0, button.mode);
    }

    [Fact]
    public void WithoutItsMusicTheSwitchStillFlipsButStoresNothing()
    {
        // This button gets no music address, renderer or pictures. The flip must work without
        // them, and the missing key shows that nothing is stored without the music.
        var button = world.Button<AudioModeButton>("Bare", s => s.isTouchEffect = false);
        world.Host.Step();
        button.TriggerTouch();
        Assert.Equal(0, button.mode);
        Assert.False(PlayerPrefsStore.HasKey("Music"));
    }
}

public sealed class UriOpenButtonTests : IDisposable
{
    private readonly WidgetWorld world = new();

    public UriOpenButtonTests()
    {
        // The list is static and would still hold addresses opened by an earlier test, which would
        // upset the counts below.
        Application.OpenedUrls.Clear();
        // A parent who always passes, unless a test says otherwise.
        WidgetGate.Show = (success, _) => { success(); return true; };
    }

    public void Dispose() => world.Dispose();

    private UriOpenButton Link(bool gate, string defaultUri)
    {
        var button = world.Button<UriOpenButton>("Link", s => { s.isTouchEffect = false; s.parentalGate = gate; });
        button.defaultUri = defaultUri;
        return button;
    }

    [Fact]
    public void AnEmptyTableOpensTheDefaultAddressAndAPlatformEntryWinsOverIt()
    {
        var button = Link(gate: false, "https://default.example/");
        world.Host.Step();
        button.TriggerTouch();
        Assert.Equal(new[] { "https://default.example/" }, Application.OpenedUrls);
        Assert.Equal(1, PlayerPrefsStore.GetInt("vtk_UriOpenButton", 0));

        // The entry is keyed by the platform the test runs on, so it applies on any machine. The
        // default address stays set and must lose to it.
        button.uri = new VorlinAppPlatformAndStringDictionary { { Tiko.ToolKit.Extensions.EnumExtensions.Platform, "https://mine.example/" } };
        button.TriggerTouch();
        Assert.Equal("https://mine.example/", Application.OpenedUrls[^1]);
    }

    /// <summary>
    /// Rows that differ in the gate setting alone have the same outcome, because the gate is asked
    /// once either way. With an empty address it is not asked at all.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/", true, true, 1)]
    [InlineData("https://a.example/", true, false, 0)]
    [InlineData("https://a.example/", false, true, 1)]
    [InlineData("https://a.example/", false, false, 0)]
    [InlineData("", true, true, 0)]
    [InlineData("", false, true, 0)]
    public void ALinkOpensOnlyWhenTheGateSucceedsWhateverItsSettingAndAnEmptyOneNeverAsks(string address, bool gateSetting, bool gateSucceeds, int opened)
    {
        int asked = 0;
        WidgetGate.Show = (success, refused) => { asked++; (gateSucceeds ? success : refused)(); return true; };
        var button = Link(gateSetting, address);
        world.Host.Step();
        button.TriggerTouch();
        Assert.Equal(opened, Application.OpenedUrls.Count);
        Assert.Equal(address.Length == 0 ? 0 : 1, asked);
    }

    [Fact]
    public void LockedWidgetsStopALinkUnlessItIgnoresTheLock()
    {
        var button = Link(gate: false, "https://a.example/");
        world.Host.Step();
        world.App!.lockWidgets = true;
        button.TriggerTouch();
        Assert.Empty(Application.OpenedUrls);
        button.ignoreLockWidget = true;
        button.TriggerTouch();
        // A single entry also proves that the locked touch was dropped and not delayed.
        Assert.Single(Application.OpenedUrls);
    }
}

public sealed class InfoButtonTests : IDisposable
{
    private readonly WidgetWorld world = new WidgetWorld().WithFaderTemplate();

    public InfoButtonTests()
    {
        // The two templates differ in name alone, so the tests can tell which was chosen. With the
        // doubled dollar sign, double braces insert the name and single braces stay plain YAML.
        foreach (var name in new[] { "Info", "Info_P" })
            world.Content.Write($"Resources/UI/{name}.template.yaml", $$"""
                name: {{name}}
                transform: { position: [0, 0, -2], scale: [2, 2, 1] }
                children:
                  - name: Close
                    components:
                      - type: BoxCollider2D
                      - type: CloseUIView
                        UIViewMode: InfoView
                        widgetSettings: { isAudioEffect: false, isTouchEffect: false }
                """);
    }

    public void Dispose() => world.Dispose();

    private InfoButton Info(string template = "UI/Info")
    {
        var button = world.Button<InfoButton>("Info button", s => { s.isTouchEffect = false; s.parentalGate = false; });
        button.infoSettings.UriTemplates = new VorlinAppUILangAndStringDictionary { { VorlinAppUILang.en, template } };
        return button;
    }

    /// <summary>
    /// The wide screen takes the address as given, and the tall one takes it with _P added.
    /// </summary>
    [Theory]
    [InlineData(800, 600, "Info")]
    [InlineData(600, 800, "Info_P")]
    public void TheInfoViewIsMadeBehindAFadeAndItsCloseClearsTheBit(int width, int height, string made)
    {
        // The screen size must be set before the touch, because the choice of template depends on
        // it.
        Graphics.Device = new NullGraphicsDevice(width, height);
        var parent = new SceneObject("Parent");
        var button = Info();
        button.infoSettings.parentUIView = parent;
        world.Host.Step();
        button.TriggerTouch();
        // Checks at 0.7 s and 0.8 s after the touch bracket the moment the view is made.
        world.Host.StepSeconds(0.7f);
        Assert.Equal(0, parent.Transform.ChildCount); // made 0.25 s after the fade out ends
        world.Host.StepSeconds(0.1f);
        var view = parent.Transform.Find(made)!.SceneObject;
        Assert.Equal(new System.Numerics.Vector3(2f, 2f, 1f), view.Transform.LocalScale);
        Assert.Equal(VorlinAppUIViewMode.InfoView, world.Bits & VorlinAppUIViewMode.InfoView);
        // This wait lets the fade in finish before the close button is tapped.
        world.Host.StepSeconds(0.6f);
        WidgetWorld.Tap(view.GetComponentInChildren<CloseUIView>()!);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
        Assert.False(world.App!.isShowUIView);
    }

    [Fact]
    public void AMissingTemplateMakesNothingAndSetsNoBit()
    {
        var button = Info("UI/NoSuchInfo");
        world.Host.Step();
        // Calling the creation step directly skips the fade and gives its result: false when the
        // template cannot be loaded.
        Assert.False(button.CreateUIView(null));
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
    }

    [Fact]
    public void WithoutItsOwnViewTheButtonAsksAListenerToMakeOne()
    {
        var parent = new SceneObject("Parent");
        SceneObject? asked = null;
        MessageBus.AddListener<SceneObject?>(InfoButton.CreateUIViewMessage, p => asked = p);
        var button = Info();
        // With its own view switched off, the button sends the parent to listeners and leaves
        // creation to them. No view bit is set, since the button made nothing to track.
        button.infoSettings.customInfoUIView = false;
        button.infoSettings.parentUIView = parent;
        world.Host.Step();
        button.TriggerTouch();
        // The wait is well past the 0.8 s in which the button's own view would have appeared, so
        // the empty parent is a real result.
        world.Host.StepSeconds(1.4f);
        Assert.Same(parent, asked);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal((VorlinAppUIViewMode)0, world.Bits);
    }
}
