// Emptiness tests, end-relative slices and fills, a local-minimum scan and two bisections.
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.Extensions.Code;

public static class CollectionExtensions
{
    public static bool None<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        using var e = sequence.GetEnumerator();
        return !e.MoveNext();
    }

    public static bool None<T>(this IEnumerable<T> sequence, Func<T, bool> match)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(match);
        foreach (var item in sequence)
            if (match(item)) return false;
        return true;
    }

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? sequence) => sequence is null || sequence.None();

    public static bool IsNullOrEmpty<T>(this ICollection<T>? collection) => collection is null || collection.Count < 1;

    public static T[] Slice<T>(this IList<T> list, int start, int end = int.MaxValue)
    {
        if (list is null) throw new NullReferenceException("Slice needs a list.");
        int n = list.Count;
        start = RelativeIndex.Normalize(start, n);
        end = RelativeIndex.Normalize(end, n);
        if (start >= end) return Array.Empty<T>();
        var result = new T[end - start];
        for (int i = start; i < end; i++) result[i - start] = list[i];
        return result;
    }

    public static void Fill<T>(this IList<T> list, T value, int start = 0, int end = int.MaxValue)
    {
        if (list is null) throw new NullReferenceException("Fill needs a list.");
        int n = list.Count;
        start = RelativeIndex.Normalize(start, n);
        end = RelativeIndex.Normalize(end, n);
        for (int i = start; i < end; i++) list[i] = value;
    }

    /// <summary>Scans from start towards end (either way); NaN values are skipped. With
    /// global false it stops at the first value not below the best: the first local minimum.</summary>
    public static (int Index, float Value) FindMinimum<T>(this IList<T> list, Func<T, float> metric, int start = 0, int end = int.MaxValue, bool global = true)
    {
        if (list is null) throw new NullReferenceException("FindMinimum needs a list.");
        ArgumentNullException.ThrowIfNull(metric);
        if (list.Count == 0) return (-1, float.NaN);
        int last = list.Count - 1;
        start = Math.Clamp(start, 0, last);
        end = Math.Clamp(end, 0, last);
        int step = Math.Sign(end - start);
        int bestIndex = start;
        float best = metric(list[start]);
        for (int pos = start; pos != end;)
        {
            pos += step;
            float v = metric(list[pos]);
            if (float.IsNaN(v)) continue;
            if (v < best || float.IsNaN(best))
            {
                bestIndex = pos;
                best = v;
            }
            else if (!global) break;
        }
        return (bestIndex, best);
    }

    /// <summary>The local minimum around start: descents both ways, the lower (then the nearer) wins.</summary>
    public static (int Index, float Value) FindMinimum<T>(this IList<T> list, int start, Func<T, float> metric)
    {
        if (list is null) throw new NullReferenceException("FindMinimum needs a list.");
        if (list.Count == 0) return (-1, float.NaN);
        int last = list.Count - 1;
        if (start <= 0) return list.FindMinimum(metric, 0, last, global: false);
        if (start >= last) return list.FindMinimum(metric, last, 0, global: false);
        var l = list.FindMinimum(metric, start, 0, global: false);
        var r = list.FindMinimum(metric, start + 1, last, global: false);
        if (l.Value < r.Value || float.IsNaN(l.Value) || float.IsNaN(r.Value)) return l;
        if (r.Value < l.Value) return r;
        return Math.Abs(l.Index - start) < Math.Abs(r.Index - start) ? l : r;
    }

    /// <summary>The index of an element matching the key, or -1. comparer(key, element) &lt; 0 when the key belongs before.</summary>
    public static int BinarySearch<T, TKey>(this IList<T> list, TKey key, Func<TKey, T, int> comparer, int indexMin = 0, int indexMax = int.MaxValue)
    {
        if (list is null) throw new NullReferenceException("BinarySearch needs a list.");
        ArgumentNullException.ThrowIfNull(comparer);
        int lo = Math.Max(indexMin, 0);
        int hi = Math.Min(indexMax, list.Count - 1);
        if (lo > hi) return -1;
        while (true)
        {
            int mid = lo + (hi - lo) / 2;
            int c = comparer(key, list[mid]);
            if (c == 0) return mid;
            if (c < 0)
            {
                if (lo >= mid) return -1;
                hi = mid - 1;
            }
            else
            {
                if (mid >= hi) return -1;
                lo = mid + 1;
            }
        }
    }

    /// <summary>The position at which the key belongs (an equal element's index when met; count beyond the last).</summary>
    public static int InsertionSearch<T, TKey>(this IList<T> list, TKey key, Func<TKey, T, int> comparer, int indexMin = 0, int indexMax = int.MaxValue)
    {
        if (list is null) throw new NullReferenceException("InsertionSearch needs a list.");
        ArgumentNullException.ThrowIfNull(comparer);
        int hi = Math.Min(indexMax, list.Count - 1);
        if (hi < 0) return 0;
        int lo = Math.Max(indexMin, 0);
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            int c = comparer(key, list[mid]);
            if (c == 0) return mid;
            if (c < 0) hi = mid - 1;
            else lo = mid + 1;
        }
        return comparer(key, list[lo]) > 0 ? lo + 1 : lo;
    }
}
