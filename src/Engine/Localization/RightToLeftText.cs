// Right-to-left text prepared for a renderer that lays glyphs out left to right:
//  1. Arabic letters take their joined forms (isolated, final, initial, medial presentation
//     forms), lam + alef becomes its ligature; marks (harakat) are transparent to joining.
//  2. Each line is reversed into visual order, except runs of left-to-right text (Latin letters,
//     digits, and the spaces and punctuation between them), which keep their own order; brackets
//     in the reversed parts are mirrored.
// Line order is kept. Text without right-to-left letters comes back unchanged.
using System;
using System.Collections.Generic;
using System.Text;

namespace Engine.Localization;

public static class RightToLeftText
{
    // Base letter -> (isolated form, joins to the following letter too). Forms follow in the
    // presentation block as isolated, final[, initial, medial].
    private static readonly Dictionary<char, (char Isolated, bool Dual)> forms = new()
    {
        ['\u0621'] = ('\uFE80', false), ['\u0622'] = ('\uFE81', false), ['\u0623'] = ('\uFE83', false),
        ['\u0624'] = ('\uFE85', false), ['\u0625'] = ('\uFE87', false), ['\u0626'] = ('\uFE89', true),
        ['\u0627'] = ('\uFE8D', false), ['\u0628'] = ('\uFE8F', true), ['\u0629'] = ('\uFE93', false),
        ['\u062A'] = ('\uFE95', true), ['\u062B'] = ('\uFE99', true), ['\u062C'] = ('\uFE9D', true),
        ['\u062D'] = ('\uFEA1', true), ['\u062E'] = ('\uFEA5', true), ['\u062F'] = ('\uFEA9', false),
        ['\u0630'] = ('\uFEAB', false), ['\u0631'] = ('\uFEAD', false), ['\u0632'] = ('\uFEAF', false),
        ['\u0633'] = ('\uFEB1', true), ['\u0634'] = ('\uFEB5', true), ['\u0635'] = ('\uFEB9', true),
        ['\u0636'] = ('\uFEBD', true), ['\u0637'] = ('\uFEC1', true), ['\u0638'] = ('\uFEC5', true),
        ['\u0639'] = ('\uFEC9', true), ['\u063A'] = ('\uFECD', true), ['\u0641'] = ('\uFED1', true),
        ['\u0642'] = ('\uFED5', true), ['\u0643'] = ('\uFED9', true), ['\u0644'] = ('\uFEDD', true),
        ['\u0645'] = ('\uFEE1', true), ['\u0646'] = ('\uFEE5', true), ['\u0647'] = ('\uFEE9', true),
        ['\u0648'] = ('\uFEED', false), ['\u0649'] = ('\uFEEF', false), ['\u064A'] = ('\uFEF1', true),
    };

    // Alef kind after lam -> isolated ligature (final form follows it).
    private static readonly Dictionary<char, char> lamAlef = new()
    {
        ['\u0622'] = '\uFEF5', ['\u0623'] = '\uFEF7', ['\u0625'] = '\uFEF9', ['\u0627'] = '\uFEFB',
    };

    private const char Tatweel = '\u0640';
    private const char Lam = '\u0644';
    private const char Hamza = '\u0621'; // joins on neither side

    /// <summary>True for Hebrew and Arabic letters (base and presentation forms).</summary>
    public static bool IsRightToLeftChar(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    public static bool ContainsRightToLeft(string text)
    {
        foreach (char c in text) if (IsRightToLeftChar(c)) return true;
        return false;
    }

    /// <summary>The text shaped and put in visual order, line by line.</summary>
    public static string Fix(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!ContainsRightToLeft(text)) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(Shape(lines[i]));
        return string.Join('\n', lines);
    }

    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool Joins(char c) => c == Tatweel || (c != Hamza && forms.ContainsKey(c));

    private static bool JoinsForward(char c) => c == Tatweel || (forms.TryGetValue(c, out var f) && f.Dual);

    /// <summary>Replaces Arabic letters with the forms their neighbours call for.</summary>
    public static string Shape(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!forms.TryGetValue(c, out var f)) { sb.Append(c); continue; }
            if (c == Hamza) { sb.Append(f.Isolated); continue; }
            char prev = Neighbour(line, i, -1);
            bool joinsPrev = prev != '\0' && JoinsForward(prev);
            int nextIndex = NeighbourIndex(line, i, +1);
            char next = nextIndex < 0 ? '\0' : line[nextIndex];

            if (c == Lam && next != '\0' && lamAlef.TryGetValue(next, out var lig))
            {
                sb.Append(joinsPrev ? (char)(lig + 1) : lig);
                // Marks between lam and alef stay with the ligature; the alef itself is consumed.
                for (int k = i + 1; k < nextIndex; k++) sb.Append(line[k]);
                i = nextIndex;
                continue;
            }
            bool joinsNext = f.Dual && next != '\0' && Joins(next);
            int offset = (joinsPrev, joinsNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            sb.Append((char)(f.Isolated + offset));
        }
        return sb.ToString();
    }

    private static int NeighbourIndex(string s, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < s.Length; k += step)
            if (!IsMark(s[k])) return k;
        return -1;
    }

    private static char Neighbour(string s, int i, int step)
    {
        int k = NeighbourIndex(s, i, step);
        return k < 0 ? '\0' : s[k];
    }

    private static bool IsLeftToRight(char c) => !IsRightToLeftChar(c) && char.IsLetterOrDigit(c);

    /// <summary>One line in visual order: reversed, with left-to-right runs kept as written.</summary>
    public static string Reorder(string line)
    {
        var sb = new StringBuilder(line.Length);
        int i = line.Length - 1;
        while (i >= 0)
        {
            char c = line[i];
            if (!IsLeftToRight(c))
            {
                sb.Append(Mirror(c));
                i--;
                continue;
            }
            // A left-to-right run, from its last strong character back to its first; neutrals
            // inside it (spaces between two words, a dot in a number) belong to it.
            int end = i, start = i;
            int k = i - 1;
            while (k >= 0 && !IsRightToLeftChar(line[k]))
            {
                if (IsLeftToRight(line[k])) start = k;
                k--;
            }
            sb.Append(line, start, end - start + 1);
            i = start - 1;
        }
        return sb.ToString();
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
