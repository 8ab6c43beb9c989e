using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the game to wait for a swipe, then swipes along the dotted line the hint hand would
/// show, from just inside the rim to just inside the other side, one line after the other, until every friend has a
/// piece.</summary>
public sealed class PiccaPlay : GamePlay
{
    public override string Scene => "PICCA";

    private static string? StateOf(ControlledProgram program, string path) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();

    /// <summary>The next line to cut on the screen, both ends just inside the rim: the hint's line, which the game
    /// turns to that line about the pizza's middle, from its crust end through the middle to the other crust.</summary>
    public static (Vector2 from, Vector2 to) NextLine(ControlledProgram program)
    {
        var middle = program.Find("Pizza").First().Screen!.Value;
        var end = program.Find("Pizza/HintLine/Line").First().Screen!.Value;
        var half = (middle - end) * 0.85f;
        return (middle - half, middle + half);
    }

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        if (StateOf(program, "Game") != "Wait")
        {
            program.RunFor(0.3);
            return;
        }
        var (from, to) = NextLine(program);
        child.Trace("the next line", new[] { from, Vector2.Lerp(from, to, 0.5f), to }, program.Height * 0.6f);
    }
}
