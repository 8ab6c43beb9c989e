/*
 * Writes a colour into textures of each listed format and compares both the colour read back and
 * the raw bytes, then checks render textures, a camera's target and the temporary pool. The
 * rendering tests put a 320 by 240 NullGraphicsDevice in Graphics.Device once the host exists, and
 * they choose what ReadPixels copies from through the static RenderTexture.Active. The host
 * creates objects and steps frames, which both draws the camera and ages the pool, and it is
 * disposed after every case.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Pixel formats: what each keeps, raw layouts, row order; render textures and their pool.</summary>
public class TextureFormatTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // format, written RGBA, read back RGBA, raw bytes of that pixel
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 20, 30, 40 })]
    [InlineData(TextureFormat.ARGB32, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 20, 30, 40 }, new byte[] { 40, 10, 20, 30 })]
    [InlineData(TextureFormat.BGRA32, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 20, 30, 40 }, new byte[] { 30, 20, 10, 40 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 20, 30, 255 }, new byte[] { 10, 20, 30 })]
    [InlineData(TextureFormat.Alpha8, new byte[] { 10, 20, 30, 40 }, new byte[] { 255, 255, 255, 40 }, new byte[] { 40 })]
    [InlineData(TextureFormat.R8, new byte[] { 10, 20, 30, 40 }, new byte[] { 10, 0, 0, 255 }, new byte[] { 10 })]
    // 4 bits a channel: 0xF0 -> 14/15 -> 238; red in the top nibble, little-endian.
    [InlineData(TextureFormat.RGBA4444, new byte[] { 255, 0, 0xF0, 0x88 }, new byte[] { 255, 0, 238, 136 }, new byte[] { 0xE8, 0xF0 })]
    [InlineData(TextureFormat.ARGB4444, new byte[] { 255, 0, 0xF0, 0x88 }, new byte[] { 255, 0, 238, 136 }, new byte[] { 0x0E, 0x8F })]
    [InlineData(TextureFormat.RGB565, new byte[] { 255, 128, 8, 77 }, new byte[] { 255, 130, 8, 255 }, new byte[] { 0x01, 0xFC })]
    public void EachFormatKeepsWhatItCanAndLaysOutRawData(TextureFormat format, byte[] written, byte[] read, byte[] raw)
    {
        var t = new Texture2D(2, 3, format);
        var c = new Color32(written[0], written[1], written[2], written[3]);
        t.SetPixel(1, 2, c);                                   // top-right pixel: the last one with row 0 at the bottom
        // For RGB565 the written 255, 128, 8 become 31 of 31, 32 of 63 and 1 of 31, which expand
        // to 255, 130 and 8. Packed with red on top that is 0xFC01, stored low byte first as 01
        // FC.
        Assert.Equal(new Color32(read[0], read[1], read[2], read[3]), t.GetPixel32(1, 2));

        var data = t.GetRawTextureData();
        int bpp = Texture2D.BytesPerPixel(format);
        // Rows follow each other without padding, even for RGB24 with its 6 bytes a row. Pixel (1,
        // 2) has index 2 * 2 + 1 = 5, so its bytes are the last ones.
        Assert.Equal(6 * bpp, data.Length);
        Assert.Equal(raw, data[(5 * bpp)..]);

        var copy = new Texture2D(2, 3, format);
        copy.LoadRawTextureData(data);
        // The precision was already lost when the pixel was written, so a raw round trip must lose
        // nothing more.
        Assert.Equal(t.GetPixels32(), copy.GetPixels32());
        Assert.Throws<ArgumentException>(() => copy.LoadRawTextureData(new byte[data.Length + 1]));
    }

    [Fact]
    public void RenderTextureClearIsReadBackIntoATexture()
    {
        var device = new NullGraphicsDevice(320, 240);
        Graphics.Device = device;
        var rt = new RenderTexture(16, 8);
        RenderTexture.Active = rt;
        Graphics.Clear(true, new Color(1f, 0f, 0f, 1f));
        var target = new Texture2D(20, 10, TextureFormat.RGBA4444);
        // The 8 by 4 block lands at (1, 3) and fills columns 1 to 8 and rows 3 to 6. The checks
        // below take two opposite corners and the first pixel beyond the right and the top edge,
        // which must stay clear.
        target.ReadPixels(new Rect(4, 2, 8, 4), 1, 3);
        RenderTexture.Active = null;
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(1, 3));
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(8, 6));
        Assert.Equal(default, target.GetPixel32(9, 6));
        Assert.Equal(default, target.GetPixel32(1, 7));
        // Active was set to null above, so it is set again to have the rectangle judged against
        // the 16-wide render texture: 10 + 8 = 18 goes past its edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => { RenderTexture.Active = rt; target.ReadPixels(new Rect(10, 0, 8, 4), 0, 0); });
    }

    [Fact]
    public void CameraWithTargetDrawsIntoItsTextureAndConvertsInItsPixels()
    {
        var device = new NullGraphicsDevice(320, 240);
        Graphics.Device = device;
        var rt = new RenderTexture(64, 32);
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        cam.TargetTexture = rt;
        cam.BackgroundColor = Color.Green;
        host.Step();
        var clear = Assert.Single(device.Clears);
        // The viewport has the render texture's size, not the 320 by 240 of the screen.
        Assert.Equal(new Rect(0, 0, 64, 32), clear.Viewport);
        Assert.True(clear.Target.IsValid);
        // The camera looks at the origin from 10 units away, so the origin falls on the centre of
        // the 64 by 32 target, with the distance as z.
        Assert.Equal(new System.Numerics.Vector3(32f, 16f, 10f), cam.WorldToScreenPoint(System.Numerics.Vector3.Zero));
        RenderTexture.Active = rt;
        var t = new Texture2D(1, 1);
        // The top-right pixel, which is only green if the clear covered the whole target.
        t.ReadPixels(new Rect(63, 31, 1, 1), 0, 0);
        Assert.Equal((Color32)Color.Green, t.GetPixel32(0, 0));
    }

    [Fact]
    public void TemporaryTexturesAreReusedByKindAndFreedWhenIdle()
    {
        var a = RenderTexture.GetTemporary(32, 32);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(32, 32));
        var b = RenderTexture.GetTemporary(32, 32);            // a is in use: a new one
        Assert.NotSame(a, b);
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 32, 24));
        RenderTexture.ReleaseTemporary(a);
        // Releasing twice and releasing a texture that did not come from the pool are told apart
        // by exception type.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(a));
        Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(4, 4)));
        // Only a has been released; the others are still in use, so only a can grow too old.
        host.Step(RenderTexture.TemporaryKeepFrames + 1);
        // Counted after the steps and still including a: the equal count below holds because the
        // GetTemporary call itself frees idle textures.
        int before = RenderTexture.TemporaryCount;
        RenderTexture.GetTemporary(8, 8);
        Assert.False(a);                                         // idle too long: freed
        Assert.Equal(before, RenderTexture.TemporaryCount);      // one freed, one made
    }
}
