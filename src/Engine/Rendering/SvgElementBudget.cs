// How much an SVG picture asks the library to build and draw, counted before it is asked:
// elements nest at most MaxDepth levels, and at most MaxElements are drawn in all, where a
// reference to an element of the picture ("#id" in an href, url(#id) in an attribute) counts as
// a copy of everything below that element. A reference may not lead back into the element it
// stands in. The library follows nesting and <use> chains recursively and copies what they
// name, so a kilobyte of nested groups or of groups using groups would otherwise overflow the
// stack or draw for ever. Real pictures stay far below both limits.
using System;
using System.Collections.Generic;

namespace Engine;

internal sealed class SvgElementBudget
{
    public const int MaxDepth = 256;
    public const long MaxElements = 100_000;

    private readonly List<Element> elements = new();
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private readonly List<int> open = new();
    private readonly Func<int, int, string, Exception> refuse;

    /// <param name="refuse">Makes the exception for a refusal at a line and column.</param>
    public SvgElementBudget(Func<int, int, string, Exception> refuse) { this.refuse = refuse; }

    /// <summary>An element starts (its attributes follow through <see cref="Id"/> and <see cref="Reference"/>).</summary>
    public void Open(int line, int column)
    {
        if (open.Count + 1 > MaxDepth) throw refuse(line, column, $"elements nest deeper than {MaxDepth} levels");
        var e = new Element(line, column);
        if (open.Count > 0) elements[open[^1]].Edges.Add(elements.Count);
        open.Add(elements.Count);
        elements.Add(e);
    }

    public void Id(string id) => ids.TryAdd(id, open[^1]);

    public void Reference(string id) => elements[open[^1]].References.Add(id);

    public void Close() => open.RemoveAt(open.Count - 1);

    /// <summary>After the last element: throws at the element whose copies go past a limit, or whose reference leads back into it.</summary>
    public void Check()
    {
        foreach (var e in elements)
            foreach (var id in e.References)
                if (ids.TryGetValue(id, out var target)) e.Edges.Add(~target);   // negative: a reference, not a child

        // Depth first without recursion (reference chains may be long): sizes and heights from the leaves up.
        var state = new byte[elements.Count];   // 0 new, 1 on the path, 2 done
        var size = new long[elements.Count];
        var height = new int[elements.Count];
        var stack = new Stack<(int Node, int Edge)>();
        for (int start = 0; start < elements.Count; start++)
        {
            if (state[start] != 0) continue;
            stack.Push((start, 0));
            state[start] = 1;
            while (stack.Count > 0)
            {
                var (node, edge) = stack.Pop();
                var e = elements[node];
                if (edge < e.Edges.Count)
                {
                    stack.Push((node, edge + 1));
                    int raw = e.Edges[edge], next = raw < 0 ? ~raw : raw;
                    if (state[next] == 1)
                        throw refuse(e.Line, e.Column, $"a reference leads back into the element that holds it (through '#{Name(next)}')");
                    if (state[next] == 0)
                    {
                        state[next] = 1;
                        stack.Push((next, 0));
                    }
                    continue;
                }
                long total = 1;
                int tallest = 0;
                foreach (var raw in e.Edges)
                {
                    int child = raw < 0 ? ~raw : raw;
                    total = Math.Min(total + size[child], MaxElements + 1);
                    tallest = Math.Max(tallest, height[child]);
                }
                if (total > MaxElements)
                    throw refuse(e.Line, e.Column, $"with the copies its references make, the picture draws more than {MaxElements} elements");
                if (tallest + 1 > MaxDepth)
                    throw refuse(e.Line, e.Column, $"with the copies its references make, elements nest deeper than {MaxDepth} levels");
                size[node] = total;
                height[node] = tallest + 1;
                state[node] = 2;
            }
        }
    }

    private string Name(int node)
    {
        foreach (var (id, index) in ids)
            if (index == node) return id;
        return "?";
    }

    private sealed class Element
    {
        public Element(int line, int column) { Line = line; Column = column; }

        public int Line { get; }
        public int Column { get; }

        /// <summary>Children by index, references as the complement (~index) of their target.</summary>
        public List<int> Edges { get; } = new();

        public List<string> References { get; } = new();
    }
}
