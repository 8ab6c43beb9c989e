/*
 * Tests the privacy banner as built from the shipped content, from its wording and layout to real
 * taps on its link and its accept button. The constructor fixes the screen size, edition, platform
 * and camera, because taps are aimed by turning world positions into screen positions. Show builds
 * a banner in a given language and steps the host, Part finds pieces of it by path, and TapAt
 * sends a tap through the pointer layer. Global settings changed on the way are restored in
 * Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Engine.UI;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Common.Scripts.Modules.PrivacyBanner.Services.Tests;

/// <summary>The banner the shell shows, as the content builds it: its text, its card, its link and its accept button.</summary>
public sealed class ShippedPrivacyBannerTests : IDisposable
{
    private const string ServiceKey = "YamzoOne/PrivacyBannerPass";
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly ClientA analytics = new(new List<string>());
    private readonly RuntimePlatform platform = Application.Platform;
    private readonly string identifier = Application.Identifier;
    /// <summary>
    /// Kept because the gate script puts its own opener in place, which would otherwise outlive the
    /// test.
    /// </summary>
    private readonly Func<string, bool>? opener = Application.UrlOpener;

    public ShippedPrivacyBannerTests()
    {
        // The fixed size makes the screen positions of the taps the same on every machine.
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        AnalyticsServiceLocator.Register(analytics);
        AnalyticsServiceBootstrap.Configure();
        Application.Platform = RuntimePlatform.Android;
        Application.Identifier = "com.yamzo.second";
        LocalizationManager.Load(Path.Combine(content.Root, "Localization"));
        // The second edition's map camera: the banner is laid out in map units.
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        // The orthographic size is half the visible height, so 1364 units fill 720 pixels, about
        // 1.9 units to a pixel.
        camera.OrthographicSize = 682f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose()
    {
        Application.UrlOpener = opener;
        Application.Platform = platform;
        Application.Identifier = identifier;
        LocalizationManager.Reset();
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Works only while a banner is up and has that path; otherwise the lookup gives null and the
    /// test fails with an exception.
    /// </summary>
    private static SceneObject Part(string path) => EngineObject.FindObjectOfType<PrivacyBannerContainer>()!.Transform.Find(path)!.SceneObject;

    private static TextMesh Label => Part("Card/label").GetComponent<TextMesh>()!;

    /// <summary>
    /// The language is set before the banner is built, so its text comes up in that language. Every
    /// call makes a new banner object, so what a second call knows of an earlier acceptance comes
    /// from storage. The two steps let the new objects start before they are measured or tapped.
    /// </summary>
    private PrivacyBanner Show(string language, List<string> heard)
    {
        Assert.True(LocalizationManager.TrySetLanguage(language));
        var banner = new PrivacyBanner(new PrivacyBannerOnMapFactory(new AssetProvider()), ServiceKey);
        banner.Finish += () => heard.Add("finish");
        banner.Show();
        host.Step(2);
        return banner;
    }

    /// <summary>
    /// Needs the camera tagged as main in the constructor. The depth is dropped because taps are
    /// flat screen points.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }

    private void TapAt(Vector2 screen)
    {
        // The pointer layer sends the taps to the collider under the pointer.
        _ = Tiko.ToolKit.LegacyInput.InputMT.Instance;
        host.Tap(screen);
        // The extra frames let the tap, and what it sets off, run through before the caller checks
        // the result.
        host.Step(3);
    }

    /// <summary>Each language's wording, at the size its settings give, drawn over everything, with its link.</summary>
    [Theory]
    [InlineData("en", 440, "We keep your family")]
    [InlineData("ru", 380, "Мы бережём данные")]
    [InlineData("de", 380, "Die Daten deiner Familie")]
    [InlineData("ja", 440, "ご家族のデータ")]
    public void TheBannersTextIsTheLanguagesWordingAtItsSizeOverEverythingWithThePolicyLink(string language, int size, string start)
    {
        Show(language, new List<string>());
        var label = Label;
        Assert.StartsWith(start, label.Text, StringComparison.Ordinal);
        Assert.Equal(size, label.FontSize);
        Assert.Equal(TextOverlayShader.OverlayShaderName, label.Material.Shader.Name);
        // Reads only the first LinkCount entries, as the array may be longer than the number of
        // links in use. The comparison also demands exactly one link.
        Assert.Equal(new[] { "https://tiko.example/privacy" }, label.TextInfo.LinkInfo.Take(label.TextInfo.LinkCount).Select(l => l.Id));
        // The wording keeps inside the card, on at most three lines.
        // The card is drawn as two ends that meet: its box spans both.
        var card = Part("Card/box/top").GetComponent<SpriteRenderer>()!.Bounds;
        // The box starts as the top end's and grows to take in the bottom end's; with the top
        // alone, the lower lines would seem to lie outside.
        card.Encapsulate(Part("Card/box/bottom").GetComponent<SpriteRenderer>()!.Bounds);
        var text = label.Bounds;
        Assert.True(text.Min.X >= card.Min.X && text.Max.X <= card.Max.X && text.Min.Y >= card.Min.Y && text.Max.Y <= card.Max.Y, $"text {text.Min}..{text.Max} outside the card {card.Min}..{card.Max}");
        Assert.InRange(label.TextInfo.LineCount, 1, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATapOnThePolicyWordsOpensThePolicyBehindTheGateAndLeavesTheBannerUp(bool gatePassed)
    {
        // Replaces the gate and the browser opener, so it has to be in place before the tap.
        var gate = new PrivacyBannerGateScript(gatePassed);
        var heard = new List<string>();
        var banner = Show("en", heard);
        var linked = Part("Card/label").GetComponent<PrivacyBannerLinkedText>()!;
        var middle = Label.Bounds;
        // A quarter of the text's height above its centre falls on the first line for one to three
        // lines. With a height of 120 that is 30 above the centre, and the first of three lines
        // spans 20 to 60.
        var left = ScreenOf(new Vector3(middle.Min.X, middle.Center.Y + middle.Size.Y / 4f, middle.Center.Z));
        var right = ScreenOf(new Vector3(middle.Max.X, left.Y, middle.Center.Z));
        // Walks along the first line in steps of 3 pixels until a link is hit, so the test does
        // not depend on where the wording places it.
        float x = left.X;
        while (x < right.X && linked.LinkAt(new Vector2(x, left.Y)) is null) x += 3f;
        Assert.True(x < right.X, "no link along the first line");

        // The search stops at the link's left edge; 6 pixels more put the tap inside the words.
        TapAt(new Vector2(x + 6f, left.Y));
        Assert.Equal(1, gate.Asked);
        // The gate is asked once in both cases, but the address is opened only when it is passed.
        Assert.Equal(gatePassed ? new[] { "https://tiko.example/privacy" } : Array.Empty<string>(), gate.Opened);
        Assert.True(banner.IsShown);
        Assert.Empty(heard);
        // Beside the words, on the card, nothing is asked.
        TapAt(left + new Vector2(4f, 0f));
        // The count is still 1, so the tap 4 pixels in from the left edge asked nothing. This
        // relies on the English first line not starting with the link.
        Assert.Equal(1, gate.Asked);
    }

    [Fact]
    public void ATapOnOkStoresTheAcceptanceReportsItOnceRemovesTheBannerAndItIsNotShownAgain()
    {
        var heard = new List<string>();
        var banner = Show("en", heard);
        var ok = Part("Card/accept");
        TapAt(ScreenOf(ok.Transform.Position));

        Assert.False(banner.IsShown);
        Assert.Null(EngineObject.FindObjectOfType<PrivacyBannerContainer>());
        Assert.Equal(new[] { "finish" }, heard);
        Assert.Equal(new[] { "open", "agree" }, analytics.Sent.FindAll(e => e.Event == "app_pu_terms").ConvertAll(e => (string)e.Parameters!["action"]!));
        // One tap has to leave the mark under the button's own key and under the key the banner
        // service was given.
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(PassPrivacyBanner.PassKey, 0));
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(ServiceKey, 0));

        // Emptied so that the finish expected below can come only from the second banner.
        heard.Clear();
        Show("en", heard);
        Assert.Equal(new[] { "finish" }, heard);
        Assert.Null(EngineObject.FindObjectOfType<PrivacyBannerContainer>());
    }
}
