// The debug GUI without a window: every call of a pass is recorded, text is measured with a
// fixed cell (7 x 14 pixels a character at the default font size, scaled with it), and tests
// click buttons, flip toggles, type into fields, pick drop-down options, hover, press and focus
// widgets by their text (or key) before the pass that should see it. Windows keep the rectangle
// they are given.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.DebugGui;

/// <summary>One recorded call: its kind ("Window", "Button", ...), the text or key it carried, where it has one its rectangle or
/// value, and the name of the style the widget was drawn in.</summary>
public readonly record struct DebugGuiCall(string Kind, string Text, Rect Rect = default, string Value = "", string Style = "");

public sealed class RecordingDebugGui : IDebugGuiBackend
{
    public const float CharWidth = 7f, LineHeight = 14f;

    private List<DebugGuiCall> building = new();
    private List<DebugGuiCall> finished = new();
    private readonly Dictionary<string, int> clicks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> typed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> choices = new(StringComparer.Ordinal);
    private readonly HashSet<string> presses = new(StringComparer.Ordinal);
    private readonly List<DebugGuiStyle> styles = new();
    private readonly Dictionary<string, (int Cursor, int Select)> carets = new(StringComparer.Ordinal);
    private bool inFrame, focusNext, editing;
    private int editCursor, editSelect;
    private DebugGuiItemState lastItem;

    /// <summary>The text (or key) of the widget the pointer is over in every pass until changed; none: over nothing.</summary>
    public string? Hovered { get; set; }

    /// <summary>The text (or key) of the widget with the keyboard focus; set by tests as a click into it would.</summary>
    public string? Focused { get; set; }

    public DebugGuiItemState LastItem => lastItem;

    /// <summary>The widget with this text (or key) is pressed in the next pass that draws it.</summary>
    public void Press(string item) => presses.Add(item ?? throw new ArgumentNullException(nameof(item)));

    /// <summary>While the text field with this key is focused, its caret and selection anchor stand here (clamped to its
    /// text); without this a focused field's caret is at the end of its text.</summary>
    public void Select(string key, int cursor, int selectIndex)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegative(cursor);
        ArgumentOutOfRangeException.ThrowIfNegative(selectIndex);
        carets[key] = (cursor, selectIndex);
    }

    /// <summary>The drop-down with this key picks this option in the next pass that draws it.</summary>
    public void Choose(string key, int index)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        choices[key] = index;
    }

    /// <summary>The calls of the last finished pass, in order.</summary>
    public IReadOnlyList<DebugGuiCall> Calls => finished;

    /// <summary>Passes finished so far.</summary>
    public int Frames { get; private set; }

    public DebugGuiInput LastInput { get; private set; }

    /// <summary>Set by tests: the pointer is over a window.</summary>
    public bool WantsPointer { get; set; }

    /// <summary>The next button or toggle with this text, in a later pass, is clicked once.</summary>
    public void Click(string text) => clicks[text] = clicks.GetValueOrDefault(text) + 1;

    /// <summary>The text field with this key gets this text in the next pass that draws it.</summary>
    public void Type(string key, string text) => typed[key] = text;

    /// <summary>Clicks not yet taken by a button or toggle.</summary>
    public int PendingClicks
    {
        get
        {
            int n = 0;
            foreach (var c in clicks.Values) n += c;
            return n;
        }
    }

    public void BeginFrame(in DebugGuiInput input)
    {
        if (inFrame) throw new InvalidOperationException("A debug GUI pass is already open.");
        inFrame = true;
        LastInput = input;
        building.Clear();
        styles.Clear();
        focusNext = false;
        lastItem = DebugGuiItemState.None;
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("No debug GUI pass is open.");
        inFrame = false;
        (finished, building) = (building, finished);
        Frames++;
    }

    public Rect BeginWindow(string key, string title, Rect rect, DebugWindowFlags flags)
    {
        Add(new DebugGuiCall((flags & DebugWindowFlags.Modal) != 0 ? "ModalWindow" : "Window", title, rect, key));
        return rect;
    }

    public void EndWindow() => Add(new DebugGuiCall("EndWindow", ""));

    public Vector2 BeginScrollView(string key, Vector2 size, Vector2 scroll, Vector2 contentSize, bool alwaysHorizontal, bool alwaysVertical)
    {
        Add(new DebugGuiCall("ScrollView", key, new Rect(scroll.X, scroll.Y, size.X, size.Y)));
        return scroll;
    }

    public void EndScrollView() => Add(new DebugGuiCall("EndScrollView", ""));

    public void SetCursor(Vector2 position) => Add(new DebugGuiCall("Cursor", "", new Rect(position.X, position.Y, 0, 0)));

    public void SameLine() => Add(new DebugGuiCall("SameLine", ""));

    public void Space(float pixels) => Add(new DebugGuiCall("Space", "", new Rect(0, 0, 0, pixels)));

    public bool Button(string text, Vector2 size)
    {
        Add(new DebugGuiCall("Button", text, new Rect(0, 0, size.X, size.Y), "", StyleName));
        Item(text);
        return TakeClick(text);
    }

    public void Label(string text, float wrapWidth)
    {
        Add(new DebugGuiCall("Label", text, new Rect(0, 0, wrapWidth, 0), "", StyleName));
        Item(text);
    }

    public void Box(string text, Vector2 size)
    {
        Add(new DebugGuiCall("Box", text, new Rect(0, 0, size.X, size.Y), "", StyleName));
        Item(text);
    }

    public bool Toggle(string text, bool value)
    {
        if (TakeClick(text)) value = !value;
        Add(new DebugGuiCall("Toggle", text, default, value ? "on" : "off", StyleName));
        Item(text);
        return value;
    }

    public float Slider(string key, float value, float min, float max)
    {
        Add(new DebugGuiCall("Slider", key, new Rect(min, max, 0, 0), value.ToString(System.Globalization.CultureInfo.InvariantCulture), StyleName));
        Item(key);
        return value;
    }

    public string TextField(string key, string text, bool readOnly)
    {
        if (!readOnly && typed.Remove(key, out var t)) text = t;
        Add(new DebugGuiCall("TextField", key, default, text, StyleName));
        Item(key);
        editing = !readOnly && Focused == key;
        var (c, s) = carets.TryGetValue(key, out var at) ? at : (text.Length, text.Length);
        editCursor = Math.Min(c, text.Length);
        editSelect = Math.Min(s, text.Length);
        return text;
    }

    public int Dropdown(string key, string preview, IReadOnlyList<string> options, int selected, Vector2 size)
    {
        Add(new DebugGuiCall("Dropdown", key, new Rect(0, 0, size.X, size.Y), preview, StyleName));
        Item(key);
        if (!choices.Remove(key, out int pick)) return selected;
        if (pick >= options.Count)
            throw new InvalidOperationException($"Option {pick} was chosen in drop-down '{key}', which has {options.Count}.");
        return pick;
    }

    public Vector2 MeasureText(string text, float fontSize = 0f, float wrapWidth = 0f)
    {
        float scale = fontSize > 0f ? fontSize / LineHeight : 1f;
        float cell = CharWidth * scale;
        // Characters a wrapped line holds (at least one, so every text ends).
        int limit = wrapWidth > 0f ? Math.Max(1, (int)MathF.Floor(wrapWidth / cell + 1e-4f)) : int.MaxValue;
        int lines = 0, longest = 0;
        foreach (var line in text.Split('\n'))
        {
            foreach (int width in Wrap(line, limit))
            {
                lines++;
                longest = Math.Max(longest, width);
            }
        }
        return new Vector2(longest * cell, lines * LineHeight * scale);
    }

    // Greedy word wrap: lines break at spaces, and a word longer than a line is cut.
    private static IEnumerable<int> Wrap(string line, int limit)
    {
        if (line.Length <= limit) { yield return line.Length; yield break; }
        int width = 0;
        foreach (var word in line.Split(' '))
        {
            int w = word.Length;
            if (width > 0 && width + 1 + w <= limit) { width += 1 + w; continue; }
            if (width > 0) { yield return width; width = 0; }
            while (w > limit) { yield return limit; w -= limit; }
            width = w;
        }
        yield return width;
    }

    public void PushStyle(DebugGuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        styles.Add(style);
    }

    public void PopStyle()
    {
        if (styles.Count == 0) throw new InvalidOperationException("PopStyle without a pushed style.");
        styles.RemoveAt(styles.Count - 1);
    }

    public void FocusNextItem() => focusNext = true;

    public bool TryGetTextEdit(out int cursor, out int selectIndex)
    {
        cursor = editing ? editCursor : 0;
        selectIndex = editing ? editSelect : 0;
        return editing;
    }

    public void ClearFocus() => Focused = null;

    public void Tooltip(string text) => Add(new DebugGuiCall("Tooltip", text, new Rect(LastInput.MousePosition.X, LastInput.MousePosition.Y, 0, 0)));

    private string StyleName => styles.Count > 0 ? styles[^1].Name : "";

    private void Item(string id)
    {
        editing = false;
        if (focusNext) { Focused = id; focusNext = false; }
        var s = DebugGuiItemState.None;
        if (Hovered == id) s |= DebugGuiItemState.Hovered;
        if (presses.Remove(id)) s |= DebugGuiItemState.Activated | DebugGuiItemState.Active;
        if (Focused == id) s |= DebugGuiItemState.Focused;
        lastItem = s;
    }

    public void SetColors(Color tint, Color background, Color content) =>
        Add(new DebugGuiCall("Colors", "", default, $"{Hex(tint)} {Hex(background)} {Hex(content)}"));

    private static string Hex(Color c)
    {
        Color32 v = c;
        return $"{v.R:X2}{v.G:X2}{v.B:X2}{v.A:X2}";
    }

    private bool TakeClick(string text)
    {
        if (!clicks.TryGetValue(text, out int n)) return false;
        if (n <= 1) clicks.Remove(text); else clicks[text] = n - 1;
        return true;
    }

    private void Add(DebugGuiCall call)
    {
        if (!inFrame) throw new InvalidOperationException($"Debug GUI call '{call.Kind}' outside a pass.");
        building.Add(call);
    }
}
