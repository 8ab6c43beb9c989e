/*
 * Exercises the local preferences store: merging its own file with older ones, surviving damaged
 * or leftover files, deciding when a save writes, and converting typed values. A store file is
 * Base64 over UTF-8 JSON whose "_rawKey" and "_rawVal" lists are matched by position. Tests
 * prepare and inspect files directly, and put them in place before the first LocalPrefs call,
 * because loading happens once the store is used. Tests about a single store create a LocalStorage
 * under its own name instead of going through the static LocalPrefs.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Serialization;
using Xunit;

namespace Tiko.ToolKit.Preferences.Local.Tests;

public sealed class LocalPrefsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private string Folder => Application.PersistentDataPath;

    /// <summary>
    /// The host field is initialised before this body runs, so the path is read with the host in
    /// place. The folder has to be created here because File.WriteAllText does not create missing
    /// folders.
    /// </summary>
    public LocalPrefsTests() => Directory.CreateDirectory(Application.PersistentDataPath);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pairs are assigned by key, so a repeated key would keep only its last value. Tests that need
    /// duplicate or mismatched entries write the JSON by hand instead.
    /// </summary>
    private void WriteStore(string fileName, params (string Key, string Value)[] pairs)
    {
        var data = new StringDictionaryData();
        foreach (var (k, v) in pairs) data.data[k] = v;
        File.WriteAllText(Path.Combine(Folder, fileName), Convert.ToBase64String(Encoding.UTF8.GetBytes(data.SaveToString())));
    }

    /// <summary>
    /// Decodes the file without the store, and throws if it is missing or not Base64, so every use
    /// also checks that the save produced a well-formed file.
    /// </summary>
    private string[] ReadKeys(string fileName)
    {
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(Folder, fileName))));
        return StringDictionaryData.CreateFromString(json).data.Keys.ToArray();
    }

    [Fact]
    public void FreshInstallWritesNothingUntilAChange()
    {
        Assert.Empty(LocalPrefs.Keys());
        // True means that nothing failed, not that a file was written: with no pairs to store,
        // even Save(true) leaves the folder without a store file.
        Assert.True(LocalPrefs.Save(true));
        Assert.False(File.Exists(Path.Combine(Folder, "vrllocalprefs.bytes")));
        LocalPrefs.SetInt("launches", 3);
        Assert.True(LocalPrefs.Save(true));
        Assert.Equal(new[] { "launches" }, ReadKeys("vrllocalprefs.bytes"));
        // The replacement went through a temporary file that does not stay behind.
        Assert.Equal(new[] { "vrllocalprefs.bytes" }, Directory.GetFiles(Folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void OwnFileWinsOverLegacyFilesWhichStayUntouched()
    {
        WriteStore("vrllocalprefs.bytes", ("k", "a"));
        // The trailing space is part of this name. Priority falls from the own file to this one
        // and then to the "tiko.legacy" file: "k" is "a" rather than "b", "other" is "c" rather
        // than "late", and "third" comes from the last file.
        WriteStore("vrllocalprefs.bytes ", ("k", "b"), ("other", "c"));
        WriteStore("tiko.legacy.localprefs.localprefs.bytes", ("other", "late"), ("third", "t"));
        var legacyBefore = File.ReadAllText(Path.Combine(Folder, "vrllocalprefs.bytes "));
        var ownBefore = File.GetLastWriteTimeUtc(Path.Combine(Folder, "vrllocalprefs.bytes"));

        Assert.Equal("a", LocalPrefs.GetBy("k"));
        Assert.Equal("c", LocalPrefs.GetBy("other"));
        Assert.Equal("t", LocalPrefs.GetBy("third"));
        Assert.True(LocalPrefs.Save());
        // The write time is compared because equal text could not rule out a rewrite. Pairs merged
        // in from older files do not count as a change, so a plain Save() leaves the own file
        // alone.
        Assert.Equal(ownBefore, File.GetLastWriteTimeUtc(Path.Combine(Folder, "vrllocalprefs.bytes")));
        Assert.Equal(legacyBefore, File.ReadAllText(Path.Combine(Folder, "vrllocalprefs.bytes ")));
    }

    [Fact]
    public void CorruptFileIsLoggedAndTheOtherFilesStillLoad()
    {
        File.WriteAllText(Path.Combine(Folder, "vrllocalprefs.bytes"), "%%% not base64 %%%");
        WriteStore("tiko.toolkit.preferences.local.localprefs.bytes", ("id", "42"));
        Assert.Equal(42, LocalPrefs.GetInt("id", 0));
        Assert.Contains(EngineLog.Errors, e => e.Contains("vrllocalprefs.bytes", StringComparison.Ordinal));
        // The store keeps working and a save replaces the broken file.
        LocalPrefs.SetBy("new", "v");
        Assert.True(LocalPrefs.Save());
        // The saved file holds both the new pair and "id", which came from the older file. Keys
        // are sorted first, so the test does not depend on their order in the file.
        Assert.Equal(new[] { "id", "new" }, ReadKeys("vrllocalprefs.bytes").OrderBy(k => k, StringComparer.Ordinal).ToArray());
    }

    private string OwnFile => Path.Combine(Folder, "vrllocalprefs.bytes");

    private static string Encoded(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Each row spoils one entry: a key without a value, a repeated key, a key that is a number or
    /// null, and a value that is a number or an object. The second argument is what the error must
    /// name: the key where it can be read, otherwise its position counted from zero.
    /// </summary>
    [Theory]
    [InlineData("{\"_rawKey\": [\"a\", \"b\", \"lost\"], \"_rawVal\": [\"1\", \"2\"]}", "'lost'")]
    [InlineData("{\"_rawKey\": [\"a\", \"b\", \"a\"], \"_rawVal\": [\"1\", \"2\", \"3\"]}", "repeated")]
    [InlineData("{\"_rawKey\": [\"a\", 5, \"b\"], \"_rawVal\": [\"1\", \"x\", \"2\"]}", "position 1")]
    [InlineData("{\"_rawKey\": [\"a\", null, \"b\"], \"_rawVal\": [\"1\", \"x\", \"2\"]}", "position 1")]
    [InlineData("{\"_rawKey\": [\"a\", \"n\", \"b\"], \"_rawVal\": [\"1\", 7, \"2\"]}", "'n'")]
    [InlineData("{\"_rawKey\": [\"a\", \"o\", \"b\"], \"_rawVal\": [\"1\", {\"x\": 1}, \"2\"]}", "'o'")]
    public void AnUnreadablePairCostsOnlyThatPair(string json, string named)
    {
        File.WriteAllText(OwnFile, Encoded(json));
        WriteStore("tiko.legacy.localprefs.localprefs.bytes", ("legacy", "L"));

        // The good pairs must stay matched around the bad one. With a bad key at position 1, its
        // value "x" has to be dropped as well, or "b" would read "x" instead of "2". In the
        // repeated row the first "a" wins, so "3" is dropped.
        Assert.Equal("1", LocalPrefs.GetBy("a"));
        Assert.Equal("2", LocalPrefs.GetBy("b"));
        Assert.Equal("L", LocalPrefs.GetBy("legacy"));
        // (A pair of the wrong kind also gets the record's own four-line report.)
        var error = Assert.Single(EngineLog.Errors, e => e.StartsWith("Local preferences", StringComparison.Ordinal));
        Assert.Contains(named, error);
        // The whole file waits aside, so the unreadable pair is not lost by the save that drops it.
        var copy = Assert.Single(Directory.GetFiles(Folder, "vrllocalprefs.bytes.corrupt-*"));
        Assert.Equal(Encoded(json), File.ReadAllText(copy));
        Assert.Contains(copy, error);

        // No key was set, so the write is requested with true. The new file then holds the two
        // readable pairs and the one merged in from the older file.
        Assert.True(LocalPrefs.Save(true));
        Assert.Equal(new[] { "a", "b", "legacy" }, ReadKeys("vrllocalprefs.bytes").OrderBy(k => k, StringComparer.Ordinal).ToArray());
    }

    /// <summary>
    /// The flag tells whether the content is Base64-encoded before it is written. That lets the
    /// rows fail at different depths: at the Base64 step, at the JSON step, and with valid JSON
    /// that is an array or has strings where the lists belong.
    /// </summary>
    [Theory]
    [InlineData("%%% not base64 %%%", false)]
    [InlineData("not json at all", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"_rawKey\": \"a\", \"_rawVal\": \"1\"}", true)]
    [InlineData("", false)]
    public void AnUndecodableOwnFileIsMovedAsideAndTheStoreStillStarts(string content, bool base64)
    {
        string stored = base64 ? Encoded(content) : content;
        File.WriteAllText(OwnFile, stored);

        var store = new LocalStorage("vrllocalprefs", false);

        Assert.Empty(store.Keys());
        var moved = Assert.Single(Directory.GetFiles(Folder, "vrllocalprefs.bytes.corrupt-*"));
        Assert.Equal(stored, File.ReadAllText(moved));
        // The file was moved, not copied: its name stays free until the save below creates a new
        // one.
        Assert.False(File.Exists(OwnFile));
        store.SetBy("k", "v");
        Assert.True(store.Save());
        Assert.Equal(new[] { "k" }, ReadKeys("vrllocalprefs.bytes"));
    }

    [Fact]
    public void ABrokenOlderFileGivesItsReadablePairsAndIsNeverChanged()
    {
        var legacy = Path.Combine(Folder, "tiko.toolkit.preferences.local.localprefs.bytes");
        // Three keys face two values: "id" takes 42, its repeat with 43 is dropped, and "x" has no
        // value, so HasKey denies it.
        var text = Encoded("{\"_rawKey\": [\"id\", \"id\", \"x\"], \"_rawVal\": [\"42\", \"43\"]}");
        File.WriteAllText(legacy, text);

        Assert.Equal(42, LocalPrefs.GetInt("id", 0));
        Assert.False(LocalPrefs.HasKey("x"));
        Assert.Contains(EngineLog.Errors, e => e.Contains(legacy, StringComparison.Ordinal));
        LocalPrefs.SetBy("new", "v");
        Assert.True(LocalPrefs.Save());
        Assert.Equal(text, File.ReadAllText(legacy));
        // Older files are never overwritten, so nothing would be lost and no copy is put aside.
        // Only the store's own file gets a ".corrupt-" copy.
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    [Fact]
    public void TemporaryFilesOfAnEarlierCrashAreRemovedAtLoad()
    {
        WriteStore("vrllocalprefs.bytes", ("k", "v"));
        // Two naming schemes have to be cleaned up: a hidden name with a GUID between the file
        // name and ".tmp", and the plain file name followed by ".tmp".
        string orphan = Path.Combine(Folder, ".vrllocalprefs.bytes." + Guid.NewGuid().ToString("N") + ".tmp");
        string olderBuilds = OwnFile + ".tmp";
        File.WriteAllText(orphan, "half");
        File.WriteAllText(olderBuilds, "half");

        // This first read triggers the load, and with it the cleanup, so the existence checks must
        // come after it.
        Assert.Equal("v", LocalPrefs.GetBy("k"));
        Assert.False(File.Exists(orphan));
        Assert.False(File.Exists(olderBuilds));
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void UnchangedTracking()
    {
        var store = new LocalStorage("unit", false);
        store.SetBy("k", "v");
        Assert.True(store.Save());
        // SetBy compares with the stored value, so writing the same "v" again leaves the store
        // unchanged. SetValue below marks it changed even for an equal value.
        store.SetBy("k", "v");
        Assert.True(store.IsUnchanged);
        store.SetValue("k", "v");
        Assert.False(store.IsUnchanged);
        Assert.True(store.Save());
        // Deleting a key that is not there is no change, and neither is setting an empty key,
        // which is ignored and reads back as null.
        store.DeleteKey("missing");
        Assert.True(store.IsUnchanged);
        store.SetBy("", "x");
        Assert.Null(store.GetBy(""));
        Assert.True(store.IsUnchanged);
    }

    [Fact]
    public void FailedSaveIsReportedAndRetried()
    {
        var store = new LocalStorage("blocked", false);
        store.SetBy("k", "v");
        // A folder where the file should be makes the replacement fail.
        Directory.CreateDirectory(store.FilePath);
        Assert.False(store.Save());
        // The change has to stay pending after the failure. If the flag were reset, the second
        // Save() would have nothing to write and the value would be lost, since the test does not
        // set it again.
        Assert.False(store.IsUnchanged);
        Directory.Delete(store.FilePath);
        Assert.True(store.Save());
        Assert.True(store.IsUnchanged);
    }

    [Fact]
    public void ADiskThatRefusesEverySaveIsToldOnceAndCountedAtTheEnd()
    {
        // A full disk, through the store's writer: every attempt fails the same way.
        LocalStorage.WriteFile = (_, _) => throw new IOException("No space left on device");
        var store = new LocalStorage("full", false);
        // Repeat counts are shared through the static EngineLog, so they are cleared to make the
        // first failure below count as new and be written in full.
        EngineLog.Repeats.Clear();
        var written = ConsoleCapture.Error(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                store.SetBy("k", "v" + i);
                Assert.False(store.Save());
            }
            // What the end of the run writes.
            EngineLog.Repeats.Flush();
        });

        // Only this store's lines: another test's late work may write to the same console meanwhile.
        var lines = written.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains(store.FilePath, StringComparison.Ordinal)).ToArray();
        // Five failures give two lines. The first is written when it happens; the other four are
        // held back until Flush reports them as a count, such as "(4 more)".
        Assert.Equal(2, lines.Length);
        string said = $"The settings could not be saved to '{store.FilePath}': No space left on device";
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(said, lines[0]);
        Assert.Contains(said, lines[1]);
        // Four more attempts at least (a writer that also copies the console's lines counts its own).
        var more = System.Text.RegularExpressions.Regex.Match(lines[1], @" \((\d+) more\)$");
        Assert.True(more.Success && int.Parse(more.Groups[1].Value) >= 4, lines[1]);
        Assert.False(store.IsUnchanged);
    }

    /// <summary>
    /// Surrounding spaces and an exponent are accepted, so " -2e1 " reads as -20. A comma is
    /// refused as a decimal mark and also not skipped as a group separator, which would turn "1,5"
    /// into 15.
    /// </summary>
    [Theory]
    [InlineData("1.5", true, 1.5f)]
    [InlineData(" -2e1 ", true, -20f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("abc", false, 0f)]
    public void FloatsReadInTheInvariantCulture(string stored, bool parses, float expected)
    {
        var store = new LocalStorage("floats", false);
        store.SetBy("f", stored);
        Assert.Equal(parses, store.GetFloat("f", out float value));
        // The default 9 differs from the expected values, so it shows that a failed parse falls
        // back to the caller's default. The expected 0 in the failing rows is not compared.
        Assert.Equal(parses ? expected : 9f, store.GetFloat("f", 9f));
        if (parses) Assert.Equal(expected, value);
    }

    [Fact]
    public void TypedValues()
    {
        var store = new LocalStorage("typed", false);
        store.SetValue("b", true);
        // A bool is stored as .NET writes it, with a capital letter, and must read back from that
        // text.
        Assert.Equal("True", store.GetBy("b"));
        Assert.True(store.GetValue("b", out bool b) && b);
        store.SetBy("i", "12x");
        Assert.False(store.GetValue("i", out int i));
        // A failed conversion returns false, leaves the out value at the type's default and logs
        // the offending text, rather than throwing.
        Assert.Equal(0, i);
        Assert.Contains(EngineLog.Errors, e => e.Contains("Invalid cast GetValue 12x", StringComparison.Ordinal));
        store.SetValue("e", DayOfWeek.Friday);
        Assert.True(store.GetValue("e", out DayOfWeek day));
        Assert.Equal(DayOfWeek.Friday, day);
    }
}
