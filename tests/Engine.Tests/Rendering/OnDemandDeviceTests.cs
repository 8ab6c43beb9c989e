using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Passes of the frame loop through a device that draws a frame only when its draws differ from the
/// picture on screen.</summary>
public class OnDemandDeviceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice screen = new(640, 360);
    private readonly OnDemandDevice device;
    private readonly Texture2D texture = new(8, 8) { Name = "white" };
    private readonly SpriteRenderer sprite;
    private readonly Camera cam;
    private readonly RenderTargetHandle offscreen;
    private int windowFrames;

    public OnDemandDeviceTests()
    {
        device = new OnDemandDevice(screen, () => windowFrames++);
        Graphics.Device = device;
        var so = host.Create("Main Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = so.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        sprite = host.Create("dot").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 8f);
        sprite.Color = new Color(0.8f, 0.4f, 0.2f, 1f);
        offscreen = device.CreateRenderTarget(4, 4, FilterMode.Point, TextureWrapMode.Clamp);
    }

    public void Dispose() => host.Dispose();

    // One pass of the loop; true when its frame reached the screen.
    private bool Pass(Action? during = null)
    {
        int before = screen.FrameCount, opened = windowFrames;
        device.BeginIteration();
        host.Step();
        during?.Invoke();
        bool drawn = device.EndIteration();
        // A pass either draws its frames on an opened window frame or leaves both alone.
        Assert.Equal(drawn, screen.FrameCount > before);
        Assert.Equal(drawn ? opened + 1 : opened, windowFrames);
        return drawn;
    }

    // The first frames upload the texture and so draw; two more make the picture one to compare with.
    private void Settle()
    {
        Assert.True(Pass(), "the first frame");
        Assert.True(Pass(), "the frame after the upload");
        Assert.False(Pass(), "an unchanged frame");
    }

    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "moved a hundredth of a unit", (Action<OnDemandDeviceTests>)(t => t.sprite.Transform.Position += new Vector3(0.01f, 0f, 0f)) },
        new object[] { "recoloured", (Action<OnDemandDeviceTests>)(t => t.sprite.Color = new Color(0.8f, 0.4f, 0.21f, 1f)) },
        new object[] { "hidden", (Action<OnDemandDeviceTests>)(t => t.sprite.Enabled = false) },
        new object[] { "camera moved", (Action<OnDemandDeviceTests>)(t => t.cam.Transform.Position += new Vector3(0f, 0.01f, 0f)) },
        new object[] { "background colour", (Action<OnDemandDeviceTests>)(t => t.cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f)) },
        new object[] { "material value", (Action<OnDemandDeviceTests>)(t => t.sprite.Material.SetColor("_Color", new Color(1f, 1f, 0.9f, 1f))) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameIsDrawnAgainOnlyWhenWhatItDrawsChanged(string change, Action<OnDemandDeviceTests> make)
    {
        Settle();
        Assert.False(Pass(), "an unchanged frame");
        make(this);
        Assert.True(Pass(), change);
        Assert.False(Pass(), "unchanged again after " + change);
        Assert.Equal(3, device.FramesDrawn);
        Assert.Equal(3, device.FramesReused);
    }

    [Fact]
    public void AFrameSentLaterIsTheFrameAsDrawn()
    {
        // The same scene drawn straight on a second device is what the window must get from the list.
        var direct = new NullGraphicsDevice(640, 360);
        // As drawn, but for what culling leaves out (an idle depth clear): that has tests of its own.
        device.CullHidden = false;
        Settle();
        sprite.Transform.Position = new Vector3(1f, 2f, 0f);
        Pass();
        Graphics.Device = direct;
        host.Step();
        Assert.Equal(direct.Clears.Select(c => (c.Viewport, c.ClearColor, c.Color, c.ClearDepth)), screen.Clears.Select(c => (c.Viewport, c.ClearColor, c.Color, c.ClearDepth)));
        Assert.Equal(direct.Draws.Count, screen.Draws.Count);
        for (int i = 0; i < direct.Draws.Count; i++)
        {
            var (a, b) = (direct.Draws[i], screen.Draws[i]);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Indices, b.Indices);
            // Handles are each device's own; the rest is the draw.
            Assert.Equal((a.Blend, a.Depth), (b.Blend, b.Depth));
            Assert.Equal(a.Values.Select(v => (v.Name, v.Kind, v.Value, v.Matrix)), b.Values.Select(v => (v.Name, v.Kind, v.Value, v.Matrix)));
        }
    }

    [Fact]
    public void ChangedPixelsOfATextureDrawTheNextFramesThoughTheirDrawsReadAlike()
    {
        Settle();
        texture.SetPixel(1, 1, Color.Red);
        texture.Apply();
        Assert.True(Pass(), "the frame that uploads the pixels");
        Assert.True(Pass(), "the frame after the upload");
        Assert.False(Pass(), "settled");
    }

    public static IEnumerable<object[]> Draws() => new[]
    {
        new object[] { "pixels read back", (Action<OnDemandDeviceTests>)(t => Graphics.Device.ReadTargetPixels(t.offscreen, 0, 0, 4, 4)) },
        new object[] { "a draw into an offscreen target", (Action<OnDemandDeviceTests>)(t =>
        {
            var d = Graphics.Device;
            d.BeginFrame();
            d.SetRenderTarget(t.offscreen);
            d.Clear(new Rect(0, 0, 4, 4), true, Color.Red, false);
            d.SetRenderTarget(RenderTargetHandle.Screen);
            d.EndFrame();
        }) },
        new object[] { "a draw past the device", (Action<OnDemandDeviceTests>)(t => t.device.DrawingPastDevice()) },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void WhatTheListCannotShowDrawsTheFrame(string what, Action<OnDemandDeviceTests> act)
    {
        Settle();
        Assert.True(Pass(() => act(this)), what);
        Assert.True(Pass(), "after " + what);
        Assert.False(Pass());
    }

    [Fact]
    public void AnInvalidatedPictureAndTurningItOffDraw()
    {
        Settle();
        device.Invalidate();
        Assert.True(Pass(), "invalidated");
        Assert.False(Pass());
        device.Enabled = false;
        Assert.True(Pass(), "off");
        Assert.True(Pass(), "off");
        device.Enabled = true;
        Assert.True(Pass(), "on again: nothing to compare with");
        Assert.False(Pass());
    }

    [Fact]
    public void PassesAndFramesMustPair()
    {
        device.BeginIteration();
        Assert.Throws<InvalidOperationException>(() => device.BeginIteration());
        device.BeginFrame();
        Assert.Throws<InvalidOperationException>(() => device.BeginFrame());
        Assert.Throws<InvalidOperationException>(() => device.EndIteration());
        device.EndFrame();
        Assert.Throws<InvalidOperationException>(() => device.EndFrame());
        device.EndIteration();
        Assert.Throws<InvalidOperationException>(() => device.EndIteration());
    }

    // A second sprite far from the first, so that a change of one leaves the other outside its box.
    private SpriteRenderer Second()
    {
        var other = host.Create("other").AddComponent<SpriteRenderer>();
        other.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 8f);
        other.Transform.Position = new Vector3(6f, 0f, 0f);
        sprite.Transform.Position = new Vector3(-6f, 0f, 0f);
        return other;
    }

    private static (float X0, float Y0, float X1, float Y1) Box(NullGraphicsDevice.DrawRecord d) =>
        (d.Vertices.Min(v => v.Position.X), d.Vertices.Min(v => v.Position.Y), d.Vertices.Max(v => v.Position.X), d.Vertices.Max(v => v.Position.Y));

    private static bool Inside((float X0, float Y0, float X1, float Y1) box, RectInt r) =>
        box.X0 >= r.XMin && box.Y0 >= r.YMin && box.X1 <= r.XMax && box.Y1 <= r.YMax;

    [Fact]
    public void AChangeInOnePlaceIsDrawnAgainOnlyInsideTheBoxOfWhereItWasAndIs()
    {
        device.PartialRedraw = true;
        var other = Second();
        var under = host.Create("under").AddComponent<SpriteRenderer>();
        under.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 8f);
        under.Color = new Color(0.1f, 0.6f, 0.3f, 1f);
        under.SortingOrder = -1;
        under.Transform.Position = new Vector3(-6f, 0f, 0f);
        under.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Settle();
        var was = Box(screen.Draws.Single(d => d.Tint == sprite.Color));
        var otherBox = Box(screen.Draws.Single(d => d.Tint == other.Color));
        sprite.Transform.Position += new Vector3(0.5f, 0.25f, 0f);
        Assert.True(Pass(), "the moved sprite");
        var region = Assert.Single(device.LastRegions);
        var now = Box(screen.Draws.Single(d => d.Tint == sprite.Color));
        Assert.True(Inside(was, region) && Inside(now, region), $"{region} holds the sprite where it was {was} and is {now}");
        Assert.False(region.Overlaps(new RectInt((int)otherBox.X0, (int)otherBox.Y0, (int)(otherBox.X1 - otherBox.X0), (int)(otherBox.Y1 - otherBox.Y0))),
            "the still sprite lies outside the box");
        // What lies in the box is drawn again under the clip, in its order (the patch under the sprite first); what lies
        // wholly outside it is not sent.
        Assert.Equal(new[] { under.Color, sprite.Color }, screen.Draws.Select(d => d.Tint));
        Assert.All(screen.Draws, d => Assert.Equal(region, d.Clip));
        Assert.All(screen.Clears, c => Assert.Equal(region, c.Clip));
        Assert.Null(screen.Clip);
        Assert.Equal(1, device.FramesPartial);
        Assert.False(Pass(), "unchanged after the partial frame");
    }

    public static IEnumerable<object[]> WholeChanges() => new[]
    {
        new object[] { "a new background colour", (Action<OnDemandDeviceTests>)(t => t.cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f)) },
        new object[] { "a sprite across most of the screen", (Action<OnDemandDeviceTests>)(t =>
        {
            t.sprite.Transform.Position = Vector3.Zero;
            t.sprite.Transform.LocalScale = new Vector3(16f, 9f, 1f);
        }) },
        new object[] { "a small move once the window lost its picture", (Action<OnDemandDeviceTests>)(t =>
        {
            t.device.Invalidate();
            t.sprite.Transform.Position += new Vector3(0.5f, 0f, 0f);
        }) },
        new object[] { "partial drawing turned off", (Action<OnDemandDeviceTests>)(t =>
        {
            t.device.PartialRedraw = false;
            t.sprite.Transform.Position += new Vector3(0.5f, 0f, 0f);
        }) },
    };

    [Theory]
    [MemberData(nameof(WholeChanges))]
    public void AChangeOfTheListsShapeOrOfMostOfTheScreenIsDrawnWhole(string change, Action<OnDemandDeviceTests> make)
    {
        device.PartialRedraw = true;
        Second();
        Settle();
        make(this);
        Assert.True(Pass(), change);
        Assert.Empty(device.LastRegions);
        Assert.All(screen.Draws, d => Assert.Null(d.Clip));
        Assert.Equal(0, device.FramesPartial);
    }

    public static IEnumerable<object[]> DrawsComingAndGoing() => new[]
    {
        new object[] { "a sprite shown", false, true, true },
        new object[] { "a sprite hidden", true, false, true },
        new object[] { "one shown and another hidden", false, true, false },
    };

    [Theory]
    [MemberData(nameof(DrawsComingAndGoing))]
    public void ADrawThatComesOrGoesIsDrawnAgainOnlyWhereItIsOrWas(string change, bool extraBefore, bool extraAfter, bool spriteAfter)
    {
        device.PartialRedraw = true;
        var other = Second();
        // Drawn first and from a texture of its own: when it comes or goes, every batch after it is numbered anew.
        var extra = host.Create("extra").AddComponent<SpriteRenderer>();
        extra.Sprite = Sprite.Create(new Texture2D(8, 8) { Name = "extra" }, new Vector2(0.5f, 0.5f), 8f);
        extra.Color = new Color(0.1f, 0.6f, 0.3f, 1f);
        extra.SortingOrder = -1;
        extra.Transform.Position = new Vector3(-6f, 3f, 0f);
        Settle();
        var extraBox = Box(screen.Draws.Single(d => d.Tint == extra.Color));
        var spriteBox = Box(screen.Draws.Single(d => d.Tint == sprite.Color));
        var otherBox = Box(screen.Draws.Single(d => d.Tint == other.Color));
        extra.Enabled = extraBefore;
        Pass();
        Assert.False(Pass(), "settled before the change");
        long partial = device.FramesPartial;
        extra.Enabled = extraAfter;
        sprite.Enabled = spriteAfter;
        Assert.True(Pass(), change);
        Assert.NotEmpty(device.LastRegions);
        Assert.Equal(partial + 1, device.FramesPartial);
        bool InABox((float X0, float Y0, float X1, float Y1) box) => device.LastRegions.Any(r => Inside(box, r));
        if (extraBefore != extraAfter) Assert.True(InABox(extraBox), $"where the extra sprite {(extraAfter ? "is" : "was")}, {extraBox}, is drawn again");
        if (!spriteAfter) Assert.True(InABox(spriteBox), $"where the hidden sprite was, {spriteBox}, is drawn again");
        // The still sprite far from them keeps its pixels: no box reaches it and it is not sent.
        var still = new RectInt((int)otherBox.X0, (int)otherBox.Y0, (int)(otherBox.X1 - otherBox.X0), (int)(otherBox.Y1 - otherBox.Y0));
        Assert.All(device.LastRegions, r => Assert.False(r.Overlaps(still), $"{r} reaches the still sprite"));
        Assert.DoesNotContain(screen.Draws, d => d.Tint == other.Color);
        Assert.Equal(extraAfter, screen.Draws.Any(d => d.Tint == extra.Color));
        Assert.All(screen.Draws, d => Assert.NotNull(d.Clip));
        Assert.False(Pass(), "unchanged after the partial frame");
    }

    [Fact]
    public void ChangesAtEitherEndOfTheScreenAreDrawnInTheirOwnBoxesNotTheStripBetween()
    {
        device.PartialRedraw = true;
        var other = Second();
        var between = host.Create("between").AddComponent<SpriteRenderer>();
        between.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 8f);
        between.Color = new Color(0.1f, 0.6f, 0.3f, 1f);
        Settle();
        var middle = Box(screen.Draws.Single(d => d.Tint == between.Color));
        sprite.Transform.Position += new Vector3(0.25f, 0f, 0f);
        other.Transform.Position -= new Vector3(0.25f, 0f, 0f);
        Assert.True(Pass(), "both moved");
        Assert.Equal(2, device.LastRegions.Count);
        var (left, right) = device.LastRegions[0].XMin < device.LastRegions[1].XMin
            ? (device.LastRegions[0], device.LastRegions[1]) : (device.LastRegions[1], device.LastRegions[0]);
        Assert.False(left.Overlaps(right));
        Assert.True(Inside(Box(screen.Draws.Single(d => d.Tint == sprite.Color)), left));
        Assert.True(Inside(Box(screen.Draws.Single(d => d.Tint == other.Color)), right));
        // The still sprite between them is in neither box and is not sent; each moved one is drawn once, in its box.
        Assert.True(left.XMax < middle.X0 && right.XMin > middle.X1, $"{left} and {right} leave {middle} out");
        Assert.DoesNotContain(screen.Draws, d => d.Tint == between.Color);
        Assert.Equal(new RectInt?[] { left, right }, screen.Draws.Select(d => d.Clip).OrderBy(c => c!.Value.XMin));
        Assert.Equal(1, device.FramesPartial);
        Assert.False(Pass(), "unchanged after the partial frame");
    }

    [Fact]
    public void ManyChangesStayWithinTheLimitOfBoxesAndApartFromEachOther()
    {
        device.PartialRedraw = true;
        sprite.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        // A grid of twelve, far enough apart that each would be a box of its own.
        var dots = Dots(12, columns: 4, across: 4f);
        Settle();
        foreach (var dot in dots) dot.Transform.Position += new Vector3(0.1f, 0f, 0f);
        Assert.True(Pass(), "all moved");
        Assert.InRange(device.LastRegions.Count, 2, OnDemandDevice.MaxRegions);
        foreach (var a in device.LastRegions)
            Assert.All(device.LastRegions.Where(b => !b.Equals(a)), b => Assert.False(a.Overlaps(b), $"{a} and {b} overlap"));
        // Every moved dot is drawn whole inside one box.
        foreach (var dot in dots)
            Assert.Contains(screen.Draws, d => d.Tint == dot.Color && Inside(Box(d), d.Clip!.Value));
    }

    // Small sprites of the sprite's picture, each its own colour, in rows of the columns from the lower left, the
    // columns that many units apart and the rows four.
    private List<SpriteRenderer> Dots(int count, int columns, float across) => Enumerable.Range(0, count).Select(i =>
    {
        var dot = host.Create("dot" + i).AddComponent<SpriteRenderer>();
        dot.Sprite = sprite.Sprite;
        dot.Color = new Color(i / (float)count, 0.5f, 0.5f, 1f);
        dot.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        dot.Transform.Position = new Vector3(-6f + (i % columns) * across, -4f + (i / columns) * 4f, 0f);
        return dot;
    }).ToList();

    [Fact]
    public void NineThingsMovingApartAreDrawnInNineBoxesNotJoinedIntoLargerOnes()
    {
        // Nine bubbles rising in three columns: joining any two takes in the background between them, every frame.
        device.PartialRedraw = true;
        sprite.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        var dots = Dots(9, columns: 3, across: 6f);
        Settle();
        foreach (var dot in dots) dot.Transform.Position += new Vector3(0f, 0.1f, 0f);
        long before = device.PixelsDrawn;
        Assert.True(Pass(), "all moved");
        Assert.Equal(9, device.LastRegions.Count);
        long nine = device.LastRegions.Sum(r => (long)r.Width * r.Height);
        Assert.Equal(nine, device.PixelsDrawn - before);
        foreach (var dot in dots)
            Assert.Single(device.LastRegions, r => Inside(Box(screen.Draws.First(d => d.Tint == dot.Color)), r));
    }

    [Theory]
    [InlineData(0f, 36 * 36)]                 // one unit is 36 pixels: the whole square on the screen
    [InlineData(640f / 36 / 2, 36 * 36 / 2)]  // its middle on the right edge: half of it
    public void TheFragmentsADrawnFrameSendsAreTheAreaOfItsTrianglesOnTheScreen(float x, int expected)
    {
        sprite.Transform.Position = new Vector3(x, 0f, 0f);
        Settle();
        sprite.Color = new Color(0.2f, 0.4f, 0.8f, 1f);
        double before = device.FragmentsSent;
        Assert.True(Pass(), "the sprite in its new colour");
        Assert.Equal(expected, device.FragmentsSent - before, 1.0);
    }
    // One unit is 36 pixels: a hundredth of a pixel short of the half-pixel tolerance each.
    private static readonly Vector3 Slow = new(0.49f / 36f, 0f, 0f);

    [Fact]
    public void AMoveShortOfTheToleranceWaitsUntilItAddsUpOrStops()
    {
        device.MotionTolerance = 0.5f;
        Settle();
        var start = Box(screen.Draws.Single(d => d.Tint == sprite.Color));
        sprite.Transform.Position += Slow;
        Assert.False(Pass(), "less than half a pixel from the picture on screen");
        sprite.Transform.Position += Slow;
        Assert.True(Pass(), "two such moves are past the tolerance");
        // Drawn where it is now, not where the screen had it.
        Assert.Equal(start.X0 + 0.98f, Box(screen.Draws.Single(d => d.Tint == sprite.Color)).X0, 3);

        // A slow move that stops short of the tolerance is drawn where it stopped within a few passes.
        sprite.Transform.Position += Slow;
        int waited = 0;
        while (!Pass())
        {
            waited++;
            Assert.True(waited <= OnDemandDevice.MaxDeferredFrames, "the last small move was never drawn");
        }
        Assert.Equal(OnDemandDevice.MaxDeferredFrames, waited);
        Assert.Equal(start.X0 + 1.47f, Box(screen.Draws.Single(d => d.Tint == sprite.Color)).X0, 3);
        Assert.False(Pass(), "settled");
        Assert.Equal(1 + OnDemandDevice.MaxDeferredFrames, device.FramesDeferred);
    }

    public static IEnumerable<object[]> SmallButNotMoves() => new[]
    {
        new object[] { "recoloured a little", (Action<OnDemandDeviceTests>)(t => t.sprite.Color = new Color(0.8f, 0.4f, 0.201f, 1f)) },
        new object[] { "a material value", (Action<OnDemandDeviceTests>)(t => t.sprite.Material.SetColor("_Color", new Color(1f, 1f, 0.999f, 1f))) },
        new object[] { "a slow move with a new colour", (Action<OnDemandDeviceTests>)(t =>
        {
            t.sprite.Transform.Position += Slow;
            t.sprite.Color = new Color(0.8f, 0.4f, 0.21f, 1f);
        }) },
        new object[] { "a sprite gone", (Action<OnDemandDeviceTests>)(t => t.sprite.Enabled = false) },
    };

    [Theory]
    [MemberData(nameof(SmallButNotMoves))]
    public void OnlyMovesWaitForTheTolerance(string change, Action<OnDemandDeviceTests> make)
    {
        device.MotionTolerance = 0.5f;
        Settle();
        make(this);
        Assert.True(Pass(), change);
        Assert.Equal(0, device.FramesDeferred);
    }

    [Fact]
    public void ASlowMoveBesideAFastOneStaysAsTheScreenShowsIt()
    {
        device.MotionTolerance = 0.5f;
        device.PartialRedraw = true;
        var other = Second();
        Settle();
        var slowWas = Box(screen.Draws.Single(d => d.Tint == sprite.Color));
        sprite.Transform.Position += Slow;
        other.Transform.Position += new Vector3(0.25f, 0f, 0f);
        Assert.True(Pass(), "the fast one moved nine pixels");
        // Only the fast one's box is drawn; the slow one is not sent at all.
        var region = Assert.Single(device.LastRegions);
        Assert.True(Inside(Box(screen.Draws.Single(d => d.Tint == other.Color)), region));
        Assert.DoesNotContain(screen.Draws, d => d.Tint == sprite.Color);
        // The slow one goes on to past the tolerance from where the screen shows it, and is drawn there.
        sprite.Transform.Position += Slow;
        Assert.True(Pass(), "the slow one, now a pixel from the picture");
        Assert.Equal(slowWas.X0 + 0.98f, Box(screen.Draws.Single(d => d.Tint == sprite.Color)).X0, 3);
        Assert.DoesNotContain(screen.Draws, d => d.Tint == other.Color);
    }

    [Fact]
    public void APassTellsHowFarItsDrawsMovedAndWhetherTheyChangedOtherwise()
    {
        Assert.True(Pass(), "the first frame");
        Assert.True(float.IsPositiveInfinity(device.LastMotion) && device.LastChangedLooks, "nothing on screen to compare the first frame with");
        Pass();
        Assert.False(Pass(), "an unchanged frame");
        Assert.Equal(0f, device.LastMotion);
        Assert.False(device.LastChangedLooks);

        // A quarter unit is nine pixels; the largest move of the frame counts, not the sum.
        var other = Second();
        Pass();
        Pass();
        sprite.Transform.Position += new Vector3(0.25f, 0f, 0f);
        other.Transform.Position += new Vector3(0f, -0.1f, 0f);
        Assert.True(Pass());
        Assert.Equal(9f, device.LastMotion, 2);
        Assert.False(device.LastChangedLooks);

        // A recolour moves nothing but changes the looks; a move and a recolour at once are told apart by draw.
        sprite.Color = new Color(0.8f, 0.4f, 0.3f, 1f);
        Assert.True(Pass());
        Assert.Equal(0f, device.LastMotion);
        Assert.True(device.LastChangedLooks);
        sprite.Color = new Color(0.8f, 0.4f, 0.4f, 1f);
        other.Transform.Position += new Vector3(0.1f, 0f, 0f);
        Assert.True(Pass());
        Assert.Equal(3.6f, device.LastMotion, 2);
        Assert.True(device.LastChangedLooks);
    }

    // The sprite is a unit of 8x8 texels; the camera shows 36 pixels a unit, so at scale 1 it covers 36x36 pixels.
    [Theory]
    [InlineData(1f, 1f, 36 * 36)]
    [InlineData(0.25f, 1f, 9 * 9)]
    [InlineData(-0.5f, 1f, 18 * 18)]
    [InlineData(1f, 0.5f, 36 * 18)]
    public void TheShownDrawsTellThePixelsCoveredAndTheShareOfTheTextureShown(float scale, float shownHeight, int pixels)
    {
        sprite.Sprite = Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f * shownHeight), new Vector2(4f, 4f * shownHeight), 8f);
        sprite.Transform.LocalScale = new Vector3(scale, Math.Abs(scale), 1f);
        Assert.Empty(device.ShownDraws());
        Settle();
        var draw = Assert.Single(device.ShownDraws(), d => d.Texture == texture.DeviceHandle.Id);
        Assert.Equal(pixels, draw.Pixels, 1);
        Assert.Equal(shownHeight, draw.TextureShare, 3);
        Assert.InRange(draw.Box.Width * draw.Box.Height, pixels, pixels + 2 * (draw.Box.Width + draw.Box.Height) + 4);
        // Its hash tells a draw recoloured in place from one that stays as it was.
        Assert.False(Pass(), "an unchanged frame");
        Assert.Equal(draw, Assert.Single(device.ShownDraws(), d => d.Texture == texture.DeviceHandle.Id));
        sprite.Color = new Color(0.8f, 0.4f, 0.21f, 1f);
        Assert.True(Pass(), "recoloured");
        var recoloured = Assert.Single(device.ShownDraws(), d => d.Texture == texture.DeviceHandle.Id);
        Assert.Equal(draw.Box, recoloured.Box);
        Assert.NotEqual(draw.Hash, recoloured.Hash);
    }
}
