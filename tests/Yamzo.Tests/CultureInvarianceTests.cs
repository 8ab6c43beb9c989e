/*
 * Loads content, JSON documents, level texts and stored preferences under the invariant culture
 * and under German or Turkish, and fails when the two readings differ. Under switches the culture
 * around a delegate, and SameAsInvariant runs one reader twice through it and compares the results
 * file by file. The readers turn what they load into text with the nested Dump class, which
 * formats numbers invariantly, so that a difference comes from the reading and not from the
 * printing. Engine state is process wide, so the host is held for the whole test and the scenes
 * built for a reading are taken down before the next one.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Engine.External.RemoteConfig;
using Engine.Json;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Xunit;

namespace Yamzo.Tests;

/// <summary>Content, documents and stored values read the same on a machine set to any language:
/// a German machine must not read "12.5" as 125, a Turkish one must not lose an "i" in a key.</summary>
public sealed class CultureInvarianceTests : IDisposable
{
    public static readonly TheoryData<string> Cultures = new() { "de-DE", "tr-TR" };

    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host and Dispose
    /// ends it before the next.
    /// </summary>
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Runs <paramref name="read"/> with the machine set to a culture ("" the invariant one), then sets it back.</summary>
    internal static T Under<T>(string culture, Func<T> read)
    {
        // Both cultures belong to the running thread, so read must finish its work before it
        // returns: a lazy sequence handed back would be enumerated after the old culture is
        // restored.
        var (before, beforeUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        var wanted = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            CultureInfo.CurrentCulture = wanted;
            CultureInfo.CurrentUICulture = wanted;
            return read();
        }
        finally
        {
            // Restoring in finally keeps a failed assertion or load inside read from leaving the
            // tests that follow on this thread in a foreign culture.
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }

    /// <summary>Per file, what it loads to; the invariant reading is the reference.</summary>
    private static void SameAsInvariant(string culture, Func<SortedDictionary<string, string>> read)
    {
        // The reader runs twice and must load everything afresh each time; a result kept from the
        // first run would be compared with itself.
        var expected = Under("", read);
        var actual = Under(culture, read);
        // The key sets are compared first, so that a file missing from one reading is reported
        // here and the lookups by key below cannot fail.
        Assert.Equal(expected.Keys, actual.Keys);
        var differing = expected.Keys.Where(k => expected[k] != actual[k]).ToList();
        // The message is built even when the assertion holds. FirstOrDefault then yields a pair of
        // nulls, which FirstDifference turns into an empty text.
        Assert.True(differing.Count == 0,
            $"{differing.Count} file(s) read differently under {culture}, first {differing.FirstOrDefault()}:\n{FirstDifference(differing.Select(k => (expected[k], actual[k])).FirstOrDefault())}");
    }

    private static string FirstDifference((string Expected, string Actual) pair)
    {
        if (pair.Expected is null) return "";
        var e = pair.Expected.Split('\n');
        var a = pair.Actual.Split('\n');
        // Compares only as far as the shorter text goes. For "a\nb" against "a\nc" it shows b
        // above c, the blanks lining the second value up under the first.
        for (int i = 0; i < Math.Min(e.Length, a.Length); i++)
            if (e[i] != a[i]) return $"invariant: {e[i]}\n{"",-9}  {a[i]}";
        // Reached when one text is the beginning of the other: "a" against "a\nb" gives "1 lines
        // against 2".
        return $"{e.Length} lines against {a.Length}";
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void ShippedScenesTemplatesAndSettingsLoadTheSame(string culture)
    {
        using var shipped = new ShippedContent();
        SameAsInvariant(culture, () => LoadAll(shipped.Root));
    }

    /// <summary>Every scene, template, settings asset and other content file written as YAML (materials, animations,
    /// state machines, scenario documents...), loaded by a store of its own.</summary>
    private static SortedDictionary<string, string> LoadAll(string root)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var store = new ResourceStore(root);
        // Runs the static constructors before the loop, so that whatever a type sets up there is
        // in place when AssetLoaders.IsRegistered is asked. A type that is already initialised is
        // not run again.
        foreach (var t in TypeRegistry.AllOf<EngineObject>()) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        foreach (var f in store.AllFiles())
        {
            // The first matching branch decides the type asked of the store: template, then
            // settings, then other YAML with a registered loader. Files that match none are left
            // out of both readings alike.
            if (f.IsTemplate) result[f.File] = Dump.Tree(store.LoadFile(f, typeof(SceneObject)) as SceneObject);
            else if (f.IsSettings) result[f.File] = Dump.Value(store.LoadFile(f, typeof(SettingsAsset)));
            else if (f.FullExtension.EndsWith(".yaml", StringComparison.Ordinal) && AssetLoaders.IsRegistered(f.FullExtension))
                result[f.File] = Dump.Value(store.LoadFile(f, typeof(EngineObject)));
        }
        var scenes = new ContentSceneSource(root, store);
        foreach (var name in scenes.SceneNames)
        {
            var scene = new Scene(name, -1, SceneManager.ScenePathOf(name));
            try
            {
                SceneManager.BuildInto(scene, () => scenes.Build(name, scene));
                // The objects are written out as text here, while they still exist; the finally
                // block below removes them.
                result[$"Scenes/{name}"] = string.Join("\n", scene.GetRootObjects().Select(Dump.Tree));
            }
            finally
            {
                // Removes the scene's objects even when building throws, so that they do not stay
                // in the process-wide engine state for the next scene or the second reading.
                foreach (var o in scene.GetRootObjects()) o.RemoveNow();
            }
        }
        // Two empty readings would be equal, so a wrong root must fail here instead of passing.
        Assert.True(result.Count > 100, $"only {result.Count} files loaded from {root}");
        return result;
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void FoodAlphabetsAndRemoteValuesReadTheSame(string culture)
    {
        using var shipped = new ShippedContent();
        SameAsInvariant(culture, () =>
        {
            var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var path in Directory.GetFiles(Path.Combine(shipped.Root, "StreamingAssets"), "*_FoodAlphabet*.json"))
            {
                var letters = Zoriri.LetterContainer.Load(path);
                // Looks every letter up again by its own food name, because a lookup that depended
                // on the culture's casing could fail while the loaded fields still agree.
                result[Path.GetFileName(path)] = JsonFields.ToJson(letters) + "\n" + string.Join(",", letters.Letters.Select(l => letters.FindByFood(l.FoodName)?.LetterName));
            }
            foreach (var path in Directory.GetFiles(Path.Combine(shipped.Root, "RemoteConfig"), "*.json"))
            {
                var read = RemoteValueSource.Parse(File.ReadAllText(path), path);
                Assert.True(read.Values is not null, read.Error);
                var config = new RuntimeConfig(read.Values!, ConfigOrigin.Remote);
                var text = new StringBuilder();
                foreach (var key in config.GetKeys().Order(StringComparer.Ordinal))
                {
                    var v = new RemoteValue(read.Values![key], ValueSource.RemoteValue);
                    // Each value is read twice, through the config's getters and through a
                    // RemoteValue. The invariant provider and the R format keep the test's own
                    // printing out of the comparison.
                    text.Append(CultureInfo.InvariantCulture, $"{key}: {config.GetString(key)} {config.GetInt(key)} {config.GetFloat(key):R} {config.GetBool(key)} | {Safe(() => v.DoubleValue)} {Safe(() => v.LongValue)} {Safe(() => v.BooleanValue)}\n");
                }
                result[Path.GetFileName(path)] = text.ToString();
            }
            Assert.True(result.Count >= 10, $"{result.Count} files");
            return result;
        });
    }

    private static string Safe(Func<object> read)
    {
        // An unreadable number becomes a text, so a value that parses under one culture only shows
        // up as a difference. Exceptions of other types still fail the test.
        try { return Dump.Value(read()); }
        catch (FormatException) { return "not readable"; }
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void PipeKeyPointsAndProgressEventsReadTheirNumbersTheSame(string culture)
    {
        // The inputs mix plain, negative, exponent, spaced and comma forms. The comma forms are
        // the trap: a German parse would accept "0,5" as one half.
        string[] names = { "_12.5", "_0.5!", "_-0.25", "_1e-1", "_0,5", "_ 0.75 !" };
        string[] events = { "12.5 fsm_Half", "0.75 >", "1.5e1 <", "1,5 fsm_Comma" };
        string Read()
        {
            var text = new StringBuilder();
            foreach (var n in names) text.Append(PipeCreator.Weight(n).ToString("R", CultureInfo.InvariantCulture)).Append(' ');
            var system = new SceneObject("line").AddComponent<PipeSystem>();
            system.ProgressEventsInfo = events;
            system.ParseProgressEvents();
            foreach (var e in system.ProgressEvents) text.Append(e).Append(' ');
            return text.ToString();
        }
        // Pins the values themselves, since two equally wrong readings would pass the comparison
        // below. 12.5 comes out as 1, -0.25 as 0.75 and "_0,5" as -1; "1.5e1 <" becomes 15, and
        // the event with a comma is dropped, leaving three of four.
        Assert.Equal("1 0.5 0.75 0.1 -1 0.75 (12.5 fsm_Half) (0.75 >) (15 <) ", Under("", Read));
        Assert.Equal(Under("", Read), Under(culture, Read));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void PreferencesWrittenUnderOneCultureReadBackUnderAnother(string culture)
    {
        var folder = Path.Combine(host.DataDir, "prefs");
        Under(culture, () =>
        {
            // The values are chosen to break: a decimal fraction, a negative exponent, a key with
            // a capital I, and a title with a comma and both Turkish letters.
            PlayerPrefsStore.Open(folder);
            PlayerPrefsStore.SetFloat("volume", 12.5f);
            PlayerPrefsStore.SetFloat("tiny", -1.25e-7f);
            PlayerPrefsStore.SetInt("LIST_INDEX", -1234567);
            PlayerPrefsStore.SetString("title", "1,5 İı");
            PlayerPrefsStore.Save();
            return 0;
        });
        // Reads the file back under the invariant culture, the writer's own and the other of the
        // two; for de-DE these are "", de-DE and tr-TR.
        foreach (var reader in new[] { "", culture, culture == "tr-TR" ? "de-DE" : "tr-TR" })
        {
            var read = Under(reader, () =>
            {
                // Opens the folder again for each reader, after the writer's Save, so that the
                // values are read under the reader's culture.
                PlayerPrefsStore.Open(folder);
                return (PlayerPrefsStore.GetFloat("volume"), PlayerPrefsStore.GetFloat("tiny"), PlayerPrefsStore.GetInt("LIST_INDEX"),
                    PlayerPrefsStore.GetString("title"), PlayerPrefsStore.HasKey("list_index"));
            });
            // The floats must come back exactly, and the false at the end demands that
            // "list_index" is not taken for "LIST_INDEX".
            Assert.Equal((12.5f, -1.25e-7f, -1234567, "1,5 İı", false), read);
        }
    }

    /// <summary>A loaded object as text: every content field, numbers in the invariant form.</summary>
    private static class Dump
    {
        public static string Tree(SceneObject? root)
        {
            var text = new StringBuilder();
            if (root is not null) Object(root, "", text);
            return text.ToString();
        }

        private static void Object(SceneObject so, string indent, StringBuilder text)
        {
            var t = so.Transform;
            text.Append(indent).Append(so.Name).Append(so.ActiveSelf ? "" : " (off)").Append(" tag ").Append(so.Tag).Append(" layer ").Append(Value(so.Layer))
                .Append(" at ").Append(Value(t.LocalPosition)).Append(' ').Append(Value(t.LocalRotation)).Append(' ').Append(Value(t.LocalScale)).Append('\n');
            foreach (var c in so.GetComponents<Component>())
            {
                // A plain Transform is skipped because its position, rotation and scale stand on
                // the object's own line; a RectTransform is kept for the fields it adds.
                if (c is Transform and not Engine.UI.RectTransform) continue;
                text.Append(indent).Append("  ").Append(c.GetType().FullName).Append(c is Behaviour { Enabled: false } ? " (off)" : "").Append(' ');
                // A new set for each component means that an object shared by two components is
                // written out in both.
                Fields(c, text, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
                text.Append('\n');
            }
            foreach (var child in t.Children) Object(child.SceneObject, indent + "    ", text);
        }

        public static string Value(object? v)
        {
            var text = new StringBuilder();
            Value(v, text, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
            return text.ToString();
        }

        private static void Value(object? v, StringBuilder text, int depth, HashSet<object> seen)
        {
            // The order of the cases matters: a string is also enumerable and must be caught
            // before the list branch, and numbers must be caught before the walk over fields.
            switch (v)
            {
                case null: text.Append("null"); return;
                case string s: text.Append('"').Append(s).Append('"'); return;
                case float f: text.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
                case double d: text.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
                case Enum or bool or char: text.Append(v); return;
                case IFormattable n when v.GetType().IsPrimitive || v is decimal: text.Append(n.ToString(null, CultureInfo.InvariantCulture)); return;
                case Delegate: text.Append("delegate"); return;
                case Type type: text.Append(type.FullName); return;
                // Below the top level a scene object or component is only named, since following
                // such references would lead through the rest of the scene and round in circles.
                case EngineObject o when depth > 0 && o is SceneObject or Component:
                    text.Append('<').Append(o.GetType().Name).Append(' ').Append(o.Name).Append('>');
                    return;
            }
            // Cuts off cycles and deep nesting. The set is never emptied during a dump, so a
            // second mention of the same object is also written as "...". Structs are boxed anew
            // on each read and cannot be recognised by reference, so only the depth limits them.
            if (depth > 8 || (!v.GetType().IsValueType && !seen.Add(v))) { text.Append("..."); return; }
            if (v is IEnumerable list)
            {
                text.Append('[');
                foreach (var item in list) { Value(item, text, depth + 1, seen); text.Append(", "); }
                text.Append(']');
                return;
            }
            Fields(v, text, depth, seen);
        }

        private static void Fields(object v, StringBuilder text, int depth, HashSet<object> seen)
        {
            text.Append('{');
            // Engine objects show the fields that ContentFieldTable lists for content; other types
            // show their instance fields, private ones included.
            var fields = v is EngineObject ? ContentFieldTable.For(v.GetType()).Fields
                : v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (v is EngineObject o) text.Append("name=").Append(o.Name).Append(' ');
            foreach (var f in fields)
            {
                text.Append(f.Name).Append('=');
                Value(f.GetValue(v), text, depth + 1, seen);
                text.Append(' ');
            }
            text.Append('}');
        }
    }
}
