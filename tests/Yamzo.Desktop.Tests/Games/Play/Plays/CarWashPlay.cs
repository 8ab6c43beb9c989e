using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the vehicle to stand still, then rubs each mud splat along its line, end to end and a
/// little past it, as a finger does, until it pops away.</summary>
public sealed class CarWashPlay : GamePlay
{
    public override string Scene => "CAR_WASH";

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        // While the vehicle still rocks to a stop its mud moves under the finger: a line rubbed then can end a few
        // pixels short of the foam's end, and a big splat's foam cannot be picked up again from its start.
        var game = program.Ask("fsm Game").GetProperty("machines").EnumerateArray().FirstOrDefault();
        if (game.ValueKind == System.Text.Json.JsonValueKind.Undefined || game.GetProperty("state").GetString() != "Wash")
        {
            program.RunFor(0.3);
            return;
        }
        foreach (var line in program.Find("Line").Where(l => l.Path.StartsWith("Vehicles/", System.StringComparison.Ordinal)))
        {
            string splat = line.Path[..line.Path.LastIndexOf('/')];
            var mud = program.Ask("fsm " + splat).GetProperty("machines").EnumerateArray()
                .FirstOrDefault(m => m.GetProperty("name").GetString() == "Mud");
            if (mud.ValueKind == System.Text.Json.JsonValueKind.Undefined || mud.GetProperty("state").GetString() is not ("Dirty" or "Swish")) continue;
            var from = program.Find(splat + "/From").FirstOrDefault();
            var to = program.Find(splat + "/To").FirstOrDefault();
            if (from is null || to is null || !from.InsideScreen(program.Width, program.Height) || !to.InsideScreen(program.Width, program.Height)) continue;
            var past = to.Centre + (to.Centre - from.Centre) * 0.15f;
            child.Trace(splat, new[] { from.Centre, to.Centre, past }, program.Height * 0.25f);
            return;
        }
        program.RunFor(0.3);
    }
}
