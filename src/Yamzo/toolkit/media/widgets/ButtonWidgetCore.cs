// The touch machine shared by the two button families: pointer messages of the object, one touch
// at a time per family (the counter is static per settings type), the click, the
// squash-and-stretch reaction on the widget, the return to rest, and then the action. The
// families differ in their settings type, their rest scale and how the action is run.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Multithreading;

namespace Tiko.ToolKit.StandardMenus.Widgets;

/// <summary>
/// Turns presses and code-made taps into at most one action per accepted touch. Pointer messages
/// and TriggerTouch lead to Touch, which refuses or accepts, counts the touch and starts the
/// reaction. LateUpdate then drives ReactionEffect, whose last step runs the action unless it was
/// already run or scheduled apart, marks the touch complete and gives the count back. Later
/// LateUpdate calls bring the widget to its rest scale and clear the touch flag. Awake must come
/// first, since it resolves the widget, its collider and the rest scale.
/// </summary>
[Serializable]
public abstract class ButtonWidgetSettingsBase
{
    public SceneObject? widget;
    public bool parentalGate = true;
    public bool isAudioEffect = true;
    /// <summary>
    /// Touches on the press itself, without the selected scale; otherwise the release over the
    /// button touches.
    /// </summary>
    public bool useMouseDown;
    [NonSerialized] public Behaviour? widgetCollider;
    [SerializeField] private bool _canExecute = true;
    public bool isTouchEffect = true;
    public TouchEffectParameters? touchEffect = new();
    public bool showAdvncedMode;
    /// <summary>
    /// Number of LateUpdate calls that spread out the return to rest after a touch; at 0 the widget
    /// snaps back.
    /// </summary>
    public int afterTouchSkipFrames;
    public bool ignoreMultiTouch = true;
    /// <summary>
    /// Runs the action asyncFrameRunTouch frames after the touch instead of at the reaction's end;
    /// it matters only with isTouchEffect on.
    /// </summary>
    public bool asyncTouch;
    public int asyncFrameRunTouch = 2;

    /// <summary>The button may be activated; follows onto the hit target.</summary>
    public bool canExecute
    {
        get => _canExecute;
        set
        {
            _canExecute = value;
            // The collider is found in Awake, so a value set earlier changes only the flag.
            if (widgetCollider.IsAlive()) widgetCollider!.Enabled = value;
        }
    }
}

public abstract class ButtonWidgetCore<TSettings> : Behaviour
    where TSettings : ButtonWidgetSettingsBase, new()
{
    private static int touchesInProcess;

    static ButtonWidgetCore()
    {
        // A static constructor runs once per closed generic type, so each family registers a reset
        // for its own counter.
        EngineLoop.AddResetAction(static () => touchesInProcess = 0);
    }

    public TSettings? widgetSettings;

    private bool isWidgetTouchValue;
    /// <summary>
    /// True at rest, so that OnDestroy gives back a count only for an unfinished touch.
    /// </summary>
    private bool isWidgetTouchCompleteValue = true;
    private int countFrame;
    private bool isReaction;
    private bool allowTouchAfterReaction = true;
    private float startTime;
    private Vector3 initialScale = Vector3.One;
    private Vector3 selectedScale = Vector3.One;
    private Vector3 deltaScale = Vector3.Zero;
    /// <summary>
    /// Despite its name, true from a press until the pointer leaves; a release touches only while
    /// it is true.
    /// </summary>
    private bool isLeaveMouse;

    /// <summary>Touches accepted and not yet completed, over every button of the family.</summary>
    public static int countTouchInProcess => touchesInProcess;

    public static void ResetTouchInProcess() => touchesInProcess = 0;

    public bool isWidgetTouch => isWidgetTouchValue;

    public bool isWidgetTouchComplete
    {
        get => isWidgetTouchCompleteValue;
        set => isWidgetTouchCompleteValue = value;
    }

    /// <summary>The settings; made with the defaults when missing.</summary>
    public TSettings Settings => widgetSettings ??= new TSettings();

    /// <summary>The rest scale the reaction returns to.</summary>
    public Vector3 RestScale => initialScale;

    protected bool IsReactionPlaying => isReaction;

    protected sealed override void Awake()
    {
        countFrame = 0;
        isWidgetTouchValue = false;
        isWidgetTouchCompleteValue = true;
        // Must precede the first use of Settings, which fills in the defaults and would hide that
        // they were missing.
        if (widgetSettings is null) MissingSettings();
        var settings = Settings;
        if (!settings.widget.IsAlive()) settings.widget = SceneObject;
        settings.widgetCollider = (Behaviour?)GetComponent<Collider2D>() ?? GetComponent<Collider>();
        RefreshWidgetScale();
        DoAwake();
    }

    protected sealed override void Start()
    {
        RefreshWidgetScale();
        DoStart();
    }

    protected override void LateUpdate()
    {
        // With afterTouchSkipFrames at 4 and a leftover of 0.04, four calls each take off 0.01 and
        // the fifth sets the exact rest scale, which removes rounding drift.
        if (isWidgetTouchValue && isWidgetTouchCompleteValue)
        {
            var widget = Settings.widget;
            if (countFrame < Settings.afterTouchSkipFrames)
            {
                if (widget.IsAlive()) widget!.Transform.LocalScale -= deltaScale;
                countFrame++;
            }
            else
            {
                countFrame = 0;
                isWidgetTouchValue = false;
                if (widget.IsAlive()) widget!.Transform.LocalScale = initialScale;
            }
        }
        if (isReaction) ReactionEffect();
    }

    protected sealed override void OnDestroy()
    {
        // A count left behind by a destroyed button would make every button of the family with
        // ignoreMultiTouch refuse touches.
        if (!isWidgetTouchCompleteValue) Release();
        DoDestroy();
    }

    // The six slots derived buttons fill.

    protected virtual void DoAwake() { }

    protected virtual void DoStart() { }

    /// <summary>
    /// Touch checks canExecute only through this method, so an override that skips the base result
    /// also drops that check.
    /// </summary>
    protected virtual bool DoBreakTouch() => !Settings.canExecute;

    protected virtual void DoTouch() { }

    protected virtual void DoDestroy() { }

    // What the families do differently.

    private protected virtual void MissingSettings() { }

    private protected virtual Vector3 RestScaleOf(TouchEffectParameters effect, Vector3 widgetScale) => widgetScale;

    private protected virtual void BeforeTouch() { }

    /// <summary>The action of a touch; the family guards it against exceptions.</summary>
    private protected abstract void RunAction();

    /// <summary>
    /// An exception escaping from the action would skip the completion and Release steps that
    /// follow RunAction.
    /// </summary>
    private protected void Guarded(Action action)
    {
        try { action(); }
        catch (Exception e) { EngineLog.LogException(e, this); }
    }

    // Scale.

    public void RefreshWidgetScale()
    {
        var effect = Settings.touchEffect ??= new TouchEffectParameters();
        var widgetScale = Settings.widget.IsAlive() ? Settings.widget!.Transform.LocalScale : Vector3.One;
        var rest = RestScaleOf(effect, widgetScale);
        initialScale = selectedScale = rest;
        deltaScale = Vector3.Zero;
    }

    public void UpdateWidgetScale(Vector3 widgetLocalScale)
    {
        if (Settings.widget.IsAlive()) Settings.widget!.Transform.LocalScale = widgetLocalScale;
        RefreshWidgetScale();
    }

    // Pointer messages.

    public void OnMouseDownMT()
    {
        var settings = Settings;
        if (!settings.canExecute) return;
        if (settings.useMouseDown) Touch();
        else
        {
            var effect = settings.touchEffect ??= new TouchEffectParameters();
            selectedScale = initialScale * effect.selectedScale;
            SetWidgetScale(selectedScale);
        }
        isLeaveMouse = true;
    }

    public void OnMouseExitMT()
    {
        if (!Settings.useMouseDown && !isReaction) SetWidgetScale(initialScale);
        isLeaveMouse = false;
    }

    public void OnMouseUpAsButtonMT()
    {
        if (Settings.useMouseDown || !isLeaveMouse) return;
        // Must precede Touch: TriggerReaction takes the widget's current scale as rest, so a
        // widget left at 1.01 would grow with each tap.
        SetWidgetScale(initialScale);
        Touch();
    }

    /// <summary>The same as a tap, with all its refusals, the click and the reaction.</summary>
    public void TriggerTouch() => Touch();

    protected void Touch()
    {
        var settings = Settings;
        if (settings.ignoreMultiTouch && touchesInProcess > 0) return;
        // Refuses a second touch of this button while its first is unfinished, even with
        // ignoreMultiTouch off.
        if (isWidgetTouchValue && !isWidgetTouchCompleteValue) return;
        if (DoBreakTouch()) return;
        BeforeTouch();
        if (settings.isAudioEffect) Audio.Audio.PlayClick(1f);
        isWidgetTouchValue = true;
        isWidgetTouchCompleteValue = false;
        touchesInProcess++;
        if (!settings.isTouchEffect)
        {
            RunAction();
            isWidgetTouchCompleteValue = true;
            Release();
            return;
        }
        TriggerReaction();
        // Must follow TriggerReaction, which clears the flag. If a reaction was already playing,
        // its end now runs this touch's action.
        allowTouchAfterReaction = true;
        if (!settings.asyncTouch) return;
        if (settings.asyncFrameRunTouch < 1) RunAction();
        else StartRoutine(RoutineHelper.WaitThenCallback(settings.asyncFrameRunTouch, () => RunAction()));
    }

    /// <summary>Plays the reaction without starting a touch.</summary>
    public void TriggerReaction()
    {
        if (!Settings.isTouchEffect || isReaction) return;
        if (Settings.widget.IsAlive()) initialScale = Settings.widget!.Transform.LocalScale;
        startTime = Time.Now;
        isReaction = true;
        allowTouchAfterReaction = false;
    }

    protected void ReactionEffect()
    {
        var settings = Settings;
        var effect = settings.touchEffect ??= new TouchEffectParameters();
        // A duration of zero or less ends the reaction at the first call and avoids dividing by
        // zero.
        float t = effect.duration > 0f ? (Time.Now - startTime) / effect.duration : 1f;
        var widget = settings.widget;
        if (t < 1f)
        {
            // With the default parameters a is 0.05 at t = 0, giving 1.05 wide and 0.95 high; at t
            // = 0.5 it is about -0.018, so the widget is narrow and tall.
            float a = effect.Amplitude(t);
            if (widget.IsAlive())
                widget!.Transform.LocalScale = new Vector3(
                    initialScale.X * effect.extraScale.X * (1f + a),
                    initialScale.Y * effect.extraScale.Y * (1f - a),
                    initialScale.Z * effect.extraScale.Z);
            return;
        }
        isReaction = false;
        // The widget still has the last wobble's scale; the difference from rest is split into
        // equal steps for LateUpdate.
        deltaScale = widget.IsAlive() ? widget!.Transform.LocalScale - initialScale : Vector3.Zero;
        if (settings.afterTouchSkipFrames > 0) deltaScale /= settings.afterTouchSkipFrames;
        if (allowTouchAfterReaction && !settings.asyncTouch) RunAction();
        // Set only after the action, so a touch of this button made from inside its own action is
        // refused.
        isWidgetTouchCompleteValue = true;
        Release();
    }

    /// <summary>
    /// Stops at zero because ResetTouchInProcess may clear the counter while a touch is still
    /// running.
    /// </summary>
    private static void Release() => touchesInProcess = Math.Max(touchesInProcess - 1, 0);

    private void SetWidgetScale(Vector3 scale)
    {
        if (Settings.widget.IsAlive()) Settings.widget!.Transform.LocalScale = scale;
    }
}
