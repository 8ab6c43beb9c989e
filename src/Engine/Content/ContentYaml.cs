// YAML parsing for content files, keeping every node's position for error messages.
// Parse failures of any kind become ContentExceptions with the file and the line where the
// parser stopped; texts beyond the limits of BoundedYamlParser (depth, alias expansion, value
// count, self-containing aliases) fail the same way. Helpers here describe nodes in messages
// and read plain scalars.
using System;
using System.Collections.Generic;
using System.IO;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine;

public static class ContentYaml
{
    /// <summary>The root node of a YAML text; null for an empty document. <paramref name="file"/> names it in errors.</summary>
    public static YamlNode? Parse(string text, string file)
    {
        var scanner = new Scanner(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(new BoundedYamlParser(new Parser(scanner), file));
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "malformed YAML: " + CleanYamlMessage(e), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // The scanner gives up without a position on some broken flow collections.
            var at = scanner.CurrentPosition;
            throw new ContentException(file, (int)at.Line, (int)at.Column, "malformed YAML: unterminated list, map or quoted text before this point", e);
        }
        if (stream.Documents.Count == 0) return null;
        if (stream.Documents.Count > 1)
        {
            var second = stream.Documents[1].RootNode;
            throw Error(file, second, "a content file holds one YAML document, found a second one");
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>Reads and parses a file; <paramref name="file"/> is its name relative to the content folder.</summary>
    public static YamlNode? ParseFile(string fullPath, string file) =>
        // A document's nodes are only ever read, so one parse may serve every build of the file.
        ContentFileCache.GetOrRead("yaml", fullPath, "", () => ReadAndParse(fullPath, file), static (_, bytes) => bytes * YamlNodeBytesPerByte);

    // About what a parsed document's nodes take for each byte of its text.
    private const long YamlNodeBytesPerByte = 20;

    private static YamlNode? ReadAndParse(string fullPath, string file)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, $"cannot read the file: {e.Message}", e);
        }
        return Parse(text, file);
    }

    private static string CleanYamlMessage(YamlException e)
    {
        // YamlDotNet prefixes messages with the position we already print.
        var m = e.Message;
        int close = m.IndexOf("): ", StringComparison.Ordinal);
        if (m.StartsWith("(Line:", StringComparison.Ordinal) && close > 0) m = m[(close + 3)..];
        return m;
    }

    public static ContentException Error(string file, YamlNode node, string reason, Exception? inner = null)
        => new(file, (int)node.Start.Line, (int)node.Start.Column, reason, inner);

    /// <summary>A plain `~`, `null` or empty scalar.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (s.Value is null || s.Value.Length == 0 || s.Value == "~" || s.Value == "null" || s.Value == "Null" || s.Value == "NULL");

    /// <summary>How a node reads in a message: "the text 'abc'", "a list of 3", "a map".</summary>
    public static string Describe(YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode s when IsNull(s):
                return "nothing";
            case YamlScalarNode s:
                var v = s.Value ?? "";
                if (v.Length > 40) v = v[..40] + "...";
                return $"'{v}'";
            case YamlSequenceNode q:
                return q.Children.Count == 1 ? "a list of 1 item" : $"a list of {q.Children.Count} items";
            case YamlMappingNode:
                return "a map";
            default:
                return "an unknown node";
        }
    }

    /// <summary>The map at a node, or an error saying what was expected.</summary>
    public static YamlMappingNode ExpectMap(string file, YamlNode node, string what)
        => node as YamlMappingNode ?? throw Error(file, node, $"{what} must be a map (key: value lines), got {Describe(node)}");

    public static YamlSequenceNode ExpectList(string file, YamlNode node, string what)
        => node as YamlSequenceNode ?? throw Error(file, node, $"{what} must be a list, got {Describe(node)}");

    /// <summary>The text of a scalar that must be there (not a list, map or empty).</summary>
    public static string ExpectText(string file, YamlNode node, string what)
    {
        if (node is YamlScalarNode s && !IsNull(s)) return s.Value ?? "";
        throw Error(file, node, $"{what} must be a text value, got {Describe(node)}");
    }

    /// <summary>A map's entries with their keys as text (keys must be scalars).</summary>
    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(string file, YamlMappingNode map)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is not YamlScalarNode ks || ks.Value is null)
                throw Error(file, k, $"map keys must be plain names, got {Describe(k)}");
            yield return (ks.Value, k, v);
        }
    }

    /// <summary>The value of a key, or null when the map lacks it.</summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: { } kv } && kv == key) return v;
        return null;
    }
}
