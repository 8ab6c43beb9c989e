// Opening an SVG picture so that it never reaches anything outside itself. Pictures also come
// in downloaded bundles, and the SVG library resolves references as it draws: http(s) and file
// URIs of <image>, <use>, <feImage> and paint servers, relative ones against the picture's own
// folder (so "../../x.png" walks out of it). So before the library sees the file:
//   - the XML is read with DTDs prohibited and no resolver: no entities, internal or external;
//   - every href / xlink:href, and every url(...) in an attribute or a <style>, must point into
//     the picture itself ("#id") or carry its data (a data: URI);
//   - @import in a <style> and <?xml-stylesheet?> are refused;
//   - what it asks the library to build stays within SvgElementBudget (nesting, copies by reference).
// A refusal is an InvalidDataException naming the file, line and column. The document is then
// built from the checked bytes through a reader with the same settings, and the library's own
// resolution of external images and elements is switched off as well.
using System;
using System.IO;
using System.Text.RegularExpressions;
using System.Xml;
using Svg;

namespace Engine;

internal static class SafeSvgReader
{
    private static readonly Regex url = new(@"url\(\s*(?<q>['""]?)(?<target>.*?)\k<q>\s*\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    static SafeSvgReader()
    {
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    /// <summary>The checked SVG document of a file; <paramref name="shownPath"/> names it in errors.</summary>
    public static SvgDocument Open(string path, string shownPath)
    {
        var bytes = File.ReadAllBytes(path);
        Check(bytes, shownPath);
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, Settings());
        return SvgDocument.Open<SvgDocument>(reader);
    }

    /// <summary>Throws an InvalidDataException at the first thing in the SVG text that reaches outside it.</summary>
    public static void Check(byte[] bytes, string shownPath)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, Settings());
        var at = (IXmlLineInfo)reader;
        var budget = new SvgElementBudget((line, column, reason) => Refused(shownPath, line, column, reason));
        int styleDepth = -1;
        try
        {
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        bool empty = reader.IsEmptyElement;
                        if (reader.LocalName == "style" && !empty) styleDepth = reader.Depth;
                        budget.Open(at.LineNumber, at.LinePosition);
                        if (reader.MoveToFirstAttribute())
                        {
                            do CheckAttribute(reader, budget, shownPath, at);
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }
                        if (empty) budget.Close();
                        break;
                    case XmlNodeType.EndElement:
                        if (reader.Depth == styleDepth) styleDepth = -1;
                        budget.Close();
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when styleDepth >= 0:
                        if (reader.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                            throw Refused(shownPath, at, "a style sheet @import loads from outside the picture");
                        CheckUrls(reader.Value, null, shownPath, at);
                        break;
                    case XmlNodeType.ProcessingInstruction when reader.Name == "xml-stylesheet":
                        throw Refused(shownPath, at, "<?xml-stylesheet?> loads a style sheet from outside the picture");
                }
            }
            budget.Check();
        }
        catch (XmlException e) when (e.Message.Contains("DTD", StringComparison.Ordinal))
        {
            // The refusal comes without a position: find the DOCTYPE ourselves.
            var (line, column) = PositionOf(bytes, "<!DOCTYPE");
            throw new InvalidDataException($"{shownPath}:{line}:{column}: refused: a DOCTYPE (DTD or entities) is not allowed in a picture.", e);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{shownPath}:{e.LineNumber}:{e.LinePosition}: not a readable SVG picture: {e.Message}", e);
        }
    }

    private static (int Line, int Column) PositionOf(byte[] bytes, string what)
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        int index = Math.Max(0, text.IndexOf(what, StringComparison.OrdinalIgnoreCase));
        int line = 1, lineStart = 0;
        for (int i = 0; i < index; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, index - lineStart + 1);
    }

    private static void CheckAttribute(XmlReader attribute, SvgElementBudget budget, string shownPath, IXmlLineInfo at)
    {
        var value = attribute.Value;
        if (attribute.LocalName == "id" && attribute.NamespaceURI.Length == 0) budget.Id(value.Trim());
        if (attribute.LocalName == "href")
        {
            if (!StaysInside(value))
                throw Refused(shownPath, at, $"{attribute.Name}=\"{Short(value)}\" points outside the picture (only \"#id\" and data: references are allowed)");
            if (value.TrimStart().StartsWith('#')) budget.Reference(value.Trim()[1..]);
        }
        CheckUrls(value, budget, shownPath, at);
    }

    /// <summary>Refuses a url(...) that leaves the picture; those inside it count for the element at hand, if any.</summary>
    private static void CheckUrls(string text, SvgElementBudget? budget, string shownPath, IXmlLineInfo at)
    {
        if (!text.Contains("url", StringComparison.OrdinalIgnoreCase)) return;
        foreach (Match m in url.Matches(text))
        {
            var target = m.Groups["target"].Value.Trim();
            if (!StaysInside(target))
                throw Refused(shownPath, at, $"url({Short(target)}) points outside the picture (only \"#id\" and data: references are allowed)");
            if (budget is not null && target.StartsWith('#')) budget.Reference(target[1..]);
        }
    }

    private static bool StaysInside(string reference)
    {
        var r = reference.Trim();
        return r.Length == 0 || r[0] == '#' || r.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static string Short(string text) => text.Length > 60 ? text[..60] + "..." : text;

    private static InvalidDataException Refused(string shownPath, IXmlLineInfo at, string reason) =>
        Refused(shownPath, at.LineNumber, at.LinePosition, reason);

    private static InvalidDataException Refused(string shownPath, int line, int column, string reason) =>
        new($"{shownPath}:{line}:{column}: refused: {reason}.");

    private static XmlReaderSettings Settings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };
}
