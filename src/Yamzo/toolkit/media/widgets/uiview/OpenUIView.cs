// The button that opens a view from a template in the built-in resources: it sets the view's bit,
// asks the parental gate when its settings say so, then the age gate when it names one (a view for
// users of 16 or more), optionally hides the creation behind a fade,
// and clears the bit when the view's close is announced with its mode. A template that cannot
// be loaded is announced (ShowUIView with false) and its bit cleared, so the screen stays usable.
using System.Numerics;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Widgets.UIView;

public class OpenUIView : ButtonWidget
{
    public SceneObject? UIContainer;
    public bool autoBindUIContainer = true;
    public VorlinAppUIViewMode modeUIView;
    public string uriUIView = "UI/infoUIView";
    public Vector3 positionUIView = Vector3.Zero;
    public Vector3 scaleUIView = Vector3.One;
    public Quaternion rotationUIView = Quaternion.Identity;
    public bool fading;
    public float fadingOutTime = 0.5f;
    public float fadingInTime = 0.5f;
    /// <summary>The age gate's template asked after the parental gate; empty for none.</summary>
    public string ageGate = "";
    private SceneObject? template;

    public bool isUIContainer => UIContainer.IsAlive() || autoBindUIContainer;

    protected override void DoAwake()
    {
        MessageBus.AddListener<VorlinAppUIViewMode>(UIViewEvents.CloseUIView, OnCloseUIView);
        if (!UIContainer.IsAlive() && autoBindUIContainer) UIContainer = SceneObject.Find(AppConfig.UIContainerName);
    }

    protected override void DoDestroy()
    {
        if (MessageBus.HasListener(UIViewEvents.CloseUIView))
            MessageBus.RemoveListener<VorlinAppUIViewMode>(UIViewEvents.CloseUIView, OnCloseUIView);
    }

    protected override bool DoBreakTouch() => !Settings.canExecute || UIViewEvents.Blocked(checkViews: true);

    protected override void DoTouch()
    {
        if (DoBreakTouch()) return;
        UIViewEvents.SetBit(modeUIView, true);
        UIViewEvents.Publish(UIViewEvents.BeforeCreateUIView, modeUIView);
        var mode = modeUIView;
        void Cancel()
        {
            UIViewEvents.SetBit(mode, false);
            UIViewEvents.Publish(UIViewEvents.CancelCreateUIView, mode);
        }
        void AfterParentalGate()
        {
            if (string.IsNullOrEmpty(ageGate)) OnAction();
            else Tiko.ToolKit.StandardMenus.Gate.Dialogs.ParentalGateAgeUIView.Ask(ageGate, OnAction, Cancel);
        }
        if (!Settings.parentalGate) AfterParentalGate();
        else WidgetGate.Ask(AfterParentalGate, Cancel);
    }

    /// <summary>Creates the view, behind a fade when asked.</summary>
    public void OnAction() => UIViewEvents.Act(this, fading, fadingOutTime, fadingInTime, DoAction);

    /// <summary>Creates the view now.</summary>
    public void DoAction()
    {
        var handle = GetHandleUIView();
        SceneObject? copy = null;
        if (handle.IsAlive())
        {
            copy = Instantiate(handle!);
            if (UIContainer.IsAlive())
            {
                copy.Transform.SetParent(UIContainer!.Transform, false);
                copy.Transform.LocalPosition = positionUIView;
                copy.Transform.LocalRotation = rotationUIView;
                copy.Transform.LocalScale = scaleUIView;
            }
        }
        MessageBus.Publish(UIViewEvents.ShowUIView, modeUIView, copy is not null);
        if (copy is not null) return;
        EngineLog.Error($"OpenUIView on '{SceneObject.Name}': no view template '{uriUIView}'.");
        UIViewEvents.SetBit(modeUIView, false);
    }

    /// <summary>The view template, loaded on the first call and kept.</summary>
    public SceneObject? GetHandleUIView()
    {
        if (!template.IsAlive()) template = Resources.Load<SceneObject>(uriUIView);
        return template;
    }

    public void OnCloseUIView(VorlinAppUIViewMode mode)
    {
        if (mode == modeUIView) UIViewEvents.SetBit(modeUIView, false);
    }
}
