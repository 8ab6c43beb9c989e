// What the text field being edited looks like to code: its text, caret and selection. It is a
// snapshot taken as the field was drawn; the editing itself stays with the toolkit.
using System;

namespace Engine.DebugGui;

public sealed class DebugGuiTextEditor
{
    public DebugGuiTextEditor(string name, string key, string text, int cursorIndex, int selectIndex)
    {
        Name = name ?? "";
        Key = key ?? throw new ArgumentNullException(nameof(key));
        Text = text ?? "";
        if ((uint)cursorIndex > (uint)Text.Length) throw new ArgumentOutOfRangeException(nameof(cursorIndex), cursorIndex, $"The text has {Text.Length} characters.");
        if ((uint)selectIndex > (uint)Text.Length) throw new ArgumentOutOfRangeException(nameof(selectIndex), selectIndex, $"The text has {Text.Length} characters.");
        CursorIndex = cursorIndex;
        SelectIndex = selectIndex;
    }

    /// <summary>The control name the field was drawn with ("" when it had none).</summary>
    public string Name { get; }

    /// <summary>The field's key.</summary>
    public string Key { get; }

    public string Text { get; }

    /// <summary>The caret, as a character index into <see cref="Text"/>.</summary>
    public int CursorIndex { get; }

    /// <summary>The selection's other end; equal to the caret when nothing is selected.</summary>
    public int SelectIndex { get; }

    public bool HasSelection => CursorIndex != SelectIndex;

    public string SelectedText => Text.Substring(Math.Min(CursorIndex, SelectIndex), Math.Abs(CursorIndex - SelectIndex));
}
