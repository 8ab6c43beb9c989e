// What an editing tool keeps while it shows a scenario document: each line cut into display
// elements (plain text or whole fields) with their place on screen, and the working state of
// turning display lines back into text. Nothing at run time reads these records.
using System;
using System.Collections.Generic;
using System.Text;
using Engine;
using Engine.DebugGui;
using Tiko.ToolKit.Scenario.Extensions;

namespace Tiko.ToolKit.Scenario.TextWithFields;

/// <summary>One shown piece of a line: plain text or a whole field, with its style and place.</summary>
public struct DisplayElement
{
    public DebugGuiStyle? Style;
    public string? Text;
    public Rect Rect;
    public object? State;
    public int YMinL;
    public int YMaxL;

    /// <summary>The element's x and width, spanning from its first display line to its last, in line units.</summary>
    public readonly Rect RectL => new(Rect.X, YMinL, Rect.Width, YMaxL - YMinL);

    public readonly bool IsMeta => !string.IsNullOrEmpty(Text) && TextWithFields.IsMeta(Text);

    public override readonly string ToString() => Text ?? "";
}

/// <summary>One source line as shown: its elements, its place, and how it folds and indents.</summary>
public sealed class DisplayLine
{
    public List<DisplayElement>? Elements;
    public Rect Rect;
    public DebugGuiStyle? ZeroStyle;
    public object? ZeroState;
    public bool CanFold;
    public int FoldLevel;
    public int FoldCount;
    public int IL;
    public int IE;

    /// <summary>How many leading elements form the indentation.</summary>
    public int Indentation;
    public bool IsAllWhitespace;

    /// <summary>A folded line takes no height: an endless one, or less than one whole unit.</summary>
    public bool IsFolded => float.IsInfinity(Rect.Height) || (int)Rect.Height < 1;

    public string IndentationText
    {
        get
        {
            if (Elements is null) return "";
            var text = new StringBuilder();
            for (int i = 0; i < Math.Min(Indentation, Elements.Count); i++) text.Append(Elements[i].Text);
            return text.ToString();
        }
    }

    /// <summary>The first element that is neither empty nor a lone tab decides.</summary>
    public bool IsComment
    {
        get
        {
            if (Elements is null) return false;
            foreach (var e in Elements)
                if (!string.IsNullOrEmpty(e.Text) && e.Text != "\t") return e.Text.IsScenarioComment();
            return false;
        }
    }
}

/// <summary>The working state of an editing tool converting between display lines and text.</summary>
public sealed class SerializerState
{
    public DisplayLine? DLine;
    public string? Line;
    public DebugGuiStyle? BaseStyle;
    public Dictionary<object, DebugGuiStyle> Styles = new();
    public object? State;
    public int IL0;
    public int IE0;
    public int IL1;
    public int IE1;
    public List<string?>? Lines;
    public List<DisplayLine>? DLines;
    public bool ForClipboard;
    public string? Newline;
    public StringBuilder? Result;
}
