// The base of the full-screen gate dialogs: its close button, a tap outside the dialog and the
// back key all close it (Manual); an answer is judged once per attempt, and an invalid answer may
// be given again once before the dialog closes itself (Auto). Every ending raises Closed once with
// the action, the answer and the attempts made, and destroys the dialog. While it is shown no
// other gesture acts. These dialogs neither set the gate's view bit nor send the gate's signals.
using System;
using System.Collections;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.StandardMenus.Core;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs;

public abstract class ParentalGateUIView : Behaviour
{
    public const int MaxNumberOfAttempts = 2;

    public FullscreenDialogBackgroundBase? Background;
    public SceneObject? FrameRoot;
    public SceneObject? BackgroundContainer;
    public SceneObject? CloseButtonRoot;
    public ButtonWidget? CloseButton;
    public ButtonWidget? LockScreen;
    public ButtonWidget? EscapeButton;
    [SerializeField] private Canvas? viewCanvas;

    private AppState? appState;

    public event Action<ParentalGateEventArgs>? Closed;

    public ParentalGateEventArgs CloseEventArgs { get; } = new();

    public int NumberOfAttempts { get; private set; }

    public bool IsDestroying { get; private set; }

    public string? Source { get => CloseEventArgs.Source; set => CloseEventArgs.Source = value; }

    public ParentalGateLogic Logic { get => CloseEventArgs.Logic; set => CloseEventArgs.Logic = value; }

    public string? Design { get => CloseEventArgs.Design; set => CloseEventArgs.Design = value; }

    public Canvas? Canvas => viewCanvas;

    protected AppState? AppState => appState;

    public void Construct(AppState appState) => this.appState = appState;

    /// <summary>Takes the listeners' pair; the dialog reports through Closed only.</summary>
    public void Initialize(ParentalGateEvents events) { }

    public void SetCamera(Camera? camera)
    {
        if (GetDialogFittingOptions() is { } options) options.Camera = camera;
    }

    // Slots the dialogs fill.

    public abstract DialogFittingOptionsBase? GetDialogFittingOptions();

    /// <summary>The verdict on the answer given, and the answer's value.</summary>
    protected abstract void ValidateAnswer(out AgeAnswer verdict, out object? answer);

    /// <summary>The header text's rectangle and rendered size, for a background that draws the header.</summary>
    protected abstract FullscreenDialogBackgroundBase.HeaderTextData GetHeaderTextData();

    /// <summary>The outline of the fitted bounds (an editor aid).</summary>
    public void DrawGizmo()
    {
        if (GetDialogFittingOptions() is { } options) options.DrawGizmo(Transform);
    }

    /// <summary>Sets the dialog up: gestures off, the background adopted, fitted, the close ways wired.</summary>
    public virtual void Initialize()
    {
        GestureRecognizer.DisableAll();
        if (!viewCanvas.IsAlive()) viewCanvas = GetComponentInParent<Canvas>();
        GetDialogFittingOptions()?.Initialize(Transform);
        AdoptBackground();
        FitToCamera();
        if (CloseButton.IsAlive()) CloseButton!.Touched += ReactToCloseButton;
        if (LockScreen.IsAlive()) LockScreen!.Touched += ReactToLockScreen;
        if (EscapeButton.IsAlive()) EscapeButton!.Touched += ReactToEscapeButton;
    }

    private void AdoptBackground()
    {
        var background = Background;
        if (!background.IsAlive()) return;
        background!.SceneObject.Name = "Background";
        background.Transform.ResetToParent(Transform);
        if (background.CloseButton.IsAlive())
        {
            if (FrameRoot.IsAlive()) Destroy(FrameRoot!);
            if (CloseButtonRoot.IsAlive()) Destroy(CloseButtonRoot!);
            background.HeaderText = GetHeaderTextData();
            CloseButton = background.CloseButton;
        }
        LockScreen = background.Background.IsAlive() ? background.Background!.GetComponent<ButtonWidget>() : null;
        EscapeButton = background.EscapeButton;
        var reaction = CloseButton.IsAlive() ? CloseButton!.Settings.widget.IsAlive() ? CloseButton.Settings.widget : CloseButton.SceneObject : null;
        if (reaction is not null)
        {
            SetReaction(LockScreen, reaction);
            SetReaction(EscapeButton, reaction);
        }
    }

    private static void SetReaction(ButtonWidget? button, SceneObject reaction)
    {
        if (!button.IsAlive()) return;
        button!.Settings.widget = reaction;
        button.RefreshWidgetScale();
    }

    /// <summary>Fits the dialog in front of its camera and spreads the background over the camera's view.</summary>
    public virtual void FitToCamera()
    {
        var options = GetDialogFittingOptions();
        if (options is null) return;
        options.Update(0f, Transform.Parent.IsAlive());
        var camera = options.Camera;
        if (!Background.IsAlive() || !camera.IsAlive()) return;
        var t = Background!.Transform;
        var a = t.InverseTransformPoint(camera!.ViewportToWorldPoint(new System.Numerics.Vector3(0f, 0f, 1f)));
        var b = t.InverseTransformPoint(camera.ViewportToWorldPoint(new System.Numerics.Vector3(1f, 1f, 1f)));
        Background.UpdateLayout(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y));
    }

    protected override void OnDestroy()
    {
        GestureRecognizer.EnableAll();
        if (CloseButton.IsAlive()) CloseButton!.Touched -= ReactToCloseButton;
        if (LockScreen.IsAlive()) LockScreen!.Touched -= ReactToLockScreen;
        if (EscapeButton.IsAlive()) EscapeButton!.Touched -= ReactToEscapeButton;
        DoDestroy();
    }

    protected virtual void DoDestroy() { }

    protected virtual void ReactToEscapeButton(ButtonWidget button) => Close();

    protected virtual void ReactToLockScreen(ButtonWidget button) => Close();

    protected virtual void ReactToCloseButton(ButtonWidget button) => Close();

    /// <summary>Whether the dialog's own answer buttons accept touches.</summary>
    protected virtual void EnableCustomButtons(bool value) { }

    /// <summary>Empties the answer for the next attempt.</summary>
    protected virtual void RestartAfterFailedAttempt() { }

    public void EnableAllButtons(bool value) => EnableCustomButtons(value);

    public void EnableCloseButtons(bool value) { }

    // Endings.

    protected void Close()
    {
        if (IsDestroying) return;
        OnClosed(ParentalGateCloseAction.Manual, null);
        DestroyView();
    }

    protected void Succeed(object? answer)
    {
        OnClosed(ParentalGateCloseAction.Success, answer);
        DestroyView();
    }

    protected void Rejected(object? answer)
    {
        OnClosed(ParentalGateCloseAction.Rejected, answer);
        DestroyView();
    }

    protected void Reject()
    {
        OnClosed(ParentalGateCloseAction.Auto, null);
        DestroyView();
    }

    protected void DestroyView()
    {
        if (IsDestroying) return;
        IsDestroying = true;
        Destroy(SceneObject);
    }

    protected void Attempt() => NumberOfAttempts++;

    protected bool CanMakeNextAttempt() => NumberOfAttempts < MaxNumberOfAttempts;

    /// <summary>Judges the answer given; a routine that ends in the step it starts.</summary>
    protected virtual IEnumerator ProcessAnswer()
    {
        if (IsDestroying) yield break;
        EnableCustomButtons(false);
        Attempt();
        ValidateAnswer(out var verdict, out var answer);
        switch (verdict)
        {
            case AgeAnswer.under16: Rejected(answer); break;
            case AgeAnswer.over16: Succeed(answer); break;
            default:
                if (CanMakeNextAttempt())
                {
                    RestartAfterFailedAttempt();
                    EnableCustomButtons(true);
                }
                else Reject();
                break;
        }
    }

    /// <summary>Fills the result and raises Closed.</summary>
    protected virtual void OnClosed(ParentalGateCloseAction closeAction, object? answer)
    {
        CloseEventArgs.CloseAction = closeAction;
        CloseEventArgs.Answer = answer;
        CloseEventArgs.NumberOfAttempts = NumberOfAttempts;
        Closed?.Invoke(CloseEventArgs);
    }
}
