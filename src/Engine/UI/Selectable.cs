// Widgets that respond to pointers: a selectable tracks hover and press and tints its target
// graphic for the state it is in (normal, highlighted, pressed, disabled); buttons click,
// toggles flip (one on at a time within a group), sliders follow the pointer along their rect.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

/// <summary>A list of listeners a widget calls (click, value changed).</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>
    /// Null is refused here, because a null entry would only fail later, inside Invoke, far from
    /// the code that added it.
    /// </summary>
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        // Count is read again on each pass, so a listener may change the list while it runs; one
        // added during the call is called in the same pass.
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint }

public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, DisabledColor;
    /// <summary>
    /// The multiplier scales all four channels, alpha included. The duration is used only for
    /// changes that fade; instant ones pass 0.
    /// </summary>
    public float ColorMultiplier, FadeDuration;

    /// <summary>
    /// A zeroed ColorBlock would have a multiplier of 0 and tint everything to (0, 0, 0, 0), so the
    /// colors field starts from this instead.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// Pointer handlers only set two flags; CurrentState derives the state from them and Refresh
/// applies the tint. An override of OnEnable, OnDisable or a pointer handler must call the base
/// method, as Toggle and Slider do, or the tint stops following the state.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Transition transition = Transition.ColorTint;
    [SerializeField] private ColorBlock colors = ColorBlock.Default;
    [SerializeField] private Graphic? targetGraphic;

    private bool hovered, pressed;
    /// <summary>
    /// The state last passed through Refresh. The value -1 matches no state, so the next Refresh
    /// cannot return early.
    /// </summary>
    private SelectionState shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; Refresh(true); }
    }

    public Transition Transition { get => transition; set => transition = value; }
    public ColorBlock Colors { get => colors; set { colors = value; Refresh(true); } }

    /// <summary>The graphic tinted by the state (defaults to a graphic on the same object).</summary>
    public Graphic? TargetGraphic { get => targetGraphic.IsAlive() ? targetGraphic : GetComponent<Graphic>(); set => targetGraphic = value; }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// Disabled wins over any pointer flag. A press needs the pointer over the widget to show as
    /// Pressed: press and slide off gives Highlighted, and sliding back gives Pressed again.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled : pressed && hovered ? SelectionState.Pressed : hovered || pressed ? SelectionState.Highlighted : SelectionState.Normal;

    protected internal override void OnEnable() => Refresh(true);

    protected internal override void OnDisable()
    {
        // Cleared so that a widget enabled again does not start out highlighted or pressed from an
        // earlier pointer.
        hovered = pressed = false;
        shown = (SelectionState)(-1);
        TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
    }

    /// <summary>
    /// IsInteractable also depends on the canvas groups above, and nothing here is told when they
    /// change, so the state is polled.
    /// </summary>
    protected internal override void Update() => Refresh(false);

    private void Refresh(bool instant)
    {
        var state = CurrentState;
        // Keeps the polling from Update cheap, and keeps it from restarting the fade on every
        // call.
        if (state == shown) return;
        shown = state;
        if (transition != Transition.ColorTint) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        // With a multiplier of 0.5, the default disabled color (0.78, 0.78, 0.78, 0.5) becomes
        // (0.39, 0.39, 0.39, 0.25).
        c = new Color(c.R * colors.ColorMultiplier, c.G * colors.ColorMultiplier, c.B * colors.ColorMultiplier, c.A * colors.ColorMultiplier);
        TargetGraphic?.CrossFadeColor(c, instant ? 0f : colors.FadeDuration, true, true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pressed = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button while the left one is held must not end the press.
        if (eventData.Button != PointerButton.Left) return;
        pressed = false;
        Refresh(false);
    }
}

public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private List<PersistentCall> onClick = new();

    public UIEvent OnClick { get; } = new();

    /// <summary>The listeners from content, called before OnClick's.</summary>
    public List<PersistentCall> PersistentCalls => onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked at the click itself, so a button disabled between the press and the click does
        // nothing.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code: content listeners, then code listeners.</summary>
    public void Press()
    {
        // Whether the button is enabled or interactable is not checked here; OnPointerClick does
        // that before calling, and other callers decide for themselves.
        PersistentCall.InvokeAll(onClick, null, this);
        OnClick.Invoke();
    }
}

/// <summary>Keeps at most one toggle of the group on (none when switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// Toggles join when enabled and leave when disabled, so a disabled toggle counts neither as on
    /// nor as one to switch off.
    /// </summary>
    private readonly List<Toggle> toggles = new();

    [SerializeField] private bool allowSwitchOff;

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// The caller must have set its own isOn first: each toggle switched off here asks whether
    /// another is on, and would refuse if it found none. Those switched off notify their listeners,
    /// even when the caller changed silently.
    /// </summary>
    internal void TurnedOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].IsOn) toggles[i].SetIsOn(false, true);
    }

    internal bool AnyOnBesides(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != t && toggles[i].IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return true;
        return false;
    }
}

public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn = true;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;
    [SerializeField] private List<PersistentCall> onValueChanged = new();

    /// <summary>Called with the new state; content listeners (onValueChanged) run first.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowMark(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Leaves the old group before the field is overwritten, while it can still be reached.
            if (group.IsAlive()) group!.Unregister(this);
            group = value;
            // A toggle that joins while on wins over the one already on. An inactive one is
            // registered later, by OnEnable.
            if (group.IsAlive() && IsActiveAndEnabled) { group!.Register(this); if (isOn) group.TurnedOn(this); }
        }
    }

    public bool IsOn { get => isOn; set => SetIsOn(value, true); }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetIsOn(value, false);

    internal void SetIsOn(bool value, bool notify)
    {
        // Setting the state it already has calls no listeners and leaves the group alone.
        if (isOn == value) return;
        // The last one on in a group that cannot be empty stays on.
        if (!value && group.IsAlive() && group!.IsActiveAndEnabled && !group.AllowSwitchOff && IsActiveAndEnabled && !OtherOn()) return;
        isOn = value;
        // With A on and B clicked, B is already on here, so A finds another one on and may go off.
        // A's listeners hear false before B's hear true.
        if (isOn && group.IsAlive() && group!.IsActiveAndEnabled) group.TurnedOn(this);
        ShowMark();
        if (!notify) return;
        PersistentCall.InvokeAll(onValueChanged, isOn, this);
        OnValueChanged.Invoke(isOn);
    }

    /// <summary>
    /// Call only after checking that the group is alive.
    /// </summary>
    private bool OtherOn() => group!.AnyOnBesides(this);

    private void ShowMark()
    {
        // The mark is hidden by fading its alpha to 0 at once; its object stays enabled.
        if (graphic.IsAlive()) graphic!.CrossFadeColor(isOn ? Color.White : new Color(1f, 1f, 1f, 0f), 0f, true, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // When several toggles of a group start on, each one enabled switches off those before it,
        // so the last enabled stays on.
        if (group.IsAlive()) { group!.Register(this); if (isOn) group.TurnedOn(this); }
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (group.IsAlive()) group!.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through SetIsOn, so clicking the only toggle on in a group that forbids switching
        // off changes nothing.
        IsOn = !isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private float value;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private List<PersistentCall> onValueChanged = new();

    /// <summary>Called with the new value; content listeners (onValueChanged) run first.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a limit brings the value back into range without calling listeners: at value 8, a new
    /// maximum of 5 gives 5 silently.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); } }
    public SliderDirection Direction { get => direction; set { direction = value; Visuals(); } }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; Visuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; Visuals(); } }

    public float Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // Equal limits would divide by zero. Limits may be the other way round: from 10 to 0, a
        // value of 2.5 gives -7.5 / -10 = 0.75.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are put in order
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag from 3 to 3.2 with whole numbers
        // notifies nobody.
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, since a new limit moves the fill and handle too.
        // It comes before the listeners, so they find value and visuals up to date.
        Visuals();
        if (!changed || !notify) return;
        PersistentCall.InvokeAll(onValueChanged, v, this);
        OnValueChanged.Invoke(v);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Visuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        int axis = Axis;
        if (fillRect.IsAlive())
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill grows from the starting edge: at n = 0.25 it spans 0 to 0.25 along the
            // axis, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.IsAlive())
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            // Both anchors get the same position along the axis, so the handle follows that point
            // while still spanning the track across it.
            Set(ref min, axis, p); Set(ref max, axis, p);
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// Brings a value loaded from content into range and places the fill and handle, without
    /// calling listeners.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); Set(value, false); }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The value jumps to the pointer on the press itself, before any drag.
        if (IsInteractable() && eventData.Button == PointerButton.Left) Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.Button == PointerButton.Left) Follow(eventData);
    }

    // The value under the pointer, along the track: the handle's or fill's parent rectangle, else the slider's.
    private void Follow(PointerEventData e)
    {
        // Anchors are fractions of the parent's rectangle, so measuring the pointer against that
        // parent puts the handle or fill edge under it.
        var track = (handleRect.IsAlive() ? handleRect!.Parent : fillRect.IsAlive() ? fillRect!.Parent : null) as RectTransform
            ?? UIObjects.RectOf(this);
        var cam = e.PressEventCamera;
        Vector3 world;
        // Without a camera the screen position is taken directly as the world position.
        if (cam is null) world = new Vector3(e.Position, 0f);
        else
        {
            var ray = cam.ScreenPointToRay(e.Position);
            var normal = track.Forward;
            float denom = Vector3.Dot(ray.Direction, normal);
            // A ray almost parallel to the track's plane has no usable crossing point, so the
            // value stays as it was.
            if (MathF.Abs(denom) < 1e-6f) return;
            // Distance along the ray to the track's plane: from 10 units in front, looking
            // straight at it, 10 / 1 = 10.
            world = ray.GetPoint(Vector3.Dot(track.Position - ray.Origin, normal) / denom);
        }
        var local = track.InverseTransformPoint(world);
        var r = track.Rect;
        float t = Axis == 0 ? (local.X - r.XMin) / r.Width : (local.Y - r.YMin) / r.Height;
        // A track of zero width or height divides by zero; the value is then left alone.
        if (!float.IsFinite(t)) return;
        t = Math.Clamp(t, 0f, 1f);
        // The setter clamps, rounds and notifies through Set. In a right-to-left slider, a pointer
        // a quarter of the way from the left gives 0.75.
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
