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

    /// <summary>The next line to cut on the screen, both ends just inside the rim: the hint hand's way across the
    /// pizza (scene points, y up, 1080 units to the window's height), drawn about the pizza's middle on the screen.</summary>
    public static (Vector2 from, Vector2 to) NextLine(ControlledProgram program)
    {
        static Vector2 Read(System.Text.Json.JsonElement? v) =>
            v is { } e ? new Vector2(e[0].GetSingle(), e[1].GetSingle()) : Vector2.Zero;
        Vector2 from = Read(program.Global("QM/PIC/HintFrom")), to = Read(program.Global("QM/PIC/HintTo"));
        var middle = program.Find("Pizza").First().Screen!.Value;
        var half = (to - from) / 2f * (program.Height / 1080f) * 0.85f;
        var onScreen = new Vector2(half.X, -half.Y);
        return (middle - onScreen, middle + onScreen);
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
