/*
 * Checks how OnDemandDevice learns which texels of a texture are opaque or visible, and that
 * hidden draws are culled only on that knowledge. Most tests call HoldScans first, which puts the
 * off-loop scans into a list instead of on the thread pool; RunHeld then finishes them on the
 * test's own thread in a chosen order. Results are asked for through ICoverCulling, or from
 * TextureScans directly. The last tests leave the device aside and compare OpaqueArea's
 * measurements with small drawn pictures.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Threading;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Large pictures' opaque and visible texels measured off the frame loop: culled only once their scan is in,
/// never with the result of pixels they no longer have; small ones measured at once.</summary>
public class TextureScanTests : IDisposable
{
    private const int Width = 160, Height = 120;

    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice screen = new(Width, Height);
    /// <summary>
    /// Wraps screen, so what survives the culling can be counted there. It is built in the
    /// constructor because a field initializer cannot use another instance field.
    /// </summary>
    private readonly OnDemandDevice device;
    private readonly List<Action> held = new();

    public TextureScanTests()
    {
        device = new OnDemandDevice(screen, () => { });
        Graphics.Device = device;
    }

    public void Dispose() => host.Dispose();

    private ICoverCulling Culling => device;

    // Square pixels, clear but for an opaque block from (x, y) of the given size (rows from the bottom).
    private static Color32[] Block(int side, int x, int y, int w, int h)
    {
        // A new array is all zero, so everything outside the block has alpha 0.
        var px = new Color32[side * side];
        for (int r = y; r < y + h; r++)
            for (int c = x; c < x + w; c++)
                px[r * side + c] = new Color32(200, 90, 40, 255);
        return px;
    }

    private TextureHandle Create(int side, Color32[] px) => device.CreateTexture(side, side, px, FilterMode.Bilinear, TextureWrapMode.Clamp);

    /// <summary>
    /// Call it before creating textures: a scan queued earlier has already gone elsewhere. The list
    /// index is the order in which scans were asked for.
    /// </summary>
    private void HoldScans() => device.Scans.RunOffLoop = held.Add;

    private void RunHeld(params int[] order)
    {
        // Scans are run but not removed, so indexes stay valid and held.Count keeps counting the
        // scans ever queued.
        foreach (int i in order) held[i]();
    }

    [Fact]
    public void ALargePicturesCoverIsUsedOnceItsScanIsInAndNotBefore()
    {
        HoldScans();
        var cam = host.Create("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // Half the view's height in units: 120 / 8 / 2 = 7.5. At 8 texels a unit one texel then
        // covers one screen pixel, so the 320-texel picture hides the whole 160 by 120 view.
        cam.AddComponent<Camera>().OrthographicSize = Height / 8f / 2f;
        var material = new Material(Shader.FromSource(HiddenDrawCullingTests.OpaqueSprites));
        var over = new Texture2D(320, 320) { WrapMode = TextureWrapMode.Clamp };
        over.SetPixels32(Block(320, 0, 0, 320, 320));
        over.Apply();
        var under = new Texture2D(8, 8);
        under.SetPixels32(Block(8, 0, 0, 8, 8));
        under.Apply();
        // The small picture is drawn first and the large one over it, so the small one is the draw
        // that can be culled.
        foreach (var (t, order) in new[] { (under, 0), (over, 1) })
        {
            var r = host.Create("picture").AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(t, new Vector2(0.5f, 0.5f), 8f);
            r.SharedMaterial = material;
            r.SortingOrder = order;
        }

        void Pass()
        {
            device.BeginIteration();
            host.Step();
            device.EndIteration();
        }
        Pass();
        Pass();
        // Just the large picture queued a scan, and the second pass did not queue it again. Until
        // that scan ends both pictures must be drawn, since nothing proves that the upper one
        // hides the lower.
        Assert.Single(held);
        Assert.Equal(0, device.DrawsCulled);
        Assert.Equal(2, screen.Draws.Count);

        RunHeld(0);
        // Nothing in the scene has changed, so the on-demand device is told to draw again; only
        // then can the finished scan show in the draws.
        device.Invalidate();
        Pass();
        Assert.Equal(1, device.DrawsCulled);
        Assert.Single(screen.Draws);
        Assert.Equal(0, device.Scans.Waiting);
    }

    [Fact]
    public void OnTheThreadPoolTheScanComesInByItself()
    {
        var handle = Create(512, Block(512, 10, 20, 300, 400));
        // HoldScans is not called here, so the scan really runs on another thread. The wait ends
        // as soon as the result is in; the minute is only a limit for slow machines.
        Assert.True(SpinWait.SpinUntil(() => Culling.TryGetOpaqueTexels(handle, out _), TimeSpan.FromSeconds(60)), "the scan came in");
        Assert.True(Culling.TryGetOpaqueTexels(handle, out var opaque));
        Assert.Equal(new RectInt(10, 20, 300, 400), opaque);
        Assert.True(Culling.TryGetVisibleTexels(handle, out var visible));
        Assert.Equal(new RectInt(10, 20, 300, 400), visible);
    }

    // A 300-texel texture scanned, then changed while its scan runs; the scans are let finish in the order given.
    public static IEnumerable<object[]> Changes() => new[]
    {
        Change("updated, the old scan ends first", (d, h) => d.UpdateTexture(h, 300, 300, Block(300, 0, 0, 100, 50), FilterMode.Bilinear, TextureWrapMode.Clamp),
            false, new[] { 0, 1 }, new RectInt(0, 0, 100, 50)),
        Change("updated, the old scan ends last", (d, h) => d.UpdateTexture(h, 300, 300, Block(300, 0, 0, 100, 50), FilterMode.Bilinear, TextureWrapMode.Clamp),
            false, new[] { 1, 0 }, new RectInt(0, 0, 100, 50)),
        Change("updated to a small size, measured at once", (d, h) => d.UpdateTexture(h, 16, 16, Block(16, 2, 2, 4, 4), FilterMode.Bilinear, TextureWrapMode.Clamp),
            true, new[] { 0 }, new RectInt(2, 2, 4, 4)),
        Change("destroyed", (d, h) => d.DestroyTexture(h), false, new[] { 0 }, null),
    };

    /// <summary>
    /// A null expected area means that no result may be known at the end. Boxing a RectInt? gives
    /// either a plain RectInt or null, which xUnit hands back to the nullable parameter.
    /// </summary>
    private static object[] Change(string name, Action<OnDemandDevice, TextureHandle> change, bool knownAtOnce, int[] order, RectInt? expected) =>
        new object[] { name, change, knownAtOnce, order, expected! };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ATextureChangedWhileItsScanRunsNeverTakesTheOldResult(string change, Action<OnDemandDevice, TextureHandle> make, bool knownAtOnce, int[] order,
        RectInt? expected)
    {
        HoldScans();
        var handle = Create(300, Block(300, 0, 0, 300, 300));
        // The first scan is still held at index 0. An update to another large picture queues a
        // second one at index 1, while a small update or a destroy queues none.
        make(device, handle);
        // Before the scans end only what was measured at once is known.
        Assert.True(Culling.TryGetOpaqueTexels(handle, out var before) == knownAtOnce, $"{change}: known before the scans end: {before}");
        // The old scan would report the full 300 by 300 area. It must be dropped even when it ends
        // last, where simply keeping the newest arrival would let it win.
        RunHeld(order);
        // "is" binds tighter than "==", so this compares the returned bool with whether an area is
        // expected.
        Assert.True(Culling.TryGetOpaqueTexels(handle, out var after) == expected is not null, change);
        if (expected is { } e) Assert.True(e.Equals(after), $"{change}: {after}");
        // Dropped scans must be counted off as well, or Waiting would never return to zero.
        Assert.Equal(0, device.Scans.Waiting);
    }

    [Fact]
    public void AnIdGivenAgainAfterItsTextureWentNeverTakesTheOldScan()
    {
        var scans = new TextureScans();
        scans.RunOffLoop = held.Add;
        scans.Measure(7, 300, 300, Block(300, 0, 0, 300, 300));
        scans.Forget(7);
        // The same id and the same size as before: neither can tell the old scan from the new one,
        // so the scan must be matched to its own Measure call.
        scans.Measure(7, 300, 300, Block(300, 5, 5, 20, 30));
        // Only the forgotten scan ends here, and the id must still count as unmeasured.
        RunHeld(0);
        Assert.False(scans.TryGetOpaque(7, out var stale), $"the old scan's {stale}");
        RunHeld(1);
        Assert.True(scans.TryGetOpaque(7, out var taken));
        Assert.Equal(new RectInt(5, 5, 20, 30), taken);
    }

    [Theory]
    [InlineData("one texel", 1, 1, false, true)]
    [InlineData("128 by 128", 128, 128, false, true)]
    [InlineData("a texel row more", 128, 129, false, false)]
    [InlineData("2048 by 1024", 2048, 1024, false, false)]
    [InlineData("2048 by 1024, measured at once when asked", 2048, 1024, true, true)]
    public void SmallTexturesAreMeasuredAtOnce(string texture, int width, int height, bool atOnce, bool measured)
    {
        HoldScans();
        device.MeasureAtOnce = atOnce;
        var px = Enumerable.Repeat(new Color32(1, 2, 3, 255), width * height).ToArray();
        var handle = device.CreateTexture(width, height, px, FilterMode.Point, TextureWrapMode.Clamp);
        // The limit is on texels, not on sides: 128 * 128 = 16384 is measured at once, 128 * 129 =
        // 16512 is not, unless MeasureAtOnce is set.
        Assert.True(Culling.TryGetOpaqueTexels(handle, out var opaque) == measured, $"{texture}: {opaque}");
        Assert.True(Culling.TryGetVisibleTexels(handle, out _) == measured, texture);
        // One queued scan serves both the opaque and the visible area.
        Assert.Equal(measured ? 0 : 1, held.Count);
        if (measured) Assert.Equal(new RectInt(0, 0, width, height), opaque);
    }

    // Rows listed top first: '#' opaque, '+' partly clear, '.' clear.
    [Theory]
    [InlineData("a block above clear rows", new[] { "##..", "##..", "....", "...." }, 0, 2, 2, 2, 0, 2, 2, 2)]
    [InlineData("two rows parted by a clear one", new[] { "###", "...", "###" }, 0, 0, 3, 1, 0, 0, 3, 3)]
    [InlineData("two blocks parted by a clear row, the lower larger", new[] { ".#..", "....", "###.", "###." }, 0, 0, 3, 2, 0, 0, 3, 4)]
    [InlineData("a block under a partly clear rim", new[] { "++++", "+##+", "+##+", "++++" }, 1, 1, 2, 2, 0, 0, 4, 4)]
    [InlineData("nothing opaque, one faint texel", new[] { "....", "..+.", "...." }, 0, 0, 0, 0, 2, 1, 1, 1)]
    [InlineData("a diamond, its corners clear", new[] { "..+..", ".###.", "+###+", ".###.", "..+.." }, 1, 1, 3, 3, 0, 0, 5, 5)]
    public void TheAreasOfOneByteAlphasAreThoseOfThePixels(string picture, string[] rows, int ox, int oy, int ow, int oh, int vx, int vy, int vw, int vh)
    {
        int height = rows.Length, width = rows[0].Length;
        var px = new Color32[width * height];
        // The pictures list the top row first but texels are stored from the bottom, so row r goes
        // to height - 1 - r. In the four-row block picture, rows 0 and 1 become 3 and 2, hence the
        // expected y of 2.
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                px[(height - 1 - r) * width + c] = new Color32(9, 9, 9, rows[r][c] switch { '#' => 255, '+' => 3, _ => 0 });
        var alphas = OpaqueArea.Alphas(px);
        var opaque = OpaqueArea.Largest(alphas, width, height);
        // With nothing opaque only the empty area counts, wherever the rectangle is placed.
        // Otherwise the match is exact, and for the two equal rows that means the lower one.
        Assert.True(ow * oh == 0 ? opaque.Width * opaque.Height == 0 : opaque.Equals(new RectInt(ox, oy, ow, oh)), $"{picture}: opaque {opaque}");
        // The visible area is the box around every texel with any alpha, including clear gaps, so
        // two rows parted by a clear one give a height of 3.
        Assert.Equal(new RectInt(vx, vy, vw, vh), OpaqueArea.Visible(alphas, width, height));
        // The diagonals' reach, from every texel that is not clear.
        var seen = Enumerable.Range(0, width * height).Where(i => px[i].A > 0).Select(i => (X: i % width, Y: i / width)).ToList();
        // The smallest and largest x + y and x - y bound the shape along its diagonals. For the
        // diamond they are 2 to 6 and -2 to 2, where its full 5 by 5 box would give 0 to 8 and -4
        // to 4, so the clear corners are cut off.
        var diagonals = new TexelDiagonals(seen.Min(p => p.X + p.Y), seen.Max(p => p.X + p.Y), seen.Min(p => p.X - p.Y), seen.Max(p => p.X - p.Y));
        Assert.Equal(diagonals, OpaqueArea.VisibleShape(alphas, width, height).Diagonals);
        // The overload that takes colours must agree with the one that takes the copied alphas.
        Assert.Equal(opaque, OpaqueArea.Largest(px, width, height));
    }

    [Fact]
    public void TheAlphaCopyKeepsEveryTexelsAlphaInPlace()
    {
        // Not a whole number of vectors: the tail is copied one by one.
        var px = Enumerable.Range(0, 1000 + 37).Select(i => new Color32((byte)i, (byte)(i * 3), (byte)(i * 5), (byte)(i * 7 + 1))).ToArray();
        // The casts wrap round at 256, and the factors are chosen so that a texel's alpha never
        // equals its own red, green or blue: copying the wrong channel fails at every texel.
        Assert.Equal(px.Select(p => p.A).ToArray(), OpaqueArea.Alphas(px));
    }
}
