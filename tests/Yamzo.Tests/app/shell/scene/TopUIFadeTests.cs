using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;
using Zoriri.UI;

namespace Zoriri.Fade.Tests;

/// <summary>Notes the name it was given each time its state is entered.</summary>
public sealed class NoteFadeEvent : FsmStateAction
{
    public static readonly List<string> Heard = new();
    public FsmString heard = new();

    public override void OnEnter()
    {
        Heard.Add(heard.Value);
        Finish();
    }
}

public sealed class FadeInstaller : Installer
{
    public static Fade? Made;

    public override void InstallBindings()
    {
        Container.Bind<Fade>().FromInstance(Made!);
        Container.Bind<FadeService>().AsSingle();
    }
}

public sealed class TopUIFadeTests : IDisposable
{
    private static readonly string[] Events = { FadeService.FadeStarted, FadeService.Faded, FadeService.UnfadeStarted, FadeService.UnfadeCompleted };
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly Fade fade;
    private readonly UICamera uiCamera;
    private readonly FadeService service;

    public TopUIFadeTests()
    {
        NoteFadeEvent.Heard.Clear();
        content.Write("Localization/Languages.yaml", "languages:\n  - { name: English, code: en }\n  - { name: Russian, code: ru }\n  - { name: French, code: fr }\n");
        var machine = "events: [" + string.Join(", ", Array.ConvertAll(Events, e => $"{{ name: {e}, global: true }}")) + "]\nglobalTransitions:\n";
        foreach (var e in Events) machine += $"  {e}: {e.Replace('/', '_')}\n";
        machine += "states:\n  - name: Idle\n";
        foreach (var e in Events)
            machine += $"  - name: {e.Replace('/', '_')}\n    actions: [{{ type: NoteFadeEvent, heard: \"{e}\" }}]\n    transitions: {{ FINISHED: Idle }}\n";
        content.Write("Resources/Fsm/FadeEars.fsm.yaml", machine);
        content.Write("Resources/F/Dot.template.yaml", "name: Dot\ncomponents:\n  - { type: BoxCollider2D }\n  - { type: Total_fanfares_explosion }\n");
        content.Write("Resources/Total_fanfares_options.asset.yaml", "type: Total_fanfares_Data\nfanfareList:\n  - { fanfares: [{ fanfareGO: { asset: F/Dot } }], countFanfares: 1 }\n");
        content.Write("Resources/Fsm/Leave.fsm.yaml", """
            states:
              - name: Unfade
                actions: [{ type: FadeEventListener, fadeActionType: Unfade }]
                transitions: { FINISHED: Done }
              - name: Done
            """);

        var ears = new SceneObject("Ears").AddComponent<FsmComponent>();
        ears.SetTemplate(Resources.Load<FsmTemplate>("Fsm/FadeEars"));

        var cameraObject = new SceneObject("UICamera");
        cameraObject.AddComponent<Camera>();
        uiCamera = cameraObject.AddComponent<UICamera>();

        var root = new SceneObject("TopUIFade");
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Enabled = false;
        var background = new SceneObject("Background");
        background.Transform.SetParent(canvasObject.Transform);
        var logo = new SceneObject("Logo");
        logo.Transform.SetParent(canvasObject.Transform);
        foreach (var code in new[] { "en", "ru" })
        {
            var text = new SceneObject(code);
            text.Transform.SetParent(logo.Transform);
            text.AddComponent<SpriteRenderer>();
            text.SetActive(false);
        }
        fade = root.AddComponent<Fade>();
        fade.canvas = canvas;
        fade.backgroundImage = background.AddComponent<Image>();
        fade.collider = root.AddComponent<BoxCollider2D>();
        fade.logoRoot = logo.Transform;
        fade.Construct(uiCamera);
        service = new FadeService(fade);
        new FadeBootstrap(service, fade).Initialize();
        host.Step();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private bool Blocking => fade.collider!.Enabled;

    [Fact]
    public void AfterStartUpTheScreenIsClearAndTheUICameraDrawsTheCanvas()
    {
        Assert.Equal(0f, fade.GetAlpha);
        Assert.False(Blocking);
        Assert.True(fade.canvas!.Enabled);
        Assert.Same(uiCamera.Camera, fade.canvas.WorldCamera);
        Assert.Equal("en", fade.CurrentText!.SceneObject.Name);
    }

    [Fact]
    public void CoveringAndUncoveringBlockTouchesUntilTheScreenIsClearAndTellEveryMachine()
    {
        fade.DoFade();
        Assert.True(Blocking);
        Assert.True(fade.CurrentText!.SceneObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, fade.GetAlpha);
        Assert.Equal(new Color(1, 1, 1, 1), fade.CurrentText.Material.Color);

        fade.DoUnfade();
        host.StepSeconds(0.1f);
        Assert.True(Blocking);
        host.StepSeconds(0.1f);
        Assert.False(Blocking);
        Assert.Equal(0f, fade.GetAlpha);
        Assert.Equal(Events, NoteFadeEvent.Heard);
    }

    [Fact]
    public void AnUnfadeHalfwayThroughACoveringFirstEndsTheCovering()
    {
        fade.DoFade();
        host.StepSeconds(0.07f);
        fade.DoUnfade();
        Assert.Equal(1f, fade.GetAlpha); // the covering was completed first
        host.Step();
        Assert.Equal(new[] { FadeService.FadeStarted, FadeService.Faded, FadeService.UnfadeStarted }, NoteFadeEvent.Heard);
        host.StepSeconds(0.16f);
        Assert.Equal(Events, NoteFadeEvent.Heard);
    }

    [Fact]
    public void ImmediateFadesChangeAlphaAndColliderWithoutEvents()
    {
        fade.DoFadeImmediately();
        Assert.Equal((1f, true), (fade.GetAlpha, Blocking));
        fade.DoUnfadeImmediately();
        Assert.Equal((0f, false), (fade.GetAlpha, Blocking));
        host.Step(2);
        Assert.Empty(NoteFadeEvent.Heard);
    }

    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("fr", "en")]
    public void TheTextIsTheLanguagesOwnOrElseEnglish(string language, string shown)
    {
        Assert.True(LocalizationManager.TrySetLanguage(language));
        fade.DoFadeImmediately();
        Assert.Equal(shown, fade.CurrentText!.SceneObject.Name);
        Assert.True(fade.CurrentText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheStateActionStartsAnUnfadeAndFinishesInTheSameFrame()
    {
        fade.DoFadeImmediately();
        FadeInstaller.Made = fade;
        ProjectContext.InstallerNames = new() { nameof(FadeInstaller) };
        var leave = new SceneObject("Leave").AddComponent<FsmComponent>();
        leave.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Leave"));
        host.Step();
        Assert.Equal("Done", leave.ActiveStateName);
        Assert.True(Blocking); // still uncovering
        Assert.Equal(new[] { FadeService.UnfadeStarted }, NoteFadeEvent.Heard);
    }

    [Fact]
    public void TheFanfaresDimTheGameUntilTheNextCovering()
    {
        var dim = new SceneObject("FanfaresFade");
        dim.SetActive(false);
        var layer = dim.AddComponent<FanfaresFade>();
        layer.fadeImage = dim.AddComponent<Image>();
        layer.fadeCollider = dim.AddComponent<BoxCollider2D>();
        dim.SetActive(true);
        var fanfares = new Total_fanfares_controller(new Tiko.ToolKit.Configuration.AssetProvider());
        layer.Construct(fade, fanfares);
        Assert.Equal((0f, false), (layer.fadeImage.Color.A, layer.fadeCollider.Enabled));

        fanfares.PlayFanfare();
        Assert.Equal((0.7f, true), (layer.fadeImage.Color.A, layer.fadeCollider.Enabled));
        Assert.Equal(0.7f, layer.fadeImage.Material!.Color.A);

        fade.DoFade();
        Assert.Equal((0f, false), (layer.fadeImage.Color.A, layer.fadeCollider.Enabled));
        fanfares.Dispose();
    }
}
