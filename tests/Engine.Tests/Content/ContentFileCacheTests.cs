/*
 * Tests the process-wide ContentFileCache, which keeps what was read from files across engine
 * resets. The constructor turns it on and fills a folder with a template, a settings asset, a
 * sound, a picture and a scene; Dispose turns it off again. Most tests load something, change
 * either the loaded object or the file, call NextTest to reset the engine over the same folder,
 * and load again. A change to the object must be gone by then, and a change to the file must show.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Files read once for a whole test process: what a test does to what it built from a file never reaches the next
/// one, and a file changed, added or removed since it was read is read again.</summary>
public sealed class ContentFileCacheTests : IDisposable
{
    private const string Template = """
        components:
          - type: ContentProbe
            count: 3
            words: [one, two]
        """;

    private const string Settings = """
        type: ProbeSettings
        level: 4
        greeting: hello
        """;

    /// <summary>
    /// Not readonly, because NextTest puts a new host in its place.
    /// </summary>
    private EngineTestHost host = new();
    private readonly ContentFolder content = new();

    public ContentFileCacheTests()
    {
        // A static switch, so it is on just for the life of a test here; turning it off in Dispose
        // also drops what was kept.
        ContentFileCache.Enabled = true;
        content.Use();
        content.Write("Resources/Things/Probe.template.yaml", Template);
        content.Write("Resources/Things/Level.asset.yaml", Settings);
        // Every sample has the same value, so a single sample read anywhere tells which version of
        // the file was loaded.
        content.WriteBytes("Resources/Sounds/Tone.wav", SoundFixtures.Wav(64, 1, 8000, (i, _) => 0.25f));
        content.Write("Resources/Pictures/Dot.svg", Svg("#ff0000"));
        content.Write("Scenes/Room.scene.yaml", "objects:\n  - name: Lamp\n");
    }

    public void Dispose()
    {
        ContentFileCache.Enabled = false;
        host.Dispose();
        content.Dispose();
    }

    private static string Svg(string fill) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='8' height='8' fill='{fill}'/></svg>";

    /// <summary>The engine reset between two tests, and the content folder used again, as the next test does.</summary>
    private void NextTest()
    {
        host.Dispose();
        host = new EngineTestHost();
        content.Use();
    }

    /// <summary>Rewrites a file, its write time moved on so that the change shows even within the clock's resolution.</summary>
    private void Rewrite(string relativePath, string text)
    {
        var full = content.Write(relativePath, text);
        File.SetLastWriteTimeUtc(full, File.GetLastWriteTimeUtc(full).AddSeconds(5));
    }

    [Fact]
    public void WhatATestChangesInATemplateOrSettingsAssetItLoadedIsNotWhatTheNextTestLoads()
    {
        var probe = Resources.Load<ContentProbe>("Things/Probe")!;
        probe.count = 99;
        // Changes the list in place: if the kept data and the loaded object shared it, "three"
        // would turn up in the next load.
        probe.words.Add("three");
        var level = Resources.Load<ProbeSettings>("Things/Level")!;
        level.level = 40;
        level.greeting = "changed";
        // Without this the test would pass with a cache that never kept anything, and prove
        // nothing.
        Assert.True(ContentFileCache.Held.Count > 0, "nothing was kept");

        NextTest();
        var again = Resources.Load<ContentProbe>("Things/Probe")!;
        Assert.NotSame(probe, again);
        Assert.Equal(3, again.count);
        Assert.Equal(new[] { "one", "two" }, again.words);
        var levelAgain = Resources.Load<ProbeSettings>("Things/Level")!;
        Assert.Equal((4, "hello"), (levelAgain.level, levelAgain.greeting));
    }

    [Fact]
    public void AnUnchangedFileIsParsedOnceAndAChangedOneAgain()
    {
        var full = Path.Combine(content.Dir, "Resources/Things/Probe.template.yaml");
        var first = ContentYaml.ParseFile(full, "Probe.template.yaml");
        // Getting the same object back shows that the file was not parsed twice. It also means
        // callers share the parsed tree and must not alter it.
        Assert.Same(first, ContentYaml.ParseFile(full, "Probe.template.yaml"));

        // The same length, so only the write time tells.
        Rewrite("Resources/Things/Probe.template.yaml", Template.Replace("count: 3", "count: 5"));
        var changed = ContentYaml.ParseFile(full, "Probe.template.yaml");
        Assert.NotSame(first, changed);
        NextTest();
        // The new count must reach objects built from the template, not just the parsed tree.
        Assert.Equal(5, Resources.Load<ContentProbe>("Things/Probe")!.count);
    }

    [Fact]
    public void ASceneSoundOrPictureChangedBetweenTwoTestsIsReadAgain()
    {
        // Reads one sample, at position 10 of the clip. The comparisons allow for rounding by
        // checking three decimals.
        float Sample()
        {
            var clip = Resources.Load<AudioClip>("Sounds/Tone")!;
            var one = new float[1];
            Assert.True(clip.GetData(one, 10));
            return one[0];
        }
        // The step lets the load finish before the active scene is asked for its first root.
        string Scene()
        {
            SceneManager.LoadScene("Room");
            host.Step();
            return SceneManager.GetActiveScene().GetRootObjects()[0].Name;
        }
        Assert.Equal(0.25f, Sample(), 3);
        // Pixel (4, 4) lies well inside the 8 by 8 square, away from edges that smoothing could
        // blend.
        Assert.Equal(new Color32(255, 0, 0, 255), Resources.Load<Texture2D>("Pictures/Dot")!.GetPixel32(4, 4));
        Assert.Equal("Lamp", Scene());

        // This and the two rewrites below keep the length of each file (#ff0000 and #0000ff, Lamp
        // and Desk), so the write time alone gives the change away. WriteBytes does not go through
        // Rewrite, hence the time is moved on by hand.
        content.WriteBytes("Resources/Sounds/Tone.wav", SoundFixtures.Wav(64, 1, 8000, (i, _) => -0.5f));
        File.SetLastWriteTimeUtc(Path.Combine(content.Dir, "Resources/Sounds/Tone.wav"), DateTime.UtcNow.AddSeconds(5));
        Rewrite("Resources/Pictures/Dot.svg", Svg("#0000ff"));
        Rewrite("Scenes/Room.scene.yaml", "objects:\n  - name: Desk\n");
        NextTest();
        Assert.Equal(-0.5f, Sample(), 3);
        Assert.Equal(new Color32(0, 0, 255, 255), Resources.Load<Texture2D>("Pictures/Dot")!.GetPixel32(4, 4));
        Assert.Equal("Desk", Scene());
    }

    [Fact]
    public void PixelsATestPaintsOverAPictureAreNotThoseOfTheNextTestsPicture()
    {
        var red = new Color32(255, 0, 0, 255);
        var first = Resources.Load<Texture2D>("Pictures/Dot")!;
        Assert.Equal(red, first.GetPixel32(4, 4));
        first.SetPixel(4, 4, Color.Green);
        first.Apply();

        NextTest();
        var again = Resources.Load<Texture2D>("Pictures/Dot")!;
        // A new texture is not enough: its pixels must also be a copy, or the green painted above
        // would show in it.
        Assert.NotSame(first, again);
        Assert.Equal(red, again.GetPixel32(4, 4));
        // A second texture of this reading of the file, drawn from the kept raster, is whole too.
        again.SetPixel(4, 4, Color.Blue);
        NextTest();
        Assert.Equal(red, Resources.Load<Texture2D>("Pictures/Dot")!.GetPixel32(4, 4));
    }

    [Fact]
    public void AFileAddedOrRemovedInAnyFolderOfTheResourcesIsSeenByTheNextTest()
    {
        Assert.NotNull(Resources.Load<ProbeSettings>("Things/Level"));
        // Asks for the note before it exists, so that a remembered miss would make the load after
        // the reset fail.
        Assert.Null(Resources.Load<TextAsset>("Deep/Er/Note"));
        content.Write("Resources/Deep/Er/Note.txt", "found");
        // The asset was loaded a moment ago, so its kept content must not bring it back once the
        // file is gone.
        File.Delete(Path.Combine(content.Dir, "Resources/Things/Level.asset.yaml"));

        NextTest();
        Assert.Equal("found", Resources.Load<TextAsset>("Deep/Er/Note")!.Text);
        Assert.Null(Resources.Load<ProbeSettings>("Things/Level"));

        // A file added to a folder that was there already, deep down.
        content.Write("Resources/Deep/Er/Other.txt", "also");
        NextTest();
        Assert.Equal("also", Resources.Load<TextAsset>("Deep/Er/Other")!.Text);
    }

    [Fact]
    public void AGlyphMadeAgainAfterAResetIsTheFontsOwnWhateverTheLastTestWroteOverItsAtlas()
    {
        var file = Path.Combine(RepoContent.Folder, "Fonts", Font.DefaultFileName);
        // Copies a glyph's block out of the atlas, one byte per texel and row by row, since the
        // atlas is wider than the glyph. In an atlas 512 wide, a glyph at X 3, Y 2 has its second
        // row at (2 + 1) * 512 + 3 = 1539.
        byte[] Texels(Font font, RectInt at)
        {
            var all = font.Atlas.GetRawTextureData();
            var block = new byte[at.Width * at.Height];
            for (int row = 0; row < at.Height; row++)
                Array.Copy(all, (at.Y + row) * font.Atlas.Width + at.X, block, row * at.Width, at.Width);
            return block;
        }
        var first = Font.Load(file);
        var glyph = first.GetGlyph('g');
        var drawn = Texels(first, glyph.AtlasRect);
        Assert.Contains(drawn, t => t > 160); // inside the outline
        // Blanks the glyph in the first font's atlas. If the kept glyph shared that memory, the
        // next font would get zeros.
        first.Atlas.SetTexels(glyph.AtlasRect.X, glyph.AtlasRect.Y, glyph.AtlasRect.Width, glyph.AtlasRect.Height, new byte[drawn.Length]);

        NextTest();
        var again = Font.Load(file);
        var sameGlyph = again.GetGlyph('g');
        // Size and bounds must agree, but the position in the atlas is left out of the comparison;
        // the texels are read from wherever the new glyph lies.
        Assert.Equal((glyph.AtlasRect.Width, glyph.AtlasRect.Height, glyph.Min, glyph.Max), (sameGlyph.AtlasRect.Width, sameGlyph.AtlasRect.Height, sameGlyph.Min, sameGlyph.Max));
        Assert.Equal(drawn, Texels(again, sameGlyph.AtlasRect));
    }

    [Fact]
    public void OffItKeepsNothingAndForgetsWhatItKept()
    {
        Assert.NotNull(Resources.Load<ContentProbe>("Things/Probe"));
        Assert.True(ContentFileCache.Held.Count > 0);
        ContentFileCache.Enabled = false;
        // Switching off empties the cache at once, without waiting for a reset.
        Assert.Equal((0, 0L), ContentFileCache.Held);
        // NextTest does not switch the cache on again, so the load below has to work from the file
        // and leave nothing kept.
        NextTest();
        Assert.NotNull(Resources.Load<ContentProbe>("Things/Probe"));
        Assert.Equal((0, 0L), ContentFileCache.Held);
    }
}
