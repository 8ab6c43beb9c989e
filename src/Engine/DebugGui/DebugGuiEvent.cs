// The input event a debug GUI pass is answering. The GUI runs one pass a frame, so each pass
// carries the frame's most telling input: a button press or release first, then keys, the
// wheel, a drag, and otherwise Repaint. Controls that take the event mark it used, and code
// that runs after them (a window's drag-by-background step) sees Used and leaves it alone.
using System;
using System.Numerics;

namespace Engine.DebugGui;

public enum DebugGuiEventType
{
    MouseDown,
    MouseUp,
    MouseDrag,
    KeyDown,
    KeyUp,
    ScrollWheel,
    Repaint,
    /// <summary>Kept for code that skips layout-only work; this GUI builds layout and drawing in one pass and never sends it.</summary>
    Layout,
    /// <summary>The event was taken by a control or by <see cref="DebugGuiEvent.Use"/>.</summary>
    Used,
}

public sealed class DebugGuiEvent
{
    public DebugGuiEvent(DebugGuiEventType type, Vector2 mousePosition, int button = 0, KeyCode key = KeyCode.None, Vector2 delta = default)
    {
        if (type == DebugGuiEventType.Used) throw new ArgumentException("An event starts unused; call Use() to take it.", nameof(type));
        if ((uint)button > 2u) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        Type = RawType = type;
        MousePosition = mousePosition;
        Button = button;
        Key = key;
        Delta = delta;
    }

    /// <summary>A copy, kept by code that looks at an event after its pass.</summary>
    public DebugGuiEvent(DebugGuiEvent other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Type = other.Type;
        RawType = other.RawType;
        MousePosition = other.MousePosition;
        Button = other.Button;
        Key = other.Key;
        Delta = other.Delta;
    }

    /// <summary>What the event is now: <see cref="DebugGuiEventType.Used"/> once taken.</summary>
    public DebugGuiEventType Type { get; private set; }

    /// <summary>What the event was before anything used it.</summary>
    public DebugGuiEventType RawType { get; }

    /// <summary>The pointer in GUI pixels from the screen's top-left corner.</summary>
    public Vector2 MousePosition { get; }

    /// <summary>The mouse button of a press, release or drag (0 left, 1 right, 2 middle).</summary>
    public int Button { get; }

    /// <summary>The key of a key event; None otherwise.</summary>
    public KeyCode Key { get; }

    /// <summary>The pointer's movement of a drag, or the wheel's turn (y positive scrolls down the page).</summary>
    public Vector2 Delta { get; }

    public bool IsMouse => RawType is DebugGuiEventType.MouseDown or DebugGuiEventType.MouseUp or DebugGuiEventType.MouseDrag
        or DebugGuiEventType.ScrollWheel;

    public bool IsKey => RawType is DebugGuiEventType.KeyDown or DebugGuiEventType.KeyUp;

    /// <summary>Takes the event: controls drawn after this ignore it.</summary>
    public void Use()
    {
        // Repaint is every pass's drawing; nobody can take it away from the controls that follow.
        if (RawType is DebugGuiEventType.Repaint or DebugGuiEventType.Layout)
            throw new InvalidOperationException($"A {RawType} event cannot be used.");
        Type = DebugGuiEventType.Used;
    }

    public override string ToString() => Type == RawType ? $"{Type} at {MousePosition}" : $"{Type} ({RawType}) at {MousePosition}";

    private static KeyCode[]? keyboard;

    // The frame's input as one event; lastMouse is the pointer of the previous pass (for drags).
    internal static DebugGuiEvent FromInput(Vector2 mouse, Vector2 lastMouse, Vector2 scroll)
    {
        for (int b = 0; b < 3; b++)
            if (Input.DebugGuiButtonDown(b)) return new DebugGuiEvent(DebugGuiEventType.MouseDown, mouse, b);
        for (int b = 0; b < 3; b++)
            if (Input.DebugGuiButtonUp(b)) return new DebugGuiEvent(DebugGuiEventType.MouseUp, mouse, b);
        keyboard ??= Array.FindAll(Enum.GetValues<KeyCode>(), k => k != KeyCode.None && k is not (>= KeyCode.Mouse0 and <= KeyCode.Mouse2));
        foreach (var k in keyboard)
            if (Input.GetKeyDown(k)) return new DebugGuiEvent(DebugGuiEventType.KeyDown, mouse, 0, k);
        foreach (var k in keyboard)
            if (Input.GetKeyUp(k)) return new DebugGuiEvent(DebugGuiEventType.KeyUp, mouse, 0, k);
        // The engine's wheel turns up with positive y; the GUI's y grows downwards.
        if (scroll != Vector2.Zero) return new DebugGuiEvent(DebugGuiEventType.ScrollWheel, mouse, 0, KeyCode.None, new Vector2(scroll.X, -scroll.Y));
        if (mouse != lastMouse)
            for (int b = 0; b < 3; b++)
                if (Input.DebugGuiButton(b)) return new DebugGuiEvent(DebugGuiEventType.MouseDrag, mouse, b, KeyCode.None, mouse - lastMouse);
        return new DebugGuiEvent(DebugGuiEventType.Repaint, mouse);
    }
}
