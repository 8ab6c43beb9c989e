/*
 * Checks which pixels sprite masks uncover or hide, by three routes: a screenshot saved by the
 * started program, the window's back buffer and a render texture. The in-process tests build their
 * scene with AddCamera, AddSprite and AddMask and then call Frame, which steps the engine and
 * returns a reader for that one frame's pixels. DiscPixels supplies the round mask for both the
 * content file and the in-process sprites. Sample points are counted from the lower-left corner
 * and follow from the positions and scales, so these must be changed together.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Sprite masks on the GPU: holes cut into an overlay, sprites shown only inside a mask, on the screen and in a
/// render texture, read back by pixel. 24 pixels a unit (orthographic size 5 on 240 pixels), the origin at (160, 120).</summary>
[Collection(InProcessEngine.Name)]
public class SpriteMaskWindowTests
{
    /// <summary>
    /// Also the window size for the in-process tests. Frame uses W as the row length, so it has to
    /// match the window.
    /// </summary>
    private const int W = 320, H = 240;
    /// <summary>
    /// Sky and Dark appear again in the scene text as #64B4FF and #202040; the two spellings must
    /// stay equal.
    /// </summary>
    private static readonly Color32 Sky = new(100, 180, 255, 255);
    private static readonly Color32 Dark = new(32, 32, 64, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    // A disc with hard edges filling a 64-pixel square: one unit across at 64 pixels a unit.
    private static byte[] DiscPixels()
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The distance runs from the pixel's centre to the middle of the square, which
                // lies between pixels 31 and 32.
                float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
                int o = (y * 64 + x) * 4;
                // The colour is white inside and outside the disc, so the shape is carried by
                // alpha alone.
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = dx * dx + dy * dy < 32f * 32f ? (byte)255 : (byte)0;
            }
        return px;
    }

    /// <summary>
    /// Allows differences of up to 7 in each colour channel and leaves alpha out.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual, string where) =>
        Assert.True(Math.Abs(expected.R - actual.R) < 8 && Math.Abs(expected.G - actual.G) < 8 && Math.Abs(expected.B - actual.B) < 8,
            $"{where}: expected {expected}, got {actual}");

    [WindowFact]
    public void AnOverlayVisibleOutsideACircularMaskFromContentHasAHoleInTheScreenshot()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var content = new TestContent(run.WorkDir, "Spotlight");
        content.SolidPicture("White", new Color32(255, 255, 255, 255));
        content.SolidPicture("Red", Red);
        // The picture is saved by full path, so its folder is made first; this does nothing when
        // the folder already exists.
        Directory.CreateDirectory(Path.Combine(content.Root, "Resources", "Pictures"));
        Screenshot.SavePng(Path.Combine(content.Root, "Resources", "Pictures", "Disc.png"), DiscPixels(), 64, 64);
        // At 64 pixels a unit the disc is one unit wide, so a mask's world scale is its diameter
        // in units.
        content.Write("Resources/Pictures/Disc.png.yaml", "pixelsPerUnit: 64\n");
        // The overlay is a little larger than the view of 13.3 by 10 units. The hole is its child
        // and undoes its uneven scale: 14 * 0.2142857 and 10.5 * 0.2857143 both give 3, a round
        // hole. The red sprite has no mask setting and a higher sorting order, so it should show
        // whole across the rim.
        content.Write("Scenes/Spotlight.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    clearFlags: SolidColor
                    backgroundColor: "#64B4FF"
              - name: Overlay
                transform: { scale: [14, 10.5, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/White }
                    color: "#202040"
                    maskInteraction: VisibleOutsideMask
                children:
                  - name: Hole
                    transform: { scale: [0.2142857, 0.2857143, 0] }
                    components:
                      - type: SpriteMask
                        sprite: { asset: Pictures/Disc }
              - name: Plain
                transform: { position: [1.5, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
                    sortingOrder: 1
            """);
        var shot = Path.Combine(run.WorkDir, "spotlight.png");
        var result = run.Run(new[] { "--content", content.Root, "--frames", "5", "--width", $"{W}", "--height", $"{H}", "--screenshot", shot },
            display.DisplayName, TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("fallback", result.Errors);
        using var image = SKBitmap.Decode(shot);
        // Turns y around, because the image counts rows from the top while the samples count from
        // the bottom.
        Color32 At(int x, int y) { var c = image.PixelAt(x, H - 1 - y); return new Color32(c.Red, c.Green, c.Blue, 255); }

        // The hole: 3 units across (72 pixels) around the centre, the overlay's child scaled back to world size.
        AssertColor(Sky, At(160, 120), "centre");
        // The hole's radius is 36 pixels: 30 above the middle is still inside, and 42 above,
        // sampled below, is overlay again.
        AssertColor(Sky, At(160, 150), "inside the hole, above");
        AssertColor(Sky, At(130, 120), "inside the hole, left");
        AssertColor(Dark, At(160, 162), "just outside the hole, above");
        AssertColor(Dark, At(5, 5), "lower-left corner");
        AssertColor(Dark, At(314, 234), "upper-right corner");
        // The plain sprite (x 184..208) lies across the hole's rim and shows whole.
        AssertColor(Red, At(188, 120), "plain sprite inside the hole");
        AssertColor(Red, At(204, 120), "plain sprite outside the hole");
    }

    private static void InWindow(Action<EngineTestHost, RaylibWindow> test) => WindowWorld.Run("mask test", W, H, test);

    private static Texture2D Picture(int size, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(size, size);
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) px[y * size + x] = pixel(x, y);
        t.SetPixels32(px);
        return t;
    }

    private static Sprite Solid(Color32 c) => Sprite.Create(Picture(8, (_, _) => c), new Vector2(0.5f, 0.5f), 8f);   // one unit

    /// <summary>
    /// Takes the alpha byte, the fourth of each pixel, from DiscPixels and keeps the colour white.
    /// </summary>
    private static Sprite Disc()
    {
        var px = DiscPixels();
        return Sprite.Create(Picture(64, (x, y) => new Color32(255, 255, 255, px[(y * 64 + x) * 4 + 3])), new Vector2(0.5f, 0.5f), 64f);
    }

    /// <summary>
    /// Without a target texture this camera draws to the window. A test that wants a render texture
    /// sets one on the camera returned.
    /// </summary>
    private static Camera AddCamera(EngineTestHost host)
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f, 1f);
        return cam;
    }

    private static SpriteRenderer AddSprite(EngineTestHost host, Sprite sprite, Vector3 position, Vector3 scale, SpriteMaskInteraction interaction, int order = 0)
    {
        var r = host.Create("sprite").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        r.MaskInteraction = interaction;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// One scale serves both axes, and z is scaled to 0 as in the scene file's hole, so masks are
    /// tried with a flattened transform. The turn is around z, in the plane of the view.
    /// </summary>
    private static SpriteMask AddMask(EngineTestHost host, Sprite sprite, Vector3 position, float scale, float degrees = 0f)
    {
        var m = host.Create("mask").AddComponent<SpriteMask>();
        m.Sprite = sprite;
        m.Transform.Position = position;
        m.Transform.LocalScale = new Vector3(scale, scale, 0f);
        m.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return m;
    }

    // Steps a frame and reads the back buffer before the swap, as the program's screenshot does.
    private static Func<int, int, Color32> Frame(EngineTestHost host, RaylibWindow window)
    {
        window.BeginFrame();
        host.Step();
        // Must stand between the step, which draws, and EndFrame, which swaps the buffers.
        var raw = Graphics.Device.ReadScreenPixels();
        window.EndFrame();
        // Four bytes a pixel with the bottom row first, so y needs no turning here. Alpha is set
        // to 255, as the comparison ignores it.
        return (x, y) => { int o = (y * W + x) * 4; return new Color32(raw[o], raw[o + 1], raw[o + 2], 255); };
    }

    [WindowFact]
    public void ASpriteVisibleInsideARotatedSquareMaskShowsOnlyThereAndTheHoleFollowsAMovedMask()
    {
        InWindow((host, window) =>
        {
            AddCamera(host);
            // 4 units of green (96 pixels) shown only inside a square of 2 units turned 45 degrees: a diamond reaching 34 pixels.
            AddSprite(host, Solid(Green), Vector3.Zero, new Vector3(4f, 4f, 1f), SpriteMaskInteraction.VisibleInsideMask);
            // Half the diagonal of a 48 pixel square is 48 * 0.707 = 34. A point is inside the
            // diamond when its distances along x and y add up to less than that.
            var square = AddMask(host, Solid(new Color32(255, 255, 255, 255)), Vector3.Zero, 2f, 45f);
            // A dark overlay around a disc mask, and a plain red sprite over both.
            AddSprite(host, Solid(Dark), new Vector3(-4.5f, 0f, 0f), new Vector3(4f, 9f, 1f), SpriteMaskInteraction.VisibleOutsideMask, -1);
            var plain = AddSprite(host, Solid(Red), new Vector3(5.5f, 0f, 0f), Vector3.One, SpriteMaskInteraction.None, 2);
            // The overlay covers x from 4 to 100 and the green sprite 112 to 208, so neither mask
            // reaches the other's sprite and the two cases can share one frame.
            var disc = AddMask(host, Disc(), new Vector3(-4.5f, 2f, 0f), 2f);

            var at = Frame(host, window);
            AssertColor(Green, at(160, 120), "centre");
            // 28 pixels from the middle is inside the diamond but past the 24 of an unturned
            // square, so this fails if the rotation is lost.
            AssertColor(Green, at(188, 120), "diamond's right point side");
            AssertColor(Green, at(160, 150), "diamond's top point side");
            // 20 along both axes adds up to 40, more than 34, though an unturned square would
            // cover it.
            AssertColor(Sky, at(180, 140), "inside the unturned square, outside the diamond");
            // 40 pixels out is still on the green sprite, which reaches 48, so it is the mask that
            // hides it.
            AssertColor(Sky, at(200, 120), "green sprite outside the mask");
            AssertColor(Sky, at(52, 168), "disc hole in the overlay (above its middle)");
            AssertColor(Dark, at(52, 72), "overlay below the hole");
            AssertColor(Red, at(292, 120), "plain sprite");
            _ = plain;

            // Move and grow the square, shrink and move the disc: the holes go with them.
            square.Transform.Position = new Vector3(1.5f, -1.5f, 0f);   // (196, 84), reaching 51 pixels
            square.Transform.LocalScale = new Vector3(3f, 3f, 0f);
            disc.Transform.Position = new Vector3(-4.5f, -2f, 0f);
            disc.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            // Read afresh, as the earlier reader still holds the frame from before the move.
            at = Frame(host, window);
            AssertColor(Sky, at(160, 120), "old square centre: the mask has left");
            // From the old centre the distances add up to 12, inside its 34; from the new centre
            // they add up to 60, beyond its 51.
            AssertColor(Sky, at(166, 114), "inside the old diamond, outside the new one");
            AssertColor(Green, at(196, 84), "new square centre");
            // 40 pixels left of the new centre: inside the grown reach of 51, but outside the 34
            // that the diamond had before.
            AssertColor(Green, at(156, 84), "inside the grown diamond only");
            AssertColor(Dark, at(52, 168), "old disc position is covered again");
            AssertColor(Sky, at(52, 72), "new disc position");
            // At the former scale the radius was 24 and this point would be in the hole, so it
            // checks that the new scale is used.
            AssertColor(Dark, at(52 + 18, 72), "outside the smaller disc (radius 12)");
        });
    }

    [WindowFact]
    public void MasksClipInARenderTextureTargetTheRightWayUp()
    {
        InWindow((host, window) =>
        {
            var cam = AddCamera(host);
            var rt = new RenderTexture(160, 120);     // 12 pixels a unit, the origin at (80, 60)
            cam.TargetTexture = rt;
            // 14 by 10 units covers the whole target, so any sky seen in it comes through a mask.
            AddSprite(host, Solid(Dark), Vector3.Zero, new Vector3(14f, 10f, 1f), SpriteMaskInteraction.VisibleOutsideMask);
            AddMask(host, Disc(), new Vector3(-2f, 2f, 0f), 2f);   // above and left of the middle: (56, 84), radius 12
            // Alpha falling from 1 at the middle to 0 at the rim (radius 24 pixels): a cutoff of 0.5 keeps the inner 12.
            var ramp = Sprite.Create(Picture(64, (x, y) =>
            {
                // Distance from the middle as a share of the 32 pixel radius. The clamp keeps the
                // corners, where the share exceeds 1, at alpha 0 instead of letting them go
                // negative.
                float r = MathF.Sqrt((x + 0.5f - 32f) * (x + 0.5f - 32f) + (y + 0.5f - 32f) * (y + 0.5f - 32f)) / 32f;
                return new Color32(255, 255, 255, (byte)MathF.Round(255f * Math.Clamp(1f - r, 0f, 1f)));
            }), new Vector2(0.5f, 0.5f), 64f);
            // Scaled to 4 units the ramp's radius is 24 pixels, and alpha is about 1 - distance /
            // 24. The samples near 6 and 18 pixels from the middle therefore meet roughly 0.75 and
            // 0.25, either side of the cutoff.
            AddMask(host, ramp, new Vector3(2f, -2f, 0f), 4f).AlphaCutoff = 0.5f;   // (104, 36)
            // Called for the drawing; the reader it returns covers the window, while this camera's
            // picture is in the render texture.
            Frame(host, window);

            // ReadPixels copies from the active render texture, so it is set first and put back to
            // null afterwards.
            RenderTexture.Active = rt;
            var read = new Texture2D(160, 120);
            read.ReadPixels(new Rect(0, 0, 160, 120), 0, 0);
            RenderTexture.Active = null;
            AssertColor(Sky, read.GetPixel32(56, 84), "hole");
            AssertColor(Sky, read.GetPixel32(56 + 5, 84 - 5), "inside the hole");
            // The two masks sit diagonally, one upper left and one lower right. If the target were
            // drawn upside down, the holes would land on this point and the next one.
            AssertColor(Dark, read.GetPixel32(56, 36), "mirrored spot below the middle");
            AssertColor(Dark, read.GetPixel32(104, 84), "mirrored spot right of the middle");
            AssertColor(Dark, read.GetPixel32(80, 60), "middle");
            AssertColor(Sky, read.GetPixel32(110, 36), "ramp mask, alpha 0.75");
            AssertColor(Dark, read.GetPixel32(122, 36), "ramp mask, alpha 0.25: under the cutoff");
        });
    }
}
