// Source lines to an entry tree. Indentation is counted in leading white-space text elements
// (a tab and a space are one level each) and is relative: a line belongs under the nearest
// earlier line that is indented less. Object fields set the line's object; other fields vanish.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Tiko.ToolKit.Scenario.TextWithFields;
using TWF = Tiko.ToolKit.Scenario.TextWithFields.TextWithFields;

namespace Tiko.ToolKit.Scenario.Utils;

public static class ScenarioParser
{
    /// <summary>Parses <paramref name="lines"/> into the sub-entries of <paramref name="rootEntry"/>.
    /// <paramref name="problem"/>, when given, hears of object fields that name no object (line index, reason).</summary>
    public static void Parse(IReadOnlyList<string?> lines, SerializableObjectArray? objects, SceneObject? root,
        ScenarioEntry rootEntry, Action<int, string>? problem = null)
    {
        int n = objects?.Length ?? 0;
        var entries = new List<ScenarioEntry> { rootEntry };
        var levels = new List<int> { -1 };
        var text = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            bool atStart = true;
            int indentation = 0;
            EngineObject? obj = null;
            text.Clear();
            foreach (var element in TWF.ParseElements(lines[i]))
            {
                if (TWF.IsMeta(element))
                {
                    if (!TWF.IsTag(element, TWF.TagObject)) continue;
                    var data = element;
                    TWF.TagAndData(ref data);
                    if (int.TryParse(data, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k < n)
                        obj = ResolveObject(objects!, k, root, i, problem);
                    else
                        problem?.Invoke(i, $"object field '{data}' names no object (the document has {n})");
                    atStart = false;
                }
                else if (atStart && char.IsWhiteSpace(element, 0))
                    indentation++;
                else
                {
                    text.Append(element);
                    atStart = false;
                }
            }
            if (atStart) continue;
            var entry = new ScenarioEntry(text.ToString()) { ObjectData = obj, Line = i };
            while (indentation < levels[^1])
            {
                levels.RemoveAt(levels.Count - 1);
                entries.RemoveAt(entries.Count - 1);
            }
            if (levels[^1] < indentation)
            {
                entries[^1].Subentries.Add(entry);
                entries.Add(entry);
                levels.Add(indentation);
            }
            else
            {
                entries[^2].Subentries.Add(entry);
                entries[^1] = entry;
            }
        }
    }

    private static EngineObject? ResolveObject(SerializableObjectArray objects, int k, SceneObject? root, int line, Action<int, string>? problem)
    {
        var obj = objects.Item(k, root);
        if (obj is null && problem is not null && root is not null)
            problem(line, $"object {k} ('{objects.patches[k]}') is not found");
        return obj;
    }
}
