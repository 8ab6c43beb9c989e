// What the debug GUI needs from an immediate-mode toolkit. Engine code talks to this interface
// only, so no toolkit type leaks into the engine's API: the desktop backend implements it on
// Dear ImGui, and headless runs use RecordingDebugGui. Every position and size here is in GUI
// pixels from the screen's top-left corner with y growing downwards (the convention of
// immediate-mode GUIs), unlike the engine's lower-left screen positions.
using System.Collections.Generic;
using System.Numerics;

namespace Engine.DebugGui;

/// <summary>How a debug window behaves.</summary>
[System.Flags]
public enum DebugWindowFlags
{
    None = 0,
    /// <summary>The toolkit places and sizes the window (the given rectangle is only its first place) and the user may drag and resize it.</summary>
    Movable = 1,
    /// <summary>On top of every other window, which receives no pointer input while it stands.</summary>
    Modal = 2,
    /// <summary>No title bar.</summary>
    NoTitle = 4,
}

/// <summary>The pointer and screen as one GUI pass sees them (positions from the top-left).</summary>
public readonly record struct DebugGuiInput(
    Vector2 MousePosition, bool MousePresent, bool LeftButton, bool RightButton, bool MiddleButton, Vector2 Scroll,
    float DeltaTime, int ScreenWidth, int ScreenHeight);

/// <summary>What the pointer and keyboard did to the widget drawn last.</summary>
[System.Flags]
public enum DebugGuiItemState
{
    None = 0,
    /// <summary>The pointer is over it.</summary>
    Hovered = 1,
    /// <summary>It was pressed (or entered) in this pass.</summary>
    Activated = 2,
    /// <summary>It is held or being edited.</summary>
    Active = 4,
    /// <summary>It has the keyboard focus.</summary>
    Focused = 8,
}

public interface IDebugGuiBackend
{
    /// <summary>Opens a GUI pass; every widget call of the pass lies between this and <see cref="EndFrame"/>.</summary>
    void BeginFrame(in DebugGuiInput input);

    /// <summary>Closes the pass and draws what it built over the frame's picture.</summary>
    void EndFrame();

    /// <summary>The pointer was over a debug window in the last pass (the game may ignore the click then).</summary>
    bool WantsPointer { get; }

    /// <summary>Opens a window and returns the rectangle it has in this pass; always closed by <see cref="EndWindow"/>.</summary>
    Rect BeginWindow(string key, string title, Rect rect, DebugWindowFlags flags);

    void EndWindow();

    /// <summary>Opens a scrolled region of the given size (zero: the rest of the window) and returns its scroll position.
    /// A content size of zero lets the content decide.</summary>
    Vector2 BeginScrollView(string key, Vector2 size, Vector2 scroll, Vector2 contentSize, bool alwaysHorizontal, bool alwaysVertical);

    void EndScrollView();

    /// <summary>Puts the next widget at this position inside the current window or scroll view.</summary>
    void SetCursor(Vector2 position);

    /// <summary>Puts the next widget on the same line as the previous one.</summary>
    void SameLine();

    void Space(float pixels);

    /// <summary>A push button; true in the pass it was clicked. A zero size fits the text.</summary>
    bool Button(string text, Vector2 size);

    /// <summary>A text line; a positive wrap width breaks it at that width, a negative one at the window's edge, 0 never.</summary>
    void Label(string text, float wrapWidth);

    /// <summary>A framed box with centred text.</summary>
    void Box(string text, Vector2 size);

    /// <summary>A check box; returns the value after this pass's clicks.</summary>
    bool Toggle(string text, bool value);

    float Slider(string key, float value, float min, float max);

    /// <summary>A one-line text input; returns the text after this pass's edits.</summary>
    string TextField(string key, string text, bool readOnly);

    /// <summary>A drop-down showing <paramref name="preview"/>; returns the option picked in this pass, else <paramref name="selected"/>.
    /// A zero size keeps the toolkit's width and height.</summary>
    int Dropdown(string key, string preview, IReadOnlyList<string> options, int selected, Vector2 size);

    /// <summary>The size a label of this text takes (lines split at line breaks; a font size of 0 is the GUI's own,
    /// a positive wrap width breaks lines at spaces to fit it).</summary>
    Vector2 MeasureText(string text, float fontSize = 0f, float wrapWidth = 0f);

    /// <summary>The widgets until the matching <see cref="PopStyle"/> look as the style says.</summary>
    void PushStyle(DebugGuiStyle style);

    void PopStyle();

    /// <summary>The state of the widget drawn last in this pass.</summary>
    DebugGuiItemState LastItem { get; }

    /// <summary>The next widget takes the keyboard focus (a text field starts editing).</summary>
    void FocusNextItem();

    /// <summary>Where the caret and the selection's anchor stand (character indices) in the text field drawn last, when
    /// it is being edited; false otherwise.</summary>
    bool TryGetTextEdit(out int cursor, out int selectIndex);

    /// <summary>No widget keeps the keyboard focus.</summary>
    void ClearFocus();

    /// <summary>A small box with this text next to the pointer, over everything.</summary>
    void Tooltip(string text);

    /// <summary>The colours of the widgets that follow: a tint over everything, backgrounds, and text.</summary>
    void SetColors(Color tint, Color background, Color content);
}
