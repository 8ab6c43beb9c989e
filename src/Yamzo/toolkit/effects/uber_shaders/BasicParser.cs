// Invariant-culture parsing and printing of the texts of shader metadata (booleans, integers,
// floats, vectors of up to four components over a fallback), and a general lazy tokenizer:
// line breaks, white space, identifiers, numbers, caller-given blocks (strings, comments) and
// one-character symbols, with token kinds that can be skipped.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Tiko.ToolKit.Effects.UberShaders;

/// <summary>
/// Kinds of token as single bits, so several can be joined into one skip mask and tested with one
/// AND. The scanner itself makes Identifier, Number, Symbol, Whitespace and Newline; String,
/// Comment and Object come from the Type of a caller's BlockToken. None is the type of the default
/// token that NextToken returns at the end. A new kind needs a free bit and a larger All.
/// </summary>
[Flags]
public enum TokenType
{
    None = 0,
    Identifier = 1,
    Number = 2,
    String = 4,
    Symbol = 8,
    Comment = 16,
    Whitespace = 32,
    Newline = 64,
    Object = 128,
    NonPrintable = Whitespace | Newline,
    Skippable = Comment | Whitespace | Newline,
    All = 255,
}

/// <summary>A scanned token: its whole extent [Min, Max) and its body [BodyMin, BodyMax) in <see cref="Source"/>.</summary>
public readonly record struct Token(TokenType Type, int Min, int Max, int BodyMin, int BodyMax, string? Source)
{
    /// <summary>
    /// Cut from Source on each call, so callers that need the text repeatedly should keep it. Null
    /// for the default token, whose Source is null.
    /// </summary>
    public string? Body => Source?.Substring(BodyMin, BodyMax - BodyMin);
    public string? Data => Source?.Substring(Min, Max - Min);
    public string? LowercaseBody => Body?.ToLowerInvariant();
    public string? LowercaseData => Data?.ToLowerInvariant();
    public override string? ToString() => Data;
    public static implicit operator string?(Token token) => token.Data;
}

/// <summary>A delimited block: Start opens it, End (or, for a string with no End, Start) closes it; the escapes are
/// skipped as a whole inside. A block with no End stops at a line break.</summary>
public readonly record struct BlockToken(TokenType Type, string Start, string End, string Escape, string Escape2)
{
    /// <summary>
    /// Infers the type from the opening text: a Start holding a double or single quote makes a
    /// String, anything else a Comment. Use the primary constructor for another type, such as
    /// Object.
    /// </summary>
    public BlockToken(string start, string end, string escape, string escape2)
        : this(start.Contains('"') || start.Contains('\'') ? TokenType.String : TokenType.Comment, start, end, escape, escape2) { }
}

public static class BasicParser
{
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>
    /// Accepts the words true and false in any case; a number such as "1" is not a bool text and
    /// gives the fallback.
    /// </summary>
    public static bool ParseBool(string? stringValue, bool fallback) =>
        bool.TryParse(stringValue?.Trim(), out bool v) ? v : fallback;

    /// <summary>
    /// The styles let "1,000" give 1000, "5-" give -5 and "2.0" give 2. A fraction other than zero,
    /// as in "2.5", or a value outside the int range gives the fallback.
    /// </summary>
    public static int ParseInt(string? stringValue, int fallback) =>
        int.TryParse(stringValue, NumberStyles.Integer | NumberStyles.AllowThousands | NumberStyles.AllowTrailingSign | NumberStyles.AllowDecimalPoint,
            Culture, out int v) ? v : fallback;

    /// <summary>
    /// Thousands separators are not allowed, so "1,5" gives the fallback instead of 15; an exponent
    /// such as "1e3" is accepted.
    /// </summary>
    public static float ParseFloat(string? stringValue, float fallback) =>
        float.TryParse(stringValue, NumberStyles.Float, Culture, out float v) ? v : fallback;

    /// <summary>
    /// Each component falls back on its own: "1,,3" over (0,0,0,1) gives (1,0,3,1). Pieces past the
    /// fourth are ignored, and brackets are not stripped, so "(1" fails to parse and keeps the
    /// fallback's X.
    /// </summary>
    public static Vector4 ParseVector(string? stringValue, Vector4 fallback)
    {
        if (string.IsNullOrEmpty(stringValue)) return fallback;
        var pieces = stringValue.Split(',');
        var result = fallback;
        for (int i = 0; i < pieces.Length && i < 4; i++)
            result[i] = ParseFloat(pieces[i], fallback[i]);
        return result;
    }

    public static string PrintBool(bool value) => value ? "True" : "False";

    public static string PrintInt(int value) => value.ToString(Culture);

    public static string PrintFloat(float value) => value.ToString(Culture);

    /// <summary>
    /// Writes the comma-separated form that ParseVector splits, with the invariant point as decimal
    /// mark so that the commas stay unambiguous.
    /// </summary>
    public static string PrintVector(Vector4 value) =>
        string.Format(Culture, "{0},{1},{2},{3}", PrintFloat(value.X), PrintFloat(value.Y), PrintFloat(value.Z), PrintFloat(value.W));

    /// <summary>The next token of the enumerator, or the empty token at the end.</summary>
    public static Token NextToken(IEnumerator<Token> enumerator) => enumerator.MoveNext() ? enumerator.Current : default;

    /// <summary>The tokens of <paramref name="text"/> from <paramref name="position"/>, leaving out those whose type shares a bit with <paramref name="skip"/>.</summary>
    public static IEnumerable<Token> EnumerateTokens(string? text, int position, BlockToken[]? blockTokens, TokenType skip)
    {
        // A null or empty text, a negative position or one at or past the end yields no tokens and
        // throws nothing.
        if (string.IsNullOrEmpty(text) || position < 0) yield break;
        while (position < text.Length)
        {
            var token = Scan(text, position, blockTokens ?? Array.Empty<BlockToken>());
            // Moves on before the skip test, so skipped tokens are passed over too. The loop ends
            // because Scan takes in at least one character per call.
            position = token.Max;
            if ((token.Type & skip) == 0) yield return token;
        }
    }

    /// <summary>
    /// Reads the one token starting at p, which must lie inside the text. The order of the tests
    /// matters: blocks are tried after line breaks, white space, words and numbers, so a block
    /// whose Start begins with a letter, digit or underscore is not reached.
    /// </summary>
    private static Token Scan(string text, int p, BlockToken[] blocks)
    {
        char ch = text[p];
        int end = p + 1;
        if (ch is '\r' or '\n')
        {
            // A pair of different break characters, such as CR LF, is one token; two equal ones,
            // such as LF LF, are two.
            if (end < text.Length && text[end] is '\r' or '\n' && text[end] != ch) end++;
            return Simple(TokenType.Newline, p, end, text);
        }
        if (char.IsWhiteSpace(ch))
        {
            while (end < text.Length && char.IsWhiteSpace(text[end]) && text[end] is not ('\r' or '\n')) end++;
            return Simple(TokenType.Whitespace, p, end, text);
        }
        // Letters may be from any script, but digits inside a name must be ASCII. A digit cannot
        // come first, so "2x" splits into Number "2" and Identifier "x".
        if (char.IsLetter(ch) || ch == '_')
        {
            while (end < text.Length && (char.IsLetter(text[end]) || char.IsAsciiDigit(text[end]) || text[end] == '_')) end++;
            return Simple(TokenType.Identifier, p, end, text);
        }
        // A sign is not part of the number: "-5" gives Symbol "-" and then Number "5". A point
        // starts a number when a digit follows it.
        if (char.IsAsciiDigit(ch) || (ch == '.' && end < text.Length && char.IsAsciiDigit(text[end])))
            return Simple(TokenType.Number, p, NumberEnd(text, end), text);
        // The first match in array order wins, so a longer Start must come before a shorter one
        // that begins the same way.
        foreach (var block in blocks)
            if (!string.IsNullOrEmpty(block.Start) && string.CompareOrdinal(text, p, block.Start, 0, block.Start.Length) == 0)
                return Block(text, p, block);
        return Simple(TokenType.Symbol, p, end, text);
    }

    /// <summary>
    /// A small state machine that returns the index just after the number; i is the character after
    /// the first one. In "1.5e-3f" the point leads to fraction, "e" to sign, "-" to exponent, and
    /// "f" stops it, leaving "1.5e-3" as the number.
    /// </summary>
    private static int NumberEnd(string text, int i)
    {
        const int integer = 0, fraction = 1, sign = 2, exponent = 3;
        int state = integer;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            bool digit = char.IsAsciiDigit(c);
            if (state == integer && !digit)
            {
                if (c == '.') state = fraction;
                else if (c is 'e' or 'E') state = sign;
                else break;
            }
            else if (state == fraction && !digit)
            {
                if (c is 'e' or 'E') state = sign;
                else break;
            }
            else if (state == sign)
            {
                if (digit || c is '+' or '-') state = exponent;
                else break;
            }
            else if (state == exponent && !digit) break;
        }
        return i;
    }

    private static Token Block(string text, int p, BlockToken block)
    {
        // A string with no End is closed by its own Start. A comment with no End keeps an empty
        // close, which Matches refuses, so it runs to the line break or the end of the text.
        string close = string.IsNullOrEmpty(block.End) && block.Type == TokenType.String ? block.Start : block.End;
        int i = p + block.Start.Length, bodyMin = i;
        while (i < text.Length)
        {
            // Escapes are tested before the close so that an escaped quote does not end the
            // string. With backslash-quote as Escape, the text "a\"b" including its quotes is one
            // token with extent [0,6) and body [1,5).
            if (Matches(text, i, block.Escape)) { i += block.Escape.Length; continue; }
            if (Matches(text, i, block.Escape2)) { i += block.Escape2.Length; continue; }
            if (Matches(text, i, close)) return new Token(block.Type, p, i + close.Length, bodyMin, i, text);
            // The line break stays outside the token and is scanned next as a Newline.
            if (string.IsNullOrEmpty(block.End) && text[i] is '\r' or '\n') return new Token(block.Type, p, i, bodyMin, i, text);
            i++;
        }
        // The text ended before a close was found. Max then equals BodyMax, whereas a closed block
        // has Max beyond it.
        return new Token(block.Type, p, i, bodyMin, i, text);
    }

    /// <summary>
    /// False for a null or empty piece, which lets unset escapes be passed as they are and keeps
    /// the loop in Block from advancing by zero.
    /// </summary>
    private static bool Matches(string text, int i, string? piece) =>
        !string.IsNullOrEmpty(piece) && i + piece.Length <= text.Length && string.CompareOrdinal(text, i, piece, 0, piece.Length) == 0;

    private static Token Simple(TokenType type, int min, int max, string text) => new(type, min, max, min, max, text);
}
