/*
 * Exercises the component that restyles a text when the interface language changes. Styled builds
 * a caption with two saved looks and one language pair, then leaves the text in a third look, so a
 * test can tell which preset was applied, if any. The tests then switch language through
 * LocalizationManager and read the text back. The language must be set to English before Styled
 * where the switch itself is under test, so that the later call is a real change.
 */
using System;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.Map.Actions.Tests;

/// <summary>Presets applied on a language switch keep the translated text, font and material; unknown presets fall
/// back to the default; dashed codes are looked up without the dash; the data asset leaves unsaved components alone.</summary>
public sealed class TextStyleLocalizeTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    /// <summary>
    /// The language list has to be in the content folder before a test first calls TrySetLanguage.
    /// Each code used below, zh-TW included, needs its entry here.
    /// </summary>
    public TextStyleLocalizeTests() =>
        content.Write("Localization/languages.yaml", "languages:\n  - { name: English, code: en }\n  - { name: Russian, code: ru }\n  - { name: Chinese (Taiwan), code: zh-TW }\n");

    public void Dispose()
    {
        // Released in the reverse order of creation, the content folder before the host.
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Save captures the text as it stands at that moment, so the assignments and saves must keep
    /// their order. Default holds size 10, Cyrillic holds size 20 with spacing 3, and the live text
    /// ends at size 14 with spacing 0, which matches neither. The pair may name a preset that does
    /// not exist.
    /// </summary>
    private static (TextStyleLocalize style, TextMesh text) Styled(string pairPreset, VorlinAppUILang lang)
    {
        var obj = new SceneObject("Caption");
        var text = obj.AddComponent<TextMesh>();
        var style = obj.AddComponent<TextStyleLocalize>();
        style.textKind = TextStyleLocalize.TextKinds.SceneText;
        text.FontSize = 10f;
        style.defaultPreset = new TextStyleLocalize.Preset("Default", "", style);
        style.defaultPreset.Save();
        text.FontSize = 20f;
        text.CharacterSpacing = 3f;
        var cyrillic = new TextStyleLocalize.Preset("Cyrillic", "", style);
        cyrillic.Save();
        style.presets.Add(cyrillic);
        style.langPresets.Add(new TextStyleLocalize.LangPresetPair { lang = lang, presetName = pairPreset });
        text.FontSize = 14f;
        text.CharacterSpacing = 0f;
        return (style, text);
    }

    [Fact]
    public void SwitchingToALanguageWithAPresetTakesItsLookAndKeepsTheTextFontAndMaterial()
    {
        LocalizationManager.TrySetLanguage("en");
        var (_, text) = Styled("Cyrillic", VorlinAppUILang.ru);
        // A material made just for this text lets Assert.Same show that the very same object
        // survives the switch, not merely an equal one.
        var material = TextMesh.MakeMaterial(text.Font.Atlas);
        text.SharedMaterial = material;
        text.Text = "Привет";
        var font = text.Font;

        LocalizationManager.TrySetLanguage("ru");

        Assert.Equal((20f, 3f), (text.FontSize, text.CharacterSpacing));
        Assert.Equal("Привет", text.Text);
        Assert.Same(font, text.Font);
        Assert.Same(material, text.SharedMaterial);
    }

    [Fact]
    public void APairNamingNoPresetAppliesTheDefaultAndALanguageWithoutAPairKeepsTheLook()
    {
        LocalizationManager.TrySetLanguage("en");
        var (style, text) = Styled("Missing", VorlinAppUILang.ru);

        LocalizationManager.TrySetLanguage("ru");
        Assert.Equal(10f, text.FontSize);

        // Size 33 belongs to no preset, so keeping it shows that the switch to English, which has
        // no pair, applied nothing. The component still records the new language.
        text.FontSize = 33f;
        LocalizationManager.TrySetLanguage("en");
        Assert.Equal(33f, text.FontSize);
        Assert.Equal(VorlinAppUILang.en, style.currentLang);
    }

    [Fact]
    public void ADashedCodeIsLookedUpWithoutItsDash()
    {
        // The file lists the code as zh-TW while the enum member is zhTW; the pair is found only
        // when the dash is dropped.
        LocalizationManager.TrySetLanguage("en");
        var (style, text) = Styled("Cyrillic", VorlinAppUILang.zhTW);

        LocalizationManager.TrySetLanguage("zh-TW");

        Assert.Equal(VorlinAppUILang.zhTW, style.currentLang);
        Assert.Equal(20f, text.FontSize);
    }

    [Fact]
    public void TheDataAssetRestoresASavedComponentAndLeavesAnUnsavedOneAlone()
    {
        // Both components sit on objects named Caption with the same presets, so neither the name
        // nor the settings tell them apart.
        var (style, _) = Styled("Cyrillic", VorlinAppUILang.ru);
        var (other, _) = Styled("Cyrillic", VorlinAppUILang.ru);
        var data = SettingsAsset.CreateInstance<TextStyleLocalizeData>();
        // Saved while debugMode is still false. Both are then set to true, so Load has a visible
        // difference to undo on the saved component and none to apply to the other.
        data.Save(style);
        style.debugMode = true;
        other.debugMode = true;

        data.Load(style);
        data.Load(other);

        Assert.False(style.debugMode);
        Assert.True(other.debugMode);
    }
}
