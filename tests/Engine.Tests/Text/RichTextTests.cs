/*
 * Checks that markup is removed from text that is shown plain, first through RichText.Strip
 * directly and then through a warning written to the console.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class RichTextTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tag names match in either case, while unknown tags, lone angle brackets and a tag that is
    /// never closed stay in the text as written.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Bundle: </color>: no file", "Bundle: : no file")]
    [InlineData("<COLOR=#FF8800AA>hot</Color> and <b>bold</b>, <i>slant</i>", "hot and bold, slant")]
    [InlineData("<u color=#00FF00>under</u> <s>struck</s> <link=\"id\">here</link> <size=120%>big</size>", "under struck here big")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("the value <none>, the tag <bold>", "the value <none>, the tag <bold>")]
    [InlineData("<color=red unclosed", "<color=red unclosed")]
    [InlineData("", "")]
    public void OnlyTheRendersTagsAreTakenOut(string text, string plain) => Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void TheConsoleShowsAWarningWithoutItsTags()
    {
        // Console.Error is shared by the whole process, so the finally block puts it back even if
        // logging throws.
        var previous = Console.Error;
        var writer = new StringWriter();
        Console.SetError(writer);
        try { EngineLog.Warning("<color=red>Bundle: </color>: 0 res == null"); }
        finally { Console.SetError(previous); }
        Assert.Equal("warning: Bundle: : 0 res == null", writer.ToString().TrimEnd());
    }
}
