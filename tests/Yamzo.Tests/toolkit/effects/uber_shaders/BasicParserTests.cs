/*
 * Checks the text helpers that turn strings into numbers, booleans and vectors, and the tokenizer
 * that splits source text. The parse methods take a fallback and return it for text they cannot
 * read, instead of throwing. The tokenizer yields its tokens one after another and can be told
 * which block markers to recognise and which kinds to skip.
 */
using System.Linq;
using System.Numerics;
using Xunit;

namespace Tiko.ToolKit.Effects.UberShaders.Tests;

public class BasicParserTests
{
    /// <summary>
    /// Outer spaces, thousands commas, a zero fraction and a trailing minus are accepted. A
    /// fraction that is not zero gives the fallback instead of being rounded.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("1,234", 1234)]
    [InlineData("12.00", 12)]
    [InlineData("12.5", -1)]
    [InlineData("5-", -5)]
    [InlineData("", -1)]
    public void IntegerTexts(string text, int expected) => Assert.Equal(expected, BasicParser.ParseInt(text, -1));

    /// <summary>
    /// Unlike whole numbers, floats allow an exponent but no comma, so 1,5 is refused and not read
    /// as 15. Null also gives the fallback.
    /// </summary>
    [Theory]
    [InlineData(" -1.5e-3 ", -0.0015f)]
    [InlineData("1,5", 99f)]
    [InlineData(null, 99f)]
    public void FloatTexts(string? text, float expected) => Assert.Equal(expected, BasicParser.ParseFloat(text, 99f));

    /// <summary>
    /// Case and outer spaces do not matter; yes is not a boolean text and takes the fallback.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("yes", true)]
    public void BoolTexts(string text, bool expected) => Assert.Equal(expected, BasicParser.ParseBool(text, true));

    [Fact]
    public void VectorsOverAFallbackAndBack()
    {
        var fallback = new Vector4(0, 0, 0, 1);
        Assert.Equal(new Vector4(1, 2, 0, 1), BasicParser.ParseVector("1,2", fallback));
        // Components fall back one by one: x and the empty third entry take the fallback's 0, 5
        // and 1 are read, and the fifth entry is ignored.
        Assert.Equal(new Vector4(0, 5, 0, 1), BasicParser.ParseVector("x,5,,1,9", fallback));
        var v = new Vector4(0.1f, -2.5f, 1e-7f, 3f);
        // Compared exactly, so printing must keep enough digits for 0.1 and 1e-7 to come back as
        // the same floats.
        Assert.Equal(v, BasicParser.ParseVector(BasicParser.PrintVector(v), fallback));
        Assert.Equal("True", BasicParser.PrintBool(true));
    }

    /// <summary>
    /// Turns a missing Data into an empty string, so tests can compare plain pairs.
    /// </summary>
    private static (TokenType, string)[] Tokens(string text, TokenType skip = TokenType.None, params BlockToken[] blocks) =>
        BasicParser.EnumerateTokens(text, 0, blocks, skip).Select(t => (t.Type, t.Data ?? "")).ToArray();

    [Fact]
    public void IdentifiersNumbersAndWhitespace()
    {
        Assert.Equal(new[] { (TokenType.Identifier, "a1_b"), (TokenType.Whitespace, " "), (TokenType.Number, "12.5e-3"), (TokenType.Identifier, "x") },
            Tokens("a1_b 12.5e-3x"));
        // A number that starts with a dot takes in a second dot, while one that starts with a
        // digit ends before it, as the next case shows.
        Assert.Equal(new[] { (TokenType.Number, ".5.3") }, Tokens(".5.3"));
        Assert.Equal(new[] { (TokenType.Number, "1.2"), (TokenType.Number, ".3") }, Tokens("1.2.3"));
        Assert.Equal(new[] { (TokenType.Newline, "\r\n"), (TokenType.Newline, "\n"), (TokenType.Symbol, "+"), (TokenType.Whitespace, "\t ") },
            Tokens("\r\n\n+\t "));
    }

    [Fact]
    public void BlocksStringsAndComments()
    {
        var quote = new BlockToken("\"", "", "\\\"", "");
        Assert.Equal(TokenType.String, quote.Type);
        // An unclosed string ends at the line break. Data keeps the opening quote and Body leaves
        // it out; escapes stay in Body as written, as the next check shows.
        var s = BasicParser.EnumerateTokens("\"abc\nz", 0, new[] { quote }, TokenType.None).First();
        Assert.Equal((TokenType.String, "\"abc", "abc"), (s.Type, s.Data, s.Body));
        Assert.Equal("a\\\"b", BasicParser.EnumerateTokens("\"a\\\"b\" x", 0, new[] { quote }, TokenType.None).First().Body);

        var line = new BlockToken("//", "", "", "");
        var block = new BlockToken("/*", "*/", "", "");
        Assert.Equal(TokenType.Comment, line.Type);
        // Skippable covers whitespace, line breaks and both comment forms, leaving the two
        // identifiers.
        Assert.Equal(new[] { (TokenType.Identifier, "a"), (TokenType.Identifier, "b") },
            Tokens("a // one\n/* two\n lines */ b", TokenType.Skippable, line, block));
        Assert.Equal((TokenType.Comment, "/* open"), Tokens("/* open", TokenType.None, block).Single());
    }

    [Fact]
    public void NothingForEmptyTextOrNegativeStartAndAnEmptyTokenAtTheEnd()
    {
        Assert.Empty(BasicParser.EnumerateTokens("", 0, null, TokenType.None));
        Assert.Empty(BasicParser.EnumerateTokens("abc", -1, null, TokenType.None));
        // NextToken moves the shared enumerator on. Past the end it returns a token of type None
        // with null Data, so callers can test for the end without catching an exception.
        using var e = BasicParser.EnumerateTokens("x", 0, null, TokenType.None).GetEnumerator();
        Assert.Equal("x", BasicParser.NextToken(e).Data);
        var end = BasicParser.NextToken(e);
        Assert.Equal((TokenType.None, null), (end.Type, end.Data));
    }
}
