// The tap button every menu, view and icon derives from: it refuses while another ButtonWidget's
// touch runs (one touch at a time across the program), plays the click, reacts, and then runs
// the action (DoTouch; the base raises Touched). Derived buttons add their refusals in
// DoBreakTouch. Settings missing at creation are made with their defaults.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Widgets;

public class ButtonWidget : ButtonWidgetCore<ButtonWidget.ButtonWidgetSettings>
{
    [Serializable]
    public sealed class ButtonWidgetSettings : ButtonWidgetSettingsBase
    {
    }

    public event Action<ButtonWidget>? Touched;

    [OnApplicationLoad]
    internal static void SubscribeToResetTouchInProcessRequest()
    {
        AppState.ButtonWidgetResettingTouchInProcess -= ResetTouchInProcess;
        AppState.ButtonWidgetResettingTouchInProcess += ResetTouchInProcess;
    }

    public void UpdateWidgetScale(Vector3 widgetLocalScale, Vector3 effectInitialScale)
    {
        if (Settings.widget.IsAlive()) Settings.widget!.Transform.LocalScale = widgetLocalScale;
        (Settings.touchEffect ??= new TouchEffectParameters()).initialScale = effectInitialScale;
        RefreshWidgetScale();
    }

    protected override void DoTouch() => Touched?.Invoke(this);

    /// <summary>Called when a touch is accepted, before the click.</summary>
    protected virtual void DoStartTouch() { }

    /// <summary>Runs the action, or with <paramref name="useBaseImplementation"/> only raises Touched;
    /// an exception is logged, never passed on.</summary>
    protected void TryDoTouch(bool useBaseImplementation) =>
        Guarded(useBaseImplementation ? () => Touched?.Invoke(this) : DoTouch);

    private protected sealed override void BeforeTouch() => DoStartTouch();

    private protected sealed override void RunAction() => TryDoTouch(false);

    private protected sealed override Vector3 RestScaleOf(TouchEffectParameters effect, Vector3 widgetScale) =>
        effect.initialScale.LengthSquared() < 1e-10f ? widgetScale : effect.initialScale;
}
