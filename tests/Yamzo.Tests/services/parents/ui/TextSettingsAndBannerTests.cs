/*
 * Tests small interface helpers: language names and per-language text settings, the overlay shader
 * for text, the privacy banner with its links, the touch effect and the switch that turns engine
 * analytics off. Each test class owns an engine host, and xUnit builds a new instance of the class
 * per test, so scene objects start fresh and Dispose ends the host. Tests build objects by hand,
 * call a component's handlers or step the host, then read the resulting state, log lines or
 * recorded events. Components that need fields when they wake are added to an inactive object
 * first.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Xunit;

namespace Common.Scripts.Modules.UiTools.Tests;

public sealed class TextSettingsAndBannerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The conversion goes by known names, with and without spaces, and several names can share one
    /// language. The string 10 is there because .NET enum parsing accepts numbers, which must not
    /// slip through as a language. Null is a valid receiver and gives none.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Traditional)", VorlinAppUILang.zhTW)]
    [InlineData("ChineseTraditional", VorlinAppUILang.zhTW)]
    [InlineData("Chinese (Simplified)", VorlinAppUILang.none)]
    [InlineData("Hindi", VorlinAppUILang.hi)]
    [InlineData("Bahasa Malaysia", VorlinAppUILang.msMY)]
    [InlineData("Malay (Malaysia)", VorlinAppUILang.msMY)]
    [InlineData("Belarusian", VorlinAppUILang.ru)]
    [InlineData("English", VorlinAppUILang.en)]
    // A system language the interface has no language for, a number, nothing.
    [InlineData("Dutch", VorlinAppUILang.none)]
    [InlineData("10", VorlinAppUILang.none)]
    [InlineData(null, VorlinAppUILang.none)]
    public void ALanguageNameGivesItsInterfaceLanguage(string? name, VorlinAppUILang expected) =>
        Assert.Equal(expected, name.ToVorlinAppUiLang());

    [Fact]
    public void TheFirstSettingsServingTheLanguageApplyAndTheSizesAreTakenAsWholeNumbers()
    {
        var o = new SceneObject("Text");
        var text = o.AddComponent<TextMesh>();
        text.FontSize = 36.7f;
        text.LineSpacing = -2.5f;
        var taken = new TextSettings(text, VorlinAppUILang.en);
        // The fraction is cut off towards zero: 36.7 becomes 36 where rounding would give 37, and
        // −2.5 becomes −2 where rounding down would give −3.
        Assert.Equal((36, -2), (taken.fontSize, taken.lineSpacing));

        var localize = o.AddComponent<TextSettingsLocalize>();
        var both = new TextSettings(50, 3, 1, true, null, new List<VorlinAppUILang> { VorlinAppUILang.en, VorlinAppUILang.ru });
        var russian = new TextSettings(20, 0, 0, false, null, new List<VorlinAppUILang> { VorlinAppUILang.ru });
        // Order matters: both entries serve Russian, and the first one in the list has to win.
        localize.textSettings.AddRange(new[] { both, russian });
        // A language that no entry lists gives null and no fallback to the first entry.
        Assert.Null(localize.SettingsFor(VorlinAppUILang.ja));
        localize.textComponent = text;
        // Dutch is loaded on purpose: the localization manager can switch to it although the
        // interface has no such language, and the last part of the test needs that case.
        Engine.Localization.LocalizationManager.LoadText(("languages: [{ name: English, code: en }, { name: Russian, code: ru }, { name: Dutch, code: nl }]", "l.yaml"));

        // A Russian text gets the first settings that serve Russian.
        Assert.True(Engine.Localization.LocalizationManager.TrySetLanguage("ru"));
        Assert.Same(both, localize.SettingsForCurrentLanguage);
        localize.OnLocalize();
        Assert.Equal((50f, 3f, 1f, true), (text.FontSize, text.LineSpacing, text.CharacterSpacing, text.AutoSize));

        // A language the interface does not have, or no settings for the language: the text keeps its look.
        localize.textSettings.Add(new TextSettings(VorlinAppUILang.none) { fontSize = 99 });
        Assert.True(Engine.Localization.LocalizationManager.TrySetLanguage("nl"));
        localize.OnLocalize();
        Assert.Equal(50f, text.FontSize);
        // Null settings have to be accepted and leave the text unchanged.
        localize.SetTextParameters(null);
        Assert.Equal(50f, text.FontSize);
    }

    [Fact]
    public void ATapOnTheBannersAcceptButtonStoresTheFlagReportsTheAgreementOnceAndRemovesTheBanner()
    {
        var journal = new List<string>();
        var client = new ClientA(journal);
        // The recording client is registered before the service is configured, so the banner's
        // event ends up in a list the test can read.
        AnalyticsServiceLocator.Register(client, null);
        AnalyticsServiceBootstrap.Configure();
        var banner = new SceneObject("PrivacyBanner");
        var button = new SceneObject("Accept");
        button.Transform.SetParent(banner.Transform, false);
        var pass = button.AddComponent<PassPrivacyBanner>();
        pass.privacyBanner = banner;

        pass.OnMouseDownMT();
        // Pressing only enlarges the button. The flag is still 0 at this point, so a press that is
        // never released on the button accepts nothing.
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(0, Zoriri.PlayerPrefs.GetInt(PassPrivacyBanner.PassKey, 0));
        pass.OnMouseUpAsButtonMT();
        // The steps let the banner's removal take effect before IsAlive is asked.
        host.Step(2);

        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(PassPrivacyBanner.PassKey, 0));
        Assert.False(banner.IsAlive());
        // Matched by its ending, so a prefix in front of the event name does not matter. Single
        // then proves that one tap reports one agreement.
        var sent = client.Sent.Where(s => s.Event.EndsWith("pu_terms", StringComparison.Ordinal)).ToList();
        Assert.Single(sent);
        Assert.Equal("agree", sent[0].Parameters!["action"]);
    }

    [Fact]
    public void TheOverlaySwitchPutsItsOwnTextOnTheOverlayShaderEveryFrameAndLeavesTheOthersAlone()
    {
        // Supplies the overlay shader. The next test leaves this out to get the case where the
        // shader cannot be found.
        using var shipped = new Yamzo.Tests.ShippedContent();
        var font = new Material(Shader.Find(TextMesh.ShaderName));
        var over = new SceneObject("Over").AddComponent<TextMesh>();
        var other = new SceneObject("Other").AddComponent<TextMesh>();
        // Both texts share one material, so changing the shader on that shared object would also
        // change the other text. The checks below therefore look at the other text and at the font
        // material itself.
        over.SharedMaterial = other.SharedMaterial = font;
        var overlay = over.SceneObject.AddComponent<TextOverlayShader>();
        Assert.True(overlay.Enabled);
        host.Step();
        Assert.Equal(TextOverlayShader.OverlayShaderName, over.Material.Shader.Name);
        Assert.Equal(TextMesh.ShaderName, other.SharedMaterial!.Shader.Name);
        Assert.Equal(TextMesh.ShaderName, font.Shader.Name);

        // A material given afterwards is switched again at the end of the next frame.
        over.SharedMaterial = new Material(Shader.Find(TextMesh.ShaderName));
        host.Step();
        Assert.Equal(TextOverlayShader.OverlayShaderName, over.Material.Shader.Name);
    }

    [Fact]
    public void WithoutTheOverlayShaderTheSwitchTurnsItselfOffWithAWarning()
    {
        using var logs = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var text = new SceneObject("Text").AddComponent<TextMesh>();
        var overlay = text.SceneObject.AddComponent<TextOverlayShader>();
        // The switch gives up within one frame and disables itself. The text must be left without
        // the overlay shader, whether or not it has a material at all.
        host.Step();
        Assert.False(overlay.Enabled);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Text.Contains(TextOverlayShader.OverlayShaderName, StringComparison.Ordinal));
        Assert.NotEqual(TextOverlayShader.OverlayShaderName, text.SharedMaterial?.Shader.Name);
    }
}

public sealed class TouchOverlayAndStartUpTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a holder object with a camera below it that carries the effect component. The
    /// component sits on the child, but the parent is what survives a scene load or is removed, so
    /// tests look at Transform.Parent for a holder's fate.
    /// </summary>
    private static TouchEffect Holder(string name, SceneObject template)
    {
        var parent = new SceneObject(name);
        var cameraObject = new SceneObject("OverlayCamera", typeof(Camera));
        cameraObject.Transform.SetParent(parent.Transform, false);
        // Set up before it wakes, as content sets it.
        cameraObject.SetActive(false);
        var effect = cameraObject.AddComponent<TouchEffect>();
        effect.effectTouch = template;
        cameraObject.SetActive(true);
        return effect;
    }

    [Fact]
    public void TheTouchEffectFollowsAHeldTouchAndLeavesHalfASecondAfterIt()
    {
        // The main camera is set up before the holder, whose camera takes over its orthographic
        // size, the 540 checked below.
        var main = new SceneObject("Main", typeof(Camera)) { Tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        main.Orthographic = true;
        main.OrthographicSize = 540f;
        main.Depth = -1f;
        int fx = LayerMask.NameToLayer(TouchEffect.OverlayLayer);
        // A mask of −1 has every layer bit set, so the check further down can see that the
        // effect's own layer was taken out of the main camera.
        main.CullingMask = -1;
        var template = new SceneObject("Sparkles");
        template.SetActive(false);
        var overlay = Holder("TouchHolder", template);

        host.Script.Hold(new System.Numerics.Vector2(300, 200), host.NextFrame, frames: 10);
        host.StepUntil(() => overlay.Effect is not null);
        // Kept in a local because overlay.Effect becomes null on release, while the object itself
        // lives on for the linger time.
        var live = overlay.Effect!;
        // The template is inactive, so the live effect has to be a copy that was switched on.
        Assert.True(live.ActiveSelf);
        Assert.Same(overlay.Transform, live.Transform.Parent);
        Assert.Equal(TouchEffect.Depth, live.Transform.Position.Z);
        var camera = overlay.GetComponent<Camera>()!;
        Assert.Equal((540f, 9f), (camera.OrthographicSize, camera.Depth));
        Assert.Equal(0, main.CullingMask & (1 << fx));

        host.StepUntil(() => overlay.Effect is null);
        float released = Time.Now;
        host.StepUntil(() => !live.IsAlive());
        // The object must outlast the release by LingerSeconds. The margins allow for the frame in
        // which the release is noticed and the one in which the object goes.
        Assert.InRange(Time.Now - released, TouchEffect.LingerSeconds - 0.02f, TouchEffect.LingerSeconds + 0.1f);
    }

    /// <summary>The live effect stays under the moving finger, in the overlay camera's scene coordinates.</summary>
    [Fact]
    public void TheTouchEffectMovesWithTheFinger()
    {
        new SceneObject("Main", typeof(Camera)) { Tag = Camera.MainCameraTag }.GetComponent<Camera>()!.OrthographicSize = 300f;
        var template = new SceneObject("Sparkles");
        template.SetActive(false);
        var overlay = Holder("TouchHolder", template);
        var camera = overlay.GetComponent<Camera>()!;
        // The drag covers 600 by 400 screen units in 30 frames, so the 15 frames stepped below
        // move the finger about 300 by 200 while it is still down.
        host.Script.Drag(new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(700, 500), host.NextFrame, 30);
        host.StepUntil(() => overlay.Effect is not null);
        var first = overlay.Effect!.Transform.Position;
        host.Step(15);
        var mouse = Input.MousePosition;
        // The expected place is worked out from the current pointer with the overlay camera, so it
        // holds for any screen size. Depth comes from the constant and not from the conversion.
        var expected = camera.ScreenToWorldPoint(new System.Numerics.Vector3(mouse.X, mouse.Y, 0f));
        var now = overlay.Effect!.Transform.Position;
        Assert.Equal((expected.X, expected.Y, TouchEffect.Depth), (now.X, now.Y, now.Z));
        // Guards against an effect that matches one position but never moved.
        Assert.True(now.X > first.X + 100f && now.Y > first.Y + 50f, $"moved from {first} to {now}");
    }

    /// <summary>The first holder's object goes on with the next scene; the holder that scene brings removes itself.</summary>
    [Fact]
    public void TheFirstTouchOverlayHolderOutlivesASceneLoadAndTheNextScenesOwnGoes()
    {
        var template = new SceneObject("Sparkles");
        template.SetActive(false);
        var first = Holder("First", template);
        SceneObject? later = null;
        // The scene's builder creates the second holder only when the scene is loaded, as a scene
        // with its own holder would, and hands its parent object out for the check.
        SceneManager.RegisterScene("TouchLater", _ => later = Holder("Second", template).Transform.Parent!.SceneObject);
        SceneManager.LoadScene("TouchLater");
        host.Step(2);
        Assert.True(first.IsAlive() && first.IsActiveAndEnabled);
        Assert.Same(first, TouchEffect.Instance);
        // Shows that the builder ran. Otherwise a holder that was never made would pass for one
        // that was removed.
        Assert.NotNull(later);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void ASecondTouchOverlayHolderRemovesItsOwnObjectAtOnce()
    {
        var template = new SceneObject("Sparkles");
        var first = Holder("First", template);
        var secondObject = Holder("Second", template).Transform.Parent!.SceneObject;
        // Already inactive before any step: the second holder switches its whole object off while
        // it wakes, and the removal follows with the next frame.
        Assert.False(secondObject.ActiveSelf);
        host.Step();
        Assert.False(secondObject.IsAlive());
        Assert.Same(first, TouchEffect.Instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void BeforeTheFirstSceneTheEnginesOwnAnalyticsAreSwitchedOff()
    {
        var engine = new Engine.External.Analytics.DesktopEngineAnalytics();
        // The event sent before the switch proves that events reach the log, which gives the
        // absence of the second one its meaning.
        engine.CustomEvent("before_switch");
        DataPrivacyOptInFlow.InitStepOne();
        engine.CustomEvent("after_switch");
        var events = Engine.External.Analytics.AnalyticsLog.ReadAll().Select(r => r.Event).ToList();
        Assert.Contains("before_switch", events);
        Assert.DoesNotContain("after_switch", events);
        Assert.True(Engine.External.Analytics.EngineAnalyticsSettings.LimitUserTracking);
        Assert.False(Engine.External.Analytics.EngineAnalyticsSettings.DeviceStatsEnabled || Engine.External.Analytics.EngineAnalyticsSettings.PerformanceReportingEnabled
            || Engine.External.Analytics.EngineAnalyticsSettings.InitializeOnStartup);
    }
}

public sealed class PrivacyBannerLinkedTextTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    /// <summary>
    /// The opener is static and outlives a test, so its value is kept from before the test body
    /// runs and put back in Dispose.
    /// </summary>
    private readonly Func<string, bool>? opener = Application.UrlOpener;

    public void Dispose()
    {
        Application.UrlOpener = opener;
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkOfTheBannersTextOpensOnlyAWebAddressAndOnlyBehindTheGate(bool gatePassed)
    {
        // A scripted gate that answers with the given result, counts how often it was asked and
        // records the addresses that were opened.
        var gate = new Common.Scripts.Modules.PrivacyBanner.Services.Tests.PrivacyBannerGateScript(gatePassed);
        var canvas = new SceneObject("Canvas", typeof(Engine.UI.Canvas));
        var textObject = new SceneObject("Terms");
        var rect = textObject.AddComponent<Engine.UI.RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new System.Numerics.Vector2(1600f, 200f);
        var text = textObject.AddComponent<Engine.UI.UIText>();
        text.FontSize = 60f;
        // One web link, one script link and plain text on a single line, so a walk along the
        // middle crosses all three.
        text.Text = "<link=\"https://example.org/terms\">Terms of use</link> and <link=\"javascript:alert(1)\">script</link> end";
        var linked = textObject.AddComponent<PrivacyBannerLinkedText>();
        host.Step();

        // Along the text's middle line: the web link is found, the script link never.
        var found = new HashSet<string?>();
        var r = rect.WorldRect;
        // Samples a point every 4 units, fine enough at this font size to land on both links. Null
        // stands for plain text and for the refused script link alike.
        for (float x = r.XMin; x <= r.XMax; x += 4f) found.Add(linked.LinkAt(new System.Numerics.Vector2(x, r.Center.Y)));
        Assert.Equal(new HashSet<string?> { null, "https://example.org/terms" }, found);
        // The text did recognise both links, so it is LinkAt that turns the script link down by
        // its address.
        Assert.Equal(2, text.TextInfo.LinkCount);

        // Walks to the first point on a link. The loop ends because the scan above has already
        // found one on the same line.
        float onLink = r.XMin;
        while (linked.LinkAt(new System.Numerics.Vector2(onLink, r.Center.Y)) is null) onLink += 4f;
        var click = new Engine.UI.PointerEventData { Position = new System.Numerics.Vector2(onLink, r.Center.Y), Button = Engine.UI.PointerButton.Left };
        linked.OnPointerClick(click);
        Assert.Equal(1, gate.Asked);
        // The gate is asked once in both cases, and the address is opened only when it answers
        // yes.
        Assert.Equal(gatePassed ? new[] { "https://example.org/terms" } : Array.Empty<string>(), gate.Opened);
        // A click beside every link asks nothing.
        linked.OnPointerClick(new Engine.UI.PointerEventData { Position = new System.Numerics.Vector2(r.XMax - 2f, r.Center.Y), Button = Engine.UI.PointerButton.Left });
        Assert.Equal(1, gate.Asked);
    }
}
