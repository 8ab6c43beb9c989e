using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the food's dotted line, then swipes along it the way the hint hand does, from a little
/// inside where the line enters the food to a little inside where it leaves, line after line, food after food.</summary>
public sealed class PartsAndWholesPlay : GamePlay
{
    public override string Scene => "PARTS_AND_WHOLES";

    public static string? StateOf(ControlledProgram program) =>
        program.Ask("fsm Game").GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();

    /// <summary>The line to cut on the screen, both ends a tenth of the way in: the hint hand's swipe.</summary>
    public static (Vector2 from, Vector2 to) Line(ControlledProgram program)
    {
        Vector2 a = program.Find("CutFrom").Single().Centre, b = program.Find("CutTo").Single().Centre;
        return (Vector2.Lerp(a, b, 0.1f), Vector2.Lerp(a, b, 0.9f));
    }

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        if (StateOf(program) != "Swipe")
        {
            program.RunFor(0.3);
            return;
        }
        var (from, to) = Line(program);
        child.Trace("the food's line", new[] { from, Vector2.Lerp(from, to, 0.5f), to }, program.Height * 0.6f);
    }
}
