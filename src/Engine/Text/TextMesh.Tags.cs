// Rich-text tags of TextMesh: the text is split into characters with their colours, styles and
// links, the tags taken out (see TextMesh for the tags understood).
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Engine;

public partial class TextMesh
{
    /// <summary>
    /// One entry per character that is kept, in reading order. Layout numbers characters by their
    /// index here, not by their place in the source: a tag or a carriage return takes no entry, and
    /// a surrogate pair takes one.
    /// </summary>
    private struct Run
    {
        public int Codepoint;
        /// <summary>
        /// Beyond U+FFFF this holds only the high surrogate; the whole character is in Codepoint.
        /// </summary>
        public char Char;
        public Color Color;
        public FontStyles Style;
        // The tag's own bar colour; null: the character's colour.
        public Color? UnderlineColor, StrikeColor;
    }

    private readonly List<Run> runs = new();
    /// <summary>
    /// Starts and lengths count entries of runs. A link has length 0 until EndLink fills it in.
    /// </summary>
    private readonly List<TextLinkInfo> parsedLinks = new();

    // The open tags while parsing: nesting counts for b and i, colour stacks for the bars (null:
    // the characters' colour), and the link being read.
    private sealed class TagState
    {
        public readonly Stack<Color> Colors = new();
        /// <summary>
        /// The colour in force is kept here, not on the stack; Colors holds the ones to go back to.
        /// </summary>
        public Color Current = Color.White;
        public int Bold, Italic;
        /// <summary>
        /// The depth decides whether a bar is drawn and the top entry its colour, so a null entry
        /// still counts as an open tag.
        /// </summary>
        public readonly Stack<Color?> Underlines = new(), Strikes = new();
        /// <summary>
        /// Index into parsedLinks, -1 when no link is open.
        /// </summary>
        public int OpenLink = -1;

        public void Clear()
        {
            Colors.Clear(); Underlines.Clear(); Strikes.Clear();
            Current = Color.White; Bold = Italic = 0; OpenLink = -1;
        }
    }

    private readonly TagState tags = new();

    // Splits the text into characters with their colours and styles, taking rich-text tags out.
    private void Parse(string source)
    {
        runs.Clear();
        parsedLinks.Clear();
        tags.Clear();
        for (int i = 0; i < source.Length; i++)
        {
            char ch = source[i];
            if (richText && ch == '<')
            {
                // When no '>' follows or the tag is not understood, only the '<' is kept as text
                // and scanning goes on right after it. So "<<b>" gives one '<' and then opens
                // bold.
                int close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag)) { i = close; continue; }
                }
            }
            // "\r\n" thus becomes a single line feed, which is what layout breaks on.
            if (ch == '\r') continue;
            int cp = ch;
            // Only a complete pair is joined; a lone surrogate passes through with its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, source[i + 1]);
                i++;
            }
            var style = FontStyles.Normal;
            if (tags.Bold > 0) style |= FontStyles.Bold;
            if (tags.Italic > 0) style |= FontStyles.Italic;
            if (tags.Underlines.Count > 0) style |= FontStyles.Underline;
            if (tags.Strikes.Count > 0) style |= FontStyles.Strikethrough;
            runs.Add(new Run
            {
                Codepoint = cp, Char = ch, Color = tags.Current, Style = style,
                UnderlineColor = tags.Underlines.Count > 0 ? tags.Underlines.Peek() : null,
                StrikeColor = tags.Strikes.Count > 0 ? tags.Strikes.Peek() : null,
            });
        }
        // A link left open runs to the end of the text.
        EndLink();
    }

    private void EndLink()
    {
        if (tags.OpenLink < 0) return;
        var l = parsedLinks[tags.OpenLink];
        // A link opened at entry 4 and closed when runs holds 9 gets length 5.
        parsedLinks[tags.OpenLink] = l with { Length = runs.Count - l.FirstCharacterIndex };
        tags.OpenLink = -1;
    }

    private bool TryTag(string tag)
    {
        var t = tags;
        if (TagValue(tag, "color", out var value))
        {
            if (!TryParseColor(value, out var c)) return false;
            // With red inside white and blue inside red, the stack holds white, red; the first
            // closing tag brings back red, the second white.
            t.Colors.Push(t.Current);
            t.Current = c;
            return true;
        }
        if (TagValue(tag, "link", out value))
        {
            if (value.Length == 0) return false;
            // Links do not nest: a new one ends the one before it.
            EndLink();
            parsedLinks.Add(new TextLinkInfo(value, runs.Count, 0));
            t.OpenLink = parsedLinks.Count - 1;
            return true;
        }
        // A size tag is taken out whatever its value, and changes nothing in the runs.
        if (TagValue(tag, "size", out _)) return true;
        // <u color=#hex> and <s color=#hex>: a bar in its own colour.
        if (tag.Length > 2 && (tag[0] is 'u' or 'U' or 's' or 'S') && tag[1] == ' ')
        {
            if (!TagValue(tag.Substring(2).TrimStart(), "color", out value) || !TryParseColor(value, out var c)) return false;
            (char.ToLowerInvariant(tag[0]) == 'u' ? t.Underlines : t.Strikes).Push(c);
            return true;
        }
        switch (tag.ToLowerInvariant())
        {
            case "/color": t.Current = t.Colors.Count > 0 ? t.Colors.Pop() : Color.White; return true;
            case "b": t.Bold++; return true;
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
            case "/b": t.Bold = Math.Max(0, t.Bold - 1); return true;
            case "i": t.Italic++; return true;
            case "/i": t.Italic = Math.Max(0, t.Italic - 1); return true;
            case "u": t.Underlines.Push(null); return true;
            case "/u": t.Underlines.TryPop(out _); return true;
            case "s": t.Strikes.Push(null); return true;
            case "/s": t.Strikes.TryPop(out _); return true;
            case "/link": EndLink(); return true;
            case "/size": return true;
            default: return false;
        }
    }

    // `name=value` or `name = "value"` (quotes ' or " taken off); false for another tag.
    private static bool TagValue(string tag, string name, out string value)
    {
        value = "";
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag.AsSpan(name.Length).TrimStart();
        // The name must be followed by '=', so "colors=red" is not taken for "color".
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest.Slice(1).Trim();
        // The length test keeps a lone quote mark from being cut as if it were a pair. Quotes that
        // do not match stay in the value.
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0]) rest = rest[1..^1];
        value = rest.ToString();
        return true;
    }

    private static readonly Dictionary<string, Color> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red, ["green"] = Color.Green, ["blue"] = Color.Blue, ["white"] = Color.White,
        ["black"] = Color.Black, ["yellow"] = new Color(1f, 0.92f, 0.016f, 1f), ["orange"] = new Color(1f, 0.5f, 0f, 1f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f, 1f),
    };

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        color = default;
        if (named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value.AsSpan(1);
        // Each digit is doubled: "#F80" reads as FF8800.
        if (hex.Length == 3) hex = new string(new[] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] });
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
        // Six digits mean opaque: FF8800 becomes FF8800FF, so both lengths unpack below as red,
        // green, blue, alpha from the top byte down.
        if (hex.Length == 6) n = (n << 8) | 0xFF;
        color = new Color((n >> 24) / 255f, ((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f);
        return true;
    }
}
