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
        Assert.Equal((36, -2), (taken.fontSize, taken.lineSpacing));

        var localize = o.AddComponent<TextSettingsLocalize>();
        var both = new TextSettings(50, 3, 1, true, null, new List<VorlinAppUILang> { VorlinAppUILang.en, VorlinAppUILang.ru });
        var russian = new TextSettings(20, 0, 0, false, null, new List<VorlinAppUILang> { VorlinAppUILang.ru });
        localize.textSettings.AddRange(new[] { both, russian });
        Assert.Null(localize.SettingsFor(VorlinAppUILang.ja));
        localize.textComponent = text;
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
        localize.SetTextParameters(null);
        Assert.Equal(50f, text.FontSize);
    }

    [Fact]
    public void ATapOnTheBannersAcceptButtonStoresTheFlagReportsTheAgreementOnceAndRemovesTheBanner()
    {
        var journal = new List<string>();
        var client = new ClientA(journal);
        AnalyticsServiceLocator.Register(client, null);
        AnalyticsServiceBootstrap.Configure();
        var banner = new SceneObject("PrivacyBanner");
        var button = new SceneObject("Accept");
        button.Transform.SetParent(banner.Transform, false);
        var pass = button.AddComponent<PassPrivacyBanner>();
        pass.privacyBanner = banner;

        pass.OnMouseDownMT();
        Assert.Equal(1.1f, button.Transform.LocalScale.X, 3);
        Assert.Equal(0, Zoriri.PlayerPrefs.GetInt(PassPrivacyBanner.PassKey, 0));
        pass.OnMouseUpAsButtonMT();
        host.Step(2);

        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(PassPrivacyBanner.PassKey, 0));
        Assert.False(banner.IsAlive());
        var sent = client.Sent.Where(s => s.Event.EndsWith("pu_terms", StringComparison.Ordinal)).ToList();
        Assert.Single(sent);
        Assert.Equal("agree", sent[0].Parameters!["action"]);
    }
}
