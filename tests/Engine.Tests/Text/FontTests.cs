/*
 * Feeds damaged and missing font files to the font code and checks the outcome: text still drawn
 * through fallback fonts, one warning for a bad file, an exception from an explicit load, and an
 * entry in the content check. The constructor makes a temporary content folder for each test; a
 * test writes its files there first and, where text is laid out, then points Resources at it
 * through UseContent. The warnings list gathers what the log reports meanwhile, and Dispose
 * deletes the folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Font files that cannot be read: reported once with their file, drawn with the fallback fonts, refused
/// by an explicit load, and named by the content check; the shipped fonts all open.</summary>
public class FontTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string content = Path.Combine(Path.GetTempPath(), "yamzo-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public FontTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        Graphics.Device = new NullGraphicsDevice(800, 600);
        EngineLog.MessageLogged += (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Read anew on each use, and static because BrokenFiles, which xUnit calls without a test
    /// instance, cuts its damaged samples from it.
    /// </summary>
    private static byte[] Andika => File.ReadAllBytes(Path.Combine(RepoContent.Folder, "Fonts", Font.DefaultFileName));

    /// <summary>
    /// A row holds a label, the file's bytes and a phrase its error message must contain. The two
    /// truncated rows keep the true start of a font, 40,000 or 300 bytes, so they must fail for
    /// what is missing, not for how they begin.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        new object[] { "empty", Array.Empty<byte>(), "empty" },
        new object[] { "text", "not a font at all\n"u8.ToArray(), "not a font" },
        new object[] { "truncated", Andika.Take(40_000).ToArray(), "truncated" },
        new object[] { "directory only", Andika.Take(300).ToArray(), "truncated" },
    };

    private string WriteFont(string name, byte[] bytes)
    {
        var path = Path.Combine(content, "Fonts", name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // The content folder: the shipped fonts that draw Latin, and the broken one.
    private void UseContent()
    {
        // The default font's file is not copied, so Latin glyphs have to come from this one.
        File.Copy(Path.Combine(RepoContent.Folder, "Fonts", "NotoSansJP-Common.otf"), Path.Combine(content, "Fonts", "NotoSansJP-Common.otf"));
        Resources.SetContentRoot(content);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AFontThatCannotBeReadIsReportedOnceAndTextDrawsWithTheFallback(string what, byte[] bytes, string reason)
    {
        var path = WriteFont("Broken.ttf", bytes);
        UseContent();
        var font = Font.Find("Broken");
        Assert.NotNull(font);
        var text = host.Create("text").AddComponent<TextMesh>();
        text.Font = font!;
        text.Text = "Hello";
        var info = text.TextInfo;
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(info[i].IsVisible && !info[i].IsMissingGlyph, $"{what}: character {i}"));
        // A changed text forces a second layout, which must not report the file again. The filter
        // on the path below keeps warnings about other files, such as the missing default font,
        // out of the count.
        text.Text = "Hello again";
        _ = text.TextInfo;
        var report = Assert.Single(warnings, w => w.Contains(Path.GetFullPath(path)));
        Assert.Contains(reason, report);

        var e = Assert.Throws<InvalidDataException>(() => Font.Load(path));
        Assert.Contains(reason, e.Message);
        var error = Assert.Single(Font.CheckFiles(content));
        Assert.Equal("Fonts/Broken.ttf", error.File);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void WithoutItsFileTheDefaultFontDrawsWithTheOtherShippedFonts()
    {
        UseContent();
        var text = host.Create("text").AddComponent<TextMesh>();
        text.Text = "Hi";
        Assert.True(text.TextInfo[0].IsVisible && !text.TextInfo[0].IsMissingGlyph);
        Assert.Contains(warnings, w => w.Contains(Font.DefaultFileName) && w.Contains("no such file"));
        Assert.InRange(text.Font.LineHeight, 1f, 2f);
        Assert.Throws<FileNotFoundException>(() => Font.Load(Path.Combine(content, "Fonts", "None.ttf")));
        Assert.Null(Font.Find("None"));
    }

    [Fact]
    public void TheContentCheckNamesAFontThatDoesNotOpen()
    {
        WriteFont("Broken.otf", "{}"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Fonts"));
        // One bad file lies in each of the two font folders, so the check has to visit both and
        // give paths relative to the content root, with forward slashes.
        File.WriteAllBytes(Path.Combine(content, "Resources", "Fonts", "Title.ttf"), Andika.Take(5000).ToArray());
        var errors = ContentChecker.Check(content);
        Assert.Contains(errors, e => e.File == "Fonts/Broken.otf" && e.Message.Contains("not a font"));
        Assert.Contains(errors, e => e.File == "Resources/Fonts/Title.ttf" && e.Message.Contains("truncated"));
    }

    [Fact]
    public void EveryShippedFontOpens()
    {
        Assert.Empty(Font.CheckFiles(RepoContent.Folder));
        // The names are compared in order, so adding, removing or reordering a shipped font means
        // changing this list too.
        Resources.SetContentRoot(RepoContent.Folder);
        // One face per family: Andika's bold does not stand in for its regular.
        Assert.Equal(new[] { "Andika-Regular", "NotoSansArabic-Regular", "NotoSansDevanagari-Regular", "NotoSansJP-Common", "NotoSansKR-Common", "NotoSansSC-Common" },
            FontCatalog.Shipped.Select(f => f.Name));
    }
}
