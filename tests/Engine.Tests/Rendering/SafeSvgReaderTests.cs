/*
 * Drives Pictures.Load with SVG and PNG files written to a temporary folder, and checks either the
 * pixels that come back or the InvalidDataException that refuses the file. The constructor builds
 * a root folder with a pictures folder inside it and a PNG beside that folder; Dispose deletes the
 * whole tree, and both reset the engine's shared state. The SVG rows carry the line they expect to
 * be blamed, so the newlines in their text are part of the test data. Size limits are tested apart
 * from content, once for rasterised SVG and once for PNG.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;

namespace Engine.Tests;

/// <summary>Pictures never reach outside themselves while they load, and never rasterise into gigabytes.</summary>
public class SafeSvgReaderTests : IDisposable
{
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='8' height='8'>\n";

    // A file beside the pictures' folder that a picture must not be able to pull in.
    private readonly string root = Path.Combine(Path.GetTempPath(), "safe-svg-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The folder the pictures are written to; it lies one level below root so that '../' in a
    /// picture reaches a folder this test also owns and deletes.
    /// </summary>
    private readonly string dir;

    public SafeSvgReaderTests()
    {
        EngineState.Reset();
        dir = Path.Combine(root, "pictures");
        Directory.CreateDirectory(dir);
        // A real, decodable picture, so following '../secret.png' would succeed. The row for it
        // can then pass only through a refusal, not because the file was missing or broken.
        File.WriteAllBytes(Path.Combine(root, "secret.png"), RedPng(2, 2));
    }

    public void Dispose()
    {
        EngineState.Reset();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Encodes a solid red picture in memory. ToArray copies the bytes out before the using
    /// declarations free the native Skia objects.
    /// </summary>
    private static byte[] RedPng(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Red);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("an image beside the folder", Open + "<image href='../secret.png' width='8' height='8'/></svg>", 2, "href=\"../secret.png\" points outside")]
    [InlineData("an image by file URI", Open + "<image xlink:href='file:///etc/hostname' width='8' height='8'/></svg>", 2, "xlink:href=\"file:///etc/hostname\"")]
    [InlineData("an image from the web", Open + "<image href='http://127.0.0.1:9/x.png' width='8' height='8'/></svg>", 2, "points outside")]
    [InlineData("another document's element", Open + "<use href='other.svg#r'/></svg>", 2, "href=\"other.svg#r\"")]
    [InlineData("a filter image", Open + "<filter id='f'><feImage href='https://example.com/x.png'/></filter></svg>", 2, "points outside")]
    [InlineData("a paint server elsewhere", Open + "<rect width='8' height='8' fill='url(http://127.0.0.1:9/g.svg#g)'/></svg>", 2, "url(http://127.0.0.1:9/g.svg#g)")]
    [InlineData("a url in a style attribute", Open + "<rect width='8' height='8' style=\"fill: url('../g.svg#g')\"/></svg>", 2, "url(../g.svg#g)")]
    [InlineData("a url in a style sheet", Open + "<style>\nrect { fill: url(file:///tmp/g.svg#g) }</style></svg>", 2, "url(file:///tmp/g.svg#g)")]
    [InlineData("a style sheet import", Open + "<style>@import 'x.css';</style></svg>", 2, "@import")]
    [InlineData("a linked style sheet", "<?xml-stylesheet href='x.css'?>\n" + Open + "</svg>", 1, "xml-stylesheet")]
    [InlineData("an external entity", "<?xml version='1.0'?>\n<!DOCTYPE svg [<!ENTITY x SYSTEM 'file:///etc/hostname'>]>\n" + Open + "<desc>&x;</desc></svg>", 2, "DOCTYPE")]
    [InlineData("an entity bomb", "<!DOCTYPE svg [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;'><!ENTITY c '&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;'>]>\n" + Open + "<desc>&c;</desc></svg>", 1, "DOCTYPE")]
    public void ReferencesOutsideThePictureAreRefusedAtTheirLine(string what, string svg, int line, string reason)
    {
        var path = Write("hostile.svg", svg);
        var e = Assert.Throws<InvalidDataException>(() => Pictures.Load(path));
        // Path, line and reason are checked in one assertion so that a failure prints the row's
        // description together with the message that was actually given.
        Assert.True(e.Message.StartsWith($"{path}:{line}:", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void ReferencesInsideThePictureAndDataStillDraw()
    {
        // Embedded data is the one form of image reference here that needs no file, so it has to
        // pass the same checks that refuse the rows above.
        var data = "data:image/png;base64," + Convert.ToBase64String(RedPng(2, 2));
        // The 1001 uses all point at one small rectangle. Many shallow references stay far below
        // the limit of 100000 elements, so repetition alone must not be refused.
        var tex = Pictures.Load(Write("inside.svg", Open +
            "<defs><rect id='r' width='4' height='8' fill='#0000ff'/><linearGradient id='g'><stop offset='0' stop-color='#00ff00'/></linearGradient></defs>" +
            "<use xlink:href='#r'/>" + string.Concat(Enumerable.Repeat("<use href='#r'/>", 1000)) + "<rect x='4' width='4' height='4' fill='url(#g)'/>" +
            $"<image href='{data}' x='4' y='4' width='4' height='4'/></svg>"));
        // GetPixel32 counts rows from the bottom while SVG counts from the top. In this 8-pixel
        // picture y = 6 is SVG row 1, inside the gradient rectangle, and y = 1 is SVG row 6,
        // inside the image placed at y = 4.
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel32(1, 4));     // the used rectangle
        Assert.Equal(new Color32(0, 255, 0, 255), tex.GetPixel32(6, 6));     // the gradient, top right
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(6, 1));     // the embedded image, bottom right
    }

    private static string Repeat(int count, Func<int, string> part) => string.Concat(Enumerable.Range(0, count).Select(part));

    public static IEnumerable<object[]> TooMuchToDraw => new[]
    {
        // One group a line, thousands deep: the library would follow them down until the stack ends.
        new object[] { "groups thousands deep", Open + Repeat(5000, _ => "<g>\n") + Repeat(5000, _ => "</g>") + "</svg>", 257, "elements nest deeper than 256 levels" },
        // Seven levels of groups that each use the one below ten times: ten million rectangles from a kilobyte.
        new object[] { "groups using groups", Open + "<defs><rect id='g0' width='1' height='1'/>\n" +
            Repeat(7, i => $"<g id='g{i + 1}'>{Repeat(10, _ => $"<use href='#g{i}'/>")}</g>\n") + "</defs><use href='#g7'/></svg>", 7, "more than 100000 elements" },
        new object[] { "a chain of uses", Open + "<defs><rect id='g0' width='1' height='1'/>\n" +
            Repeat(300, i => $"<g id='g{i + 1}'><use href='#g{i}'/></g>\n") + "</defs></svg>", 130, "nest deeper than 256 levels" },   // a group and its use: two levels a link
        new object[] { "a use inside what it uses", Open + "<g id='a'>\n<use xlink:href='#a'/></g></svg>", 3, "leads back into the element that holds it (through '#a')" },
        new object[] { "two groups using each other", Open + "<g id='a'><use href='#b'/></g>\n<g id='b' fill='url(#a)'/></svg>", 3, "leads back" },
    };

    [Theory]
    [MemberData(nameof(TooMuchToDraw))]
    public void PicturesThatWouldDrawWithoutEndAreRefusedAtTheirLine(string what, string svg, int line, string reason)
    {
        var path = Write("much.svg", svg);
        var e = Assert.Throws<InvalidDataException>(() => Pictures.Load(path));
        Assert.True(e.Message.StartsWith($"{path}:{line}:", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// A null refusal marks the accepted boundary: exactly 4096 pixels loads. The side is measured
    /// after scaling, so 2100 at scale 2 is refused as 4200, and the last two rows give sides far
    /// beyond what an int can hold.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='4096' height='2'/>", 1f, null)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='4097' height='2'/>", 1f, "4097x2 pixels at raster scale 1 is larger than 4096")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='2100' height='2'/>", 2f, "4200x4 pixels at raster scale 2")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='1e30' height='1e30'/>", 1f, "larger than 4096")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'/>", 3e38f, "larger than 4096")]
    public void RastersLargerThanTheLimitAreRefused(string svg, float rasterScale, string? refusal)
    {
        var path = Write("big.svg", svg);
        // The scale comes from a YAML file named after the picture. Invariant formatting keeps the
        // number readable there whatever the machine's culture.
        Write("big.svg.yaml", FormattableString.Invariant($"rasterScale: {rasterScale}\n"));
        if (refusal is null) { Assert.Equal(4096, Pictures.Load(path).Width); return; }
        var e = Assert.Throws<InvalidDataException>(() => Pictures.Load(path));
        Assert.Contains(refusal, e.Message);
    }

    [Fact]
    public void APngLargerThanTheLimitIsRefusedBeforeItIsDecoded()
    {
        var path = Path.Combine(dir, "wide.png");
        // The width follows Pictures.MaxSide but the expected text spells out 4097 and 4096, so a
        // changed limit needs this text and the raster rows changed too.
        File.WriteAllBytes(path, RedPng(Pictures.MaxSide + 1, 1));
        Assert.Contains("4097x1 pixels is larger than 4096", Assert.Throws<InvalidDataException>(() => Pictures.Load(path)).Message);
    }
}
