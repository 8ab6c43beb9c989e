/*
 * Checks Texture2D's pixel access, wrapping, bilinear sampling, image loading and upload against a
 * NullGraphicsDevice that stores what it is sent. xUnit builds a new instance for each test case,
 * so the constructor resets EngineState and installs a fresh device as the static Graphics.Device,
 * and Dispose resets again so nothing leaks into the next case. SetPixel and its relatives change
 * the texture's own pixels; Prepare creates or refreshes the device copy and returns its handle.
 * The upload tests read the device's record between those calls to see exactly when pixels cross
 * over.
 */
using System;
using Xunit;

namespace Engine.Tests;

public class Texture2DTests : IDisposable
{
    private readonly NullGraphicsDevice device = new();

    public Texture2DTests()
    {
        EngineState.Reset();
        // Set after the reset, so that the reset cannot undo it.
        Graphics.Device = device;
    }

    public void Dispose() => EngineState.Reset();

    // A 4x1 strip whose red byte is the column index.
    private static Texture2D Strip(TextureWrapMode wrap)
    {
        var t = new Texture2D(4, 1) { WrapMode = wrap };
        for (int x = 0; x < 4; x++) t.SetPixel(x, 0, new Color32((byte)x, 0, 0, 255));
        return t;
    }

    [Theory]
    // column asked -> column read
    [InlineData(TextureWrapMode.Repeat, -1, 3)]
    [InlineData(TextureWrapMode.Repeat, 4, 0)]
    [InlineData(TextureWrapMode.Repeat, -5, 3)]
    [InlineData(TextureWrapMode.Clamp, -1, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, 3)]
    [InlineData(TextureWrapMode.Mirror, 4, 3)]
    [InlineData(TextureWrapMode.Mirror, 5, 2)]
    [InlineData(TextureWrapMode.Mirror, 8, 0)]
    [InlineData(TextureWrapMode.Mirror, -1, 0)]
    [InlineData(TextureWrapMode.MirrorOnce, -2, 1)]
    [InlineData(TextureWrapMode.MirrorOnce, -9, 3)]
    [InlineData(TextureWrapMode.MirrorOnce, 6, 3)]
    public void ReadsOutsideFollowTheWrapMode(TextureWrapMode wrap, int x, int expected)
    {
        // Repeat takes the positive remainder: -5 gives 3 in a width of 4. Mirror has a period of
        // 8, so column 5 reads 7 - 5 = 2 and column 8 starts again at 0. MirrorOnce reflects about
        // zero and then clamps: -2 reads 1, while -9 reflects to 8 and stops at 3.
        Assert.Equal(expected, Strip(wrap).GetPixel32(x, 0).R);
    }

    [Theory]
    // A black texel then a white one; u over the two texel centres (0.25 and 0.75).
    [InlineData(TextureWrapMode.Clamp, 0.25f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData(TextureWrapMode.Clamp, 0.625f, 0.75f)]
    [InlineData(TextureWrapMode.Clamp, 0f, 0f)]        // clamped edge: no blending with the far side
    [InlineData(TextureWrapMode.Repeat, 0f, 0.5f)]     // repeating edge: half the far side's white
    [InlineData(TextureWrapMode.Repeat, 1f, 0.5f)]
    public void BilinearSamplingBlendsTexelCentres(TextureWrapMode wrap, float u, float grey)
    {
        var t = new Texture2D(2, 1) { WrapMode = wrap };
        t.SetPixels(new[] { Color.Black, Color.White });
        // The position in texels is u * 2 - 0.5, so 0.625 gives 0.75, three quarters of the way to
        // white. At u = 0 it is -0.5, halfway between column 0 and column -1, which Repeat turns
        // into column 1. With v = 0.5 on the centre of the only row, no vertical blend takes part.
        var c = t.GetPixelBilinear(u, 0.5f);
        Assert.Equal(grey, c.R, 3);
        Assert.Equal(1f, c.A, 3);
    }

    [Fact]
    public void BlocksAreAddressedFromTheBottomRow()
    {
        var t = new Texture2D(3, 2);
        t.SetPixels(0, 1, 3, 1, new[] { Color.Red, Color.Green, Color.Blue });   // the top row
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
        Assert.Equal(Color.Clear, t.GetPixel(1, 0));
        var all = t.GetPixels32();
        // The index is y * width + x, so (2, 1) is 1 * 3 + 2 = 5.
        Assert.Equal(new Color32(0, 0, 255, 255), all[5]);
        var raw = t.GetRawTextureData();
        Assert.Equal(24, raw.Length);
        Assert.Equal(255, raw[3 * 4 + 0]);   // pixel (0, 1) red byte

        var copy = new Texture2D(3, 2);
        copy.LoadRawTextureData(raw);
        Assert.Equal(t.GetPixels(), copy.GetPixels());
    }

    [Fact]
    public void WrongSizesAndOutsideWritesAreErrors()
    {
        var t = new Texture2D(2, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(2, 0, Color.Red));
        // Columns 1 and 2 are asked for and the width is 2. Block reads throw here, whereas a
        // single-pixel read outside follows the wrap mode.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(1, 1, 2, 1));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[5]));
        // Four RGBA pixels need 16 bytes, so this is one short.
        Assert.Throws<ArgumentException>(() => t.LoadRawTextureData(new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(Texture2D.MaxSize + 1, 1));
    }

    [Fact]
    public void LoadImageReplacesSizeAndPixelsOrReportsFalse()
    {
        var source = new Texture2D(3, 2);
        source.SetPixel(2, 1, Color.Blue);
        byte[] png = Screenshot.EncodePng(source.GetRawTextureData(), 3, 2);

        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(png));
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(Color.Blue, t.GetPixel(2, 1));

        // Bytes that are no image give false rather than an exception, and the size from the
        // earlier load stays.
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.Equal((3, 2), (t.Width, t.Height));
    }

    [Fact]
    public void PixelsReachTheDeviceOnFirstDrawAndAfterApplyOnly()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.Red);
        Assert.False(t.DeviceHandle.IsValid);

        var handle = t.Prepare(device);
        // This is the device's live record, not a snapshot: the checks below read later uploads
        // through the same reference.
        var stored = device.GetTexture(handle)!;
        Assert.Equal(new Color32(255, 0, 0, 255), stored.Pixels[0]);

        t.SetPixel(1, 0, Color.Green);
        t.Prepare(device);
        Assert.Equal(1, stored.Uploads);             // no Apply: the device keeps the old pixels
        Assert.Equal(0, stored.Pixels[1].A);

        t.Apply();
        t.Apply();
        Assert.Equal(handle, t.Prepare(device));
        Assert.Equal(2, stored.Uploads);              // two Applies, one upload
        Assert.Equal(new Color32(0, 255, 0, 255), stored.Pixels[1]);

        t.FilterMode = FilterMode.Point;
        // A changed filter reaches the device at the next Prepare without an Apply, unlike changed
        // pixels.
        t.Prepare(device);
        Assert.Equal(FilterMode.Point, stored.Filter);
    }

    [Fact]
    public void ANewDeviceGetsItsOwnCopyAndDestroyReleasesIt()
    {
        var t = new Texture2D(1, 1);
        t.Prepare(device);
        var second = new NullGraphicsDevice();
        Graphics.Device = second;
        // The texture already has a handle from the first device; preparing it for another must
        // create a texture there instead of handing back the old handle.
        var h2 = t.Prepare(second);
        Assert.NotNull(second.GetTexture(h2));

        EngineObject.DestroyImmediate(t);
        Assert.Equal(0, second.TextureCount);
        // The engine object converts to bool, and a destroyed one converts to false.
        Assert.False(t);
        Assert.Throws<InvalidOperationException>(() => t.Prepare(second));
    }

    [Fact]
    public void InstantiateCopiesPixelsNotShares()
    {
        var t = new Texture2D(2, 2) { Name = "t", FilterMode = FilterMode.Point };
        t.SetPixel(1, 1, Color.Red);
        var copy = EngineObject.Instantiate(t);
        // Writing to the clone and then reading the source shows whether they share one pixel
        // array.
        copy.SetPixel(1, 1, Color.Blue);
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        Assert.Equal(FilterMode.Point, copy.FilterMode);
        Assert.Equal("t(Clone)", copy.Name);
    }
}
