// The info button: behind the parental gate (when its settings say so) and a fade, it makes the
// info view of the current language (the portrait variant on a tall screen) under the interface
// container, or leaves the making to a listener of "vrl_cpCreateUIView". The view's bit is set
// when the view is made and cleared when a close is announced with that bit, so a closed info
// view no longer blocks the other buttons.
using System;
using System.Collections;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions.Code;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard;

[Serializable] public sealed class VorlinAppUILangAndStringDictionary : SerializableDictionaryBase<VorlinAppUILang, string> { }

public class InfoButton : ButtonWidget
{
    public const string CreateUIViewMessage = "vrl_cpCreateUIView";
    public const string DefaultTemplate = "UI/InfoUIViewControl";

    [Serializable]
    public sealed class InfoButtonSettings
    {
        public bool customInfoUIView = true;
        public VorlinAppUIViewMode infoUIViewMode = VorlinAppUIViewMode.InfoView;
        public VorlinAppUILangAndStringDictionary? UriTemplates;
        public SceneObject? parentUIView;
        public float fadingOutTime = 0.5f;
        public float fadingInTime = 0.5f;
    }

    public InfoButtonSettings infoSettings = new();

    protected override void DoAwake() =>
        MessageBus.AddListener<VorlinAppUIViewMode>(UIViewEvents.CloseUIView, OnCloseUIView);

    protected override void DoStart()
    {
        if (!infoSettings.parentUIView.IsAlive() && UIViewEvents.App?.uiContainer is { } container && container.IsAlive())
            infoSettings.parentUIView = container;
    }

    protected override void DoDestroy()
    {
        if (MessageBus.HasListener(UIViewEvents.CloseUIView))
            MessageBus.RemoveListener<VorlinAppUIViewMode>(UIViewEvents.CloseUIView, OnCloseUIView);
    }

    protected override bool DoBreakTouch() => !Settings.canExecute || UIViewEvents.Blocked(checkViews: true);

    protected override void DoTouch()
    {
        if (!Settings.parentalGate) Continue();
        else WidgetGate.Ask(Continue, static () => { });
    }

    private void Continue() => StartRoutine(FadedCreate());

    private IEnumerator FadedCreate()
    {
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, infoSettings.fadingOutTime);
        yield return new WaitForSeconds(infoSettings.fadingOutTime + 0.25f);
        try
        {
            if (infoSettings.customInfoUIView) CreateUIView(infoSettings.parentUIView);
            else MessageBus.Publish(CreateUIViewMessage, infoSettings.parentUIView);
        }
        finally
        {
            VrlScreenFaderController.Run(VorlinAppFadingMode.In, infoSettings.fadingInTime);
        }
    }

    /// <summary>Makes the info view of the current language under the parent; false when its template is missing.</summary>
    public bool CreateUIView(SceneObject? parent)
    {
        var templates = infoSettings.UriTemplates ??= new VorlinAppUILangAndStringDictionary();
        if (templates.Count == 0)
        {
            templates.Add(VorlinAppUILang.en, DefaultTemplate);
            templates.Add(VorlinAppUILang.ru, DefaultTemplate);
        }
        var app = UIViewEvents.App;
        var lang = app?.currentLang ?? VorlinAppUILang.en;
        var fallback = app?.defaultLang ?? VorlinAppUILang.en;
        var path = templates.GetWithDefaultKey(lang, fallback);
        if (string.IsNullOrEmpty(path)) return false;
        if (Screen.Width < Screen.Height) path += AppConfig.PortraitOrientationAssetSuffix;
        var template = Resources.Load<SceneObject>(path);
        if (!template.IsAlive())
        {
            EngineLog.Error($"InfoButton on '{SceneObject.Name}': no info view template '{path}'.");
            return false;
        }
        var copy = Instantiate(template!);
        UIViewEvents.SetBit(infoSettings.infoUIViewMode, true);
        copy.Name = template!.Name;
        if (parent.IsAlive())
        {
            copy.Transform.SetParent(parent!.Transform, false);
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalScale = template.Transform.LocalScale;
        }
        return true;
    }

    private void OnCloseUIView(VorlinAppUIViewMode mode)
    {
        if (mode == infoSettings.infoUIViewMode) UIViewEvents.SetBit(mode, false);
    }
}
