using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the vehicle to stand still, then rubs each mud splat to and fro over its middle, about
/// 45 pixels each way, as a small child does, until it pops away.</summary>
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
            var middle = (from.Centre + to.Centre) / 2;
            var side = new System.Numerics.Vector2(22.5f, 0f);
            child.Trace(splat, new[] { middle, middle + side, middle - side, middle + side, middle - side, middle }, program.Height * 0.3f);
            return;
        }
        program.RunFor(0.3);
    }
}
