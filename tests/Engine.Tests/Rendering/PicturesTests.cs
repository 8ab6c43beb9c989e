/*
 * Checks that Pictures turns SVG and PNG files into textures, sprites and meshes with the right
 * pixels, sizes and errors, and that a texture gives up its pixels after upload yet can still
 * return them. A case writes its files into a temporary folder with Write or WritePng, adds
 * settings as a ".yaml" file beside the picture where needed, then loads by path. The upload tests
 * start from Uploaded, which makes a NullGraphicsDevice current and returns the pixels it received
 * as the expected values. Since the device is static, engine state is reset around each case.
 */
using System;
using System.IO;
using System.Numerics;
using SkiaSharp;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// xUnit builds a new instance for every test case, theory rows included, so the folder below and
/// both resets belong to a single case.
/// </summary>
public class PicturesTests : IDisposable
{
    // A red 10x20 rectangle in the top-left part of a transparent 40x40 picture:
    // SVG rows 0..19 are the top, so the rectangle covers our rows 20..39.
    private const string RedRectSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='40'>" +
        "<rect x='5' y='0' width='10' height='20' fill='#ff0000'/></svg>";

    /// <summary>
    /// The random part lets cases reuse names such as "s.svg" or "up.png": their full paths differ,
    /// so neither files nor results cached by path can meet.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pictures-test-" + Guid.NewGuid().ToString("N"));

    public PicturesTests()
    {
        // Tests here assign the static Graphics.Device and load through the static Pictures, so
        // state is reset on both sides of a case and not only after it.
        EngineState.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        EngineState.Reset();
        // The flag deletes the contents too; without it Directory.Delete throws on a folder that
        // still has files in it.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Passing the picture's name plus ".yaml" places import settings beside it. Tests do that
    /// before the first load, because loaded results are cached per file. An existing file of the
    /// same name is overwritten.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    // An 8x4 PNG whose top row is blue, the rest opaque white, with one half-transparent red pixel.
    private string WritePng(string name)
    {
        // Unpremul stores colour and alpha as given, so the half-transparent red below goes into
        // the file as 255 red with 128 alpha.
        using var bitmap = new SKBitmap(new SKImageInfo(8, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                bitmap.SetPixel(x, y, y == 0 ? new SKColor(0, 0, 255) : SKColors.White);
        // Skia counts rows from the top, so (7, 3) is the bottom-right pixel and is expected at
        // (7, 0) in the texture.
        bitmap.SetPixel(7, 3, new SKColor(255, 0, 0, 128));
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    [Fact]
    public void SvgIsRasterisedAtItsOwnSizeWithRowZeroAtTheBottom()
    {
        var tex = Pictures.Load(Write("rect.svg", RedRectSvg));
        Assert.Equal(40, tex.Width);
        Assert.Equal(40, tex.Height);
        // Texture row 30 is SVG row 39 - 30 = 9, within the rectangle's rows 0..19, and column 10
        // lies within its columns 5..14. Row 10 is SVG row 29, below it.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(10, 30));   // inside the rectangle, near the top
        Assert.Equal(0, tex.GetPixel32(10, 10).A);                            // same column, lower half: empty
        Assert.Equal(0, tex.GetPixel32(0, 0).A);
        Assert.Equal(0, tex.GetPixel32(39, 39).A);
        // The name is the file name without its extension. The last test relies on this when it
        // looks for 'up' in an error message.
        Assert.Equal("rect", tex.Name);
        Assert.Equal(TextureWrapMode.Clamp, tex.WrapMode);
    }

    [Fact]
    public void SvgViewBoxIsScaledToTheDeclaredSizeWithStraightAlpha()
    {
        // The view box is ten times the declared size; its left half is red, the right
        // quarter half-transparent white, the rest empty.
        var tex = Pictures.Load(Write("box.svg",
            "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 200 100'>" +
            "<rect x='0' y='0' width='100' height='100' fill='#ff0000'/>" +
            "<rect x='150' y='0' width='50' height='100' fill='#ffffff' fill-opacity='0.5'/></svg>"));
        // The scale is 20 / 200 = 0.1, so red covers columns 0..9 and white columns 15..19. The
        // samples at 5, 12 and 18 fall in red, in the gap and in white.
        Assert.Equal((20, 10), (tex.Width, tex.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(5, 5));
        Assert.Equal(0, tex.GetPixel32(12, 5).A);
        var glass = tex.GetPixel32(18, 5);
        // Half of 255 is 127.5, so rounding either way is accepted. Premultiplied white would show
        // the same 128 or so in its green channel, which the next check rules out.
        Assert.InRange(glass.A, 127, 128);
        Assert.InRange(glass.G, 254, 255);   // not darkened by premultiplying
    }

    [Fact]
    public void PngIsDecodedBottomRowFirstWithStraightAlpha()
    {
        var tex = Pictures.Load(WritePng("band.png"));
        Assert.Equal((8, 4), (tex.Width, tex.Height));
        // PNG row r lands in texture row 3 - r: the blue row 0 is read at y = 3.
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel32(3, 3));   // the PNG's top row
        Assert.Equal(new Color32(255, 255, 255, 255), tex.GetPixel32(3, 0));
        var half = tex.GetPixel32(7, 0);                                    // the PNG's bottom-right pixel
        Assert.Equal(128, half.A);
        Assert.InRange(half.R, 254, 255);                                   // not darkened by premultiplying
        Assert.Equal(0, half.G);
    }

    [Fact]
    public void ImportSettingsSetPivotPixelsPerUnitAndRasterScale()
    {
        var path = Write("big.svg", RedRectSvg);
        Write("big.svg.yaml", "pixelsPerUnit: 20\npivot: [0, 1]\nrasterScale: 2\n");
        var sprite = Pictures.LoadSprite(path);
        Assert.Equal((80, 80), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(255, sprite.Texture.GetPixel32(20, 60).R);          // the rectangle doubled: x 10..30, y 40..80
        Assert.Equal(0, sprite.Texture.GetPixel32(32, 60).A);
        Assert.Equal(new Rect(0f, 0f, 80f, 80f), sprite.Rect);
        // The setting is a fraction of the picture measured from the bottom left: (0, 1) times 80
        // pixels gives (0, 80).
        Assert.Equal(new Vector2(0f, 80f), sprite.Pivot);                 // top-left, in pixels
        Assert.Equal(40f, sprite.PixelsPerUnit);                         // raster scale sharpens, the world size stays
        // 80 pixels at 40 per unit make 2 units, the same as the unscaled 40 pixels at 20 per
        // unit.
        Assert.Equal(new Vector2(2f, 2f), sprite.Size);
        // With the pivot at the top-left corner the sprite spans x 0..2 and y -2..0, which puts
        // its centre at (1, -1).
        Assert.Equal(new Vector3(1f, -1f, 0f), sprite.Bounds.Center);
    }

    [Fact]
    public void SliceBordersComeFromTheSettingsInThePicturesOwnPixels()
    {
        var path = Write("panel.svg", RedRectSvg);
        Write("panel.svg.yaml", "border: [4, 5, 6, 7]\nrasterScale: 2\n");
        // Borders are written in the unscaled picture's pixels and multiplied by the raster scale:
        // 4, 5, 6, 7 become 8, 10, 12, 14.
        Assert.Equal(new Vector4(8f, 10f, 12f, 14f), Pictures.LoadSprite(path).Border);
        // Each 50 alone would fit the 80-pixel picture; it is the two together, 100, that must be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Pictures.LoadSprite(path).Border = new Vector4(50f, 0f, 50f, 0f));
    }

    [Fact]
    public void WithoutSettingsTheSpriteIsCentredAtAHundredPixelsPerUnit()
    {
        var sprite = Pictures.LoadSprite(Write("plain.svg", RedRectSvg));
        // The default pivot is the middle, 40 * 0.5 = 20 pixels, and 40 pixels at 100 per unit
        // make 0.4 units.
        Assert.Equal(new Vector2(20f, 20f), sprite.Pivot);
        Assert.Equal(new Vector2(0.4f, 0.4f), sprite.Size);
    }

    [Fact]
    public void ContentLoadersGiveSpriteOrTextureByRequestAndCachePerFile()
    {
        var svg = Write("a.svg", RedRectSvg);
        var png = WritePng("b.png");
        // The extension picks the loader and the type picks what it returns. Both files are asked
        // for under the same content name, so the 8-pixel width checked below shows that results
        // are kept apart by file.
        object? Ask(string file, Type type) => AssetLoaders.Load(Path.GetExtension(file), new AssetRequest(file, "Sprites/x", type));

        var sprite = Assert.IsType<Sprite>(Ask(svg, typeof(Sprite)));
        var texture = Assert.IsType<Texture2D>(Ask(svg, typeof(Texture2D)));
        Assert.Same(texture, sprite.Texture);
        Assert.Same(sprite, Ask(svg, typeof(Sprite)));
        // A request for the base type, which both a sprite and a texture would satisfy, is
        // answered with the texture.
        Assert.Same(texture, Ask(svg, typeof(EngineObject)));
        // A type that a picture cannot be given as yields null, not an exception.
        Assert.Null(Ask(svg, typeof(Camera)));
        Assert.Equal(8, Assert.IsType<Sprite>(Ask(png, typeof(Sprite))).Texture.Width);

        Pictures.ClearCache();
        // Clearing the cache ends the sharing: a later load makes a new object, while code holding
        // the earlier texture still has the old one.
        Assert.NotSame(texture, Ask(svg, typeof(Texture2D)));
    }

    [Fact]
    public void AMeshRequestGivesTheSpritesQuadInUnitsWithItsPivotAndTextureCoordinates()
    {
        var path = Write("quad.svg", RedRectSvg);
        Write("quad.svg.yaml", "pixelsPerUnit: 20\npivot: [0, 1]\n");
        var mesh = Assert.IsType<Mesh>(AssetLoaders.Load(".svg", new AssetRequest(path, "Foods/quad", typeof(Mesh))));

        // The content loader and the direct call share one cached mesh, so a change made to it
        // through either is seen by both.
        Assert.Same(mesh, Pictures.LoadMesh(path));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(new Vector3(1f, -1f, 0f), mesh.Bounds.Center);   // 2x2 units hanging from the top-left pivot
        Assert.Equal(new Vector3(2f, 2f, 0f), mesh.Bounds.Size);
        var uv = mesh.UV;
        Assert.Equal(4, uv.Length);
        // Only two opposite corners are looked for, in any position, so the test shows the whole
        // texture is spanned without fixing the vertex order.
        Assert.Contains(new Vector2(0f, 0f), uv);
        Assert.Contains(new Vector2(1f, 1f), uv);
    }

    [Theory]
    [InlineData("broken.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='4'")]
    [InlineData("text.svg", "this is not xml")]
    [InlineData("empty.svg", "<svg xmlns='http://www.w3.org/2000/svg'></svg>")]
    [InlineData("broken.png", "not a png at all")]
    [InlineData("foreign.svg", "<svg xmlns='http://gww.w3.org/2000/svg' width='4' height='4'><rect width='2' height='2'/></svg>")]
    public void BrokenPicturesFailNamingTheFile(string name, string content)
    {
        var path = Write(name, content);
        // Cut-off XML, plain text, an SVG without size or content, bytes that are no PNG and a
        // root element in another namespace must all surface as the same exception type, so a
        // caller needs one catch.
        var e = Assert.Throws<InvalidDataException>(() => Pictures.Load(path));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void MissingOrUnknownFilesFailNamingThem()
    {
        var missing = Path.Combine(dir, "gone.svg");
        Assert.Contains("gone.svg", Assert.Throws<FileNotFoundException>(() => Pictures.Load(missing)).Message);
        // The file exists, which leaves its extension as the only reason to refuse it.
        var txt = Write("notes.txt", "hello");
        Assert.Contains("notes.txt", Assert.Throws<ArgumentException>(() => Pictures.Load(txt)).Message);
    }

    [Theory]
    [InlineData("pixelsPerUnit: 0\n", 1, "pixelsPerUnit must be greater than 0")]
    [InlineData("pivot: [0.5, 0.5]\nrasterScale: big\n", 2, "rasterScale needs a number, not 'big'")]
    [InlineData("pivot: 0.5\n", 1, "pivot must be a list of two numbers")]
    [InlineData("pivot: [0.5]\n", 1, "pivot must be a list of two numbers")]
    [InlineData("\n\npixelPerUnit: 10\n", 3, "unknown setting 'pixelPerUnit'")]
    [InlineData("border: [1, 2]\n", 1, "border must be a list of four pixel sizes")]
    [InlineData("border: [1, -2, 0, 0]\n", 1, "border sizes cannot be negative")]
    [InlineData("pivot: [0, 1\n", 2, "malformed YAML")]     // found where the list should have closed
    [InlineData("- 1\n- 2\n", 1, "expected a map of settings")]
    [InlineData("rasterScale: 1\n---\nrasterScale: 40\n", 3, "one YAML document")]
    [InlineData("pivot: &p [0.5, *p]\n", 1, "contain itself")]
    public void BadImportSettingsFailNamingFileAndLine(string yaml, int line, string message)
    {
        // The picture itself is valid, so the failure can only come from the settings beside it.
        var path = Write("s.svg", RedRectSvg);
        Write("s.svg.yaml", yaml);
        var e = Assert.Throws<InvalidDataException>(() => Pictures.LoadSprite(path));
        Assert.True(e.Message.Contains($"s.svg.yaml:{line}:"), e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void DeeplyNestedImportSettingsFailAtTheirLineInsteadOfOverflowingTheStack()
    {
        var path = Write("deep.svg", RedRectSvg);
        // A stack overflow cannot be caught in .NET and would end the whole test process, so the
        // parser has to stop at a depth limit. The brackets stand on the second line, which the
        // message must name.
        Write("deep.svg.yaml", "pixelsPerUnit: 10\npivot: " + new string('[', 100_000) + "\n");
        var e = Assert.Throws<InvalidDataException>(() => Pictures.LoadSprite(path));
        Assert.True(e.Message.Contains("deep.svg.yaml:2:") && e.Message.Contains("deeper than"), e.Message);
    }

    [Fact]
    public void EmptySettingsFileGivesTheDefaults()
    {
        // Text holding only a comment contains no settings map at all; that counts as nothing set,
        // unlike the list rejected above.
        var s = PictureImportSettings.Parse("# nothing set\n", "x.svg.yaml");
        Assert.Equal(100f, s.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(1f, s.RasterScale);
    }

    // A picture's texture after its first upload to a device that keeps the copy it was sent.
    private (Texture2D Texture, NullGraphicsDevice Device, Color32[] OnDevice) Uploaded(string kind)
    {
        // The base name "up" is relied on later: the changed-file test rebuilds this path and
        // expects the name in the error.
        var path = kind == "svg" ? Write("up.svg", RedRectSvg) : WritePng("up.png");
        var device = new NullGraphicsDevice();
        Graphics.Device = device;
        var tex = Pictures.Load(path);
        // Prepare does the upload and returns the handle by which the device finds its copy. That
        // copy is the reference for callers, since the texture no longer holds pixels afterwards.
        var handle = tex.Prepare(device);
        return (tex, device, device.GetTexture(handle)!.Pixels);
    }

    [Theory]
    [InlineData("svg")]
    [InlineData("png")]
    public void APicturesPixelsLeaveMemoryOnceUploadedAndReadBackEqual(string kind)
    {
        var (tex, device, onDevice) = Uploaded(kind);
        Assert.False(tex.HoldsPixels);
        // Drawing again sends nothing and needs no pixels.
        tex.Prepare(device);
        Assert.False(tex.HoldsPixels);

        Assert.Equal(onDevice, tex.GetPixels32());
        // Read once, kept: a hit test or an outline reads again soon.
        tex.Prepare(device);
        // The same Prepare call left the texture empty a moment ago; the read in between is what
        // makes it keep its pixels now.
        Assert.True(tex.HoldsPixels);
        Assert.Equal(onDevice, tex.GetPixels32());
    }

    /// <summary>
    /// Each reader runs on a dropped texture and on one that kept its pixels, and the results must
    /// match. It is public because PicturesFirstDrawTests takes its cases from here too. The last
    /// entry replaces Graphics.Device, so an upload to a device that has never seen the texture
    /// must fetch the pixels again.
    /// </summary>
    public static TheoryData<string, Func<Texture2D, Color32[]>> WaysBack => new()
    {
        { "GetPixel32", t => new[] { t.GetPixel32(0, 0), t.GetPixel32(t.Width - 1, t.Height - 1) } },
        { "GetPixels", t => Array.ConvertAll(t.GetPixels(), c => (Color32)c) },
        { "GetPixelBilinear", t => new[] { (Color32)t.GetPixelBilinear(0.1f, 0.9f) } },
        { "GetRawTextureData", t => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(t.GetRawTextureData()).ToArray() },
        { "PixelSpan", t => t.PixelSpan.ToArray() },
        { "a clone", t => EngineObject.Instantiate(t).GetPixels32() },
        { "another device", t => { var other = new NullGraphicsDevice(); Graphics.Device = other; return other.GetTexture(t.Prepare(other))!.Pixels; } },
    };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void EveryReaderGetsTheDroppedPixelsBack(string way, Func<Texture2D, Color32[]> read)
    {
        // What the same reader gives on a texture that never dropped its pixels.
        var kept = new Texture2D(1, 1) { WrapMode = TextureWrapMode.Clamp };
        var (tex, _, onDevice) = Uploaded("svg");
        // Replace also resizes the 1x1 texture to the picture's size. The clone gives it an array
        // of its own, apart from the device's.
        kept.Replace(tex.Width, tex.Height, (Color32[])onDevice.Clone());
        // Checked right before the read, so a match cannot come from pixels that were still in
        // memory.
        Assert.False(tex.HoldsPixels);
        Assert.True(read(tex).AsSpan().SequenceEqual(read(kept)), way);
    }

    [Fact]
    public void AClonedPictureDropsItsOwnPixelsAfterItsUpload()
    {
        var (tex, device, onDevice) = Uploaded("png");
        var copy = EngineObject.Instantiate(tex);
        // Cloning a dropped picture must not bring pixels back into the source.
        Assert.False(tex.HoldsPixels);
        var handle = copy.Prepare(device);
        Assert.False(copy.HoldsPixels);
        Assert.Equal(onDevice, device.GetTexture(handle)!.Pixels);
    }

    [Fact]
    public void APictureChangedByCodeKeepsItsPixelsThroughLaterUploads()
    {
        var (tex, device, _) = Uploaded("svg");
        // The pixels were dropped by the upload, so writing one has to restore the others first.
        // Apply then marks the edit for the next Prepare, which sends it to the same device.
        tex.SetPixel(0, 0, Color.Blue);
        tex.Apply();
        var handle = tex.Prepare(device);
        Assert.True(tex.HoldsPixels);
        Assert.Equal(new Color32(0, 0, 255, 255), device.GetTexture(handle)!.Pixels[0]);
        // A new device gets the edit, not the file.
        var other = new NullGraphicsDevice();
        Graphics.Device = other;
        Assert.Equal(new Color32(0, 0, 255, 255), other.GetTexture(tex.Prepare(other))!.Pixels[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel32(0, 0));
    }

    [Theory]
    [InlineData("png", false)]
    [InlineData("png", true)]
    [InlineData("svg", false)]
    [InlineData("svg", true)]
    public void APictureWhoseFileChangedOrWentGivesItsLoadedPixelsOrAnErrorNeverOtherPixels(string kind, bool delete)
    {
        var (tex, _, onDevice) = Uploaded(kind);
        var path = Path.Combine(dir, "up." + kind);
        if (delete) File.Delete(path);
        else
        {
            // The new drawing's colour code is as long as the old one, so the added space makes
            // the file's length differ as well as its content.
            if (kind == "svg") File.WriteAllText(path, RedRectSvg.Replace("#ff0000", "#00ff00") + " ");
            else File.WriteAllBytes(path, ImageCodec.EncodePng(new Color32[] { new(0, 255, 0, 255) }, 1, 1));
            // A rewrite this soon after the load could carry the same timestamp on a coarse file
            // system; a minute ahead makes the change visible by time too.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        }
        if (kind == "svg")
        {
            // An SVG keeps its drawing from the load: the file is not read again.
            Assert.Equal(onDevice, tex.GetPixels32());
            return;
        }
        // A PNG's dropped pixels come back only from its file. Once that is gone or different, the
        // read throws and names the picture instead of returning the green pixel.
        var e = Assert.Throws<InvalidOperationException>(() => tex.GetPixel32(0, 0));
        Assert.Contains("'up'", e.Message);
    }
}
