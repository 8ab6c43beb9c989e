using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The water letter in the real program, played from the map's tile as a small child plays it.</summary>
public class WaterWritingWindowTests
{
    /// <summary>From the map's tile to the transfer menu, twice: the child draws the waiting water from its head along the
    /// letter's foot to its end once quickly (a fifth of a second), then, with the game opened again, slowly (two
    /// seconds). Each stroke is taken (the water flows on and fills the letter), each game reaches its fanfares, and on the
    /// child's turn the water's head, the end it is drawn to and the letter's track are inside the window.</summary>
    [WindowTheory]
    [InlineData(30)]
    [InlineData(60)]
    public void TheWaterDrawnQuicklyOrSlowlyAlongTheLetterIsTakenFromTheTileToTheMenu(int fps)
    {
        using var play = new ChildFromTheTile("WATER_WRITING", fps);
        var program = play.Program;
        var ways = new List<string>();
        var cutOff = new List<string>();
        try
        {
            foreach (var (way, seconds) in new[] { ("quick stroke", 0.2), ("slow stroke", 2.0) })
            {
                if (ways.Count > 0) play.Open("WATER_WRITING");
                bool drawn = false;
                play.PlayToTheTransferMenu(() =>
                {
                    Play.ShownObject? head = null, end = null;
                    play.UntilTurnOrFanfares(() => drawn || play.InState("Letter", "FSM", "Waiting")
                        && (head = program.Find("Letter/Head").FirstOrDefault()) is { Screen: not null }
                        && (end = program.Find("Letter/StrokeEnd").FirstOrDefault()) is { Screen: not null }, "the water waiting for the child");
                    if (play.FanfaresStarted || drawn) return;
                    foreach (var seen in new[] { head!, end!, program.Find("Letter/Track").Single() })
                        if (!seen.InsideScreen(program.Width, program.Height)) cutOff.Add($"{seen.Path} {seen.Rect?.ToString() ?? seen.Screen.ToString()}");
                    var start = head!.Centre;
                    ways.Add(way);
                    play.Drag(start, end!.Centre, seconds);
                    // Taken, the water flows on by itself to the letter's end; refused, it waits at its start again.
                    play.Until(() => play.FanfaresStarted || play.InState("Letter", "FSM", "Flow", "Full", "Shown", "Won", "Cheer", "Done")
                        || play.InState("Letter", "FSM", "Waiting") && program.Find("Letter/Head").FirstOrDefault() is { } h
                           && Vector2.Distance(h.Centre, start) < 12, $"answer to the {way}");
                    Assert.False(play.InState("Letter", "FSM", "Waiting"), $"a {way} from {start} to {end.Centre} was not taken\n{play.Report()}");
                    drawn = true;
                });
                // From the transfer menu back to the map (after the medal the map is already there).
                if (program.ActiveScene == "WATER_WRITING") play.Child.BackToMap("WATER_WRITING");
                else play.Child.WaitForMap();
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
        Assert.Equal(new[] { "quick stroke", "slow stroke" }, ways);
        Assert.True(cutOff.Count == 0, "what the child must see lies outside the window:\n" + string.Join("\n", cutOff));
    }
}
