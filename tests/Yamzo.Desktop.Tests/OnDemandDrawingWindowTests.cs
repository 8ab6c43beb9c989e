using System;
using System.Collections.Generic;
using System.Linq;
using System.IO;
using System.Numerics;
using Engine;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>Drawing on demand in a real window: a still screen stops drawing yet keeps its picture, what moves goes on
/// moving on the screen, and the map, idle for a while, still animates its icons and answers a tap at once.</summary>
public class OnDemandDrawingWindowTests
{
    private const int W = 320, H = 240;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    private static (long Drawn, long Reused, int Frame) Counts(ControlledProgram program)
    {
        var state = program.Ask("state");
        return (state.GetProperty("framesDrawn").GetInt64(), state.GetProperty("framesReused").GetInt64(), state.GetProperty("frame").GetInt32());
    }

    [WindowFact]
    public void AStillScreenStopsDrawingAndKeepsItsPictureWhileAMovingOneDrawsEveryChange()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using (var still = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--content", MakeContent(run.WorkDir, moving: false) }))
        {
            using var window = new XWindowShots(display.DisplayName, "Render test", Wait);
            // Once the scene's first frames are in (its pictures uploaded) the same frame comes every time.
            still.Until(() => Counts(still).Reused > 10, Wait, "frames left as they were");
            var (drawn, reused, frame) = Counts(still);
            still.RunFor(1);
            var after = Counts(still);
            // The loop goes on while nothing is drawn (its pace itself is the benchmark's: a busy machine slows it).
            Assert.True(after.Frame - frame >= 3, $"the loop ran {after.Frame - frame} frames in a second of its time");
            Assert.Equal(drawn, after.Drawn);
            Assert.Equal(after.Frame - frame, (int)(after.Reused - reused));
            // The window still shows the frame: the red square on the blue background.
            using (var shown = window.WaitFor(W, H, b => IsRed(b.PixelAt(W / 2, H / 2)) && IsBlue(b.PixelAt(10, 10)), Wait, "the still picture")) { }
            // A screenshot is always a frame drawn for it.
            using (var shot = still.Picture(Path.Combine(run.WorkDir, "still.png")))
                Assert.True(IsRed(shot.PixelAt(W / 2, H / 2)), "the screenshot shows the square");
            Assert.True(Counts(still).Drawn > drawn, "the screenshot's frame was drawn");
        }

        using var moving = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--content", MakeContent(run.WorkDir, moving: true) });
        using (var window = new XWindowShots(display.DisplayName, "Render test", Wait))
        {
            moving.Until(() => Counts(moving).Frame > 30, Wait, "the first second");
            var before = Counts(moving);
            using var first = window.WaitFor(W, H, b => IsBlue(b.PixelAt(10, 10)), Wait, "the moving picture");
            moving.RunFor(1);
            var after = Counts(moving);
            // The square slides to and fro along the middle row: the window shows it elsewhere. Not at a set time after the
            // first picture: two moments either side of a turn find it in the same place.
            int RowChanged(SKBitmap b)
            {
                int changed = 0;
                for (int x = 0; x < W; x++)
                    if (IsRed(first.PixelAt(x, H / 2)) != IsRed(b.PixelAt(x, H / 2))) changed++;
                return changed;
            }
            using (window.WaitFor(W, H, b => IsBlue(b.PixelAt(10, 10)) && RowChanged(b) >= 8, Wait, "the square elsewhere on its row")) { }
            Assert.True(after.Drawn - before.Drawn >= (after.Frame - before.Frame) / 2,
                $"{after.Drawn - before.Drawn} of {after.Frame - before.Frame} frames drawn while the square moved");
        }
    }

    [WindowFact]
    public void TheMapIdleForFiveSecondsStillAnimatesItsIconsAndAnswersATapAtOnce()
    {
        const int w = 960, h = 540;
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, w, h, 60);
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);
        program.Until(() => program.ActiveScene == "ICONS", TimeSpan.FromSeconds(120), "the map");
        using (window.WaitFor(w, h, MapWindowTests.IsFunnyGames, Wait, "the first category")) { }
        // The strip changes categories only after a first release.
        window.Click(w - 60, h - 20);
        var start = Counts(program);
        program.RunFor(5);
        var idle = Counts(program);
        // Idle frames still run the loop (timers, input), drawn or not; its pace is the benchmark's, which a busy
        // machine slows.
        Assert.True(idle.Frame - start.Frame >= 5 * 3, $"{idle.Frame - start.Frame} frames in 5 s of the program's time");
        // The row's icons still come alive one at a time: a food hops, wiggles or squashes on its tile.
        var pose = IconPoses(program);
        program.Until(() =>
        {
            var now = IconPoses(program);
            bool moved = now.Any(p => pose.TryGetValue(p.Key, out var was) && (Vector2.Distance(was.Offset, p.Value.Offset) > 2 || Math.Abs(was.Size - p.Value.Size) > 0.02f));
            pose = now;
            return moved;
        }, Wait, "an icon's food moving on its tile");
        Assert.True(Counts(program).Drawn > idle.Drawn, "the icon's moves were drawn");
        // One real tap on the letters card, one place right of the middle: the cards and tiles slide to its category.
        window.Click(w * 580 / 960, h * 50 / 540);
        using (window.WaitFor(w, h, MapWindowTests.IsLetters, Wait, "the letters category after one tap")) { }
        Assert.True(Counts(program).Drawn > idle.Drawn, "the tap's frames were drawn");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void FramesDrawnOnlyWhereTheyChangedLeaveTheWindowShowingWhatAWholeFrameDraws(bool overHalfClearLayers)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--content", MakeSlidingContent(run.WorkDir, overHalfClearLayers) });
        using var window = new XWindowShots(display.DisplayName, "Render test", Wait);
        // The red square slides over the green one and stops, a second one slides the other way below; only their
        // paths are drawn again while they move, each in a box of its own while they are apart.
        // The slide takes 1.5 s of the program's time, so a busy machine's slow frames make fewer of them: three of
        // them at two frames a second.
        program.Until(() => Partial(program) >= 3, Wait, "frames drawn only where the square moved");
        // Over two half-clear layers across the window, the boxes start from the window's kept copy of what lies under
        // the squares (copied out of the window and back into it) instead of drawing those layers again.
        if (overHalfClearLayers) program.Until(() => program.Ask("state").GetProperty("framesOverKeptCopy").GetInt64() >= 2, Wait, "frames drawn over the kept copy");
        program.Until(() =>
        {
            long drawn = Counts(program).Drawn;
            program.RunFor(0.5);
            return Counts(program).Drawn == drawn;
        }, Wait, "the square at rest");
        // What the window shows now came from partly drawn frames; a screenshot draws the frame whole.
        using var shown = window.WaitFor(W, H, b => overHalfClearLayers || IsBlue(b.PixelAt(2, 2)), Wait, "the window's picture");
        using var whole = program.Picture(Path.Combine(run.WorkDir, "whole.png"));
        Assert.Equal(0, Differing(shown, whole));
        Assert.True(IsRed(whole.PixelAt(W / 2 + 36, H / 2)), "the square stopped right of the middle");
        Assert.True(IsRed(whole.PixelAt(W / 2 - 36, H / 2 + 84)), "the lower square stopped left of the middle");
        Assert.True(IsGreen(whole.PixelAt(W / 2 - 48, H / 2 - 30)), "the green square is still there");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStillWindowUncoveredShowsItsWholePictureAgain(bool wholeFrames)
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        var extra = new List<string> { "--content", MakeContent(run.WorkDir, moving: false) };
        if (wholeFrames) extra.Add("--whole-frames");
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, extra);
        using var window = new XWindowShots(display.DisplayName, "Render test", Wait);
        program.Until(() => Counts(program).Reused > 10, Wait, "frames left as they were");
        using var fresh = program.Picture(Path.Combine(run.WorkDir, "fresh.png"));
        using (window.WaitFor(W, H, b => Differing(b, fresh) == 0, Wait, "the fresh frame")) { }
        // Another program's window over the square and the left of the screen, while nothing in the program changes.
        using (new XCover(display.DisplayName, window.Window, 0, H / 4, W * 2 / 3, H / 2, 0xFF00FF))
        {
            long reused = Counts(program).Reused;
            program.Until(() => Counts(program).Reused > reused + 10, Wait, "frames left as they were under the cover");
        }
        // Uncovered, the window shows the frame again, though no draw of it changed.
        using (window.WaitFor(W, H, b => Differing(b, fresh) == 0, TimeSpan.FromSeconds(20), "the whole frame again after the cover went")) { }
        using var again = program.Picture(Path.Combine(run.WorkDir, "again.png"));
        Assert.Equal(0, Differing(again, fresh));
    }

    [WindowTheory]
    [InlineData("first", "ICONS")]
    [InlineData("second", "DefaultMap")]
    public void TheIdleMapUncoveredLeavesNothingOfTheCoveringWindow(string edition, string map)
    {
        const int w = 960, h = 540;
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, w, h, 60, new[] { "--edition", edition, "--lang", "en" });
        using var window = new XWindowShots(display.DisplayName, "Yamzo", Wait);
        program.Until(() => program.ActiveScene == map && program.Find("Fader(Clone)/Canvas/Cover").Count == 0, TimeSpan.FromSeconds(120), "the map");
        program.Until(() =>
        {
            long reused = Counts(program).Reused;
            program.RunFor(0.5);
            return Counts(program).Reused > reused;
        }, Wait, "the map idle, its frames left as they were");
        using (new XCover(display.DisplayName, window.Window, w / 8, h / 8, w * 3 / 4, h * 3 / 4, 0xFF00FF))
        {
            long reused = Counts(program).Reused;
            program.Until(() => Counts(program).Reused > reused + 10, Wait, "frames left as they were under the cover");
        }
        // The icons' hops redraw only their own boxes: the rest of the map must come back all the same.
        using (window.WaitFor(w, h, b => PixelShare.Share(b, 0, 0, w, h, IsMagenta) == 0, TimeSpan.FromSeconds(20), "the map without the covering window")) { }
    }

    private static bool IsMagenta(SKColor c) => c.Red > 240 && c.Green < 15 && c.Blue > 240;

    // Pixels of two pictures of the window that differ by more than rounding.
    private static int Differing(SKBitmap a, SKBitmap b)
    {
        int differing = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                SKColor p = a.PixelAt(x, y), q = b.PixelAt(x, y);
                if (Math.Abs(p.Red - q.Red) > 3 || Math.Abs(p.Green - q.Green) > 3 || Math.Abs(p.Blue - q.Blue) > 3) differing++;
            }
        return differing;
    }

    private static long Partial(ControlledProgram program) => program.Ask("state").GetProperty("framesPartial").GetInt64();

    private static bool IsGreen(SKColor c) => c.Red < 60 && c.Green > 200 && c.Blue < 60;

    // A still blue screen with a green square; a red one slides once from the left past the green one and stays, another
    // from the right below them.
    private static string MakeSlidingContent(string workDir, bool overHalfClearLayers)
    {
        var content = new TestContent(Path.Combine(workDir, "sliding"), "Stage");
        content.SolidPicture("Red", new Color32(255, 0, 0, 255));
        content.SolidPicture("Green", new Color32(0, 255, 0, 255));
        content.SolidPicture("Grey", new Color32(90, 90, 90, 100));
        content.SolidPicture("Yellow", new Color32(250, 220, 40, 90));
        content.Write("Resources/Clips/SlideOnce.anim.yaml", """
            wrapMode: ClampForever
            curves:
              - { type: Transform, property: localPosition.x, keys: [[0, -4], [1.5, 1.5]] }
            """);
        content.Write("Resources/Clips/SlideBackOnce.anim.yaml", """
            wrapMode: ClampForever
            curves:
              - { type: Transform, property: localPosition.x, keys: [[0, 4], [1.5, -1.5]] }
            """);
        content.Write("Scenes/Stage.scene.yaml", $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    clearFlags: SolidColor
                    backgroundColor: "#0000FF"
            {{(overHalfClearLayers ? """
              - name: Wall
                transform: { position: [0, 0, 0], scale: [14, 10, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Grey }
                    sortingOrder: -2
              - name: Paper
                transform: { position: [0.5, 0, 0], scale: [13, 9, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Yellow }
                    sortingOrder: -1
            """ : "")}}
              - name: Still
                transform: { position: [-2, 1, 0], scale: [2, 2, 1] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Green }
              - name: Square
                transform: { position: [-4, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
                    sortingOrder: 1
                  - { type: ClipAnimation, clip: { asset: Clips/SlideOnce }, wrapMode: ClampForever }
              - name: Lower
                transform: { position: [4, -3.5, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
                    sortingOrder: 1
                  - { type: ClipAnimation, clip: { asset: Clips/SlideBackOnce }, wrapMode: ClampForever }
            """);
        return content.Root;
    }

    /// <summary>Each icon's food as it stands on its tile: its centre's offset from the tile's and its width against the
    /// tile's, so that a bounce of the whole icon or a slide of the strip does not count as the food's own move.</summary>
    private static Dictionary<string, (Vector2 Offset, float Size)> IconPoses(ControlledProgram program)
    {
        var tiles = program.Find("Icon/Tile").Where(t => t.Rect is not null && t.Width > 0).ToDictionary(t => t.Path[..^"Tile".Length]);
        return program.Find("Icon/Food/Picture").Where(p => p.Rect is not null)
            .Select(p => (Key: p.Path[..^"Food/Picture".Length], Picture: p))
            .Where(p => tiles.ContainsKey(p.Key))
            .ToDictionary(p => p.Key, p => (p.Picture.Centre - tiles[p.Key].Centre, p.Picture.Width / tiles[p.Key].Width));
    }

    private static bool IsRed(SKColor c) => c.Red > 200 && c.Green < 60 && c.Blue < 60;

    private static bool IsBlue(SKColor c) => c.Red < 60 && c.Green < 60 && c.Blue > 200;

    private static string MakeContent(string workDir, bool moving)
    {
        var content = new TestContent(Path.Combine(workDir, moving ? "moving" : "still"), "Stage");
        content.SolidPicture("Red", new Color32(255, 0, 0, 255));
        content.Write("Resources/Clips/Slide.anim.yaml", """
            wrapMode: PingPong
            curves:
              - { type: Transform, property: localPosition.x, keys: [[0, -4], [2, 4]] }
            """);
        content.Write("Scenes/Stage.scene.yaml", $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - type: Camera
                    orthographicSize: 5
                    clearFlags: SolidColor
                    backgroundColor: "#0000FF"
              - name: Square
                transform: { position: [0, 0, 0] }
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Red }
            {{(moving ? "      - { type: ClipAnimation, clip: { asset: Clips/Slide }, wrapMode: PingPong }" : "")}}
            """);
        return content.Root;
    }
}
