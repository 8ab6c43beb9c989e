// The in-memory form of a scenario: one entry per non-blank source line (its text without
// fields, its object, its zero-based line number) with the deeper-indented lines under it;
// the Scenario component that keeps a ready tree; and the tab-separated export of a tree.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Scenario.Utils;

/// <summary>
/// Keeps a scenario as a tree of entries that can be edited in place and exported as table text.
/// Each entry owns its list of sub-entries, and the editing methods act on the direct children by
/// index. The list is a public field that may be null: reading treats that as empty, and adding
/// creates it anew. ToText walks the tree depth first and writes one row per entry.
/// </summary>
public sealed class ScenarioEntry
{
    public string ValueData = "";
    public EngineObject? ObjectData;
    public int? Line = 0;
    public bool ShowSubentries;
    public List<ScenarioEntry> Subentries = new();

    public ScenarioEntry(string data = "") => ValueData = data ?? "";

    public ScenarioEntry(EngineObject? obj) => ObjectData = obj;

    /// <summary>
    /// Copies the whole branch, so editing the copy leaves the template's entries alone; the engine
    /// object is shared, and ShowSubentries is not carried over and starts false.
    /// </summary>
    public ScenarioEntry(ScenarioEntry template)
    {
        ValueData = template.ValueData;
        ObjectData = template.ObjectData;
        Line = template.Line;
        if (template.Subentries is null) return;
        foreach (var s in template.Subentries) Subentries.Add(new ScenarioEntry(s));
    }

    public int SubentriesCount => Subentries?.Count ?? 0;

    private List<ScenarioEntry> List => Subentries ??= new List<ScenarioEntry>();

    public void Add(string data) => List.Add(new ScenarioEntry(data));

    public void Add(EngineObject? obj) => List.Add(new ScenarioEntry(obj));

    /// <summary>
    /// The copy lands directly after its source; an index outside the list throws.
    /// </summary>
    public void Duplicate(int i) => List.Insert(i + 1, new ScenarioEntry(List[i]));

    public void Remove(int i) => Subentries?.RemoveAt(i);

    /// <summary>
    /// Swaps with the previous sibling; the first entry or an index out of range is left as it is,
    /// without an error.
    /// </summary>
    public void MoveUp(int index)
    {
        if (index < 1 || index >= List.Count) return;
        (List[index - 1], List[index]) = (List[index], List[index - 1]);
    }

    public void MoveDown(int index)
    {
        if (index < 0 || index > List.Count - 2) return;
        (List[index + 1], List[index]) = (List[index], List[index + 1]);
    }

    public string ToText(bool ignoreLevel0 = false)
    {
        var lines = new List<string>();
        ToText(lines, "", ignoreLevel0);
        return string.Join(Environment.NewLine, lines);
    }

    public void ToText(List<string> lines, string indentation, bool ignoreLevel0)
    {
        // A row is type, folder, object name, then the text, pushed one column right per level.
        // Skipping level 0 also saves its indentation, so the root's children start at the margin.
        if (!ignoreLevel0) lines.Add(ObjDataToText() + "\t" + indentation + TableProcssorEscape(ValueData));
        string next = ignoreLevel0 ? indentation : indentation + "\t";
        foreach (var s in Subentries ?? new List<ScenarioEntry>()) s.ToText(lines, next, false);
    }

    public string ObjDataToText()
    {
        // Two tabs stand for three empty columns, which keeps the text of rows without an object
        // aligned with the others.
        if (ObjectData is null || !ObjectData) return "\t\t";
        string type = ObjectData.GetType().Name;
        string folder = "";
        if (ObjectData is SceneObject so)
        {
            type += "#" + so.InstanceId;
            folder = StripFilename(so.GetHierarchyPath());
        }
        return TableProcssorEscape(type) + "\t" + TableProcssorEscape(folder) + "\t" + TableProcssorEscape(ObjectData.Name);
    }

    public static string TableProcssorEscape(string text)
    {
        // Quotes are doubled and the cell wrapped, so a line break stays inside it: say "hi"
        // becomes "say ""hi""".
        if (text.IndexOfAny(new[] { '"', '\r', '\n' }) < 0) return text;
        return "\"" + text.Replace("\"", "\"\"") + "\"";
    }

    public static string StripFilename(string? path, bool normalizeSeparator = false)
    {
        if (string.IsNullOrEmpty(path)) return "";
        // Cuts at the last separator of either kind and keeps one at the end: "Room/Table/Cup"
        // gives "Room/Table/", and "Cup" gives an empty string.
        int cut = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
        string folder = cut < 0 ? "" : path.Substring(0, cut);
        if (normalizeSeparator) folder = folder.Replace('\\', '/');
        if (folder.Length > 0 && folder[^1] != '/' && folder[^1] != '\\') folder += "/";
        return folder;
    }
}

/// <summary>Holds a ready-made tree that a player runs instead of its text.</summary>
public sealed class Scenario : Behaviour
{
    public ScenarioEntry RootEntry = new();
    public bool CompactView;
    public bool CdvancedView;
    public bool Multiline;
}
