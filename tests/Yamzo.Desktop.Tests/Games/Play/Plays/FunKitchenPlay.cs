using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child taps the recipe's food the hint hand shows, then swipes along each dotted line across it the way
/// the hand swipes, from a little inside where the line enters the food to a little inside where it leaves.</summary>
public sealed class FunKitchenPlay : GamePlay
{
    public override string Scene => "FUN_KITCHEN";

    private static string? StateOf(ControlledProgram program, string path) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();

    /// <summary>The next line to cut on the screen, both ends a tenth of the way in: the hint hand's swipe.</summary>
    public static (Vector2 from, Vector2 to) NextLine(ControlledProgram program)
    {
        Vector2 a = program.Find("CutFrom").Single().Centre, b = program.Find("CutTo").Single().Centre;
        return (Vector2.Lerp(a, b, 0.1f), Vector2.Lerp(a, b, 0.9f));
    }

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        switch (StateOf(program, "Game"))
        {
            case "Play":
                child.CopyTheHintOnceItIsOn(Scene);
                return;
            case "Swipe":
                var (from, to) = NextLine(program);
                child.Trace("the food's next line", new[] { from, Vector2.Lerp(from, to, 0.5f), to }, program.Height * 0.6f);
                return;
            default:
                program.RunFor(0.3);
                return;
        }
    }
}
