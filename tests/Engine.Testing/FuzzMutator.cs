// Random damage to a text file, the way downloads, editors and disks damage them: flipped bits,
// lost or repeated stretches, two files spliced together, a cut-off end, and changes that keep
// the text YAML- or JSON-shaped (a value of another kind, a line moved in or out, syntax
// characters where they do not belong, nesting far too deep, numbers that are no finite number).
// Binary files get their own damage: flipped bits, sizes and counts overwritten with huge,
// negative or zero numbers, floats made infinite or not a number, runs lost, repeated or
// overwritten, a cut-off end, two files spliced. Every case is made from a seed alone, so a case
// the harness reports is made again exactly from its seed and the same corpus.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Testing;

/// <summary>One mutated input: the seed it came from, the corpus file it started as, what was done to it, and the text
/// (for a binary case, a line saying its size; the bytes are in <see cref="Bytes"/>).</summary>
public sealed record FuzzCase(int Seed, string Origin, string Mutations, string Text, byte[]? Bytes = null);

public static class FuzzMutator
{
    // The value slots of YAML and JSON: after "key: " and in flow lists.
    private static readonly Regex valueSlot = new(@"(?<=:[ \t]+|[\[,][ \t]*|^[ \t]*-[ \t]+)[^\s\[\]{},:#][^\n,\]}]*", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    // Keys of maps, block or flow, YAML or JSON.
    private static readonly Regex keySlot = new(@"(?<=^[ \t]*(?:-[ \t]+)?|[{,][ \t]*)""?[A-Za-z_$][\w.$/-]*""?(?=[ \t]*:)", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private static readonly string[] values =
    {
        "", "~", "null", "true", "False", "-1", "0", "2147483648", "-2147483649", "99999999999999999999999",
        "1e39", "-1e400", "1e309", "-1e309", "1e-50", ".nan", "NaN", "-NaN", ".inf", "-.inf", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "0x1F", "1_000", "1.5", "-0",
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

    /// <summary>The binary case of a seed: a corpus file (named by its key) with one to four mutations, more where they changed nothing.</summary>
    public static FuzzCase MutateBytes(int seed, IReadOnlyList<KeyValuePair<string, byte[]>> corpus)
    {
        if (corpus.Count == 0) throw new ArgumentException("A corpus needs at least one file.", nameof(corpus));
        var random = new System.Random(seed);
        var (origin, original) = corpus[random.Next(corpus.Count)];
        var bytes = new List<byte>(original);
        int count = 1 + random.Next(4);
        var done = new StringBuilder();
        for (int i = 0; i < count || (bytes.Count == original.Length && bytes.SequenceEqual(original) && i < count + 8); i++)
        {
            var what = OnceBinary(random, bytes, corpus);
            if (done.Length > 0) done.Append(", ");
            done.Append(what);
        }
        var result = bytes.ToArray();
        return new FuzzCase(seed, origin, done.ToString(), $"{result.Length} bytes (made again from the seed and the same starting files)", result);
    }

    // Numbers a damaged header or record may hold where a size, count or coordinate was.
    private static readonly int[] headerInts = { int.MaxValue, int.MinValue, -1, 0, 0x7FFF, 0xFFFF, 0x10000, 1 << 30 };
    private static readonly float[] badFloats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, float.Epsilon };

    private static string OnceBinary(System.Random random, List<byte> b, IReadOnlyList<KeyValuePair<string, byte[]>> corpus)
    {
        if (b.Count == 0)
        {
            b.Add((byte)random.Next(256));
            return "a byte in an empty file";
        }
        // Headers and tables of contents sit at the start: half the damage lands there.
        int At() => random.Next(2) == 0 ? random.Next(Math.Min(b.Count, 512)) : random.Next(b.Count);
        void Overwrite(int at, ReadOnlySpan<byte> with)
        {
            for (int k = 0; k < with.Length && at + k < b.Count; k++) b[at + k] = with[k];
        }
        switch (random.Next(8))
        {
            case 0:
            {
                int at = At(), bit = random.Next(8);
                b[at] ^= (byte)(1 << bit);
                return $"flip bit {bit} of byte {at}";
            }
            case 1:
            {
                int at = At(), value = random.Next(3) == 0 ? random.Next() : headerInts[random.Next(headerInts.Length)];
                bool big = random.Next(2) == 0;
                var n = BitConverter.GetBytes(value);
                if (big) Array.Reverse(n);
                Overwrite(at, n);
                return $"int {value} ({(big ? "big" : "little")}-endian) at {at}";
            }
            case 2:
            {
                int at = At() & ~3;
                var value = badFloats[random.Next(badFloats.Length)];
                Overwrite(at, BitConverter.GetBytes(value));
                return $"float {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} at {at}";
            }
            case 3:
            {
                int at = random.Next(b.Count);
                b.RemoveRange(at, b.Count - at);
                return $"truncate at {at}";
            }
            case 4:
            {
                int at = At(), length = Math.Min(b.Count - at, 1 + random.Next(64));
                b.RemoveRange(at, length);
                return $"delete {length} at {at}";
            }
            case 5:
            {
                int at = At(), from = random.Next(b.Count), length = Math.Min(b.Count - from, 1 + random.Next(256));
                b.InsertRange(at, b.GetRange(from, length));
                return $"repeat {length} from {from} at {at}";
            }
            case 6:
            {
                int at = At(), length = 1 + random.Next(32);
                var noise = new byte[length];
                random.NextBytes(noise);
                Overwrite(at, noise);
                return $"overwrite {length} at {at}";
            }
            default:
            {
                var (donorName, donor) = corpus[random.Next(corpus.Count)];
                int cut = random.Next(b.Count + 1), from = random.Next(donor.Length + 1);
                b.RemoveRange(cut, b.Count - cut);
                b.AddRange(donor.AsSpan(from).ToArray());
                return $"splice at {cut} with {donorName} from {from}";
            }
        }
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
