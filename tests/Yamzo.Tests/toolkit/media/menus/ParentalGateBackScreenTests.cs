/*
 * Checks that the gate's backdrop takes its colour from the effect settings when Init receives
 * them, and keeps the colour its material already had when Init receives null.
 */
using System;
using Engine;
using Tiko.Modules.ToolKit.Utilities.Gui.Settings;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateBackScreenTests : IDisposable
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private readonly GateWorld gate = new();

    public void Dispose() => gate.Dispose();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheBackdropTakesTheSettingsColourWhenGiven(bool withSettings, bool recoloured)
    {
        var so = new SceneObject("back");
        // The object stays inactive until Init has run, so the component first starts with its
        // settings already decided.
        so.SetActive(false);
        var sprite = so.AddComponent<SpriteRenderer>();
        sprite.Material = new Material(Shader.Find("Sprites/Default"));
        sprite.Material.SetColor("_Color", Grey);
        var back = so.AddComponent<ParentalGateBackScreen>();
        var settings = SettingsAsset.CreateInstance<EffectSettings>();
        // This red differs from Grey in all four channels, alpha included, so a partly copied
        // colour fails.
        settings.parentalGateBackScreen.color = new Color(1f, 0f, 0f, 0.5f);
        back.Init(withSettings ? settings : null);
        so.SetActive(true);
        gate.Host.Step();
        Assert.Equal(recoloured ? settings.parentalGateBackScreen.color : Grey, sprite.Material.GetColor("_Color"));
    }
}
