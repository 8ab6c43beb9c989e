/*
 * Checks what happens to a texture once Apply is told to make it unreadable, and how its
 * anisotropy level reaches the device. Each case starts with a new 4 by 4 texture named "pic" and
 * a small NullGraphicsDevice in Graphics.Device. PixelAccess supplies one delegate for each
 * guarded call, which must work before the flag is used and throw after it. The anisotropy test
 * swaps in AnisoDevice, a recording device used either directly or behind an OnDemandDevice, and
 * counts the level settings that arrive.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class TextureReadableTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(64, 64);
    /// <summary>
    /// The name is looked for in the exception message, and the size fixes the array lengths in
    /// PixelAccess.
    /// </summary>
    private readonly Texture2D texture = new(4, 4) { Name = "pic" };

    public TextureReadableTests() => Graphics.Device = device;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row pairs the method name expected in the message with the call itself. The casts are
    /// needed because a lambda has no type of its own to be stored as an object.
    /// </summary>
    public static IEnumerable<object[]> PixelAccess()
    {
        yield return new object[] { "GetPixel", (Action<Texture2D>)(t => t.GetPixel(0, 0)) };
        yield return new object[] { "GetPixels", (Action<Texture2D>)(t => t.GetPixels()) };
        yield return new object[] { "GetPixels32", (Action<Texture2D>)(t => t.GetPixels32()) };
        yield return new object[] { "GetPixelBilinear", (Action<Texture2D>)(t => t.GetPixelBilinear(0.5f, 0.5f)) };
        yield return new object[] { "GetRawTextureData", (Action<Texture2D>)(t => t.GetRawTextureData()) };
        yield return new object[] { "SetPixel", (Action<Texture2D>)(t => t.SetPixel(0, 0, Color.Red)) };
        // 4 * 4 = 16 colours, and below 16 * 4 = 64 raw bytes: the lengths must be right so that
        // the first call passes and the second can fail only for readability.
        yield return new object[] { "SetPixels32", (Action<Texture2D>)(t => t.SetPixels32(new Color32[16])) };
        yield return new object[] { "LoadRawTextureData", (Action<Texture2D>)(t => t.LoadRawTextureData(new byte[64])) };
        yield return new object[] { "Apply", (Action<Texture2D>)(t => t.Apply()) };
    }

    [Theory]
    [MemberData(nameof(PixelAccess))]
    public void PixelsCannotBeReachedOnceNoLongerReadable(string what, Action<Texture2D> access)
    {
        access(texture);   // fine while readable
        texture.Apply(false, makeNoLongerReadable: true);
        Assert.False(texture.IsReadable);
        var e = Assert.Throws<InvalidOperationException>(() => access(texture));
        Assert.Contains("'pic' is not readable", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void ANonReadableTextureStillUploadsItsLastPixelsAndDraws()
    {
        var px = new Color32[16];
        Array.Fill(px, new Color32(10, 20, 30, 255));
        texture.SetPixels32(px);
        // No Prepare has run yet, so the pixels must outlive this call until the first upload,
        // although scripts can no longer reach them.
        texture.Apply(true, true);
        var handle = texture.Prepare(device);
        Assert.Equal(new Color32(10, 20, 30, 255), device.GetTexture(handle)!.Pixels[5]);
        // A clone takes over the unreadable state; it does not become a way back to the pixels.
        var copy = EngineObject.Instantiate(texture);
        Assert.False(copy.IsReadable);
        // Loading an image brings new pixels, so it is allowed on an unreadable texture and makes
        // it readable again.
        Assert.True(texture.LoadImage(ImageCodec.EncodePng(new Color32[4], 2, 2)));
        Assert.True(texture.IsReadable);
    }

    [Fact]
    public void ApplyWithoutTheFlagKeepsItReadable()
    {
        // The second argument is makeNoLongerReadable; with false the write and the read below
        // still work.
        texture.Apply(true, false);
        Assert.True(texture.IsReadable);
        texture.SetPixel(1, 1, Color.Red);
        Assert.Equal(Color.Red, texture.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(17)]
    public void AnisoLevelOutsideZeroToSixteenIsRefused(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.AnisoLevel = level);
        // A refused level leaves the stored one alone, here the default of 1.
        Assert.Equal(1, texture.AnisoLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the window's device, wrapped to draw on demand
    public void AnisoLevelGoesToADeviceThatFiltersThatWayWithEveryUpload(bool onDemand)
    {
        var aniso = new AnisoDevice();
        // The wrapper has to pass the level on to the device inside it. Comparing the handle from
        // Prepare with the one recorded there also requires both to use the same handle.
        IGraphicsDevice device = onDemand ? new OnDemandDevice(aniso, () => { }) : aniso;
        Graphics.Device = device;
        texture.AnisoLevel = 8;
        var handle = texture.Prepare(device);
        Assert.Equal((handle, 8), aniso.Last);
        texture.AnisoLevel = 16;   // changing it sends the texture again
        texture.Prepare(device);
        Assert.Equal((handle, 16), aniso.Last);
        Assert.Equal(2, aniso.Calls);
        texture.Prepare(device);   // nothing changed: nothing sent
        Assert.Equal(2, aniso.Calls);
    }

    /// <summary>
    /// Stands in for a device with anisotropic filtering: SetAnisoLevel is recorded here, and the
    /// rest goes unchanged to a NullGraphicsDevice, whose handles it returns.
    /// </summary>
    private sealed class AnisoDevice : IGraphicsDevice, IAnisotropicFiltering
    {
        private readonly NullGraphicsDevice inner = new(64, 64);
        public (TextureHandle, int) Last;
        public int Calls;

        /// <summary>
        /// Last keeps just the newest setting, so Calls is needed to notice a repeated one.
        /// </summary>
        public void SetAnisoLevel(TextureHandle texture, int level) { Last = (texture, level); Calls++; }
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<Color32> p, FilterMode f, TextureWrapMode m) => inner.CreateTexture(w, h, p, f, m);
        public void UpdateTexture(TextureHandle t, int w, int h, ReadOnlySpan<Color32> p, FilterMode f, TextureWrapMode m) => inner.UpdateTexture(t, w, h, p, f, m);
        public void DestroyTexture(TextureHandle t) => inner.DestroyTexture(t);
        public ShaderHandle CreateShader(string n, string v, string f) => inner.CreateShader(n, v, f);
        public void DestroyShader(ShaderHandle s) => inner.DestroyShader(s);
        public RenderTargetHandle CreateRenderTarget(int w, int h, FilterMode f, TextureWrapMode m) => inner.CreateRenderTarget(w, h, f, m);
        public void DestroyRenderTarget(RenderTargetHandle t) => inner.DestroyRenderTarget(t);
        public void SetRenderTarget(RenderTargetHandle t) => inner.SetRenderTarget(t);
        public (int Width, int Height) TargetSize => inner.TargetSize;
        public void BeginFrame() => inner.BeginFrame();
        public void Clear(Rect v, bool c, Color col, bool d) => inner.Clear(v, c, col, d);
        public void DrawTriangles(in DrawState s, ReadOnlySpan<DrawVertex> v, ReadOnlySpan<int> i) => inner.DrawTriangles(s, v, i);
        public void EndFrame() => inner.EndFrame();
        public byte[] ReadScreenPixels() => inner.ReadScreenPixels();
        public byte[] ReadTargetPixels(RenderTargetHandle t, int x, int y, int w, int h) => inner.ReadTargetPixels(t, x, y, w, h);
    }
}
