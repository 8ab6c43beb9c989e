// Scenario documents as content: Resources/**/NAME.scenario.yaml, loaded as a
// TextWithFieldsScriptable named NAME.
//   objects:                      # what object fields refer to, by index from 0
//     - "0☺Apple"                 # a scene path from the player's object (levels up ☺ path down)
//     - { asset: Sounds/pop }     # an asset by resource path
//   lines: |                      # the scenario; «&object=0» is the field of object 0
//     anim idle «&object=0»
//   curves:                       # what «&curve=N» fields refer to: keys [time, value] or
//     - [[0, 0], [1, 1, 0, 0]]    # [time, value, in tangent, out tangent]
//   colors: ["#FFAA00", "#00000080"]  # «&color=N», as #RRGGBB or #RRGGBBAA
//   toggles: [true, false]        # «&toggle=N»
//   percentages: [0.5, 12.5]      # «&percentage=N»; numbers always with a decimal point
// The content check parses every document and reports, by file and line, object, curve,
// colour, toggle and percentage fields that name no entry of their list, lines whose command is
// neither registered nor a macro of the document, and macros that declare a parameter twice.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Scenario.Extensions;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;
using YamlDotNet.RepresentationModel;

namespace Tiko.ToolKit.Scenario.TextWithFields;

/// <summary>
/// Turns scenario YAML into a document object and checks such documents, through two hooks that
/// Register installs once. Loading goes through Load to Read, which hands each top-level key to its
/// own reader and stops at the first bad value with a ContentException. Checking takes the same
/// route without loading assets, then has ScenarioParser build an entry tree, gathers macro names
/// and goto targets from the whole tree, and only then judges the lines against them. Problems
/// found at that stage are collected, not thrown, and SourceLines turns their line indexes into
/// file lines.
/// </summary>
public static class ScenarioDocumentFile
{
    public const string Extension = ".scenario.yaml";
    public const char FieldOpen = '\u00AB';
    public const char FieldClose = '\u00BB';
    /// <summary>
    /// Splits a goto target that holds a number range into prefix, two numbers and suffix:
    /// "step1:3b" gives "step", "1", "3" and "b". Prefix and suffix may be empty but hold no
    /// digits.
    /// </summary>
    private static readonly Regex RangeLabel = new("^([^0-9]*)([0-9]+):([0-9]+)([^0-9]*)$", RegexOptions.CultureInvariant);
    private static bool registered;

    /// <summary>
    /// Runs when the module is initialized, so no caller has to set this up; the flag makes a
    /// further call do nothing, which keeps the loader and the check from being registered twice.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Documents must be loadable and checked before the first content lookup.")]
    internal static void Register()
    {
        if (registered) return;
        registered = true;
        // Answers null when the caller wants a type that a TextWithFieldsScriptable cannot stand
        // for; a request for one of its base types is served too.
        AssetLoaders.Register(Extension, static r =>
            r.RequestedType.IsAssignableFrom(typeof(TextWithFieldsScriptable)) ? Load(r.FilePath, RelativeName(r.FilePath), loadAssets: true) : null);
        ContentChecker.AddFileCheck(Extension, static (full, file) => Check(full, file));
    }

    private static string RelativeName(string fullPath)
    {
        // Separators are unified first so that one search works for both path styles. The last
        // "/Resources/" counts, in any letter case, and the result starts with that folder:
        // "C:\game\Resources\talk\a.scenario.yaml" becomes "Resources/talk/a.scenario.yaml".
        // Without such a folder the bare file name is left.
        var full = Path.GetFullPath(fullPath).Replace('\\', '/');
        int at = full.LastIndexOf("/Resources/", StringComparison.OrdinalIgnoreCase);
        return at >= 0 ? full[(at + 1)..] : Path.GetFileName(full);
    }

    /// <summary>Reads a document; YAML and reference problems are ContentExceptions with file and line.</summary>
    public static TextWithFieldsScriptable Load(string fullPath, string file, bool loadAssets)
    {
        var root = ContentYaml.ParseFile(fullPath, file) ?? throw new ContentException(file, "the file is empty");
        // The document's name is the file name without the extension in any letter case, so
        // "Intro.Scenario.YAML" is named "Intro".
        return Read(root, file, Path.GetFileName(fullPath).Replace(Extension, "", StringComparison.OrdinalIgnoreCase), loadAssets);
    }

    /// <summary>
    /// Keys may come in any order, since no reader depends on another's result. References between
    /// them, such as a curve field in a line, are therefore not verified here but in Check.
    /// </summary>
    public static TextWithFieldsScriptable Read(YamlNode root, string file, string name, bool loadAssets)
    {
        var map = ContentYaml.ExpectMap(file, root, "A scenario document");
        var doc = new TextWithFieldsScriptable { Name = name, SourceFile = file };
        var objects = new SerializableObjectArray();
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            switch (key)
            {
                case "objects":
                    // A key written with nothing after it counts as an empty list, the same rule
                    // that Items applies to the value lists.
                    if (ContentYaml.IsNull(value)) break;
                    foreach (var item in ContentYaml.ExpectList(file, value, "objects").Children)
                        ReadObject(file, item, objects, loadAssets);
                    break;
                case "lines":
                    ReadLines(file, value, doc);
                    break;
                case "curves":
                    doc.Curves = Items(file, value, key, n => new TextWithFields.CurveContainer(ReadCurve(file, n)));
                    break;
                case "colors":
                    doc.Colors = Items(file, value, key, n => Color.TryFromHex(Scalar(file, n, "a colour"), out var c) ? c
                        : throw ContentYaml.Error(file, n, $"'{Scalar(file, n, "a colour")}' is not a colour: #RRGGBB or #RRGGBBAA"));
                    break;
                case "toggles":
                    // The text is lower-cased before the comparison, so "True" and "TRUE" pass,
                    // while "yes" or "1" is an error at its own node.
                    doc.Toggles = Items(file, value, key, n => Scalar(file, n, "true or false").ToLowerInvariant() switch
                    {
                        "true" => true,
                        "false" => false,
                        var t => throw ContentYaml.Error(file, n, $"a toggle is true or false, got '{t}'"),
                    });
                    break;
                case "percentages":
                    doc.Percentages = Items(file, value, key, n => Number(file, n));
                    break;
                default:
                    throw ContentYaml.Error(file, keyNode, $"unknown key '{key}' in a scenario document (objects, lines, curves, colors, toggles, percentages)");
            }
        }
        // Set after the loop, so a document without an "objects" key still gets an empty array
        // instead of none.
        doc.Objects = objects;
        return doc;
    }

    /// <summary>
    /// Fills two lists of different lengths. The patches list gets one entry per item and is what a
    /// field's index counts; the objects list grows only for assets. A scene path followed by an
    /// asset gives two patches, the second being the mark character plus "0", and one object.
    /// </summary>
    private static void ReadObject(string file, YamlNode item, SerializableObjectArray objects, bool loadAssets)
    {
        if (item is YamlScalarNode s)
        {
            objects.patches.Add(s.Value ?? "");
            return;
        }
        var m = ContentYaml.ExpectMap(file, item, "An object entry (a scene path or { asset: PATH })");
        var pathNode = ContentYaml.Get(m, "asset") ?? throw ContentYaml.Error(file, item, "an object entry is a scene path or { asset: PATH }");
        string path = ContentYaml.ExpectText(file, pathNode, "asset");
        EngineObject? asset = null;
        // With loading off, a null takes the asset's place in the list below, so the numbering and
        // the count stay the same as in a real load and field indexes can still be checked.
        if (loadAssets)
        {
            asset = Resources.Load(path);
            if (asset is null) throw ContentYaml.Error(file, pathNode, $"asset '{path}' not found");
        }
        // The index is taken before the asset is added, so it is the position the asset is about
        // to get; swapping these two statements would make each mark point one too far.
        objects.patches.Add(SerializableObjectArray.AssetMarkChar + objects.objects.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        objects.objects.Add(asset);
    }

    /// <summary>
    /// ToArray runs the reader over all items at once, so a bad item throws while the document is
    /// being read and not later, when the list is first used.
    /// </summary>
    private static T[] Items<T>(string file, YamlNode value, string key, Func<YamlNode, T> read) =>
        ContentYaml.IsNull(value) ? Array.Empty<T>() : ContentYaml.ExpectList(file, value, key).Children.Select(read).ToArray();

    private static string Scalar(string file, YamlNode node, string what) =>
        node is YamlScalarNode { Value: { } v } ? v.Trim() : throw ContentYaml.Error(file, node, $"expected {what}");

    /// <summary>A number as content writes it, whatever the machine's language: "12.5" is twelve and a half.</summary>
    private static float Number(string file, YamlNode node)
    {
        var text = Scalar(file, node, "a number");
        // The Float style allows a sign, an exponent and outer blanks but no thousands separator,
        // so "12,5" is refused instead of being read as 125. NaN and infinities parse but are
        // turned down by the finite test.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v
            : throw ContentYaml.Error(file, node, $"'{text}' is not a number (write it with a decimal point)");
    }

    private static AnimationCurve ReadCurve(string file, YamlNode node)
    {
        var curve = new AnimationCurve();
        foreach (var keyNode in ContentYaml.ExpectList(file, node, "A curve (a list of keys)").Children)
        {
            // The number of values picks the kind of key: [0, 0] sets time and value, [1, 1, 0, 0]
            // also sets both tangents. Any other length is an error at that key.
            var parts = ContentYaml.ExpectList(file, keyNode, "A curve key ([time, value] or [time, value, in, out])").Children.Select(n => Number(file, n)).ToArray();
            curve.AddKey(parts.Length switch
            {
                2 => new Keyframe(parts[0], parts[1]),
                4 => new Keyframe(parts[0], parts[1], parts[2], parts[3]),
                _ => throw ContentYaml.Error(file, keyNode, $"a curve key is [time, value] or [time, value, in, out], got {parts.Length} numbers"),
            });
        }
        return curve;
    }

    private static void ReadLines(string file, YamlNode value, TextWithFieldsScriptable doc)
    {
        string text = ContentYaml.ExpectText(file, value, "lines");
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Text that ends in a line break splits into one empty piece too many: "a\nb\n" gives
        // three pieces and two lines. Just that last piece is dropped; blank lines before it stay
        // and keep their numbers.
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        // A block literal starts on the line after its indicator; other styles start where they stand.
        int first = (int)value.Start.Line + (value is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Literal or YamlDotNet.Core.ScalarStyle.Folded } ? 1 : 0);
        doc.Lines = new string?[count];
        doc.SourceLines = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Authors write the guillemets; the rest of the toolkit looks for its own start and
            // end marks, so they are swapped here, before any field is parsed.
            doc.Lines[i] = lines[i].Replace(FieldOpen, TextWithFields.MetaStart).Replace(FieldClose, TextWithFields.MetaEnd);
            doc.SourceLines[i] = first + i;
        }
    }

    /// <summary>Every problem of one document, each at its file line.</summary>
    public static IEnumerable<ContentException> Check(string fullPath, string file)
    {
        TextWithFieldsScriptable doc;
        // A document that cannot be read has no tree to check, so its first read error is the
        // whole result.
        try { doc = Load(fullPath, file, loadAssets: false); }
        catch (ContentException e) { return new[] { e }; }
        return Check(doc, file);
    }

    public static List<ContentException> Check(TextWithFieldsScriptable doc, string file)
    {
        var errors = new List<ContentException>();
        // Maps a zero-based line index to its file line. An index outside SourceLines falls back
        // to index plus one, and a missing index gives 0.
        int FileLine(int? line) => line is int l && doc.SourceLines is { } s && l >= 0 && l < s.Length ? s[l] : (line ?? -1) + 1;
        var root = new ScenarioEntry("");
        // No root object is passed, so scene paths are not looked up; the parser then reports just
        // the object fields whose index is malformed or too high.
        ScenarioParser.Parse(doc.Lines, doc.Objects, null, root, (line, why) => errors.Add(new ContentException(file, FileLine(line), 0, why)));
        CheckValueFields(doc, (line, why) => errors.Add(new ContentException(file, FileLine(line), 0, why)));
        var macros = new HashSet<string>(StringComparer.Ordinal);
        var labels = new List<string>();
        // Must finish before CheckEntries starts, because a macro may be used above its
        // declaration and a label may stand before the goto that names it.
        Collect(root, macros, labels);
        CheckEntries(root, macros, labels, errors, e => FileLine(e.Line), file);
        errors.Sort((a, b) => a.Line.CompareTo(b.Line));
        return errors;
    }

    /// <summary>Curve, colour, toggle and percentage fields whose data is not an index into their list.</summary>
    private static void CheckValueFields(TextWithFieldsScriptable doc, Action<int, string> problem)
    {
        var lists = new (string Tag, string Kind, int Count)[]
        {
            (TextWithFields.TagCurve, "curve", doc.Curves.Length),
            (TextWithFields.TagColor, "colour", doc.Colors.Length),
            (TextWithFields.TagToggle, "toggle", doc.Toggles.Length),
            (TextWithFields.TagPercentage, "percentage", doc.Percentages.Length),
        };
        for (int i = 0; i < doc.Lines.Length; i++)
        {
            foreach (var element in TextWithFields.ParseElements(doc.Lines[i]))
            {
                if (!TextWithFields.IsMeta(element)) continue;
                foreach (var (tag, kind, count) in lists)
                {
                    if (!TextWithFields.IsTag(element, tag)) continue;
                    var data = TextWithFields.GetMetaData(element) ?? "";
                    // The None style accepts digits alone, so "-1", "+1" and an empty value are
                    // reported as well as an index that is too high. With three colours, 0 to 2
                    // pass and 3 is a problem.
                    if (!int.TryParse(data, NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k >= count)
                        problem(i, $"{kind} field '{data}' names no {kind} (the document has {count})");
                }
            }
        }
    }

    private static string[] Words(ScenarioEntry e) => e.ValueData.Trim().Split(StageNested.Delimiters, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Walks the tree at all depths. Labels are known only by the goto lines that name them, as
    /// nothing in a label's own line marks it as one.
    /// </summary>
    private static void Collect(ScenarioEntry entry, HashSet<string> macros, List<string> labels)
    {
        foreach (var sub in entry.Subentries)
        {
            var w = Words(sub);
            if (w.Length > 1 && w[0] == "macro") macros.Add(w[1]);
            if (w.Length > 1 && w[0] == "goto") labels.Add(w[1]);
            Collect(sub, macros, labels);
        }
    }

    private static bool IsLabel(string word, List<string> labels)
    {
        foreach (var l in labels)
        {
            if (l == word) return true;
            var m = RangeLabel.Match(l);
            // A range target is compared by the text around its numbers: for "goto step1:3" the
            // word "step2" is accepted as a label.
            if (m.Success && word.StartsWith(m.Groups[1].Value, StringComparison.Ordinal) && word.EndsWith(m.Groups[4].Value, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static void CheckEntries(ScenarioEntry entry, HashSet<string> macros, List<string> labels, List<ContentException> errors,
        Func<ScenarioEntry, int> fileLine, string file)
    {
        foreach (var sub in entry.Subentries)
        {
            CheckLine(sub, macros, labels, errors, fileLine, file);
            CheckEntries(sub, macros, labels, errors, fileLine, file);
        }
    }

    private static void CheckLine(ScenarioEntry sub, HashSet<string> macros, List<string> labels, List<ContentException> errors,
        Func<ScenarioEntry, int> fileLine, string file)
    {
        string text = sub.ValueData.Trim();
        // Lines with a quote or ":=" are passed over, since their first word need not be a
        // command.
        if (text.Length == 0 || text.Contains('"') || text.Contains(":=", StringComparison.Ordinal) || text.IsScenarioComment()) return;
        var words = new List<string>(Words(sub));
        // The label goes first and the trailing flow symbol second, so that the command ends up as
        // the first word. A line with a label alone becomes empty here and is accepted below.
        if (words.Count > 0 && IsLabel(words[0], labels)) words.RemoveAt(0);
        if (words.Count > 1 && words[^1] is StageNested.ContinueSymbol or StageNested.BreakSymbol or StageNested.ReturnSymbol) words.RemoveAt(words.Count - 1);
        if (words.Count == 0 || words[0].IsScenarioComment() || words[0] is "<" or ">" or "^") return;
        string word = words[0];
        // A command word written as a variable is only known when the line runs; a first word with "=" is an argument
        // of an object line under its command (a touch target with its own variable), never a command.
        if (word.StartsWith('[') || word.StartsWith('{') || word.Contains('=')) return;
        if (word == "macro")
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Parameters start at the third word, after "macro" and the name, and count by the
            // part before "=": in "macro greet who=Ann who" the second "who" is reported. A bare
            // "macro" never enters the loop, so reading the name is in range.
            for (int i = 2; i < words.Count; i++)
            {
                int eq = words[i].IndexOf('=');
                string key = (eq < 0 ? words[i] : words[i][..eq]).Trim();
                if (!seen.Add(key)) errors.Add(new ContentException(file, fileLine(sub), 0, $"macro '{words[1]}' declares parameter '{key}' twice"));
            }
            return;
        }
        if (!ScenarioStages.StageInfo.ContainsKey(word) && !macros.Contains(word))
            errors.Add(new ContentException(file, fileLine(sub), 0, $"unknown command '{word}'"));
    }
}
