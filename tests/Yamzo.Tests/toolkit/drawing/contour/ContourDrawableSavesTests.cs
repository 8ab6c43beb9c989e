/*
 * Exercises the way a ContourDrawable's painting goes to disk and comes back, for picture zones
 * and for free canvases made of tiles. SaveUserPainting writes under TemporaryTextures,
 * TemporarySaves_MakeFinal moves the result to the same key under SavedTextures, and
 * LoadUserPainting in a second zone reads that final copy. A round trip therefore uses a fresh
 * zone, so that the asserted values come from the file and not from memory. The damage tests write
 * or alter the final file by hand and expect the load to be refused and the file renamed with
 * PaintingFiles.DamagedSuffix.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourDrawableSavesTests
{
    /// <summary>
    /// The zone is square, so the override gives a painting of size by size pixels. The single
    /// nonempty tile (0, 0) becomes the one key in the saved file, which fixes the header at 12
    /// bytes: tile size, key count, and the key's x and y.
    /// </summary>
    private static ZoneRig Template(EngineTestHost host, int size = 2)
    {
        var rig = new ZoneRig(host, 2f, 2f);
        rig.Settings.DrawableResolutionOverride = size;
        rig.Settings.TileSize = 8;
        rig.Zone.NonemptyTiles = new() { [new Int2D(0, 0)] = true };
        return rig;
    }

    /// <summary>
    /// Temporary and final files share a key and differ in the root folder. A slash in the key
    /// makes a subfolder, so code that writes such a file by hand must have the folder in place
    /// first.
    /// </summary>
    private static string Temp(string key) => Application.PersistentDataPath + "/TemporaryTextures/" + key + ".painting";
    private static string Final(string key) => Application.PersistentDataPath + "/SavedTextures/" + key + ".painting";

    /// <summary>
    /// Saving hands the bytes to a pending write, so the file may be read only after
    /// WaitForPendingWrites.
    /// </summary>
    private static byte[] Saved(ContourDrawable zone)
    {
        zone.SaveUserPainting();
        PaintingFiles.WaitForPendingWrites();
        return File.ReadAllBytes(Temp("Pictures/Apple"));
    }

    // A template zone's painting with one pixel painted, saved and made final; the file's path.
    private static string SavedFinalApple(EngineTestHost host, Color32 pixel)
    {
        // At size 4 the finished file is 104 bytes: 12 for tiles, 8 for the pixmap header, 64 for
        // pixels, 8 for contour count and average colour, 12 for the check mark. The damage tests
        // pick their offsets from this.
        var rig = Template(host, 4);
        rig.Zone.PaintingPixmap[0, 0] = pixel;
        rig.Zone.SaveUserPainting();
        // There is no explicit wait here: callers rely on this call carrying along the save
        // requested just before it.
        ContourDrawable.TemporarySaves_MakeFinal();
        return Final("Pictures/Apple");
    }

    /// <summary>
    /// Pins the format byte by byte, so that paintings already on users' disks stay readable. In
    /// order: tile size 8, one key (0, 0), width and height as two shorts, the depth tag 0x8888,
    /// four RGBA pixels, contour count 5 and the average colour. Unpainted pixels are transparent
    /// white, 255, 255, 255, 0.
    /// </summary>
    [Fact]
    public void ATemplatePaintingIsWrittenInTheDocumentedLayout()
    {
        using var host = new EngineTestHost();
        var rig = Template(host);
        rig.Zone.PaintingPixmap[0, 0] = new Color32(1, 2, 3, 4);
        rig.Zone.ContourCount = 5;
        rig.Zone.AssignAverageColor(10f, 20f, 30f, 1f);
        int saves = 0;
        ContourAnalyzisSettings.DrawingSaveHandler = _ => saves++;
        var bytes = Saved(rig.Zone);
        var expected = new byte[]
        {
            8, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0,
            2, 0, 2, 0, 0x88, 0x88, 0, 0,
            1, 2, 3, 4, 255, 255, 255, 0, 255, 255, 255, 0, 255, 255, 255, 0,
            5, 0, 0, 0, 10, 20, 30, 255,
        };
        Assert.Equal(ContourDrawable.WithCheckMark(expected), bytes);
        // The check mark is twelve bytes, the first four of which are the letters YPNT.
        Assert.Equal("YPNT"u8.ToArray(), bytes[^12..^8]);
        // The save handler is not called from within SaveUserPainting, even once the write is
        // done; it runs during the next engine step.
        Assert.Equal(0, saves);
        host.Step();
        Assert.Equal(1, saves);
    }

    /// <summary>
    /// Each channel is cut to four bits by dividing by 17 and dropping the remainder, then
    /// multiplied by 17 on load. So 100 becomes 5 and returns as 85, 200 becomes 11 and returns as
    /// 187, 33 returns as 17 and 250 as 238. Rounding to nearest would give 102 for the first.
    /// </summary>
    [Fact]
    public void HalfDepthWritesTwoBytesAPixelAndReadsBackInSeventeens()
    {
        using var host = new EngineTestHost();
        var rig = Template(host);
        rig.Settings.SaveHalfDepth = true;
        rig.Zone.PaintingPixmap[1, 1] = new Color32(100, 200, 33, 250);
        var bytes = Saved(rig.Zone);
        // Offset 16 is the depth tag: 12 bytes of tile header, then two shorts for width and
        // height. The loader needs the tag to know how many bytes a pixel takes.
        Assert.Equal(0x4444, BitConverter.ToInt32(bytes, 16));
        Assert.Equal(12 + 8 + 2 * 2 * 2 + 8 + 12, bytes.Length);

        ContourDrawable.TemporarySaves_MakeFinal();
        var again = Template(host).Zone;
        again.LoadUserPainting();
        Assert.All(again.PaintingPixmap.Pixels, p => Assert.True(p.R % 17 == 0 && p.G % 17 == 0 && p.B % 17 == 0 && p.A % 17 == 0));
        Assert.Equal(new Color32(85, 187, 17, 238), again.PaintingPixmap[1, 1]);
    }

    [Fact]
    public void TheFillColourShowsWhereThePaintingIsTransparent()
    {
        var painting = new Pixmap<Color32>(2, 1);
        painting[0, 0] = new Color32(9, 9, 9, 0);
        painting[1, 0] = new Color32(40, 50, 60, 255);
        // The mask is the same for both pixels, so the difference in the results comes from the
        // painting's alpha alone.
        var mask = new Pixmap<Color32>(2, 1, new Color32(255, 0, 0, 0));
        var q = ContourDrawable.BlendFill(painting, mask, new Color32(200, 100, 0, 255), 1f);
        Assert.Equal(new Color32(200, 100, 0, 255), q[0, 0]);
        Assert.Equal(new Color32(40, 50, 60, 255), q[1, 0]);
        // BlendFill must return a new pixmap; writing into its argument would bake the fill colour
        // into the user's painting.
        Assert.Equal(new Color32(9, 9, 9, 0), painting[0, 0]);
    }

    /// <summary>
    /// The painted pixel is off the diagonal, at (3, 2), so swapped axes would show.
    /// </summary>
    [Fact]
    public void ASavedPaintingLoadsBackWhole()
    {
        using var host = new EngineTestHost();
        var rig = Template(host, 4);
        rig.Zone.PaintingPixmap[3, 2] = new Color32(7, 8, 9, 200);
        rig.Zone.ContourCount = 11;
        rig.Zone.AssignAverageColor(1f, 2f, 3f, 1f);
        rig.Zone.SaveUserPainting();
        ContourDrawable.TemporarySaves_MakeFinal();
        var zone = Template(host, 4).Zone;
        // Template has already set the key that the file holds. Clearing it makes sure the key
        // asserted below was read from the save.
        zone.NonemptyTiles = null;
        zone.LoadUserPainting();
        Assert.True(zone.WasLoadedFromSave);
        Assert.Equal(new Color32(7, 8, 9, 200), zone.PaintingPixmap[3, 2]);
        Assert.Equal(11, zone.ContourCount);
        Assert.Equal(new Color32(1, 2, 3, 255), zone.AverageColor);
        Assert.Equal(new[] { new Int2D(0, 0) }, zone.NonemptyTiles!.Keys.ToArray());
    }

    /// <summary>
    /// A canvas file starts with 32 bytes: six floats that place the canvas, the tile size at
    /// offset 24 and the tile count at 28. Each tile adds 12 bytes and 16 * 16 * 4 = 1024 bytes of
    /// pixels, so three tiles and the check mark make 32 + 3108 + 12 = 3152.
    /// </summary>
    [Fact]
    public void AFreeCanvasWritesItsHeaderAndEveryTile()
    {
        using var host = new EngineTestHost();
        var rig = new ZoneRig(host, 4f, 2f, template: false);
        rig.Zone.SaveTilesGlobal = true;
        var p = rig.Zone.painter!;
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1) }) p.TileAction(x, y, t => t.pixmap![3, 3] = new Color32(1, 2, 3, 255));
        rig.Zone.SaveUserPainting();
        PaintingFiles.WaitForPendingWrites();
        var bytes = File.ReadAllBytes(Temp("GlobalTiles/Zone"));
        Assert.Equal(32 + 3 * (4 + 8 + 16 * 16 * 4) + 12, bytes.Length);
        Assert.Equal(16, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(3, BitConverter.ToInt32(bytes, 28));

        ContourDrawable.TemporarySaves_MakeFinal();
        var other = new ZoneRig(host, 4f, 2f, template: false).Zone;
        other.SaveTilesGlobal = true;
        other.LoadUserPainting();
        Assert.Equal(3, other.painter!.Tiles!.Count);
        Assert.Equal(new Color32(1, 2, 3, 255), other.painter.Tiles[new Int2D(1, 0)].pixmap![3, 3]);
        Assert.Equal(rig.Zone.canvas_coodrsys!.Transform.LocalScale, other.canvas_coodrsys!.Transform.LocalScale);
    }

    /// <summary>
    /// Thirty bytes end ten bytes into the pixels, after a header that reads well; three bytes end
    /// inside the first integer. In both cases the zone must keep its own state, here the count of
    /// 42, so a loader may not assign fields until the whole file has been accepted.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(3)]
    public void ADamagedFileIsReportedKeptAsideAndChangesNothing(int keep)
    {
        using var host = new EngineTestHost();
        string path = SavedFinalApple(host, new Color32(1, 1, 1, 255));
        var good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, good.Take(keep).ToArray());

        var zone = Template(host, 4).Zone;
        zone.ContourCount = 42;
        zone.LoadUserPainting();
        Assert.False(zone.WasLoadedFromSave);
        Assert.False(zone.UserPaintingExists);
        Assert.Equal(42, zone.ContourCount);
        Assert.False(File.Exists(path));
        Assert.Equal(keep, File.ReadAllBytes(path + PaintingFiles.DamagedSuffix).Length);
    }

    /// <summary>
    /// The opposite of a cut file: here nothing is missing, so reading to the end succeeds and the
    /// refusal has to come from the check mark or from the exact length.
    /// </summary>
    [Theory]
    [InlineData("paint")]
    [InlineData("mark")]
    [InlineData("trailing")]
    public void FlippedOrAddedBytesAnywhereKeepTheFileAside(string where)
    {
        using var host = new EngineTestHost();
        string path = SavedFinalApple(host, new Color32(1, 1, 1, 255));
        var bytes = File.ReadAllBytes(path).ToList();
        switch (where)
        {
            case "paint": bytes[^13] ^= 0x10; break;       // the average colour's last byte: no size check can see it
            case "mark": bytes[^12] ^= 0x01; break;        // the mark is no longer one: its twelve bytes are extra
            default: bytes.AddRange(new byte[] { 7, 7 }); break;
        }
        File.WriteAllBytes(path, bytes.ToArray());

        var zone = Template(host, 4).Zone;
        zone.LoadUserPainting();
        Assert.False(zone.WasLoadedFromSave);
        Assert.False(zone.UserPaintingExists);
        Assert.True(File.Exists(path + PaintingFiles.DamagedSuffix));
    }

    /// <summary>
    /// The mark is optional, but a file without it must end exactly after the average colour.
    /// Removing precisely the last 12 bytes is accepted, whereas a spoiled mark counts as surplus
    /// bytes.
    /// </summary>
    [Fact]
    public void AnOlderPaintingWithoutItsCheckMarkStillLoads()
    {
        using var host = new EngineTestHost();
        string path = SavedFinalApple(host, new Color32(9, 8, 7, 255));
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^12]);

        var zone = Template(host, 4).Zone;
        zone.LoadUserPainting();
        Assert.True(zone.WasLoadedFromSave);
        Assert.Equal(new Color32(9, 8, 7, 255), zone.PaintingPixmap[0, 0]);
    }

    /// <summary>
    /// The count has to be compared with the bytes that remain before anything is allocated for it:
    /// this file claims 2147483647 keys and ends right after the claim.
    /// </summary>
    [Fact]
    public void ImpossibleSizesInAFileAreNotTrusted()
    {
        using var host = new EngineTestHost();
        string path = Final("Pictures/Apple");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write(8);
            w.Write(int.MaxValue);   // keys announced far beyond the file
        }
        var zone = Template(host).Zone;
        zone.LoadUserPainting();
        Assert.False(zone.UserPaintingExists);
        Assert.True(File.Exists(path + PaintingFiles.DamagedSuffix));
    }

    /// <summary>
    /// Columns are the label shown on failure, picture or canvas, tile size, and the canvas's first
    /// float. Picture rows do not use the float, and the rows with a bad float keep the valid tile
    /// size 16, so each row has one value to be refused.
    /// </summary>
    public static TheoryData<string, bool, int, float> ImpossibleHeaderValues => new()
    {
        // A tile of no pixels, of one, of more than a tile may be (each is allocated whole once painted on).
        { "picture tiles of 0", true, 0, 0f },
        { "picture tiles of 1", true, 1, 0f },
        { "picture tiles of 2^24", true, 1 << 24, 0f },
        { "canvas tiles of 2^31-1", false, int.MaxValue, 0f },
        { "canvas at NaN", false, 16, float.NaN },
        { "canvas at infinity", false, 16, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(ImpossibleHeaderValues))]
    public void AHeaderValueNoPaintingCanHaveKeepsTheFileAside(string what, bool template, int tileSize, float x)
    {
        using var host = new EngineTestHost();
        var zone = template ? Template(host).Zone : new ZoneRig(host, 4f, 2f, template: false).Zone;
        if (!template) zone.SaveTilesGlobal = true;
        string path = template ? Final("Pictures/Apple") : Final("GlobalTiles/Zone");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var w = new BinaryWriter(File.Create(path)))
        {
            if (template)
            {
                // The rest is a complete picture save: no keys, one full-depth pixel, a contour
                // count and an average colour of zero.
                w.Write(tileSize);
                w.Write(0);
                w.Write((short)1); w.Write((short)1); w.Write(ContourDrawable.TagFullDepth); w.Write(new byte[4]);
                w.Write(0);
                w.Write(0);
            }
            else
            {
                // Position and scale values followed by tile size and a count of zero tiles fill
                // the 32-byte header completely, so the length gives no reason to refuse it.
                foreach (var v in new[] { x, 0f, 0f, 1f, 1f, 1f }) w.Write(v);
                w.Write(tileSize);
                w.Write(0);
            }
        }

        zone.LoadUserPainting();

        Assert.False(zone.WasLoadedFromSave, what);
        Assert.True(File.Exists(path + PaintingFiles.DamagedSuffix), what);
    }

    /// <summary>
    /// A write goes to a name ending in ScratchSuffix first. Making saves final must not take such
    /// a leftover for a finished painting, or these ten bytes would replace the good file.
    /// </summary>
    [Fact]
    public void ASaveKilledHalfWayLeavesTheLastPaintingLoadable()
    {
        using var host = new EngineTestHost();
        var rig = Template(host, 4);
        rig.Zone.PaintingPixmap[2, 2] = new Color32(5, 6, 7, 255);
        rig.Zone.SaveUserPainting();
        ContourDrawable.TemporarySaves_MakeFinal();
        // A later save dies after writing part of its scratch file, in both folders.
        var partial = File.ReadAllBytes(Final("Pictures/Apple")).Take(10).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(Temp("Pictures/Apple"))!);
        File.WriteAllBytes(Temp("Pictures/Apple") + PaintingFiles.ScratchSuffix, partial);
        File.WriteAllBytes(Final("Pictures/Apple") + PaintingFiles.ScratchSuffix, partial);
        ContourDrawable.TemporarySaves_MakeFinal();

        var zone = Template(host, 4).Zone;
        zone.LoadUserPainting();
        Assert.Equal(new Color32(5, 6, 7, 255), zone.PaintingPixmap[2, 2]);
    }

    /// <summary>
    /// The old file has one byte and the new one two, so the content shows which survived. The
    /// later write to Temp creates no folder, and so also relies on the GlobalTiles subfolder
    /// outliving the move.
    /// </summary>
    [Fact]
    public void MakingSavesFinalKeepsSubfoldersAndReplacesTheOldFile()
    {
        using var host = new EngineTestHost();
        Directory.CreateDirectory(Path.GetDirectoryName(Temp("GlobalTiles/Zone"))!);
        Directory.CreateDirectory(Path.GetDirectoryName(Final("GlobalTiles/Zone"))!);
        File.WriteAllBytes(Final("GlobalTiles/Zone"), new byte[] { 1 });
        File.WriteAllBytes(Temp("GlobalTiles/Zone"), new byte[] { 2, 2 });
        ContourDrawable.TemporarySaves_MakeFinal();
        Assert.Equal(new byte[] { 2, 2 }, File.ReadAllBytes(Final("GlobalTiles/Zone")));
        Assert.False(File.Exists(Temp("GlobalTiles/Zone")));

        File.WriteAllBytes(Temp("GlobalTiles/Other"), new byte[] { 3 });
        ContourDrawable.TemporarySaves_Clear();
        Assert.False(File.Exists(Temp("GlobalTiles/Other")));
        // Clearing removes the files but leaves the subfolders, which later writes can use again.
        Assert.True(Directory.Exists(Path.GetDirectoryName(Temp("GlobalTiles/Other"))));
    }

    /// <summary>
    /// With the settings objects gone, a zone loads its painting into its own material and then
    /// disables itself. The first zone is disabled before the step so that the gallery zone is the
    /// one at work.
    /// </summary>
    [Fact]
    public void AGalleryZoneShowsItsSavedPainting()
    {
        using var host = new EngineTestHost();
        var rig = Template(host, 4);
        rig.Zone.PaintingPixmap[1, 1] = new Color32(5, 6, 7, 255);
        rig.Zone.SaveUserPainting();
        ContourDrawable.TemporarySaves_MakeFinal();
        var gallery = new ZoneRig(host, 2f, 2f);
        EngineObject.DestroyImmediate(gallery.Settings);
        EngineObject.DestroyImmediate(rig.Settings);
        rig.Zone.Enabled = false;
        host.Step();
        Assert.True(gallery.Zone.LoadedUserData);
        Assert.False(gallery.Zone.Enabled);
        var shown = gallery.Zone.GetComponent<Renderer>()!.SharedMaterial!.MainTexture as Texture2D;
        Assert.Same(gallery.Zone.PaintingTexture, shown);
        // The width of 4 is that of the saved painting.
        Assert.Equal(4, shown!.Width);
    }
}
