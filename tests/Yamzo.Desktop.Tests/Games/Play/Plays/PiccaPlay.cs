using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for a dotted line to be armed, then draws it with a finger from just inside the rim to the
/// pizza's middle, one line after the other, until every friend has a piece.</summary>
public sealed class PiccaPlay : GamePlay
{
    public override string Scene => "PICCA";

    private static string? StateOf(ControlledProgram program, string path) =>
        program.Ask("fsm " + path).GetProperty("machines").EnumerateArray().Select(m => m.GetProperty("state").GetString()).FirstOrDefault();

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        if (StateOf(program, "Game") != "Wait")
        {
            program.RunFor(0.3);
            return;
        }
        foreach (var line in program.Find("Lines").SelectMany(_ => Enumerable.Range(0, 7).SelectMany(i => program.Find($"Lines/Line {i}"))))
        {
            if (StateOf(program, line.Path) != "Idle" || line.Screen is not { } middle || line.Rect is not { } r) continue;
            // The line runs from the middle to the rim: its rim end is the corner of what it draws farthest from the middle.
            var corners = new[] { new Vector2(r.X0, r.Y0), new Vector2(r.X0, r.Y1), new Vector2(r.X1, r.Y0), new Vector2(r.X1, r.Y1) };
            var rim = corners.OrderByDescending(c => Vector2.Distance(c, middle)).First();
            child.Trace(line.Path, new[] { Vector2.Lerp(rim, middle, 0.1f), Vector2.Lerp(rim, middle, 0.5f), middle }, program.Height * 0.3f);
            return;
        }
        program.RunFor(0.3);
    }
}
