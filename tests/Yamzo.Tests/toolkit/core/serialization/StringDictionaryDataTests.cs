/*
 * Checks a string dictionary that saves itself as JSON text or a file by way of two private
 * arrays, _rawKey and _rawVal. The arrays are filled just for a save or load and are null again
 * afterwards, which the tests confirm by reflection. Text that cannot be parsed is reported to the
 * engine log, while arrays that contradict each other throw to the caller. The exact error counts
 * depend on the log being empty when a test starts.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Serialization.Tests;

public sealed class StringDictionaryDataTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks the private field up by its name, which is also its name in the JSON. Renaming the
    /// field breaks this lookup as well as the stored documents.
    /// </summary>
    private static string[]? Field(StringDictionaryData d, string name)
        => (string[]?)typeof(StringDictionaryData).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(d);

    [Fact]
    public void RoundTripKeepsPairsAndClearsTheArrays()
    {
        var d = new StringDictionaryData();
        d.data["a"] = "1";
        d.data["empty"] = "";
        var text = d.SaveToString();
        // A second save must give the same text, so nothing left over from the first may be
        // written again.
        Assert.Equal(text, d.SaveToString());
        Assert.Null(Field(d, "_rawKey"));
        Assert.Null(Field(d, "_rawVal"));
        Assert.True(text.IndexOf("\"_rawKey\"", StringComparison.Ordinal) < text.IndexOf("\"_rawVal\"", StringComparison.Ordinal));

        var back = StringDictionaryData.CreateFromString(text);
        Assert.Equal(d.data.OrderBy(p => p.Key), back.data.OrderBy(p => p.Key));
        Assert.Null(Field(back, "_rawKey"));
    }

    [Fact]
    public void EmptyDictionarySavesTwoEmptyArrays()
    {
        var text = new StringDictionaryData().SaveToString();
        // White space is stripped first, so the check does not depend on how the JSON is laid out.
        Assert.Equal("{\"_rawKey\":[],\"_rawVal\":[]}", string.Concat(text.Where(c => !char.IsWhiteSpace(c))));
        Assert.Empty(StringDictionaryData.CreateFromString(text).data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void BadTextGivesAnEmptyRecordAndOneReport(string text)
    {
        var d = StringDictionaryData.CreateFromString(text);
        Assert.Empty(d.data);
        // One report consists of four log entries: a heading, the message, the source and a
        // closing line that starts with a time stamp.
        Assert.Equal(4, EngineLog.Errors.Count);
        Assert.EndsWith("<size=12><color=red><b> === VTK EXCEPTION: ===</b></color></size>", EngineLog.Errors[0]);
        Assert.StartsWith("<size=12><color=yellow><b>message: </b></color></size>", EngineLog.Errors[1]);
        Assert.StartsWith("<size=12><color=teal><b>source: </b></color></size>", EngineLog.Errors[2]);
        Assert.Matches(@"^\d{4}\.\d\d\.\d\d \d\d:\d\d:\d\d\.\d{3}<size=12><color=red><b>===================</b></color></size>$", EngineLog.Errors[3]);
    }

    [Fact]
    public void LoadReplacesTheContentEvenWhenItFails()
    {
        var d = new StringDictionaryData();
        d.data["old"] = "x";
        var dictionary = d.data;
        Assert.True(d.LoadFromString("{\"_rawKey\":[\"k\"],\"_rawVal\":[\"v\",\"extra\"]}"));
        // Loading refills the existing dictionary, so references that callers hold stay valid. The
        // surplus value "extra" is ignored, and a failed parse returns false with the old content
        // already gone.
        Assert.Same(dictionary, d.data);
        Assert.Equal(new[] { KeyValuePair.Create("k", "v") }, d.data);
        Assert.False(d.LoadFromString("{"));
        Assert.Empty(d.data);
    }

    /// <summary>
    /// Pairs are added one by one, so those before the fault remain: one when the second key has no
    /// value or repeats the first, none when the value array is absent. The exception reaches the
    /// caller without a log report, and the arrays are still cleared.
    /// </summary>
    [Theory]
    [InlineData("{\"_rawKey\":[\"a\",\"b\"],\"_rawVal\":[\"1\"]}", typeof(IndexOutOfRangeException), 1)]
    [InlineData("{\"_rawKey\":[\"a\"]}", typeof(IndexOutOfRangeException), 0)]
    [InlineData("{\"_rawKey\":[\"a\",\"a\"],\"_rawVal\":[\"1\",\"2\"]}", typeof(ArgumentException), 1)]
    public void InconsistentDocumentsStopTheLoadWithAnError(string json, Type error, int kept)
    {
        var d = new StringDictionaryData();
        Assert.Throws(error, () => d.LoadFromString(json));
        Assert.Equal(new[] { KeyValuePair.Create("a", "1") }[..kept], d.data);
        Assert.Null(Field(d, "_rawKey"));
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void FilesRoundTripAndMissingOnesAreReported()
    {
        var path = Path.Combine(host.DataDir, "prefs.json");
        var d = new StringDictionaryData();
        d.data["k"] = "v";
        Assert.True(d.SaveToFile(path, noBackupFlag: true));
        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must be written without
        // one.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("v", StringDictionaryData.CreateFromFile(path)!.data["k"]);

        Assert.Null(StringDictionaryData.CreateFromFile(Path.Combine(host.DataDir, "missing.json")));
        Assert.False(d.SaveToFile(Path.Combine(host.DataDir, "no", "dir.json")));
        // Two failures, the absent file and the absent folder, at four entries each.
        Assert.Equal(8, EngineLog.Errors.Count);
    }

    /// <summary>
    /// The text form is month/day/year with a 24-hour clock. Text that cannot be parsed and an
    /// uninitialised struct both convert to the default DateTime instead of throwing.
    /// </summary>
    [Fact]
    public void DateTimesRoundTripThroughTheirText()
    {
        SerializableDateTime s = new DateTime(2024, 12, 25, 13, 5, 9);
        Assert.Equal("12/25/2024 13:05:09", s.ToString());
        Assert.Equal(new DateTime(2024, 12, 25, 13, 5, 9), (DateTime)s);
        Assert.Equal(default, (DateTime)new SerializableDateTime("garbage"));
        Assert.Equal(default, (DateTime)default(SerializableDateTime));
    }
}
