using System;
using System.IO;
using System.Numerics;
using Xunit;

namespace Engine.Tests;

/// <summary>A loaded picture holds no pixels until it is drawn or read; its first draw, in the frame it comes into view,
/// sends the same pixels a raster made at load would have, and every reader gets them back from the picture itself.</summary>
public class PicturesFirstDrawTests : IDisposable
{
    // Two colours and a soft edge, so that a flipped, shifted or premultiplied raster shows.
    private const string Svg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='24' height='16'>" +
        "<rect x='2' y='0' width='10' height='9' fill='#ff8000'/>" +
        "<circle cx='17' cy='11' r='4.5' fill='#2040c0' fill-opacity='0.5'/></svg>";

    private readonly PictureScene world = new();

    public void Dispose() => world.Dispose();

    private string PicturePath() => world.SvgFile("late", Svg);

    // What rasterising the file straight away gives.
    private Color32[] RasterisedNow(string path) => ImageCodec.RasterizeSvg(path, 1f, Pictures.MaxSide).Pixels;

    [Fact]
    public void APictureOffScreenHoldsNoPixelsAndItsFirstFrameInViewDrawsThePictureItself()
    {
        var path = PicturePath();
        var picture = Pictures.Load(path);
        Assert.Equal((24, 16), (picture.Width, picture.Height));
        Assert.False(picture.HoldsPixels);
        Assert.Equal((1, 0, 0L), Pictures.Held());

        var so = world.Host.Create("icon past the edge");
        so.Transform.Position = new Vector3(40f, 0f, 0f);
        so.AddComponent<SpriteRenderer>().Sprite = Pictures.LoadSprite(path);
        world.Host.Step(2);
        Assert.False(picture.OnDevice);
        Assert.False(picture.HoldsPixels);

        // Scrolled into view: that very frame sends it, so it never shows blank.
        so.Transform.Position = Vector3.Zero;
        world.Host.Step();
        Assert.True(picture.OnDevice);
        Assert.Equal(RasterisedNow(path), world.Device.GetTexture(picture.DeviceHandle)!.Pixels);
        // Sent: the device has them, managed memory does not.
        Assert.False(picture.HoldsPixels);
    }

    [Theory]
    [MemberData(nameof(PicturesTests.WaysBack), MemberType = typeof(PicturesTests))]
    public void EveryReaderOfAPictureNeverDrawnGetsItsPixels(string way, Func<Texture2D, Color32[]> read)
    {
        var path = PicturePath();
        var kept = new Texture2D(1, 1) { WrapMode = TextureWrapMode.Clamp };
        kept.Replace(24, 16, RasterisedNow(path));
        var picture = Pictures.Load(path);
        Assert.False(picture.HoldsPixels);
        Assert.True(read(picture).AsSpan().SequenceEqual(read(kept)), way);
    }

    [Fact]
    public void APictureReadBeforeItsFirstDrawKeepsWhatWasReadAndSendsTheSame()
    {
        var path = PicturePath();
        var picture = Pictures.Load(path);
        var read = picture.GetPixels32();
        Assert.True(picture.HoldsPixels);
        var handle = picture.Prepare(world.Device);
        // Code that read it once reads again soon (hit tests): kept.
        Assert.True(picture.HoldsPixels);
        Assert.Equal(read, world.Device.GetTexture(handle)!.Pixels);
    }

    [Fact]
    public void APictureWrittenBeforeItsFirstDrawSendsTheEditAndKeepsIt()
    {
        var picture = Pictures.Load(PicturePath());
        picture.SetPixel(0, 0, Color.Green);
        picture.Apply();
        var handle = picture.Prepare(world.Device);
        Assert.Equal(new Color32(0, 255, 0, 255), world.Device.GetTexture(handle)!.Pixels[0]);
        // No file gives the edit again: the pixels stay.
        Assert.True(picture.HoldsPixels);
        picture.LetGoOfDevice();
        Assert.Equal(new Color32(0, 255, 0, 255), world.Device.GetTexture(picture.Prepare(world.Device))!.Pixels[0]);
    }
}
