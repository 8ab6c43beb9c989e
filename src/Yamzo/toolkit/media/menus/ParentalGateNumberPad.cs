// The number pad of the gate dialogs: ten digit buttons (a button's digit is its place in the
// list) and a backspace. A touched digit becomes ActiveNumber and is announced; a button that
// gains focus (from a navigation source) is highlighted by its text colour and a marker. The
// scene-text and canvas-text pads differ only in the text component their buttons colour.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs;

/// <summary>
/// Turns a tap on a button widget into a digit for the gate dialog. The pad's Initialize numbers
/// the buttons and subscribes to them; a tap then runs from the widget through the button's Relay
/// and Touched to the pad, which stores the digit and raises NumberTouched. Focus takes a parallel
/// path through GotFocus and LostFocus and changes only the text colour and the one marker the
/// buttons share. Dispose takes the subscriptions off again, so it must run before another
/// Initialize, or one tap would be reported more than once.
/// </summary>
[Serializable]
public abstract class ParentalGateNumberPadButtonBase
{
    public SceneObject? buttonObject;
    [NonSerialized] public Transform? transform;
    [NonSerialized] public ButtonWidget? button;

    public event Action<ParentalGateNumberPadButtonBase>? GotFocus;
    public event Action<ParentalGateNumberPadButtonBase>? LostFocus;
    public event Action<ParentalGateNumberPadButtonBase>? Touched;

    public int Number { get; private set; }

    /// <summary>
    /// A button whose object is missing or no longer alive keeps its number but gets no widget, so
    /// it never raises Touched and the rest of the pad still works.
    /// </summary>
    public void Initialize(int number)
    {
        Number = number;
        transform = buttonObject.IsAlive() ? buttonObject!.Transform : null;
        button = buttonObject.IsAlive() ? buttonObject!.GetComponent<ButtonWidget>() : null;
        if (button is not null) button.Touched += Relay;
        DoInitialize(number);
    }

    private void Relay(ButtonWidget _) => Touched?.Invoke(this);

    public void EnableTouch(bool value)
    {
        if (button.IsAlive()) button!.Settings.canExecute = value;
    }

    public Vector3 GetPosition() => transform.IsAlive() ? transform!.Position : Vector3.Zero;

    /// <summary>For a focus source such as keyboard navigation.</summary>
    public void Focus() => GotFocus?.Invoke(this);

    public void Unfocus() => LostFocus?.Invoke(this);

    public virtual void Dispose()
    {
        // Tests for null only, not with IsAlive, so the handler also comes off a widget that is no
        // longer alive.
        if (button is not null) button.Touched -= Relay;
    }

    protected abstract void DoInitialize(int number);

    public abstract void SetColor(Color color);

    public abstract void ResetColor();
}

[Serializable]
public sealed class ParentalGateNumberPadButton : ParentalGateNumberPadButtonBase
{
    [NonSerialized] public TextMesh? text;
    [NonSerialized] public Color idleTextColor = Color.White;

    /// <summary>
    /// Takes the idle colour from the text itself, so it must run while the digit is not
    /// highlighted; otherwise ResetColor would bring back the highlight colour from then on.
    /// </summary>
    protected override void DoInitialize(int number)
    {
        text = buttonObject.IsAlive() ? buttonObject!.GetComponentInChildren<TextMesh>(true) : null;
        if (text is not null) idleTextColor = text.Color;
    }

    public override void SetColor(Color color)
    {
        if (text.IsAlive()) text!.Color = color;
    }

    public override void ResetColor() => SetColor(idleTextColor);
}

[Serializable]
public sealed class ParentalGateNumberPadButtonCanvasUI : ParentalGateNumberPadButtonBase
{
    [NonSerialized] public UIText? text;
    [NonSerialized] public Color idleTextColor = Color.White;

    /// <summary>
    /// With no UIText found, SetColor does nothing: the button still takes taps but shows no
    /// highlight colour.
    /// </summary>
    protected override void DoInitialize(int number)
    {
        text = buttonObject.IsAlive() ? buttonObject!.GetComponentInChildren<UIText>(true) : null;
        if (text is not null) idleTextColor = text.Color;
    }

    public override void SetColor(Color color)
    {
        if (text.IsAlive()) text!.Color = color;
    }

    public override void ResetColor() => SetColor(idleTextColor);
}

public abstract class ParentalGateNumberPadBase : Behaviour
{
    public SceneObject? highlightObject;
    public Vector2 highlightObjectShift = new(0.02279663f, 7.347908f);
    public Color highlightedNumberColor = new(1f, 1f, 1f, 1f);
    public ButtonWidget? backspaceButton;

    public event Action<ParentalGateNumberPadBase>? NumberTouched;
    public event Action<ParentalGateNumberPadBase>? BackspaceTouched;

    /// <summary>
    /// Is -1 until the first tap, then keeps the last digit tapped. Backspace leaves it unchanged,
    /// so it is not the last digit of the answer.
    /// </summary>
    public int ActiveNumber { get; private set; } = -1;

    public abstract ParentalGateNumberPadButtonBase[] NumericButtons { get; }

    public void Initialize()
    {
        if (highlightObject.IsAlive()) highlightObject!.SetActive(false);
        var buttons = NumericButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            b.Initialize(i);
            // Has to follow b.Initialize, which finds the text and its idle colour.
            b.ResetColor();
            b.Touched += OnNumberTouched;
            b.GotFocus += OnGotFocus;
            b.LostFocus += OnLostFocus;
        }
        if (backspaceButton.IsAlive()) backspaceButton!.Touched += OnBackspaceTouched;
    }

    /// <summary>
    /// Walks NumericButtons again, so the array must still hold the buttons it held at Initialize;
    /// one swapped out in between would keep its handlers.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in NumericButtons)
        {
            b.Dispose();
            b.Touched -= OnNumberTouched;
            b.GotFocus -= OnGotFocus;
            b.LostFocus -= OnLostFocus;
        }
        if (backspaceButton.IsAlive()) backspaceButton!.Touched -= OnBackspaceTouched;
    }

    public void EnableAllButtons(bool value)
    {
        EnableNumberButtons(value);
        EnableBackspaceButton(value);
    }

    public void EnableNumberButtons(bool value)
    {
        foreach (var b in NumericButtons) b.EnableTouch(value);
    }

    public void EnableBackspaceButton(bool value)
    {
        if (backspaceButton.IsAlive()) backspaceButton!.Settings.canExecute = value;
    }

    private void OnNumberTouched(ParentalGateNumberPadButtonBase button)
    {
        CancelHighlight(button);
        // Set before the event, because NumberTouched passes only the pad and the dialog reads the
        // digit from it: a tap on the entry at index 7 makes this 7, and the dialog adds 7 to its
        // answers.
        ActiveNumber = button.Number;
        NumberTouched?.Invoke(this);
    }

    private void OnBackspaceTouched(ButtonWidget _) => BackspaceTouched?.Invoke(this);

    private void OnGotFocus(ParentalGateNumberPadButtonBase button)
    {
        // Coloured before the marker is checked, so a pad without a marker still highlights its
        // digit.
        button.SetColor(highlightedNumberColor);
        if (!highlightObject.IsAlive()) return;
        var t = highlightObject!.Transform;
        var at = button.GetPosition();
        // Keeps the marker's own depth. With the default shift, a button at X 2, Y 10 puts the
        // marker at about X 2.02, Y 17.35.
        t.Position = new Vector3(at.X + highlightObjectShift.X, at.Y + highlightObjectShift.Y, t.Position.Z);
        highlightObject.SetActive(true);
    }

    private void OnLostFocus(ParentalGateNumberPadButtonBase button) => CancelHighlight(button);

    /// <summary>
    /// Hides the marker whichever button it stands at. A focus source must therefore unfocus the
    /// old button before it focuses the new one, or the late LostFocus hides the marker just
    /// placed.
    /// </summary>
    private void CancelHighlight(ParentalGateNumberPadButtonBase button)
    {
        button.ResetColor();
        if (highlightObject.IsAlive()) highlightObject!.SetActive(false);
    }
}

/// <summary>The pad with canvas-text digits.</summary>
public sealed class ParentalGateNumberPadCanvasUI : ParentalGateNumberPadBase
{
    public ParentalGateNumberPadButtonCanvasUI[] numericButtons = Array.Empty<ParentalGateNumberPadButtonCanvasUI>();

    /// <summary>
    /// Hands out the typed array itself under its base type: reading is fine, but storing a button
    /// of another kind through it throws ArrayTypeMismatchException.
    /// </summary>
    public override ParentalGateNumberPadButtonBase[] NumericButtons => numericButtons;
}

/// <summary>The pad with scene-text digits, for dialogs drawn in the scene.</summary>
public sealed class ParentalGateNumberPad : ParentalGateNumberPadBase
{
    public ParentalGateNumberPadButton[] numericButtons = Array.Empty<ParentalGateNumberPadButton>();

    public override ParentalGateNumberPadButtonBase[] NumericButtons => numericButtons;
}
