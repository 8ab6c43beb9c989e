/*
 * Checks JsonText, which serializes whole documents by their properties, by writing and reading a
 * small Document and comparing text, values or token types. The tests pin down three rules: engine
 * structs use lower-case members, type names inside the text stay data, and neither the thread's
 * culture nor date-like strings change the result.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Threading;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Engine.Json.Tests;

public class JsonTextTests
{
    private class Document
    {
        public string Name { get; set; } = "";
        public Vector3 Position { get; set; }
        /// <summary>
        /// Nullable, so the struct's conversion has to handle both a value and null.
        /// </summary>
        public Vector2Int? Cell { get; set; }
        public List<Color> Colors { get; set; } = new();
        public object? Extra { get; set; }
        public double Ratio { get; set; }
    }

    [Fact]
    public void EngineStructsUseLowerCaseMembersBothWays()
    {
        var doc = new Document { Name = "n", Position = new Vector3(1, 2, 3), Cell = new Vector2Int(4, 5), Colors = { new Color(1, 0, 0, 1) } };
        string json = JsonText.Serialize(doc);
        Assert.Contains("\"Position\":{\"x\":1.0,\"y\":2.0,\"z\":3.0}", json);
        Assert.Contains("\"Cell\":{\"x\":4,\"y\":5}", json);
        Assert.Contains("\"Colors\":[{\"r\":1.0,\"g\":0.0,\"b\":0.0,\"a\":1.0}]", json);

        var back = JsonText.Deserialize<Document>(json)!;
        Assert.Equal(doc.Position, back.Position);
        Assert.Equal(doc.Cell, back.Cell);
        Assert.Equal(doc.Colors, back.Colors);
        Assert.Null(JsonText.Deserialize<Document>("{\"Cell\":null}")!.Cell);
    }

    [Fact]
    public void TypeNamesInADocumentAreNeverFollowed()
    {
        const string hostile = "{\"Extra\":{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/etc/passwd\"}}";
        var doc = JsonText.Deserialize<Document>(hostile)!;
        // The declared type is object, so the value arrives as a plain JSON tree and "$type" is an
        // ordinary member of it. Creating the named type would fail this check.
        var extra = Assert.IsType<JObject>(doc.Extra);
        Assert.Equal("System.IO.FileInfo, System.IO.FileSystem", (string?)extra["$type"]);
    }

    [Fact]
    public void TextIsCultureFreeAndDatesStayText()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes 0.5 as "0,5", so a conversion that followed the culture
            // would break the number in the text.
            Thread.CurrentThread.CurrentCulture = new CultureInfo("de-DE");
            Assert.Contains("\"Ratio\":0.5", JsonText.Serialize(new Document { Ratio = 0.5 }));
            Assert.Equal(0.25, JsonText.Deserialize<Document>("{\"Ratio\":0.25}")!.Ratio);
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when a
            // check fails.
            Thread.CurrentThread.CurrentCulture = saved;
        }
        var tree = JsonText.Deserialize<JObject>("{\"when\":\"2024-12-25T13:05:09Z\"}")!;
        // Json.NET by default turns ISO dates into date tokens, which can change their text when
        // they are read as strings. The token has to stay a string.
        Assert.Equal(JTokenType.String, tree["when"]!.Type);
        Assert.Equal("2024-12-25T13:05:09Z", (string?)tree["when"]);
    }
}
