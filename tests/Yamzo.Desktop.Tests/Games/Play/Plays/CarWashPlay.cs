using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child rubs each mud splat on the vehicle along its line, end to end, until it pops away.</summary>
public sealed class CarWashPlay : GamePlay
{
    public override string Scene => "CAR_WASH";

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        foreach (var line in program.Find("Line").Where(l => l.Path.StartsWith("Vehicles/", System.StringComparison.Ordinal)))
        {
            string splat = line.Path[..line.Path.LastIndexOf('/')];
            var mud = program.Ask("fsm " + splat).GetProperty("machines").EnumerateArray()
                .FirstOrDefault(m => m.GetProperty("name").GetString() == "Mud");
            if (mud.ValueKind == System.Text.Json.JsonValueKind.Undefined || mud.GetProperty("state").GetString() is not ("Dirty" or "Swish")) continue;
            var from = program.Find(splat + "/From").FirstOrDefault();
            var to = program.Find(splat + "/To").FirstOrDefault();
            if (from is null || to is null || !from.InsideScreen(program.Width, program.Height) || !to.InsideScreen(program.Width, program.Height)) continue;
            child.Trace(splat, new[] { from.Centre, to.Centre }, program.Height * 0.25f);
            return;
        }
        program.RunFor(0.3);
    }
}
