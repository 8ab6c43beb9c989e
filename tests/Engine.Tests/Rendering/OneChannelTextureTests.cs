using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Alpha8 and R8 textures hold one byte a texel, read and send what their format keeps of a colour, and a
/// font's atlas of them keeps its glyphs through its growth.</summary>
public class OneChannelTextureTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(320, 180);

    public OneChannelTextureTests() => Graphics.Device = device;

    public void Dispose() => host.Dispose();

    // Format, what it keeps of (10, 20, 30, 40).
    public static TheoryData<TextureFormat, Color32> Formats => new()
    {
        { TextureFormat.Alpha8, new Color32(255, 255, 255, 40) },
        { TextureFormat.R8, new Color32(10, 0, 0, 255) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ATexelTakesOneByteAndEveryWayInAndOutAgrees(TextureFormat format, Color32 kept)
    {
        var written = new Color32(10, 20, 30, 40);
        var t = new Texture2D(5, 3, format) { WrapMode = TextureWrapMode.Clamp };
        Assert.Equal(15L, t.HeldPixelBytes);
        // Untouched texels read as transparent black cut to the format.
        Assert.Equal(format == TextureFormat.Alpha8 ? new Color32(255, 255, 255, 0) : new Color32(0, 0, 0, 255), t.GetPixel32(4, 2));

        t.SetPixel(1, 2, written);
        t.SetPixels(3, 0, 2, 1, new Color[] { written, written });
        Assert.Equal(kept, t.GetPixel32(1, 2));
        Assert.Equal(kept, (Color32)t.GetPixels(3, 0, 2, 1)[1]);
        Assert.Equal(kept, t.GetPixels32()[2 * 5 + 1]);
        var raw = t.GetRawTextureData();
        Assert.Equal(15, raw.Length);
        Assert.Equal(format == TextureFormat.Alpha8 ? 40 : 10, raw[2 * 5 + 1]);

        // The device gets colours; the texture keeps its bytes.
        t.Apply();
        var sent = device.GetTexture(t.Prepare(device))!.Pixels;
        Assert.Equal(t.GetPixels32(), sent);
        Assert.Equal(15L, t.HeldPixelBytes);

        // Raw data in, a clone of its own.
        raw[0] = 200;
        t.LoadRawTextureData(raw);
        var copy = EngineObject.Instantiate(t);
        t.SetPixel(0, 0, new Color32(0, 0, 0, 0));
        Assert.Equal(200, copy.GetRawTextureData()[0]);
        Assert.Equal(15L, copy.HeldPixelBytes);
    }

    [Fact]
    public void TexelsWrittenStraightLandInTheirRowsAndOnlyOneChannelTexturesTakeThem()
    {
        var t = new Texture2D(4, 4, TextureFormat.Alpha8);
        t.SetTexels(1, 2, 2, 2, new byte[] { 1, 2, 3, 4 });
        Assert.Equal(new byte[] { 0, 1, 2, 0, 0, 3, 4, 0 }, t.GetRawTextureData()[8..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetTexels(3, 3, 2, 1, new byte[2]));
        Assert.Throws<ArgumentException>(() => t.SetTexels(0, 0, 2, 2, new byte[3]));
        Assert.Throws<InvalidOperationException>(() => new Texture2D(2, 2).SetTexels(0, 0, 1, 1, new byte[1]));
    }

    [Fact]
    public void AFontsAtlasHoldsOneByteATexelAndKeepsItsGlyphsWhenItGrows()
    {
        Resources.SetContentRoot(RepoContent.Folder);
        var font = Font.Load(Path.Combine(RepoContent.Folder, "Fonts", Font.DefaultFileName));
        var first = font.GetGlyph('W');
        var atlas = font.Atlas;
        Assert.Equal((long)atlas.Width * atlas.Height, atlas.HeldPixelBytes);
        var rect = first.AtlasRect;
        var before = atlas.GetPixels(rect.X, rect.Y, rect.Width, rect.Height);
        // Inside the outline (alpha over 0.5) and outside it: a distance field, not an empty block.
        Assert.Contains(before, c => c.A > 0.6f);
        Assert.Contains(before, c => c.A < 0.4f);

        for (int c = 0x4E00; font.Atlas == atlas; c++) font.GetGlyph(c);

        var grown = font.Atlas;
        Assert.True(grown.Height > atlas.Height);
        Assert.Equal((long)grown.Width * grown.Height, grown.HeldPixelBytes);
        Assert.Equal(before, grown.GetPixels(rect.X, rect.Y, rect.Width, rect.Height));
        // What the text shader samples: white with the field in alpha.
        var sent = device.GetTexture(grown.Prepare(device))!.Pixels;
        var centre = sent[(rect.Y + rect.Height / 2) * grown.Width + rect.X + rect.Width / 2];
        Assert.Equal((byte)255, centre.R);
        Assert.Equal(grown.GetPixel32(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), centre);
    }
}
