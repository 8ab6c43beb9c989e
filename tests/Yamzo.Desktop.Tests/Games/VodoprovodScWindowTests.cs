using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The water-pipe game in the real program, at the child's first turn: one screenshot shows the light sky, the
/// pipe with the water in its first piece only, the dark silhouette of its valve in the first gap, and three valves in
/// their colours on the lawn.</summary>
public class VodoprovodScWindowTests
{
    [WindowFact]
    public void AtTheFirstTurnTheWaterStopsAtTheFirstGapAndThreeValvesWait()
    {
        using var game = new GameWindow("VODOPROVOD_SC");
        using var b = game.ShotWhen(() => game.InState("Game", "Pipes", "Play"), "the child's first turn");

        // One light sky from the window's top edge down: no band of another blue along the top.
        Assert.True(Share(b, 0, 0, W, 50, c => Near(c, Sky, 10)) > 0.9, "the sky is light up to the top");
        // Water fills the first piece of pipe; the second piece is empty.
        var (wx, wy) = Pixel(-770, 250);
        Assert.True(Share(b, wx - 60, wy - 4, wx + 60, wy + 4, c => Near(c, Water, 14)) > 0.6, "water runs in the first piece");
        var (ex, ey) = Pixel(-245, 250);
        Assert.True(Share(b, ex - 60, ey - 4, ex + 60, ey + 4, c => Near(c, Water, 14)) < 0.05, "the second piece is still dry");
        Assert.True(Share(b, ex - 60, ey - 4, ex + 60, ey + 4, c => Near(c, Pipe, 14)) > 0.5, "the second piece of pipe is drawn");
        // The first gap shows its shape: the dark silhouette of the valve that fits.
        var (gx, gy) = Pixel(-490, 250);
        Assert.True(Share(b, gx - 15, gy - 15, gx + 15, gy + 15, Black) > 0.4, "the first gap shows its shape");
        foreach (var x in new[] { -600, 0, 600 })
        {
            var (px, py) = Pixel(x, -330);
            Assert.True(Share(b, px - 20, py - 20, px + 20, py + 20, Valve) > 0.4, $"a coloured valve waits at {px}, {py}");
        }
    }

    /// <summary>A child who carries the valve into the gap instead of tapping it: each carried valve is taken, the gap it
    /// fills shows no silhouette around it any more, and the game goes on to its fanfares and the transfer menu.</summary>
    [WindowTheory]
    [InlineData(60)]
    [InlineData(30)]
    public void AValveCarriedIntoItsGapClosesItAndLeavesNoOutline(int fps)
    {
        using var play = new ChildFromTheTile("VODOPROVOD_SC", fps);
        int carried = 0;
        try
        {
            play.PlayToTheTransferMenu(() =>
            {
                ShownObject? Valve() => play.InState("Game", "Pipes", "Play") ? play.Program.GlobalObject("Roror/Hand/OriginalObject") : null;
                ShownObject? Gap() => play.Program.GlobalObject("QL/VOD/Gap");
                var valve = Valve();
                var gap = Gap();
                if (valve?.Screen is null || gap?.Screen is null)
                {
                    play.UntilTurnOrFanfares(() => Valve()?.Screen is not null && Gap()?.Screen is not null, "the pipes' turn, a valve and its gap shown");
                    return;
                }
                play.Child.Note($"carry {valve.Path} to {gap.Path}");
                play.Program.Drag(valve.Screen.Value, gap.Screen.Value, fps);
                carried++;
                // The valve is taken: the water flows on. Its gap, filled, shows no silhouette around the valve.
                play.Program.Until(() => play.InState("Game", "Pipes", "Flow", "Next", "Round", "Dress", "Named", "FindRight", "ShowTray", "Drink", "Won", "Cheer", "Done")
                    || play.FanfaresStarted, System.TimeSpan.FromSeconds(20), $"the carried valve {valve.Path} taken");
                using var shot = play.Picture($"filled-{carried}");
                var at = gap.Screen.Value;
                // Above and below the coupling the silhouette's rim stood out round the valve, which fills 0.85 of it.
                foreach (var dy in new[] { 34, -34 })
                    Assert.True(ChildFromTheTile.ShareAround(shot, at + new System.Numerics.Vector2(0, dy), 14, 3, Black) < 0.05,
                        $"the silhouette still shows round the valve in {gap.Path}\n{play.Report()}");
            });
        }
        catch (System.Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new System.Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(3, carried);
    }

    private static bool Valve(SKColor c)
    {
        c.ToHsv(out _, out float s, out float v);
        return s > 50f && v > 50f;
    }

    private static bool Black(SKColor c) => c.Red < 40 && c.Green < 40 && c.Blue < 40;

    private static readonly SKColor Sky = new(0xE6, 0xF5, 0xFC), Water = new(0x4F, 0xB3, 0xD9), Pipe = new(0x8F, 0xB6, 0xD6);
}
