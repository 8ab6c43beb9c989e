// Limits on what one YAML text may hold, checked event by event as the parser reads it, before
// any node tree is built:
//   - lists and maps nest at most MaxDepth levels;
//   - at most MaxNodes values in all, an alias counting as every value it repeats (so an alias
//     bomb, aliases of aliases of aliases, ends after a bounded number of steps);
//   - an alias may not name the list or map it stands in (a node containing itself has no end),
//     nor an anchor that is not defined before it.
// Loaders walk node trees recursively and follow aliases as copies, so without these a file of a
// few lines could exhaust the stack, memory or time. Real content stays far below both limits.
using System.Collections.Generic;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Engine;

internal sealed class BoundedYamlParser : IParser
{
    public const int MaxDepth = 256;
    public const long MaxNodes = 1_000_000;

    private readonly IParser inner;
    private readonly string file;
    private readonly List<Open> open = new();
    private readonly Dictionary<string, (long Size, int Height)> anchors = new();
    private long nodes;

    public BoundedYamlParser(IParser inner, string file)
    {
        this.inner = inner;
        this.file = file;
    }

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext()) return false;
        switch (inner.Current)
        {
            case DocumentStart:
                // Anchors belong to their document.
                anchors.Clear();
                break;
            case Scalar s:
                Count(1, 0, s);
                if (!s.Anchor.IsEmpty) anchors[s.Anchor.Value] = (1, 0);
                break;
            case AnchorAlias a:
                Alias(a);
                break;
            case NodeEvent start when start is MappingStart or SequenceStart:
                if (open.Count + 1 > MaxDepth)
                    throw Error(start, $"lists and maps nest deeper than {MaxDepth} levels here");
                Count(1, 0, start);
                open.Add(new Open(start.Anchor.IsEmpty ? null : start.Anchor.Value, nodes - 1));
                break;
            case MappingEnd or SequenceEnd:
                Close();
                break;
        }
        return true;
    }

    private void Alias(AnchorAlias a)
    {
        var name = a.Value.Value;
        foreach (var o in open)
            if (o.Anchor == name)
                throw Error(a, $"alias '*{name}' stands inside the list or map it names, which would contain itself without end");
        if (!anchors.TryGetValue(name, out var target))
            throw Error(a, $"alias '*{name}' names no anchor '&{name}' defined before it");
        if (open.Count + target.Height > MaxDepth)
            throw Error(a, $"alias '*{name}' nests its copy deeper than {MaxDepth} levels");
        Count(target.Size, target.Height, a);
    }

    private void Close()
    {
        var last = open[^1];
        open.RemoveAt(open.Count - 1);
        int height = last.ChildHeight + 1;
        if (last.Anchor is { } name) anchors[name] = (nodes - last.StartCount, height);
        if (open.Count > 0) Raise(open.Count - 1, height);
    }

    private void Count(long size, int height, ParsingEvent at)
    {
        nodes += size;
        if (nodes > MaxNodes)
            throw Error(at, at is AnchorAlias
                ? $"aliases repeat more than {MaxNodes} values in all (each alias counts as a copy of what it names)"
                : $"the file holds more than {MaxNodes} values");
        if (open.Count > 0) Raise(open.Count - 1, height);
    }

    private void Raise(int index, int childHeight)
    {
        var o = open[index];
        if (childHeight > o.ChildHeight) open[index] = o with { ChildHeight = childHeight };
    }

    private ContentException Error(ParsingEvent at, string reason) =>
        new(file, (int)at.Start.Line, (int)at.Start.Column, reason);

    private readonly record struct Open(string? Anchor, long StartCount, int ChildHeight = 0);
}
