using System;
using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The hero pulled on the slingshot as the hint hand pulls it: from its cape, where the hand takes it, to where
/// the hand's pull ends (the hand's way is a path of points, not an object to carry to); a short wait while the hint is
/// off or the cape out of sight.</summary>
public sealed class SuperheroPlay : GamePlay
{
    public override string Scene => "SUPERHERO";

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        var cape = child.HintIsOn ? program.GlobalObject("Roror/Hand/OriginalObject") : null;
        var end = program.Find("PullHint").FirstOrDefault();
        if (cape is null || end?.Screen is null || !child.Sees(cape))
        {
            program.RunFor(0.3);
            return;
        }
        child.Note($"pull {cape.Path} {cape.Centre} to {end.Path} {end.Centre}");
        // About a second from the press to the release: the pace of a small child's pull.
        program.Drag(cape.Centre, end.Centre, Math.Max(6, child.Fps));
        program.RunFor(1.0);
    }
}
