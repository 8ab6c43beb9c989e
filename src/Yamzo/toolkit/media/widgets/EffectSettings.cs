// The GUI effect settings asset: the default screen fade and the colours of the dimming back
// screens behind the parental gate and the cross-promotion gallery. The container makes it once
// (GuiInject.BindGui) and hands it to the screen fader.
using System;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.Modules.ToolKit.Utilities.Gui.Settings;

public sealed class EffectSettings : SettingsAsset
{
    public const string subPath = "Settings/";
    public const string assetName = "EffectSettings";

    public FadingParams fading = new();
    public BackScreenParams parentalGateBackScreen = new();
    public BackScreenParams crossPromoBannerBackScreen = new();

    /// <summary>The asset of the running platform and store, or a new one with the defaults when anything fails.</summary>
    public static EffectSettings GetEffectSettings()
    {
        try
        {
            return ConfigSettingsAssetCreator.CreateFromResources<EffectSettings>(subPath, PrjSettings.GetAssetNameToActivePlatform(assetName), ".asset");
        }
        catch (Exception e)
        {
            EngineLog.Warning("EffectSettings: using the defaults: " + e.Message);
            return CreateInstance<EffectSettings>();
        }
    }
}

public static class GuiInjectExtension
{
    public static GuiInject DiGui(this DiContainer container) => new(container);
}

public sealed class GuiInject
{
    private readonly DiContainer container;

    public GuiInject(DiContainer container) => this.container = container ?? throw new ArgumentNullException(nameof(container));

    /// <summary>The effect settings as a single instance; the one the container makes becomes the fader's.</summary>
    public GuiInject BindGui()
    {
        container.Bind<EffectSettings>().FromMethod(static () =>
        {
            var settings = EffectSettings.GetEffectSettings();
            VrlScreenFaderController.Init(settings);
            return settings;
        }).AsSingle();
        return this;
    }
}
