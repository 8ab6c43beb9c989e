using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Draws left out under opaque pictures, and mostly clear ones drawn only where they show: the frames a device
/// sends with culling and without it are rasterised on the CPU (bilinear sampling, the tint, alpha blending) and must give
/// the same pixels; and which draws go.</summary>
public class HiddenDrawCullingTests : IDisposable
{
    // 8 pixels a unit: the screen is 20 by 15 units, its centre at the origin.
    private const int Width = 160, Height = 120;
    private const float PixelsPerUnit = 8f;

    internal const string OpaqueSprites = """
        #shader "Test/Opaque Sprites"
        #queue 3000
        #blend alpha
        #tag OpaqueWhereTexture true
        #vertex sprite
        #fragment
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, uv) * tint * _Color;
        }
        """;

    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice screen = new(Width, Height);
    private readonly OnDemandDevice device;
    private readonly Camera cam;
    private readonly Material material;
    private readonly SpriteRenderer under, over;

    public HiddenDrawCullingTests()
    {
        device = new OnDemandDevice(screen, () => { });
        Graphics.Device = device;
        var so = host.Create("Main Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = so.AddComponent<Camera>();
        cam.OrthographicSize = Height / PixelsPerUnit / 2f;
        cam.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        material = new Material(Shader.FromSource(OpaqueSprites));
        // A 16-texel picture opaque but for a 2-texel clear rim; a small opaque one to hide under it.
        over = Picture("over", Framed(16, 2, new Color32(200, 40, 30, 255)), 0f, 0f, 1);
        under = Picture("under", Framed(8, 0, new Color32(20, 60, 220, 255)), 0f, 0f, 0);
    }

    public void Dispose() => host.Dispose();

    private SpriteRenderer Picture(string name, Texture2D texture, float x, float y, int order)
    {
        var r = host.Create(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), PixelsPerUnit);
        r.SharedMaterial = material;
        r.SortingOrder = order;
        r.Transform.Position = new Vector3(x, y, 0f);
        return r;
    }

    // A square of one colour with a clear rim of some texels; bilinear, clamped.
    private static Texture2D Framed(int size, int rim, Color32 colour)
    {
        var t = new Texture2D(size, size) { Name = "framed", WrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = x < rim || y < rim || x >= size - rim || y >= size - rim ? new Color32(colour.R, colour.G, colour.B, 0) : colour;
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    private void Pass()
    {
        device.BeginIteration();
        host.Step();
        device.EndIteration();
    }

    // The whole frame as it stands, drawn with culling as asked; the pixels and the draws culled in it.
    private (Vector4[] Pixels, long Culled) Frame(bool cull)
    {
        device.CullHidden = cull;
        device.Invalidate();
        long before = device.DrawsCulled;
        Pass();
        var image = new Vector4[Width * Height];
        Raster(image);
        return (image, device.DrawsCulled - before);
    }

    public static IEnumerable<object[]> Scenes() => new[]
    {
        Scene("wholly under an opaque picture", true, t => { }),
        Scene("reaching one pixel into the picture's clear rim", false, t => t.under.Transform.Position = new Vector3(-3f / PixelsPerUnit, 0f, 0f)),
        Scene("under a picture tinted half clear", false, t => t.over.Color = new Color(1f, 1f, 1f, 0.5f)),
        Scene("under a picture whose block makes it half clear", false, t =>
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(1f, 1f, 1f, 0.5f));
            t.over.SetPropertyBlock(block);
        }),
        Scene("under a picture turned a little", false, t => t.over.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)),
        Scene("under a picture drawn through a sprite mask", false, t =>
        {
            var mask = t.host.Create("mask").AddComponent<SpriteMask>();
            mask.Sprite = Sprite.Create(Framed(4, 0, new Color32(255, 255, 255, 255)), new Vector2(0.5f, 0.5f), PixelsPerUnit);
            t.over.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }),
        Scene("under a picture of a shader that does not say it covers", false, t => t.over.SharedMaterial = Material.DefaultSprite),
        Scene("drawn over the picture, not under it", false, t => t.under.SortingOrder = 2),
        Scene("under a picture a later camera draws over the screen", true, t =>
        {
            t.over.SceneObject.Layer = 1;
            t.cam.CullingMask = 1 << 0;
            var second = t.SecondCamera();
            second.CullingMask = 1 << 1;
        }),
        Scene("under a picture a later camera draws into a render texture", false, t =>
        {
            t.over.SceneObject.Layer = 1;
            t.cam.CullingMask = 1 << 0;
            var second = t.SecondCamera();
            second.CullingMask = 1 << 1;
            second.TargetTexture = new RenderTexture(Width, Height);
        }),
    };

    private static object[] Scene(string name, bool hidden, Action<HiddenDrawCullingTests> make) => new object[] { name, hidden, make };

    private Camera SecondCamera()
    {
        var so = host.Create("Second Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var c = so.AddComponent<Camera>();
        c.OrthographicSize = cam.OrthographicSize;
        c.Depth = 1f;
        c.ClearFlags = CameraClearFlags.Nothing;
        return c;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ADrawIsLeftOutOnlyWhereNoPixelOfItShows(string scene, bool hidden, Action<HiddenDrawCullingTests> make)
    {
        make(this);
        Pass(); // uploads the pictures
        var culled = Frame(cull: true);
        var whole = Frame(cull: false);
        Assert.Equal(0, whole.Culled);
        Assert.True(hidden == culled.Culled > 0, $"{scene}: {culled.Culled} draws culled");
        AssertSame(whole.Pixels, culled.Pixels, scene);
    }

    // A half-clear sprite moved by a pixel over the middle of the picture, so that only the box around it is drawn again:
    // the last frame's pixels with the box drawn over them, and the draws culled in the box.
    private (Vector4[] Image, long Culled) MoveASpriteOverThePicture()
    {
        device.PartialRedraw = true;
        var mover = Picture("mover", Framed(2, 0, new Color32(250, 250, 250, 255)), 0f, 0f, 3);
        mover.Color = new Color(1f, 1f, 1f, 0.5f);
        Pass();
        Pass();
        var image = new Vector4[Width * Height];
        Raster(image);
        long before = device.DrawsCulled;
        mover.Transform.Position = new Vector3(1f / PixelsPerUnit, 0f, 0f);
        Pass();
        Assert.NotEmpty(device.LastRegions);
        Raster(image);
        return (image, device.DrawsCulled - before);
    }

    [Fact]
    public void InsideAChangedBoxADrawIsLeftOutWhereTheCoverTakesAllOfItThere()
    {
        // Under the picture only where the box around a small sprite moving on the picture falls.
        under.Sprite = Sprite.Create(Framed(24, 0, new Color32(20, 60, 220, 255)), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        var (image, culled) = MoveASpriteOverThePicture();
        Assert.True(culled > 0, "the draw under the picture, inside the box");
        AssertSame(Frame(cull: false).Pixels, image, "the box drawn over the last frame");
    }

    [Theory]
    [InlineData("a picture over all of the screen", 16f, 0)]
    [InlineData("a small picture", 1f, 1)]
    public void AWholeFramesClearIsLeftOutWhenAllOfItIsPaintedOverAndElseSentWhole(string picture, float scale, int clears)
    {
        // Clamped, the picture's opaque middle reaches past the screen's edges when it is scaled up.
        over.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Pass();
        var (culled, _) = Frame(cull: true);
        Assert.Equal(clears, screen.Clears.Count(c => c.ClearColor));
        Assert.All(screen.Clears, c => Assert.False(c.ClearDepth, "no draw tests depth"));
        AssertSame(Frame(cull: false).Pixels, culled, picture);
    }

    // The draws of the large picture a frame sent and their blending.
    private List<BlendMode> OverBlends() => screen.Draws.Where(d => screen.GetTexture(d.Texture)!.Width == 16).Select(d => d.Blend).ToList();

    [Theory]
    [InlineData("an opaque picture over all of the screen", 16f, 1f, BlendMode.Off)]
    [InlineData("a picture whose clear rim shows", 1f, 1f, BlendMode.Alpha)]
    [InlineData("a picture over all of the screen tinted half clear", 16f, 0.5f, BlendMode.Alpha)]
    public void APictureIsDrawnUnblendedOnlyWhereItPaintsEveryPixelItTouchesOpaquely(string picture, float scale, float alpha, BlendMode sent)
    {
        over.Transform.LocalScale = new Vector3(scale, scale, 1f);
        over.Color = new Color(1f, 1f, 1f, alpha);
        Pass();
        var culled = Frame(cull: true);
        Assert.Equal(new[] { sent }, OverBlends());
        var whole = Frame(cull: false);
        Assert.Equal(new[] { BlendMode.Alpha }, OverBlends());
        AssertSame(whole.Pixels, culled.Pixels, picture);
    }

    [Fact]
    public void InsideAChangedBoxThatItsOpaqueMiddleHoldsAPictureWithAClearRimIsDrawnUnblended()
    {
        var (image, _) = MoveASpriteOverThePicture();
        Assert.Equal(new[] { BlendMode.Off }, OverBlends());
        AssertSame(Frame(cull: false).Pixels, image, "the box drawn over the last frame");
    }

    // A large opaque picture partly under the opaque middle of a later one (70 pixels square): drawn only in the strips
    // around what that one paints over, and the pixels are those of the whole draw.
    [Theory]
    [InlineData("its right part under the later picture", 3f, 0f, 3, 3)]
    [InlineData("the later picture in its middle", 0f, 0f, 4, 4)]
    [InlineData("beside the later picture", 11f, 0f, 1, 0)]
    public void APictureHalfUnderALaterOpaqueOneIsDrawnOnlyAroundIt(string where, float x, float y, int draws, int clipped)
    {
        under.Sprite = Sprite.Create(Framed(96, 0, new Color32(20, 60, 220, 255)), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        over.Transform.LocalScale = new Vector3(7f, 7f, 1f);
        under.Transform.Position = new Vector3(-x, -y, 0f);
        Pass();
        var culled = Frame(cull: true);
        var underDraws = screen.Draws.Where(d => screen.GetTexture(d.Texture)!.Width == 96).ToList();
        Assert.True(draws == underDraws.Count && clipped == underDraws.Count(d => d.Clip is not null), $"{where}: {underDraws.Count} draws, {underDraws.Count(d => d.Clip is not null)} clipped");
        AssertSame(Frame(cull: false).Pixels, culled.Pixels, where);
    }

    // A picture 96 texels wide and 64 high, clear but for a patch of 3 by 3 texels at (x, y) (none for x < 0), drawn with
    // a shader clear where its texture is, over the scene.
    private SpriteRenderer Patch(TextureWrapMode wrap, int patchX, int patchY)
    {
        var t = new Texture2D(96, 64) { Name = "patch", WrapMode = wrap };
        var px = new Color32[96 * 64];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 96; x++)
                px[y * 96 + x] = patchX >= 0 && x >= patchX && x < patchX + 3 && y >= patchY && y < patchY + 3 ? new Color32(250, 200, 10, 180) : new Color32(250, 200, 10, 0);
        t.SetPixels32(px);
        t.Apply();
        var patch = Picture("patch", t, 0.3f / PixelsPerUnit, 0f, 5);
        patch.SharedMaterial = new Material(Shader.FromSource(OpaqueSprites.Replace("OpaqueWhereTexture", "ClearWhereTexture")));
        return patch;
    }

    // A picture 96 texels wide and 64 high, clear but for a small patch, drawn over all of the scene.
    [Theory]
    [InlineData("a patch in the middle", TextureWrapMode.Clamp, 40, 30, "clipped")]
    [InlineData("a patch at the edge of a clamped picture", TextureWrapMode.Clamp, 0, 30, "clipped")]
    [InlineData("a patch at the edge of a repeated picture, seen at the other edge too", TextureWrapMode.Repeat, 93, 30, "clipped")]
    [InlineData("no patch at all", TextureWrapMode.Clamp, -1, -1, "left out")]
    public void AMostlyClearPictureIsDrawnOnlyWhereItCanShow(string picture, TextureWrapMode wrap, int patchX, int patchY, string drawn)
    {
        var patch = Patch(wrap, patchX, patchY);
        patch.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Pass();
        var culled = Frame(cull: true);
        var patchDraws = screen.Draws.Where(d => screen.GetTexture(d.Texture)!.Width == 96).ToList();
        // Clipped to a part of the screen, or cut down to the part of its quad that may show.
        string seen = patchDraws.Count == 0 ? "left out"
            : (patchDraws[0].Clip is { } clip && clip.Width * clip.Height < Width * Height / 4) || Area(patchDraws[0]) < Width * Height / 4 ? "clipped" : "whole";
        Assert.True(drawn == seen, $"{picture}: {seen}");
        AssertSame(Frame(cull: false).Pixels, culled.Pixels, picture);
    }

    // A round picture: a disc of half-clear texels with a fainter rim in a clear square of 48 texels, drawn twice as large
    // over the scene with a shader clear where its texture is, turned or mirrored as asked. Cut down, it is drawn over
    // the octagon around its disc alone, and the pixels are those of its whole quad.
    [Theory]
    [InlineData("upright", 0f, 2f, 21f, TextureWrapMode.Clamp, 1, true)]
    [InlineData("turned", 0.5f, 2f, 21f, TextureWrapMode.Clamp, 1, true)]
    [InlineData("mirrored", 0f, -2f, 21f, TextureWrapMode.Clamp, 1, true)]
    [InlineData("repeated, its disc a texel from the edges", 0f, 2f, 21f, TextureWrapMode.Repeat, 1, true)]
    [InlineData("repeated, its disc touching the edges", 0f, 2f, 24f, TextureWrapMode.Repeat, 1, false)]
    [InlineData("filtered at a slant, which samples farther", 0f, 2f, 21f, TextureWrapMode.Clamp, 4, false)]
    public void ARoundPictureIsDrawnOnlyOverTheOctagonAroundItsDisc(string picture, float turn, float scaleX, float radius, TextureWrapMode wrap, int aniso, bool cut)
    {
        var t = Shape(wrap, aniso, (x, y) =>
        {
            float r = MathF.Sqrt((x + 0.5f - 24f) * (x + 0.5f - 24f) + (y + 0.5f - 24f) * (y + 0.5f - 24f));
            return r <= radius - 1f ? 150 : r <= radius ? 40 : 0;
        });
        var (drawn, quad) = CutAndWhole(t, turn, scaleX, picture);
        // The octagon around a disc takes about 83 % of the square around it; the reach of filtering a little more.
        Assert.True(cut ? drawn < 0.9f * quad : Math.Abs(drawn - quad) < 1f, $"{picture}: {drawn} of {quad} pixels drawn");
    }

    [Fact]
    public void APictureThatFillsItsSquareButForRoundedCornersKeepsItsQuad()
    {
        // A tile's frame: opaque but for corners rounded by four texels; cutting them saves too little for the triangles.
        var t = Shape(TextureWrapMode.Clamp, 1, (x, y) =>
        {
            float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - 24f) - 20f), dy = MathF.Max(0f, MathF.Abs(y + 0.5f - 24f) - 20f);
            return dx * dx + dy * dy <= 16f ? 230 : 0;
        });
        var (drawn, quad) = CutAndWhole(t, 0f, 2f, "a rounded square");
        Assert.Equal(quad, drawn, 1f);
    }

    // A 48-texel square picture of one colour with the alpha given for each texel.
    private static Texture2D Shape(TextureWrapMode wrap, int aniso, Func<int, int, int> alpha)
    {
        var t = new Texture2D(48, 48) { Name = "shape", WrapMode = wrap, AnisoLevel = aniso };
        var px = new Color32[48 * 48];
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++) px[y * 48 + x] = new Color32(240, 120, 30, (byte)alpha(x, y));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    // The picture drawn twice as large over the scene with a shader clear where its texture is, turned and stretched as
    // asked, with culling and without: the pixels its draw covers with culling and its quad's; the pixels must be alike.
    private (float Drawn, float Quad) CutAndWhole(Texture2D t, float turn, float scaleX, string picture)
    {
        var shape = Picture("shape", t, 0.3f / PixelsPerUnit, 0.2f / PixelsPerUnit, 5);
        shape.SharedMaterial = new Material(Shader.FromSource(OpaqueSprites.Replace("OpaqueWhereTexture", "ClearWhereTexture")));
        shape.Transform.LocalScale = new Vector3(scaleX, 2f, 1f);
        shape.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        Pass();
        var culled = Frame(cull: true);
        float drawn = Area(Assert.Single(screen.Draws, d => screen.GetTexture(d.Texture)!.Width == 48)), quad = 96f * 96f;
        var whole = Frame(cull: false);
        Assert.Equal(quad, Area(Assert.Single(screen.Draws, d => screen.GetTexture(d.Texture)!.Width == 48)), 1f);
        AssertSame(whole.Pixels, culled.Pixels, picture);
        return (drawn, quad);
    }

    // The same picture moved by two pixels over the still scene: the frame is drawn again only in a box around where
    // its patch was and is, and the box drawn over the last frame gives the pixels of the frame drawn whole.
    [Theory]
    [InlineData("a patch in the middle", TextureWrapMode.Clamp, 40, 30, true)]
    [InlineData("a patch at the edge of a repeated picture, seen at the other edge too", TextureWrapMode.Repeat, 93, 30, false)]
    public void AMostlyClearPictureThatMovesIsDrawnAgainOnlyWhereItsPatchWasAndIs(string picture, TextureWrapMode wrap, int patchX, int patchY, bool small)
    {
        device.PartialRedraw = true;
        var patch = Patch(wrap, patchX, patchY);
        Pass();
        Pass();
        var image = new Vector4[Width * Height];
        Raster(image);
        patch.Transform.Position += new Vector3(2f / PixelsPerUnit, 0f, 0f);
        Pass();
        var region = Assert.Single(device.LastRegions);
        // The quad is 96 by 64 pixels; its patch 3 by 3, moved by 2, grown by the margins of filtering and the boxes.
        Assert.True(small == region.Width * region.Height < 20 * 20, $"{picture}: {region}");
        Raster(image);
        AssertSame(Frame(cull: false).Pixels, image, picture);
    }

    // Reads of the opaque rectangle: rows listed top first, '#' an opaque texel, '+' a texel partly clear, '.' a clear one.
    [Theory]
    [InlineData("all opaque", new[] { "###", "###" }, 0, 0, 3, 2)]
    [InlineData("nothing opaque", new[] { "+.", ".+" }, 0, 0, 0, 0)]
    [InlineData("a partly clear texel splits it", new[] { "####", "##+#", "####" }, 0, 0, 2, 3)]
    [InlineData("the widest of an L", new[] { "#...", "#...", "####" }, 0, 0, 4, 1)]
    [InlineData("the tallest of an L", new[] { "#...", "#...", "#...", "##.." }, 0, 0, 1, 4)]
    [InlineData("a block beside a hole", new[] { "##.##", "##.##", "#####" }, 0, 0, 2, 3)]
    public void TheOpaqueRectangleIsTheLargestOfFullyOpaqueTexels(string picture, string[] rows, int x, int y, int w, int h)
    {
        int height = rows.Length, width = rows[0].Length;
        var px = new Color32[width * height];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                px[(height - 1 - r) * width + c] = new Color32(9, 9, 9, rows[r][c] switch { '#' => 255, '+' => 254, _ => 0 });
        var found = OpaqueArea.Largest(px, width, height);
        Assert.True((found.Width * found.Height == 0 && w * h == 0) || found.Equals(new RectInt(x, y, w, h)), $"{picture}: {found}");
    }

    public static IEnumerable<object[]> StillLayerChanges() => new[]
    {
        new object[] { "nothing", (Action<HiddenDrawCullingTests, SpriteRenderer>)((t, wall) => { }) },
        new object[] { "a still layer recoloured", (Action<HiddenDrawCullingTests, SpriteRenderer>)((t, wall) => wall.Color = new Color(0.3f, 0.9f, 0.5f, 0.5f)) },
        new object[] { "a still layer's pixels changed", (Action<HiddenDrawCullingTests, SpriteRenderer>)((t, wall) =>
        {
            var picture = wall.Sprite!.Texture;
            var px = picture.GetPixels32();
            px[0] = new Color32(255, 0, 0, 255);
            picture.SetPixels32(px);
            picture.Apply();
        }) },
        new object[] { "the background colour", (Action<HiddenDrawCullingTests, SpriteRenderer>)((t, wall) => t.cam.BackgroundColor = new Color(0.6f, 0.1f, 0.1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(StillLayerChanges))]
    public void BoxesDrawnOverTheKeptCopyOfTheStillLayersGiveTheWholeFramesPixels(string change, Action<HiddenDrawCullingTests, SpriteRenderer> make)
    {
        // Two half-clear layers over all of the screen under the pictures, a sprite moving a pixel a pass over them and a
        // still one drawn over its way.
        var (kept, onDemand, wall) = OverHalfClearLayers();
        var mover = Picture("mover", Framed(4, 1, new Color32(250, 250, 250, 255)), -4f, 1f, 3);
        var top = Picture("top", Framed(6, 0, new Color32(10, 10, 200, 255)), -2f, 1f, 4);
        top.Color = new Color(1f, 1f, 1f, 0.7f);
        MoveRight(onDemand, mover, 3);
        MoveRight(onDemand, mover, OnDemandDevice.UnderlayAfterFrames + 4);
        Assert.True(onDemand.FramesOverUnderlay >= 3, $"{onDemand.FramesOverUnderlay} passes over the kept copy");
        // The still layers are copied back, not drawn again; what lies over the moving sprite is.
        Assert.Equal(new[] { mover.Color, top.Color }, screen.Draws.Select(d => d.Tint));
        Assert.True(kept.Restores > 0, "the boxes started from the copy");
        AssertAsDrawnWhole(kept, onDemand, "after the moves over the copy");

        make(this, wall);
        MoveRight(onDemand, mover, OnDemandDevice.UnderlayAfterFrames + 4);
        AssertAsDrawnWhole(kept, onDemand, $"after {change} and more moves");
        Assert.True(kept.Saves >= 2, "a fresh copy after the whole frame");
    }

    [Fact]
    public void AStillPictureHiddenUnderTheMovingOneWhenTheCopyIsMadeShowsFromItOnceUncovered()
    {
        // An opaque sprite wider than its moves hides a small still one through the passes that make the copy; moving
        // on, it uncovers it inside the copy's area.
        var (kept, onDemand, _) = OverHalfClearLayers();
        var stamp = Picture("stamp", Framed(4, 0, new Color32(240, 30, 200, 255)), 0f, 1f, 0);
        var mover = Picture("mover", Framed(32, 0, new Color32(20, 200, 240, 255)), -1f, 1f, 3);
        MoveRight(onDemand, mover, 3 + OnDemandDevice.UnderlayAfterFrames + 4);
        Assert.True(onDemand.FramesOverUnderlay > 0, "passes over the kept copy while the stamp is hidden");
        long over = onDemand.FramesOverUnderlay;
        MoveRight(onDemand, mover, 16);
        Assert.True(onDemand.FramesOverUnderlay > over, "passes over the copy as the stamp comes out");
        AssertAsDrawnWhole(kept, onDemand, "with the stamp uncovered");
        Assert.Contains(screen.Draws, d => d.Tint == stamp.Color);
    }

    // The screen drawn on the CPU with its kept copy, and two half-clear layers across it (the wall returned).
    private (KeptCopyScreen Kept, OnDemandDevice OnDemand, SpriteRenderer Wall) OverHalfClearLayers()
    {
        var kept = new KeptCopyScreen(this);
        var onDemand = new OnDemandDevice(kept, () => { }) { PartialRedraw = true };
        Graphics.Device = onDemand;
        var wall = Picture("wall", Framed(20, 0, new Color32(90, 140, 60, 255)), 0f, 0f, -2);
        wall.Transform.LocalScale = new Vector3(Width / 20f, Height / 20f, 1f);
        wall.Color = new Color(1f, 1f, 1f, 0.5f);
        var paper = Picture("paper", Framed(20, 0, new Color32(230, 200, 120, 255)), 0f, 0f, -1);
        paper.Transform.LocalScale = wall.Transform.LocalScale;
        paper.Color = new Color(1f, 1f, 1f, 0.4f);
        return (kept, onDemand, wall);
    }

    // Passes of the loop, the sprite a pixel further right before each.
    private void MoveRight(OnDemandDevice onDemand, SpriteRenderer sprite, int passes)
    {
        for (int i = 0; i < passes; i++)
        {
            sprite.Transform.Position += new Vector3(1f / PixelsPerUnit, 0f, 0f);
            onDemand.BeginIteration();
            host.Step();
            onDemand.EndIteration();
        }
    }

    // The screen as the passes left it is what a whole frame draws.
    private void AssertAsDrawnWhole(KeptCopyScreen kept, OnDemandDevice onDemand, string when)
    {
        var boxed = (Vector4[])kept.Image.Clone();
        onDemand.Invalidate();
        onDemand.BeginIteration();
        host.Step();
        onDemand.EndIteration();
        Assert.Empty(onDemand.LastRegions);
        AssertSame(kept.Image, boxed, when);
    }

    [Fact]
    public void ADrawTestingDepthOverTheKeptCopyFindsItsDepthClearedWhereItDraws()
    {
        // A clear of colour and depth, two screen-wide layers and a quad moving a pixel a pass; later a quad tested
        // against depth comes over the moving one. The copy keeps colour only, and the clear is one of the ops it stands for.
        var kept = new KeptCopyScreen(this);
        var onDemand = new OnDemandDevice(kept, () => { }) { PartialRedraw = true };
        var shader = onDemand.CreateShader("plain", "#version 330\nvoid main() {}", "#version 330\nvoid main() {}");
        var white = onDemand.CreateTexture(1, 1, new[] { new Color32(255, 255, 255, 255) }, FilterMode.Bilinear, TextureWrapMode.Clamp);
        void Quad(int batch, float x0, float y0, float x1, float y1, Color tint, DepthRange depth)
        {
            var v = new DrawVertex[4];
            (float X, float Y)[] corners = { (x0, y0), (x1, y0), (x1, y1), (x0, y1) };
            for (int i = 0; i < 4; i++) v[i] = new DrawVertex { Position = new Vector3(corners[i].X, corners[i].Y, 0.5f), UV = new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0), Color = tint };
            onDemand.DrawTriangles(new DrawState(batch, shader, white, BlendMode.Alpha, ReadOnlySpan<ShaderValue>.Empty, depth), v, new[] { 0, 1, 2, 0, 2, 3 });
        }
        float x = 20;
        bool withDepth = false;
        void Pass()
        {
            x += 1;
            onDemand.BeginIteration();
            onDemand.BeginFrame();
            onDemand.Clear(new Rect(0, 0, Width, Height), true, new Color(0.2f, 0.3f, 0.4f, 1f), true);
            Quad(1, 0, 0, Width, Height, new Color(0.3f, 0.9f, 0.5f, 0.5f), DepthRange.Off);
            Quad(2, 0, 0, Width, Height, new Color(0.9f, 0.8f, 0.5f, 0.4f), DepthRange.Off);
            Quad(3, x, 40, x + 10, 50, new Color(1f, 1f, 1f, 1f), DepthRange.Off);
            if (withDepth) Quad(4, 30, 38, 60, 52, new Color(0.1f, 0.1f, 0.8f, 1f), new DepthRange(0.1f, 10f));
            onDemand.EndFrame();
            onDemand.EndIteration();
        }
        for (int i = 0; i < OnDemandDevice.UnderlayAfterFrames + 4; i++) Pass();
        Assert.True(onDemand.FramesOverUnderlay > 0, "the moving quad's boxes started from the kept copy");
        withDepth = true;
        for (int i = 0; i < OnDemandDevice.UnderlayAfterFrames + 4; i++)
        {
            Pass();
            var deep = screen.Draws.FirstOrDefault(d => d.Depth.Enabled);
            if (deep is null) continue;
            // Under each clip the depth-tested quad is drawn in, a depth clear came first.
            Assert.Contains(screen.Clears, c => c.ClearDepth && c.Sequence < deep.Sequence && Equals(c.Clip, deep.Clip));
        }
    }

    // The screen as the device draws it, pixel by pixel, and a copy of it kept and put back where asked.
    private sealed class KeptCopyScreen : IGraphicsDevice, IClippedDrawing, IScreenSnapshot
    {
        private readonly HiddenDrawCullingTests test;
        private Vector4[]? copy;
        private RectInt saved;
        private int drawnUpTo;

        public KeptCopyScreen(HiddenDrawCullingTests test) => this.test = test;

        public Vector4[] Image { get; } = new Vector4[Width * Height];
        public int Saves { get; private set; }
        public int Restores { get; private set; }
        private NullGraphicsDevice Inner => test.screen;

        // Draws what the frame received since the last time.
        private void CatchUp()
        {
            test.Raster(Image, drawnUpTo);
            drawnUpTo = Inner.Clears.Count + Inner.Draws.Count;
        }

        // Only the area is kept: the rest of the copy is nothing a pixel could be.
        public bool SaveScreen(RectInt area)
        {
            CatchUp();
            copy = Enumerable.Repeat(new Vector4(float.NaN), Image.Length).ToArray();
            for (int y = Math.Max(area.YMin, 0); y < Math.Min(area.YMax, Height); y++)
                for (int x = Math.Max(area.XMin, 0); x < Math.Min(area.XMax, Width); x++) copy[y * Width + x] = Image[y * Width + x];
            saved = area;
            Saves++;
            return true;
        }

        public void RestoreScreen(RectInt area)
        {
            CatchUp();
            Assert.True(area.XMin >= saved.XMin && area.YMin >= saved.YMin && area.XMax <= saved.XMax && area.YMax <= saved.YMax, $"{area} put back from the copy of {saved}");
            for (int y = Math.Max(area.YMin, 0); y < Math.Min(area.YMax, Height); y++)
                for (int x = Math.Max(area.XMin, 0); x < Math.Min(area.XMax, Width); x++) Image[y * Width + x] = copy![y * Width + x];
            Restores++;
        }

        public void BeginFrame()
        {
            Inner.BeginFrame();
            drawnUpTo = 0;
        }

        public void EndFrame()
        {
            CatchUp();
            Inner.EndFrame();
        }

        public void SetClip(RectInt? area) => Inner.SetClip(area);
        public int ScreenWidth => Inner.ScreenWidth;
        public int ScreenHeight => Inner.ScreenHeight;
        public (int Width, int Height) TargetSize => Inner.TargetSize;
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap) => Inner.CreateTexture(width, height, pixels, filter, wrap);
        public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap) => Inner.UpdateTexture(texture, width, height, pixels, filter, wrap);
        public void DestroyTexture(TextureHandle texture) => Inner.DestroyTexture(texture);
        public ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource) => Inner.CreateShader(name, vertexSource, fragmentSource);
        public void DestroyShader(ShaderHandle shader) => Inner.DestroyShader(shader);
        public RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap) => Inner.CreateRenderTarget(width, height, filter, wrap);
        public void DestroyRenderTarget(RenderTargetHandle target) => Inner.DestroyRenderTarget(target);
        public void SetRenderTarget(RenderTargetHandle target) => Inner.SetRenderTarget(target);
        public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth) => Inner.Clear(viewport, clearColor, color, clearDepth);
        public void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) => Inner.DrawTriangles(state, vertices, indices);
        public byte[] ReadScreenPixels() => Inner.ReadScreenPixels();
        public byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height) => Inner.ReadTargetPixels(target, x, y, width, height);
    }

    // The pixels' area of a draw's triangles.
    private static float Area(NullGraphicsDevice.DrawRecord d)
    {
        float sum = 0f;
        for (int t = 0; t + 2 < d.Indices.Length; t += 3)
        {
            Vector3 a = d.Vertices[d.Indices[t]].Position, b = d.Vertices[d.Indices[t + 1]].Position, c = d.Vertices[d.Indices[t + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }

    // Alike to well under a step of eight bits a channel: a quad cut into other triangles interpolates with other roundings.
    private static void AssertSame(Vector4[] expected, Vector4[] actual, string scene)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector4.Distance(expected[i], actual[i]) < 1e-4f,
                $"{scene}: pixel ({i % Width}, {i / Width}) is {actual[i]}, drawn whole {expected[i]}");
    }

    // What the device received for the screen in its last frame, clears and draws in their order, as a GPU draws it:
    // pixel centres inside a triangle, texture sampled bilinearly (clamped), times the vertex colour and _Color,
    // alpha-blended unless sent unblended; each under the clip it was made under.
    // From: only what came from that one on (by the frame's count of clears and draws).
    private void Raster(Vector4[] image, int from = 0)
    {
        var ops = screen.Clears.Where(c => !c.Target.IsValid).Select(c => (c.Sequence, Clear: (NullGraphicsDevice.ClearRecord?)c, Draw: (NullGraphicsDevice.DrawRecord?)null))
            .Concat(screen.Draws.Where(d => !d.Target.IsValid).Select(d => (d.Sequence, Clear: (NullGraphicsDevice.ClearRecord?)null, Draw: (NullGraphicsDevice.DrawRecord?)d)))
            .Where(o => o.Sequence >= from)
            .OrderBy(o => o.Sequence);
        foreach (var (_, clear, draw) in ops)
        {
            if (clear is { } c)
            {
                if (!c.ClearColor) continue;
                var area = Clipped((int)c.Viewport.XMin, (int)c.Viewport.YMin, (int)c.Viewport.XMax, (int)c.Viewport.YMax, c.Clip);
                for (int y = area.YMin; y < area.YMax; y++)
                    for (int x = area.XMin; x < area.XMax; x++) image[y * Width + x] = new Vector4(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                continue;
            }
            var d = draw!;
            var tex = screen.GetTexture(d.Texture)!;
            var tintValue = d.Value("_Color")?.Value ?? Vector4.One;
            for (int t = 0; t + 2 < d.Indices.Length; t += 3)
                Triangle(image, d.Vertices[d.Indices[t]], d.Vertices[d.Indices[t + 1]], d.Vertices[d.Indices[t + 2]], tex, tintValue, d.Clip, d.Blend == BlendMode.Off);
        }
    }

    private static RectInt Clipped(int x0, int y0, int x1, int y1, RectInt? clip)
    {
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, Width); y1 = Math.Min(y1, Height);
        if (clip is { } k) { x0 = Math.Max(x0, k.XMin); y0 = Math.Max(y0, k.YMin); x1 = Math.Min(x1, k.XMax); y1 = Math.Min(y1, k.YMax); }
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Triangle(Vector4[] image, DrawVertex a, DrawVertex b, DrawVertex c, NullGraphicsDevice.StoredTexture tex, Vector4 colour, RectInt? clip, bool unblended)
    {
        Vector2 pa = new(a.Position.X, a.Position.Y), pb = new(b.Position.X, b.Position.Y), pc = new(c.Position.X, c.Position.Y);
        float area = Edge(pa, pb, pc);
        if (MathF.Abs(area) < 1e-9f) return;
        var box = Clipped((int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))), (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))),
            (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))), (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))), clip);
        for (int y = box.YMin; y < box.YMax; y++)
            for (int x = box.XMin; x < box.XMax; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float wa = Edge(pb, pc, p) / area, wb = Edge(pc, pa, p) / area, wc = Edge(pa, pb, p) / area;
                // Pixels on the shared diagonal go to one triangle of the two only.
                if (wa < 0f || wb < 0f || wc <= 0f) continue;
                var uv = a.UV * wa + b.UV * wb + c.UV * wc;
                var tint = Rgba(a.Color) * wa + Rgba(b.Color) * wb + Rgba(c.Color) * wc;
                var src = Sample(tex, uv) * tint * colour;
                ref var dst = ref image[y * Width + x];
                dst = unblended ? src : src * src.W + dst * (1f - src.W);
            }
    }

    private static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Sample(NullGraphicsDevice.StoredTexture tex, Vector2 uv)
    {
        float x = uv.X * tex.Width - 0.5f, y = uv.Y * tex.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        bool repeat = tex.Wrap == TextureWrapMode.Repeat;
        int Wrap(int i, int n) => repeat ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        Vector4 At(int tx, int ty)
        {
            var p = tex.Pixels[Wrap(ty, tex.Height) * tex.Width + Wrap(tx, tex.Width)];
            return new Vector4(p.R, p.G, p.B, p.A) / 255f;
        }
        return Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x0 + 1, y0), fx), Vector4.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
    }
}
