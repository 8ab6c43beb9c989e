// Reading order for mixed left-to-right and right-to-left text, after the Unicode bidirectional
// algorithm for one paragraph without explicit controls: the paragraph's direction comes from its
// first strong letter (left to right when there is none); weak types (numbers, their separators
// and terminators, marks) and neutrals are resolved from their neighbours (rules W1-W7, N1-N2),
// then each character gets its embedding level (I1-I2). Per line, trailing blanks fall back to
// the paragraph's level (L1) and runs of higher levels are reversed into display order (L2).
// Embedding, override and isolate controls are ignored like the other boundary-neutral
// characters; brackets are resolved as plain neutrals (their glyphs are mirrored by shaping).
using System;

namespace Engine;

/// <summary>Bidirectional character classes, in the order of the generated table.</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
    LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

internal static partial class Bidi
{
    public static BidiClass ClassOf(int codepoint)
    {
        int i = Array.BinarySearch(Starts, codepoint);
        if (i < 0) i = ~i - 1;
        return i < 0 ? BidiClass.L : (BidiClass)Classes[i];
    }

    /// <summary>True for characters that take no part in ordering (format controls, explicit embeddings).</summary>
    private static bool Ignored(BidiClass c) => c is BidiClass.BN or >= BidiClass.LRE;

    /// <summary>The paragraph's level: 1 when its first strong letter is right to left, else 0.</summary>
    public static int ParagraphLevel(ReadOnlySpan<int> codepoints)
    {
        foreach (int cp in codepoints)
        {
            var c = ClassOf(cp);
            if (c == BidiClass.L) return 0;
            if (c is BidiClass.R or BidiClass.AL) return 1;
        }
        return 0;
    }

    /// <summary>Resolves the embedding level of every character of one paragraph (no line breaks
    /// inside) into levels; returns the paragraph's level. types is scratch space of the same length.</summary>
    public static int ResolveLevels(ReadOnlySpan<int> codepoints, Span<byte> levels, Span<BidiClass> types)
    {
        int n = codepoints.Length;
        int para = ParagraphLevel(codepoints);
        if (n == 0) return para;
        var e = para == 1 ? BidiClass.R : BidiClass.L;
        for (int i = 0; i < n; i++) types[i] = ClassOf(codepoints[i]);

        // W1: a mark takes the type of what it follows.
        var prev = e;
        for (int i = 0; i < n; i++)
        {
            if (Ignored(types[i])) continue;
            if (types[i] == BidiClass.NSM) types[i] = prev;
            prev = types[i];
        }
        // W2, W3: European digits after Arabic letters are Arabic numbers; Arabic letters are right to left.
        var strong = e;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) strong = t;
            else if (t == BidiClass.EN && strong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++) if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is not (BidiClass.ES or BidiClass.CS)) continue;
            int a = Neighbour(types, i, -1), b = Neighbour(types, i, +1);
            if (a < 0 || b < 0) continue;
            if (types[a] == BidiClass.EN && types[b] == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && types[a] == BidiClass.AN && types[b] == BidiClass.AN) types[i] = BidiClass.AN;
        }
        // W5: terminators next to European digits (a currency sign, a percent) belong to the number.
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && (types[end] == BidiClass.ET || Ignored(types[end]))) end++;
            int before = Neighbour(types, i, -1);
            bool number = (before >= 0 && types[before] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (int k = i; k < end; k++)
                if (types[k] == BidiClass.ET) types[k] = number ? BidiClass.EN : BidiClass.ON;
            i = end - 1;
        }
        // W6: separators and terminators left over are neutral.
        for (int i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
        // W7: European digits in left-to-right text are left to right.
        strong = e;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R) strong = t;
            else if (t == BidiClass.EN && strong == BidiClass.L) types[i] = BidiClass.L;
        }
        // N1, N2: neutrals between two of the same direction take it, the others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i]) && !Ignored(types[i])) continue;
            int end = i;
            while (end < n && (IsNeutral(types[end]) || Ignored(types[end]))) end++;
            int before = Neighbour(types, i, -1);
            var left = before < 0 ? e : Direction(types[before]);
            var right = end < n ? Direction(types[end]) : e;
            var resolved = left == right ? left : e;
            for (int k = i; k < end; k++)
                if (!Ignored(types[k])) types[k] = resolved;
            i = end - 1;
        }
        // I1, I2: levels; ignored characters take the level of what they follow.
        byte last = (byte)para;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (Ignored(t)) { levels[i] = last; continue; }
            int level = para;
            if (para % 2 == 0) level += t == BidiClass.R ? 1 : t is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else level += t is BidiClass.L or BidiClass.EN or BidiClass.AN ? 1 : 0;
            levels[i] = last = (byte)level;
        }
        return para;
    }

    private static bool IsNeutral(BidiClass c) => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    // Numbers count as right to left when neutrals are resolved.
    private static BidiClass Direction(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;

    // The nearest character before (step -1) or after (+1) i that takes part in ordering, or -1.
    private static int Neighbour(ReadOnlySpan<BidiClass> types, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < types.Length; k += step)
            if (!Ignored(types[k])) return k;
        return -1;
    }

    /// <summary>L1 for one line: blanks and ignored characters at its end (and before a tab) go back
    /// to the paragraph's level, so that they stay at the end in reading order.</summary>
    public static void ResetLineEnd(ReadOnlySpan<int> codepoints, Span<byte> levels, int paragraphLevel)
    {
        bool trailing = true;
        for (int i = codepoints.Length - 1; i >= 0; i--)
        {
            var c = ClassOf(codepoints[i]);
            if (c == BidiClass.S) { levels[i] = (byte)paragraphLevel; trailing = true; continue; }
            if (trailing && (c == BidiClass.WS || Ignored(c))) { levels[i] = (byte)paragraphLevel; continue; }
            trailing = false;
        }
    }

    /// <summary>L2: order[v] is the index of the item shown v-th from the left, for items with these levels.</summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        int highest = 0, lowestOdd = int.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, levels[i]);
            if (levels[i] % 2 == 1) lowestOdd = Math.Min(lowestOdd, levels[i]);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                order.Slice(i, end - i).Reverse();
                i = end;
            }
        }
    }
}
