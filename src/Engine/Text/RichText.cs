// Rich-text markup as plain text, for places that show a message without the text renderer (the
// console): the tags the renderer understands (colour, bold, italic, underline, strikeout, link,
// size), opening and closing, with or without a value, are removed; anything else in angle
// brackets ("<none>", "a < b > c") stays as it is.
using System.Text.RegularExpressions;

namespace Engine;

public static partial class RichText
{
    [GeneratedRegex(@"</?(?:color|b|i|u|s|link|size)(?:\s*=\s*[^<>]*|\s+color\s*=\s*[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    /// <summary>The text without its rich-text tags.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text;
        return Tag().Replace(text, "");
    }
}
