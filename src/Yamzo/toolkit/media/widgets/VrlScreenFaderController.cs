// The one entry point of screen fades: Run starts a fade (setting the application state's fading
// bit first when asked), the fader object is made from the template "UI/VrlScreenFader" on first
// use and again after its scene was unloaded, and "vrl_uiRunFading" fades with the current
// parameters. When no fader can be made, the fading bit Run set is cleared again at once, so a
// missing template never leaves the screen refusing touches.
using System;
using Engine;
using Engine.Messaging;
using Tiko.Modules.ToolKit.Utilities.Gui.Settings;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.Utilities.Gui.Effects;

public sealed class VrlScreenFaderController : GlobalSingletonBehaviour<VrlScreenFaderController>
{
    public const string TemplatePath = "UI/VrlScreenFader";
    public const string RunFadingMessage = "vrl_uiRunFading";

    private static EffectSettings? effectSettings;
    private static bool reportedMissingTemplate;

    public FadingParams fadingParams = new();
    private SceneObject? faderObject;

    static VrlScreenFaderController()
    {
        EngineLoop.AddResetAction(static () =>
        {
            effectSettings = null;
            reportedMissingTemplate = false;
        });
    }

    /// <summary>The shared settings; until they are delivered, the default fade.</summary>
    public static EffectSettings Settings => effectSettings ??= SettingsAsset.CreateInstance<EffectSettings>();

    public static void Init(EffectSettings settings) => effectSettings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>The fader of the running fade, when one was made.</summary>
    public VrlScreenFader? Fader => faderObject.IsAlive() ? faderObject!.GetComponent<VrlScreenFader>() : null;

    protected override void DoAwake()
    {
        fadingParams = Settings.fading.ShallowCopy();
        MessageBus.AddListener<VorlinAppFadingMode>(RunFadingMessage, OnRunFading);
    }

    protected override void DoDestroy()
    {
        if (MessageBus.HasListener(RunFadingMessage)) MessageBus.RemoveListener<VorlinAppFadingMode>(RunFadingMessage, OnRunFading);
    }

    public static void Run(FadingParams p)
    {
        if (p is null) throw new ArgumentNullException(nameof(p));
        if (p.isAutoSetUIViewMode) VrlScreenFader.SetFadingBit(true);
        var controller = Instance;
        bool started = false;
        if (controller.IsAlive())
        {
            controller!.fadingParams = p.ShallowCopy();
            started = controller.FadeIn(p.mode);
        }
        if (!started && p.isAutoSetUIViewMode) VrlScreenFader.SetFadingBit(false);
    }

    public static void Run(VorlinAppFadingMode mode, float duration)
    {
        bool auto = Settings.fading.isAutoSetUIViewMode;
        if (auto) VrlScreenFader.SetFadingBit(true);
        var controller = Instance;
        bool started = false;
        if (controller.IsAlive())
        {
            if (duration > 0f) controller!.fadingParams.duration = duration;
            started = controller!.FadeIn(mode);
        }
        if (!started && auto) VrlScreenFader.SetFadingBit(false);
    }

    /// <summary>Clears the fading bit and destroys the controller's object.</summary>
    public static void Stop()
    {
        VrlScreenFader.SetFadingBit(false);
        Release();
    }

    private void OnRunFading(VorlinAppFadingMode mode) => FadeIn(mode);

    private bool FadeIn(VorlinAppFadingMode mode)
    {
        if (!faderObject.IsAlive())
        {
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (!template.IsAlive())
            {
                if (!reportedMissingTemplate) EngineLog.Error($"VrlScreenFaderController: no template '{TemplatePath}'; no fade is shown.");
                reportedMissingTemplate = true;
                return false;
            }
            faderObject = Instantiate(template!);
            faderObject.Name = AppConfig.AutoFvtObjectPrefix + template!.Name;
        }
        var fader = faderObject!.GetComponent<VrlScreenFader>();
        if (!fader.IsAlive())
        {
            EngineLog.Error($"VrlScreenFaderController: '{TemplatePath}' carries no VrlScreenFader; no fade is shown.");
            return false;
        }
        fadingParams.mode = mode;
        fader!.Fade(fadingParams);
        return true;
    }
}
