// The button that shows or hides a view object already in the scene, keeping the view's bit:
// showing sets it before the gate (a refused gate clears it again), hiding clears it and
// announces the close. The change can be hidden behind a fade.
using Engine;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Widgets.UIView;

public class ActiveUIView : ButtonWidget
{
    public VorlinAppUIViewMode modeUIView;
    public SceneObject? UIView;
    public bool makeActive = true;
    public bool fading;
    public float fadingOutTime = 0.5f;
    public float fadingInTime = 0.5f;

    protected override bool DoBreakTouch() => !Settings.canExecute || UIViewEvents.Blocked(checkViews: false);

    protected override void DoTouch()
    {
        if (!UIView.IsAlive() || DoBreakTouch()) return;
        var mode = modeUIView;
        bool showing = makeActive;
        UIViewEvents.SetBit(mode, showing);
        UIViewEvents.Publish(showing ? UIViewEvents.BeforeCreateUIView : UIViewEvents.CloseUIView, mode);
        if (!Settings.parentalGate)
        {
            OnAction();
            return;
        }
        WidgetGate.Ask(OnAction, () =>
        {
            if (!showing) return;
            UIViewEvents.SetBit(mode, false);
            UIViewEvents.Publish(UIViewEvents.CancelCreateUIView, mode);
        });
    }

    /// <summary>Shows or hides the view, behind a fade when asked.</summary>
    public void OnAction() => UIViewEvents.Act(this, fading, fadingOutTime, fadingInTime, DoAction);

    public void DoAction()
    {
        if (UIView.IsAlive()) UIView!.SetActive(makeActive);
    }
}
