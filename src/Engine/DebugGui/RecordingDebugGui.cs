// The debug GUI without a window: every call of a pass is recorded, text is measured with a
// fixed cell (7 x 14 pixels a character), and tests click buttons, flip toggles and type into
// fields by text before the pass that should see it. Windows keep the rectangle they are given.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.DebugGui;

/// <summary>One recorded call: its kind ("Window", "Button", ...), the text or key it carried and, where it has one, its rectangle or value.</summary>
public readonly record struct DebugGuiCall(string Kind, string Text, Rect Rect = default, string Value = "");

public sealed class RecordingDebugGui : IDebugGuiBackend
{
    public const float CharWidth = 7f, LineHeight = 14f;

    private List<DebugGuiCall> building = new();
    private List<DebugGuiCall> finished = new();
    private readonly Dictionary<string, int> clicks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> typed = new(StringComparer.Ordinal);
    private bool inFrame;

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
        Add(new DebugGuiCall("Button", text, new Rect(0, 0, size.X, size.Y)));
        return TakeClick(text);
    }

    public void Label(string text) => Add(new DebugGuiCall("Label", text));

    public void Box(string text, Vector2 size) => Add(new DebugGuiCall("Box", text, new Rect(0, 0, size.X, size.Y)));

    public bool Toggle(string text, bool value)
    {
        if (TakeClick(text)) value = !value;
        Add(new DebugGuiCall("Toggle", text, default, value ? "on" : "off"));
        return value;
    }

    public float Slider(string key, float value, float min, float max)
    {
        Add(new DebugGuiCall("Slider", key, new Rect(min, max, 0, 0), value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return value;
    }

    public string TextField(string key, string text, bool readOnly)
    {
        if (!readOnly && typed.Remove(key, out var t)) text = t;
        Add(new DebugGuiCall("TextField", key, default, text));
        return text;
    }

    public Vector2 MeasureText(string text)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (var c in text)
        {
            if (c == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        return new Vector2(longest * CharWidth, lines * LineHeight);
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
