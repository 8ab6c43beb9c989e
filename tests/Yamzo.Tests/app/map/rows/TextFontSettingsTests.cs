/*
 * Gives a text a font size of 30 and an override of 44 for the font Andika, then lets the engine
 * step so that the settings component can compare the material's name with its font name. A second
 * test spoils the size and re-localises to see the override come back.
 */
using System;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>A text takes its font's own size and spacing only when drawn with that font, and again after re-localising.</summary>
public sealed class TextFontSettingsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private TextMesh Text(string material, string disableAutoSize)
    {
        var text = host.Create("Title").AddComponent<TextMesh>();
        text.FontSize = 30;
        text.AutoSize = false;
        text.SharedMaterial = new Material(Shader.Find("Sprites/Default")) { Name = material };
        var settings = text.SceneObject.AddComponent<TextFontSettings>();
        settings.fontName = "Andika";
        settings.fontOverridingParams = new TextFontParams { fontSize = 44, line = -5, characterInterval = 2, DisableAutoSize = disableAutoSize };
        return text;
    }

    /// <summary>
    /// AutoSize starts false, so NO has to switch it on and YES leaves it off. With the Noto
    /// material neither the size nor AutoSize may change.
    /// </summary>
    [Theory]
    [InlineData("Andika SDF", "NO", 44f, true)]
    [InlineData("Andika SDF", "YES", 44f, false)]
    [InlineData("Noto SDF", "NO", 30f, false)]
    public void TheOverrideHoldsForItsFontOnly(string material, string disableAutoSize, float size, bool autoSize)
    {
        var text = Text(material, disableAutoSize);
        host.Step(3);
        Assert.Equal((size, autoSize), (text.FontSize, text.AutoSize));
    }

    [Fact]
    public void ReLocalisingAppliesTheOverrideAgain()
    {
        var text = Text("Andika SDF", "NO");
        host.Step(3);
        // 12 is neither the starting size nor the override, so a later 44 can only come from
        // applying the override again.
        text.FontSize = 12;
        LocalizationManager.LocalizeAll();
        host.Step(2);
        Assert.Equal(44f, text.FontSize);
        Assert.Equal(-5f, text.LineSpacing);
    }
}
