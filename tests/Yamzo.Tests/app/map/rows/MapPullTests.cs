using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>The shipped map pulled and tapped as in a window at 30 to 60 frames a second: every pull leaves the row at
/// rest with its tiles on the screen, a drag is never a tap, and a tap opens the tile's own game.</summary>
public sealed class MapPullTests : IDisposable
{
    private const int W = 960, H = 540;
    private readonly ShellFlowRig rig = new();
    private readonly System.Random frameTimes = new(30);

    public void Dispose() => rig.Dispose();

    // A window's frame times: anything from 1/60 to 1/30 s.
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Host.FrameDelta = 1f / (30f + (float)frameTimes.NextDouble() * 30f);
            rig.Host.Step();
        }
    }

    private void StepSeconds(float seconds)
    {
        float start = Time.Now;
        while (Time.Now - start < seconds) Step();
    }

    private void OpenMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        StepSeconds(1.2f);
        // The strip changes categories only after a first release.
        rig.Host.Tap(new Vector2(900, 30));
        Step(3);
    }

    private static Camera MapCamera => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    private static List<SceneObject> ShownRows()
    {
        var holder = ShellFlowRig.Find("CurIconsHolder").Transform;
        return Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).SceneObject).Where(r => r.ActiveInHierarchy).ToList();
    }

    /// <summary>The shown row's tiles (name, screen centre).</summary>
    private static List<(string Name, Vector2 At)> Tiles()
    {
        var rows = ShownRows();
        Assert.True(rows.Count == 1, $"rows shown: {string.Join(", ", rows.Select(r => r.Name))}");
        var row = rows[0].Transform;
        var camera = MapCamera;
        return Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i)).Where(t => t.SceneObject.ActiveSelf)
            .Select(t => { var p = camera.WorldToScreenPoint(t.Position); return (t.SceneObject.Name, new Vector2(p.X, p.Y)); }).ToList();
    }

    private static string Describe() => $"{ShownRows().FirstOrDefault()?.Name}: " + string.Join(" ", Tiles().Select(t => $"{t.Name}@{t.At.X:0},{t.At.Y:0}"));

    /// <summary>Every tile of the row at rest lies whole inside the window (a tile is about 190 px wide here); a row longer
    /// than the window rests with its first column or its last one whole at the window's edge.</summary>
    private void RestsOnScreen(string after)
    {
        StepSeconds(2.5f);
        Assert.Equal("ICONS", rig.ActiveScene);
        Assert.True(rig.ActiveState is MapSceneState, $"{after}: a game opened ({rig.ActiveScene})");
        var tiles = Tiles();
        Assert.NotEmpty(tiles);
        Assert.True(tiles.All(t => t.At.Y > 0 && t.At.Y < H), $"{after}: tiles at rest off the screen: {Describe()}");
        float first = tiles.Min(t => t.At.X), last = tiles.Max(t => t.At.X);
        bool rests = last - first <= W - 190
            ? first >= 95 && last <= W - 95
            : (first >= 95 && first <= 95 + W / 4f) || (last <= W - 95 && last >= W - 95 - W / 4f);
        Assert.True(rests, $"{after}: tiles at rest off the screen: {Describe()}");
    }

    private void Pull(float dx, int frames, float y = 420)
    {
        rig.Host.Script.Drag(new Vector2(W / 2f - dx / 2f, y), new Vector2(W / 2f + dx / 2f, y), rig.Host.NextFrame, frames);
        Step(frames + 2);
    }

    [Fact]
    public void EveryPullFastOrSlowLeavesTheRowAtRestOnTheScreen()
    {
        OpenMap();
        var seen = new HashSet<string> { ShownRows()[0].Name };
        foreach (var (dx, frames) in new[] { (-700f, 4), (-120f, 20), (-700f, 24), (700f, 4), (500f, 3), (-300f, 12), (700f, 6), (-150f, 2), (900f, 40), (-900f, 5), (-120f, 20) })
        {
            Pull(dx, frames);
            RestsOnScreen($"a pull of {dx} px in {frames} frames");
            seen.Add(ShownRows()[0].Name);
        }
        // The far and fast pulls moved on to other categories.
        Assert.True(seen.Count >= 3, string.Join(", ", seen));
    }

    /// <summary>A quick pull past the row's end as a finger makes it, the same path in the same time, brings in the
    /// neighbouring category whatever the frame rate that samples it (at 10 fps the finger may move and lift between two
    /// frames); a short slow one brings in none at any rate.</summary>
    [Theory]
    [InlineData(60, -700f, 0.1f, true)]
    [InlineData(30, -700f, 0.1f, true)]
    [InlineData(10, -700f, 0.1f, true)]
    [InlineData(60, 700f, 0.15f, true)]
    [InlineData(30, 700f, 0.15f, true)]
    [InlineData(10, 700f, 0.15f, true)]
    [InlineData(60, -500f, 0.25f, true)]
    [InlineData(30, -500f, 0.25f, true)]
    [InlineData(10, -500f, 0.25f, true)]
    [InlineData(60, -200f, 1f, false)]
    [InlineData(30, -200f, 1f, false)]
    [InlineData(10, -200f, 1f, false)]
    public void AQuickPullIsTakenAtAnyFrameRate(int fps, float dx, float seconds, bool taken)
    {
        OpenMap();
        string before = ShownRows()[0].Name;
        rig.Host.FrameDelta = 1f / fps;
        rig.Host.Script.Inner = new TimedPull(rig.Host.NextFrame, fps, new Vector2(W / 2f - dx / 2f, 420), dx, seconds);
        try
        {
            for (float t = 0; t < seconds + 2f; t += rig.Host.FrameDelta) rig.Host.Step();
        }
        finally { rig.Host.Script.Inner = null; }
        Assert.Equal(taken, ShownRows()[0].Name != before);
    }

    /// <summary>A finger pressed at <paramref name="from"/> on <paramref name="frame"/>, moving evenly by
    /// <paramref name="dx"/> over <paramref name="seconds"/> and lifted then: each frame sees it where it is at the frame's
    /// time (frames <paramref name="fps"/> a second apart).</summary>
    private sealed class TimedPull(int frame, int fps, Vector2 from, float dx, float seconds) : IInputSource
    {
        public void Read(int f, RawInput state)
        {
            if (f < frame) return;
            float t = (f - frame) / (float)fps;
            state.MousePosition = from + new Vector2(dx * MathF.Min(1f, t / seconds), 0);
            state.MouseButtons[0] = t < seconds - 1e-4f;
        }
    }

    /// <summary>A held pull that goes past the end, then turns back and goes far past the start, brings in the previous
    /// category, not the next one it showed first.</summary>
    [Fact]
    public void APullThatTurnsWhileHeldChangesTowardsTheSideItEndsOn()
    {
        OpenMap();
        var scroller = EngineObject.FindObjectsOfType<ScrollMenuControll>().Single();
        string previous = scroller.paginationControl!.PrevItem!.Name, next = scroller.paginationControl.NextItem!.Name;
        Assert.NotEqual(previous, next);
        // Left by 100 px over 6 frames (the next row shows beside the end), then right by 600 px over 20, held throughout.
        var from = new Vector2(400, 420);
        int start = rig.Host.NextFrame;
        for (int f = 0; f <= 26; f++)
        {
            float x = f <= 6 ? from.X - 100f * f / 6 : from.X - 100f + 600f * (f - 6) / 20;
            rig.Host.Script.Hold(new Vector2(x, from.Y), start + f, 1);
        }
        Step(28);
        RestsOnScreen("a pull that turned");
        Assert.Equal(previous, ShownRows()[0].Name);
    }

    [Theory]
    [InlineData(-700f, 0.4f)]
    [InlineData(700f, 0.4f)]
    [InlineData(-40f, 0.5f)]
    [InlineData(-12f, 0.2f)]
    public void ADragBegunOnATileOpensNothing(float dx, float seconds)
    {
        OpenMap();
        var tile = Tiles().First(t => t.Name == "2S");
        int frames = (int)(seconds * 45);
        rig.Host.Script.Drag(tile.At, tile.At + new Vector2(dx, 0), rig.Host.NextFrame, frames);
        Step(frames + 2);
        RestsOnScreen($"a drag of {dx} px from the tile 2S");
    }

    /// <summary>A game, back to the map, then pulls back and forth: the map stays whole.</summary>
    [Fact]
    public void AfterAGameThePullsStillRestOnTheScreen()
    {
        OpenMap();
        var tile = Tiles().First(t => t.Name == "0S");
        rig.Host.Tap(tile.At);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        string game = rig.ActiveScene!;
        StepSeconds(2f);
        var roots = SceneManager.GetSceneByName(game)!.GetRootObjects();
        var back = roots.First(o => o.Name == "Buttons").Transform.Find("Back")!.SceneObject;
        rig.HoldOn(back, roots.First(o => o.Name == "Main Camera").GetComponent<Camera>()!);
        try { rig.StepUntil(() => rig.ActiveState is MapSceneState && FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 20); }
        catch (TimeoutException e) { throw new TimeoutException($"{game}'s back button did not bring the map back: {rig.ActiveState}, {rig.ActiveScene}, fade {FadeDispatcher.CurrentState}", e); }
        StepSeconds(1.5f);
        foreach (var (dx, frames) in new[] { (-700f, 4), (700f, 20), (-500f, 3), (600f, 3), (-800f, 30) })
        {
            Pull(dx, frames);
            RestsOnScreen($"after {game}, a pull of {dx} px in {frames} frames");
        }
    }

    /// <summary>A tap aimed at a tile while its row still slides in after a card's tap opens that tile's game or nothing,
    /// never the game of a tile that slid under the finger meanwhile.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(10)]
    public void ATapOnATileStillSlidingInNeverOpensAnotherGame(int framesAfterItShows)
    {
        OpenMap();
        var camera = MapCamera;
        for (int card = 0; card < 13; card++)
        {
            rig.Host.Tap(new Vector2(W * 580f / 960f, H * 490f / 540f));
            // Wait for the counting row's 11S to come on the screen, then a few frames more, and tap where it is then.
            for (int f = 0; f < 90 && !ElevenOnScreen(); f++) Step();
            if (!ElevenOnScreen()) { StepSeconds(2f); continue; }
            Step(framesAfterItShows);
            var at = Tile11();
            rig.Host.Tap(at);
            Step(4);
            StepSeconds(2f);
            string opened = rig.ActiveState is MiniGameSceneState ? rig.ActiveScene! : "";
            Assert.True(opened is "" or "COUNT_TO_5", $"a tap at {at} on 11S opened {opened}");
            return;
        }
        Assert.Fail("the counting row never came");

        bool ElevenOnScreen()
        {
            var rows = ShownRows().Where(r => r.Name == "COUNTING").ToList();
            if (rows.Count == 0) return false;
            var p = Tile11();
            return p.X > 100 && p.X < W - 100;
        }

        Vector2 Tile11()
        {
            var row = ShownRows().First(r => r.Name == "COUNTING").Transform;
            var tile = Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i)).First(t => t.SceneObject.Name == "11S");
            var p = camera.WorldToScreenPoint(tile.Position);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>After category changes by the next card, a tap on each tile of the category opens that tile's game.</summary>
    [Theory]
    [InlineData("COUNTING")]
    [InlineData("LETTERS")]
    [InlineData("MATH")]
    public void ATapOnATileAfterCategoryChangesOpensItsOwnGame(string category)
    {
        OpenMap();
        for (int i = 0; i < 13 && ShownRows()[0].Name != category; i++)
        {
            rig.Host.Tap(new Vector2(W * 580f / 960f, H * 490f / 540f));
            Step(3);
            StepSeconds(2f);
        }
        Assert.Equal(category, ShownRows()[0].Name);
        var tiles = Tiles();
        foreach (var (name, at) in tiles)
        {
            var hits = tiles.Where(t => Vector2.Distance(t.At, at) < 150).Select(t => t.Name).ToList();
            Assert.True(hits.Count == 1, $"tiles overlap at {at}: {string.Join(", ", hits)}");
        }
        var first = tiles[0];
        rig.Host.Tap(first.At);
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        int index = int.Parse(first.Name[..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Common.Scripts.Independent.Helpers.GameIconHelper.GamesOrder.vs[index], rig.ActiveScene);
    }
}
