// The button inside a view that closes it: it announces the close with its mode (the open button
// that made the view clears its bit on hearing it), destroys the view, and optionally hides the
// removal behind a fade with widgets locked. A fading close fades back in once the view is gone,
// also when the button is destroyed before its fade out ended, so the screen never stays covered
// or locked. The Escape (Android back) key can press it.
using System;
using System.Collections;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Widgets.UIView;

public class CloseUIView : ButtonWidget
{
    public SceneObject? UIView;
    public VorlinAppUIViewMode UIViewMode;
    public bool callUnloadAssets;
    public bool isHookEsc;
    public bool fading;
    public float fadingOutTime = 0.5f;
    public float fadingInTime = 0.5f;
    public Action<CloseUIView>? beforeTemplateCloseEvent;

    private bool closing;
    private bool lockBeforeClose;

    protected override void DoAwake()
    {
        if (!UIView.IsAlive() && Transform.Parent is { } parent) UIView = parent.SceneObject;
    }

    protected override bool DoBreakTouch()
    {
        if (Settings.canExecute) return false;
        UIViewEvents.Publish(UIViewEvents.BreakCloseUIView, UIViewMode);
        return true;
    }

    protected override void Update()
    {
        if (!isHookEsc || !Input.GetKeyUp(KeyCode.Escape)) return;
        if (UIViewEvents.App is { isShowParentalGate: true }) return;
        Input.ResetInputAxes();
        Touch();
    }

    protected override void DoTouch()
    {
        TryDoTouch(true);
        if (!UIView.IsAlive()) return;
        var mode = UIViewMode;
        beforeTemplateCloseEvent?.Invoke(this);
        UIViewEvents.Publish(UIViewEvents.CloseUIView, mode);
        if (!fading)
        {
            OnAction();
            UIViewEvents.Publish(UIViewEvents.AfterCloseUIView, mode);
            return;
        }
        Settings.canExecute = false;
        var app = UIViewEvents.App;
        lockBeforeClose = app is not null && app.lockWidgets;
        if (app is not null) app.lockWidgets = true;
        closing = true;
        VrlScreenFaderController.Run(VorlinAppFadingMode.OutContinued, fadingOutTime);
        StartRoutine(FadedClose(mode));
    }

    private IEnumerator FadedClose(VorlinAppUIViewMode mode)
    {
        yield return new WaitForSeconds(fadingOutTime + AppConfig.TimeWaitFinishing);
        Settings.canExecute = true;
        EndClosing();
        OnAction();
        UIViewEvents.Publish(UIViewEvents.AfterCloseUIView, mode);
    }

    /// <summary>The widgets unlocked as they were, and the screen faded back in.</summary>
    private void EndClosing()
    {
        if (!closing) return;
        closing = false;
        if (UIViewEvents.App is { } app) app.lockWidgets = lockBeforeClose;
        VrlScreenFaderController.Run(VorlinAppFadingMode.In, fadingInTime);
    }

    /// <summary>The closing itself: destroys the view.</summary>
    protected virtual void OnAction()
    {
        if (UIView.IsAlive()) Destroy(UIView);
        UIView = null;
    }

    protected override void DoDestroy()
    {
        EndClosing();
        if (UIViewEvents.App is { } app) app.breakScroll = false;
        if (callUnloadAssets) Resources.UnloadUnusedAssets();
    }
}
