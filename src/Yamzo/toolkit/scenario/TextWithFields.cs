// Scenario source documents: lines of text with embedded fields (MetaStart, a tag ending in
// "=", data, MetaEnd), the element splitter the parser relies on (one text element per plain
// character, one element per field), the document asset and the accessor a player holds.
// Besides objects a document keeps curves, colours, toggles and percentages for the fields of
// those kinds; only editing tools use them.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.Scenario.TextWithFields;

public interface ITextWithFieldsScriptable
{
    float DisplayedLinesCount { get; set; }
    string?[] Lines { get; set; }
    int CaretL { get; set; }
    int CaretE { get; set; }
    SerializableObjectArray? Objects { get; set; }
    TextWithFields.CurveContainer[] Curves { get; set; }
    Color[] Colors { get; set; }
    bool[] Toggles { get; set; }
    float[] Percentages { get; set; }
}

/// <summary>The document asset: its lines and the objects its object fields refer to.</summary>
public sealed class TextWithFieldsScriptable : EngineObject, ITextWithFieldsScriptable
{
    static TextWithFieldsScriptable() => ScenarioDocumentFile.Register();

    public float DisplayedLinesCount { get; set; } = 30;
    public string?[] Lines { get; set; } = { null };
    public int CaretL { get; set; }
    public int CaretE { get; set; }
    public SerializableObjectArray? Objects { get; set; } = new();
    public TextWithFields.CurveContainer[] Curves { get; set; } = Array.Empty<TextWithFields.CurveContainer>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public bool[] Toggles { get; set; } = Array.Empty<bool>();
    public float[] Percentages { get; set; } = Array.Empty<float>();

    /// <summary>Content line (1-based) of each document line, when loaded from a file; for error reports.</summary>
    public int[]? SourceLines { get; set; }

    /// <summary>Content file the document came from, when loaded from one.</summary>
    public string? SourceFile { get; set; }
}

/// <summary>The accessor a player holds over its document: forwards to the asset when there is one.</summary>
public sealed class TextWithFields : ITextWithFieldsScriptable
{
    public const string TagFold = "#fold=";
    public const string TagObject = "&object=";
    public const string TagCurve = "&curve=";
    public const string TagColor = "&color=";
    public const string TagToggle = "&toggle=";
    public const string TagPercentage = "&percentage=";
    public const char MetaStart = (char)3;
    public const char MetaEnd = (char)2;

    public TextWithFieldsScriptable? textWithFieldsInstance;
    public SceneObject? hostObject;

    /// <summary>An animation curve a curve field refers to.</summary>
    [Serializable]
    public sealed class CurveContainer
    {
        public AnimationCurve ccurve;

        public CurveContainer() => ccurve = new AnimationCurve();

        public CurveContainer(AnimationCurve? curve) => ccurve = curve ?? new AnimationCurve();
    }

    public float DisplayedLinesCount
    {
        get => textWithFieldsInstance?.DisplayedLinesCount ?? 0;
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.DisplayedLinesCount = value; }
    }

    public string?[] Lines
    {
        get => textWithFieldsInstance?.Lines ?? new string?[] { null };
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Lines = value; }
    }

    public int CaretL
    {
        get => textWithFieldsInstance?.CaretL ?? 0;
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.CaretL = value; }
    }

    public int CaretE
    {
        get => textWithFieldsInstance?.CaretE ?? 0;
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.CaretE = value; }
    }

    public SerializableObjectArray? Objects
    {
        get => textWithFieldsInstance?.Objects;
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Objects = value; }
    }

    public CurveContainer[] Curves
    {
        get => textWithFieldsInstance?.Curves ?? Array.Empty<CurveContainer>();
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Curves = value; }
    }

    public Color[] Colors
    {
        get => textWithFieldsInstance?.Colors ?? Array.Empty<Color>();
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Colors = value; }
    }

    public bool[] Toggles
    {
        get => textWithFieldsInstance?.Toggles ?? Array.Empty<bool>();
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Toggles = value; }
    }

    public float[] Percentages
    {
        get => textWithFieldsInstance?.Percentages ?? Array.Empty<float>();
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Percentages = value; }
    }

    public List<string?> Code
    {
        get => textWithFieldsInstance?.Lines is { } l ? new List<string?>(l) : new List<string?>();
        set { if (textWithFieldsInstance is not null) textWithFieldsInstance.Lines = value.ToArray(); }
    }

    /// <summary>The line split into text elements; a field from MetaStart to its last MetaEnd is one element.</summary>
    public static IEnumerable<string> ParseElements(string? line)
    {
        if (string.IsNullOrEmpty(line)) yield break;
        var starts = StringInfo.ParseCombiningCharacters(line);
        int n = starts.Length;
        int End(int k) => k + 1 < n ? starts[k + 1] : line.Length;
        int i = 0;
        while (i < n)
        {
            int s = starts[i];
            if (line[s] == MetaStart)
            {
                int lastEnd = -1;
                int j = i + 1;
                for (; j < n; j++)
                {
                    char c = line[starts[j]];
                    if (c == MetaStart) break;
                    if (c == MetaEnd) lastEnd = j;
                }
                if (lastEnd >= 0)
                {
                    yield return line.Substring(s, End(lastEnd) - s);
                    i = lastEnd + 1;
                    continue;
                }
                yield return line.Substring(s, 1);
                // The rest of that element (marks after a lone MetaStart) stays one element.
                if (End(i) - s > 1) yield return line.Substring(s + 1, End(i) - s - 1);
                i++;
                continue;
            }
            yield return line.Substring(s, End(i) - s);
            i++;
        }
    }

    public static bool IsMeta(string text) => text.Length > 0 && text[0] == MetaStart && text[^1] == MetaEnd;

    public static bool IsTag(string text, string tag) =>
        IsMeta(text) && text.Length > tag.Length && string.CompareOrdinal(text, 1, tag, 0, tag.Length) == 0;

    public static string? TagAndData(ref string s)
    {
        int eq = s.IndexOf('=', 1);
        if (eq < 0) return null;
        string tag = s.Substring(1, eq);
        s = s.Substring(eq + 1, Math.Max(0, s.Length - eq - 2));
        return tag;
    }

    public static string MakeMeta(string text) => MetaStart + text + MetaEnd;

    public static string? GetMetaData(string s)
    {
        var copy = s;
        return TagAndData(ref copy) is null ? null : copy;
    }
}
