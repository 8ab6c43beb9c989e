// Random damage to a text file, the way downloads, editors and disks damage them: flipped bits,
// lost or repeated stretches, two files spliced together, a cut-off end, and changes that keep
// the text YAML- or JSON-shaped (a value of another kind, a line moved in or out, syntax
// characters where they do not belong, nesting far too deep). Every case is made from a seed
// alone, so a case the harness reports is made again exactly from its seed and the same corpus.
using System;
using System.Collections.Generic;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Testing;

/// <summary>One mutated input: the seed it came from, the corpus file it started as, what was done to it, and the text.</summary>
public sealed record FuzzCase(int Seed, string Origin, string Mutations, string Text);

public static class FuzzMutator
{
    // The value slots of YAML and JSON: after "key: " and in flow lists.
    private static readonly Regex valueSlot = new(@"(?<=:[ \t]+|[\[,][ \t]*|^[ \t]*-[ \t]+)[^\s\[\]{},:#][^\n,\]}]*", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    // Keys of maps, block or flow, YAML or JSON.
    private static readonly Regex keySlot = new(@"(?<=^[ \t]*(?:-[ \t]+)?|[{,][ \t]*)""?[A-Za-z_$][\w.$/-]*""?(?=[ \t]*:)", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private static readonly string[] values =
    {
        "", "~", "null", "true", "False", "-1", "0", "2147483648", "-2147483649", "99999999999999999999999",
        "1e39", "-1e400", "1e-50", ".nan", "NaN", ".inf", "-Infinity", "0x1F", "1_000", "1.5", "-0",
        "[]", "{}", "[1, 2]", "[1, 2, 3, 4, 5]", "[[]]", "{ a: 1 }", "\"\"", "\"text\"", "'x'", "\"\\u0000\"",
        "&a x", "*a", "!!binary AAAA", "!!int", "{ ref: Nowhere }", "{ ref: \"Root:NoSuchType\" }", "{ asset: No/Such }",
        "{ none: true }", "{ var: nothing }", "{ global: \"No/Such\" }", "\"#GGHHII\"", "\"#FFF\"", "..",
        new string('x', 300), "\"\\uD800\"", "\u202E\u0645", "[0, 0, 0, 0, 0, 0, 0, 0, 0]",
    };

    private static readonly string[] tokens =
    {
        ":", ": ", "- ", "-", "[", "]", "{", "}", "\"", "'", ",", "&a ", "*a", "&a [*a]", "!!str ", "!x ", "? ", "|", ">",
        "#", "\t", "\n", "\r\n", "\r", "%YAML 1.1\n", "@", "`", "\0", "\\", "\\u0000", "---\n", "...\n", "<<: *a\n",
        "\uFEFF", "\u202E", "\uFFFD", "\u00A0", "null", "true", "}}", "]]", "{{", "[[",
    };

    /// <summary>The case of a seed: a corpus text (named by its key) with one to four mutations, more where they changed nothing.</summary>
    public static FuzzCase Mutate(int seed, IReadOnlyList<KeyValuePair<string, string>> corpus)
    {
        if (corpus.Count == 0) throw new ArgumentException("A corpus needs at least one text.", nameof(corpus));
        var random = new System.Random(seed);
        var (origin, text) = corpus[random.Next(corpus.Count)];
        var original = text;
        int count = 1 + random.Next(4);
        var done = new StringBuilder();
        // Some mutations can leave a text as it was (a line swapped with itself): such a case tests nothing, so mutate on.
        for (int i = 0; i < count || (text == original && i < count + 8); i++)
        {
            var (next, what) = Once(random, text, corpus);
            text = next;
            if (done.Length > 0) done.Append(", ");
            done.Append(what);
        }
        return new FuzzCase(seed, origin, done.ToString(), text);
    }

    private static (string Text, string What) Once(System.Random random, string text, IReadOnlyList<KeyValuePair<string, string>> corpus)
    {
        switch (random.Next(14))
        {
            case 0: return FlipBit(random, text);
            case 1:
            {
                int at = random.Next(text.Length + 1), length = Math.Min(text.Length - at, 1 + random.Next(16));
                return (text.Remove(at, length), $"delete {length} at {at}");
            }
            case 2:
            {
                int at = random.Next(text.Length + 1);
                var token = tokens[random.Next(tokens.Length)];
                return (text.Insert(at, token), $"insert {Show(token)} at {at}");
            }
            case 3: return Lines(random, text, "duplicate line", (lines, i) => lines.Insert(i, lines[i]));
            case 4: return Lines(random, text, "delete line", (lines, i) => lines.RemoveAt(i));
            case 5:
                return Lines(random, text, "swap lines", (lines, i) =>
                {
                    int j = random.Next(lines.Count);
                    (lines[i], lines[j]) = (lines[j], lines[i]);
                });
            case 6:
            {
                var (donorName, donor) = corpus[random.Next(corpus.Count)];
                int cut = LineStart(text, random.Next(text.Length + 1)), from = LineStart(donor, random.Next(donor.Length + 1));
                return (text[..cut] + donor[from..], $"splice at {cut} with {donorName} from {from}");
            }
            case 7:
            {
                int at = random.Next(text.Length + 1);
                return (text[..at], $"truncate at {at}");
            }
            case 8:
            case 9:
            {
                var slots = valueSlot.Matches(text);
                if (slots.Count == 0) return FlipBit(random, text);
                var slot = slots[random.Next(slots.Count)];
                var value = values[random.Next(values.Length)];
                return (text.Remove(slot.Index, slot.Length).Insert(slot.Index, value), $"value at {slot.Index} {Show(slot.Value)} -> {Show(value)}");
            }
            case 10:
                return Lines(random, text, "indent line", (lines, i) =>
                {
                    var line = lines[i];
                    int lead = line.Length - line.TrimStart(' ').Length;
                    lines[i] = random.Next(4) switch
                    {
                        0 => "  " + line,
                        1 => line[Math.Min(lead, 2)..],
                        2 => line.TrimStart(' '),
                        _ => "\t" + line,
                    };
                });
            case 11:
                // A value or key of this file put where another one was: well-formed, but meant for somewhere else.
                return Move(random, text, valueSlot, "value");
            case 12:
                return Move(random, text, keySlot, "key");
            default:
            {
                // Nesting far beyond what any real file holds.
                int depth = 200 + random.Next(400), at = random.Next(text.Length + 1);
                bool map = random.Next(2) == 0;
                var deep = map ? Repeat("{a: ", depth) + "1" + Repeat("}", depth) : Repeat("[", depth) + Repeat("]", depth);
                return (text.Insert(at, deep), $"nest {depth} {(map ? "maps" : "lists")} at {at}");
            }
        }
    }

    private static (string, string) Move(System.Random random, string text, Regex slots, string what)
    {
        var found = slots.Matches(text);
        if (found.Count < 2) return FlipBit(random, text);
        Match from = found[random.Next(found.Count)], to = found[random.Next(found.Count)];
        return (text.Remove(to.Index, to.Length).Insert(to.Index, from.Value), $"{what} at {to.Index} {Show(to.Value)} -> {Show(from.Value)}");
    }

    private static (string, string) FlipBit(System.Random random, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return ("\u0001", "flip in empty text");
        int at = random.Next(bytes.Length), bit = random.Next(8);
        bytes[at] ^= (byte)(1 << bit);
        return (Encoding.UTF8.GetString(bytes), $"flip bit {bit} of byte {at}");
    }

    private static (string, string) Lines(System.Random random, string text, string what, Action<List<string>, int> change)
    {
        var lines = new List<string>(text.Split('\n'));
        int i = random.Next(lines.Count);
        change(lines, i);
        return (string.Join('\n', lines), $"{what} {i + 1}");
    }

    private static int LineStart(string text, int at)
    {
        int nl = at == 0 ? -1 : text.LastIndexOf('\n', at - 1);
        return nl + 1;
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string Show(string s)
    {
        if (s.Length > 24) s = s[..24] + "...";
        var b = new StringBuilder("\"");
        foreach (char c in s)
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '"' => "\\\"",
                _ when char.IsControl(c) || c > 0x7E => $"\\u{(int)c:X4}",
                _ => c.ToString(),
            });
        return b.Append('"').ToString();
    }
}
