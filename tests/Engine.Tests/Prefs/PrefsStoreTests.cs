/*
 * Checks the preferences store from typed values in memory, through its JSON file, to what a later
 * start reads back. The constructor opens the store in a folder of the host's data directory;
 * tests then change values, save or end a frame, and call Reopen so that only the file's content
 * remains. In the file each key maps to an object whose single member names the kind, such as int
 * or string. The store is static, so tests that plant a file by hand reset the engine before
 * opening the folder again. The later tests cover damaged files, leftover temporaries and a folder
 * that cannot be created.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Engine.Tests;

public class PrefsStoreTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string folder;

    public PrefsStoreTests()
    {
        // The host field is initialised before the constructor body runs, so its data directory is
        // available here.
        folder = Path.Combine(host.DataDir, "prefs");
        PlayerPrefsStore.Open(folder);
    }

    public void Dispose() => host.Dispose();

    private string PrefsFile => Path.Combine(folder, PlayerPrefsStore.FileName);

    /// <summary>What a later run sees: the in-memory store forgotten, the folder's file read again.</summary>
    private void Reopen()
    {
        // The reset has to come first: it drops unsaved changes, while opening a folder with
        // changes pending would write them out and hide a missing save.
        EngineState.Reset();
        PlayerPrefsStore.Open(folder);
    }

    /// <summary>
    /// Each row holds kind, key and value. The keys are test data as well: the last two rows use
    /// punctuation with quotes, and the empty string.
    /// </summary>
    public static IEnumerable<object[]> Values() => new[]
    {
        new object[] { "int", "zero", 0 },
        new object[] { "int", "lowest", int.MinValue },
        new object[] { "int", "highest", int.MaxValue },
        new object[] { "float", "tenth", 0.1f },
        new object[] { "float", "negative zero", -0f },
        new object[] { "float", "not a number", float.NaN },
        new object[] { "float", "infinite", float.NegativeInfinity },
        new object[] { "float", "tiny", float.Epsilon },
        new object[] { "float", "huge", float.MaxValue },
        new object[] { "string", "empty", "" },
        new object[] { "string", "unicode", "Ünïcødé ✓ \"quoted\"\n\ttab \u0000 nul" },
        new object[] { "string", "a/b.c:d {\"json\"} key", "value" },
        new object[] { "string", "", "an empty key is a key too" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EachKindRoundTripsExactlyThroughTheFile(string kind, string key, object value)
    {
        // The casts unbox, so a row's value must have exactly the type its kind names: a float row
        // needs 0.1f, as 0.1 would be a boxed double and throw.
        switch (kind)
        {
            case "int": PlayerPrefsStore.SetInt(key, (int)value); break;
            case "float": PlayerPrefsStore.SetFloat(key, (float)value); break;
            default: PlayerPrefsStore.SetString(key, (string)value); break;
        }
        PlayerPrefsStore.Save();
        Reopen();

        Assert.True(PlayerPrefsStore.HasKey(key));
        switch (kind)
        {
            case "int":
                // The fallback 12345 appears in no row, so a lost value cannot pass for a stored
                // one.
                Assert.Equal((int)value, PlayerPrefsStore.GetInt(key, 12345));
                break;
            case "float":
                // Bit for bit: NaN, -0 and denormals included.
                Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(PlayerPrefsStore.GetFloat(key, 12345f)));
                break;
            default:
                Assert.Equal((string)value, PlayerPrefsStore.GetString(key, "default"));
                break;
        }
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadingAKeyAsAnotherKindGivesTheDefaultBeforeAndAfterReload(string stored, string asked)
    {
        // The stored 7 could be converted to either other kind, so only a strict check of the kind
        // gives the default.
        switch (stored)
        {
            case "int": PlayerPrefsStore.SetInt("k", 7); break;
            case "float": PlayerPrefsStore.SetFloat("k", 7f); break;
            default: PlayerPrefsStore.SetString("k", "7"); break;
        }

        // Runs twice, first against the values in memory and then against those read from the
        // file, since the kind must survive saving.
        void AssertDefault()
        {
            switch (asked)
            {
                case "int": Assert.Equal(-1, PlayerPrefsStore.GetInt("k", -1)); break;
                case "float": Assert.Equal(-1f, PlayerPrefsStore.GetFloat("k", -1f)); break;
                default: Assert.Equal("none", PlayerPrefsStore.GetString("k", "none")); break;
            }
            // The key counts as present whatever kind was asked for; a mismatch does not remove
            // it.
            Assert.True(PlayerPrefsStore.HasKey("k"));
        }

        AssertDefault();
        PlayerPrefsStore.Save();
        Reopen();
        AssertDefault();
    }

    [Fact]
    public void SettingAnotherKindReplacesTheValue()
    {
        PlayerPrefsStore.SetInt("k", 3);
        PlayerPrefsStore.SetString("k", "three");
        PlayerPrefsStore.Save();
        Reopen();
        Assert.Equal("three", PlayerPrefsStore.GetString("k"));
        // The old 3 must be gone, not kept beside the string, so the int read gives its default 0.
        Assert.Equal(0, PlayerPrefsStore.GetInt("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFile()
    {
        PlayerPrefsStore.SetInt("a", 1);
        PlayerPrefsStore.SetInt("b", 2);
        PlayerPrefsStore.SetString("c", "x");
        PlayerPrefsStore.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the others alone.
        PlayerPrefsStore.DeleteKey("missing");
        PlayerPrefsStore.Save();
        Reopen();
        Assert.False(PlayerPrefsStore.HasKey("a"));
        Assert.Equal(0, PlayerPrefsStore.GetInt("a"));
        Assert.Equal(2, PlayerPrefsStore.GetInt("b"));
        // Sorted before comparing, so the test does not depend on the order in which the store
        // lists its keys.
        Assert.Equal(new[] { "b", "c" }, System.Linq.Enumerable.OrderBy(PlayerPrefsStore.Keys(), k => k, System.StringComparer.Ordinal));

        PlayerPrefsStore.DeleteAll();
        PlayerPrefsStore.Save();
        Reopen();
        Assert.False(PlayerPrefsStore.HasKey("b"));
        Assert.False(PlayerPrefsStore.HasKey("c"));
    }

    [Fact]
    public void ManyWritesLeaveOneValidFileAndNoTemporaries()
    {
        for (int i = 0; i < 200; i++)
        {
            PlayerPrefsStore.SetInt("count", i);
            // Seventeen keys are rewritten in turn with ever longer text, so the file grows and
            // entries are replaced. The last round, 199, writes 199 letters to key12, because 199
            // % 17 is 12.
            PlayerPrefsStore.SetString("key" + (i % 17), new string('x', i));
            // Even rounds write through Save, odd ones through the end of a frame, so both paths
            // must leave the current count on disk.
            if (i % 2 == 0) PlayerPrefsStore.Save();
            else host.Step();
            // Whatever moment another process reads it, the file is a whole document.
            var doc = JObject.Parse(File.ReadAllText(PrefsFile));
            Assert.Equal(i, (int)doc["count"]!["int"]!);
        }
        // Lists folders as well as files, so nothing at all may remain beside the preferences
        // file.
        Assert.Equal(new[] { PlayerPrefsStore.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Reopen();
        Assert.Equal(199, PlayerPrefsStore.GetInt("count"));
        Assert.Equal(new string('x', 199), PlayerPrefsStore.GetString("key" + (199 % 17)));
    }

    [Fact]
    public void AChangeIsOnDiskAfterTheFrameEndsWithoutSave()
    {
        // First use without Open: the store lives in the application's preferences folder.
        EngineState.Reset();
        Application.ConfigPath = Path.Combine(host.DataDir, "config");
        string file = Path.Combine(Application.ConfigPath, PlayerPrefsStore.FileName);

        PlayerPrefsStore.SetInt("level", 4);
        PlayerPrefsStore.SetFloat("volume", 0.75f);
        // Setting a value changes only memory; the file appears when the frame ends.
        Assert.False(File.Exists(file));

        EngineLoop.Current.Step(1f / 60);
        Assert.True(File.Exists(file));

        EngineState.Reset();
        // The path must be set again after the reset and before the first read, because that read
        // is what opens the store.
        Application.ConfigPath = Path.GetDirectoryName(file)!;
        Assert.Equal(4, PlayerPrefsStore.GetInt("level"));
        Assert.Equal(0.75f, PlayerPrefsStore.GetFloat("volume"));
    }

    [Fact]
    public void QuittingWritesPendingChanges()
    {
        PlayerPrefsStore.SetString("name", "Ada");
        // Reopen discards whatever was not written, so the name can only survive if the quit
        // callbacks saved it.
        Application.RunQuitCallbacks();
        Reopen();
        Assert.Equal("Ada", PlayerPrefsStore.GetString("name"));
    }

    [Fact]
    public void AResetForgetsValuesWithoutWritingThem()
    {
        PlayerPrefsStore.SetInt("kept", 1);
        PlayerPrefsStore.Save();
        PlayerPrefsStore.SetInt("unsaved", 2);
        Reopen();
        Assert.True(PlayerPrefsStore.HasKey("kept"));
        Assert.False(PlayerPrefsStore.HasKey("unsaved"));
    }

    [Fact]
    public void OpeningAnotherFolderWritesPendingChangesToTheOldOne()
    {
        PlayerPrefsStore.SetInt("a", 1);
        string other = Path.Combine(host.DataDir, "other");
        PlayerPrefsStore.Open(other);
        // The new folder starts empty; values of the old one are not carried over.
        Assert.False(PlayerPrefsStore.HasKey("a"));
        Assert.Equal(1, (int)JObject.Parse(File.ReadAllText(PrefsFile))["a"]!["int"]!);
    }

    /// <summary>
    /// The rows are broken text, an empty file, valid JSON whose root is not an object, and a valid
    /// object followed by extra text. In the last, the readable entry a is not rescued, because the
    /// document as a whole fails.
    /// </summary>
    [Theory]
    [InlineData("this is not json {")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": {\"int\": 1}} trailing")]
    public void AnUnreadableFileIsMovedAsideReportedAndReplacedOnSave(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, content);
        // Forgets the store opened by the constructor, so the next Open really reads the planted
        // file.
        EngineState.Reset();

        PlayerPrefsStore.Open(folder);

        Assert.False(PlayerPrefsStore.HasKey("a"));
        var moved = Assert.Single(Directory.GetFiles(folder, PlayerPrefsStore.FileName + ".corrupt-*"));
        Assert.Matches(new Regex(@"\.corrupt-\d{14}$"), moved);
        Assert.Equal(content, File.ReadAllText(moved));
        // The bad file was moved, not copied, so no preferences file exists until the next save.
        Assert.False(File.Exists(PrefsFile));
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains(PrefsFile, error);
        Assert.Contains(moved, error);

        PlayerPrefsStore.SetInt("a", 9);
        PlayerPrefsStore.Save();
        Reopen();
        Assert.Equal(9, PlayerPrefsStore.GetInt("a"));
        // The reset inside Reopen also clears the log, so an empty list means that this second
        // start found nothing to report.
        Assert.Empty(EngineLog.Errors);
    }

    /// <summary>
    /// The rows cover a bare value, wrong types, two kinds at once, an unknown kind and no kind.
    /// 4294967296 is 2 to the power 32, which would wrap to 0 if cut to 32 bits, and the longer
    /// number does not even fit a long; both must be refused.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("{\"int\": \"five\"}")]
    [InlineData("{\"int\": 4294967296}")]
    [InlineData("{\"int\": 100000000000000000000000000000}")]
    [InlineData("{\"float\": true}")]
    [InlineData("{\"float\": \"many\"}")]
    [InlineData("{\"int\": 1, \"string\": \"x\"}")]
    [InlineData("{\"date\": \"2024\"}")]
    [InlineData("{}")]
    public void AnUnreadableEntryCostsOnlyThatEntry(string badValue)
    {
        Directory.CreateDirectory(folder);
        // The bad entry sits between two good ones, so reading must carry on after it as well as
        // keep what came before.
        string content = "{ \"before\": { \"int\": 1 }, \"a\": " + badValue + ", \"after\": { \"string\": \"kept\" } }";
        File.WriteAllText(PrefsFile, content);
        EngineState.Reset();

        PlayerPrefsStore.Open(folder);

        Assert.False(PlayerPrefsStore.HasKey("a"));
        Assert.Equal(1, PlayerPrefsStore.GetInt("before"));
        Assert.Equal("kept", PlayerPrefsStore.GetString("after"));
        // The whole file is kept aside before anything replaces it, so the bad entry is not lost either.
        var copy = Assert.Single(Directory.GetFiles(folder, PlayerPrefsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains("'a'", error);
        Assert.Contains(copy, error);

        // The end of the frame writes the readable rest; the next start finds nothing wrong.
        host.Step();
        Reopen();
        Assert.Equal(new[] { "after", "before" }, PlayerPrefsStore.Keys().OrderBy(k => k, StringComparer.Ordinal));
        Assert.Empty(EngineLog.Errors);
        // Still only one copy: the second start read a clean file and put nothing further aside.
        Assert.Single(Directory.GetFiles(folder, PlayerPrefsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void TemporaryFilesOfAnEarlierCrashAreRemovedAtStart()
    {
        Directory.CreateDirectory(folder);
        // Follows the naming pattern of a temporary file: a dot, the file name, 32 hex digits and
        // the ending.
        string orphan = Path.Combine(folder, "." + PlayerPrefsStore.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        // Differs only in having a word where the hex digits would be, so a cleanup that matched
        // just the start and the ending would wrongly delete it.
        string unrelated = Path.Combine(folder, "." + PlayerPrefsStore.FileName + ".notes.tmp");
        File.WriteAllText(orphan, "{ \"half\": { \"in");
        File.WriteAllText(unrelated, "someone else's");
        File.WriteAllText(PrefsFile, "{ \"a\": { \"int\": 3 } }");
        EngineState.Reset();

        PlayerPrefsStore.Open(folder);

        Assert.Equal(3, PlayerPrefsStore.GetInt("a"));
        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void TwoCorruptionsInOneSecondKeepBothCopies()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsFile, "first {");
        Reopen();
        // The first reopening moved the bad file away, so this creates a new one. Both copies may
        // get the same time in their names, and the second must not overwrite the first.
        File.WriteAllText(PrefsFile, "second {");
        Reopen();
        var contents = Directory.GetFiles(folder, PlayerPrefsStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first {", "second {" }, contents);
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogsOnce()
    {
        // A folder below a plain file can never be created, whoever runs the tests.
        string blocker = Path.Combine(host.DataDir, "blocker");
        File.WriteAllText(blocker, "");
        EngineState.Reset();
        PlayerPrefsStore.Open(Path.Combine(blocker, "prefs"));

        // Five frame ends and the Save below all meet a folder that cannot be created, yet none
        // may throw and only one error may be logged.
        for (int i = 0; i < 5; i++)
        {
            PlayerPrefsStore.SetInt("n", i);
            EngineLoop.Current.Step(1f / 60);
        }
        PlayerPrefsStore.Save();

        Assert.Equal(4, PlayerPrefsStore.GetInt("n"));
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains(Path.Combine(blocker, "prefs", PlayerPrefsStore.FileName), error);
    }

    [Fact]
    public void NullKeysAndValuesAreRefused()
    {
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsStore.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsStore.GetString(null!));
        // Only null is refused as a value; the empty string is stored like any other, as the
        // round-trip rows show.
        Assert.Throws<ArgumentNullException>(() => PlayerPrefsStore.SetString("k", null!));
    }
}
