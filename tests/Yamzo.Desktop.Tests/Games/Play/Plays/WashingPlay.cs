namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The sponge carried to the dirty food and rubbed over it until it is clean, then the food carried to the
/// basket of its colour where the hint hand carries it.</summary>
public sealed class WashingPlay : GamePlay
{
    public override string Scene => "WASHING";

    public override void Act(ChildPlayer child)
    {
        if (!child.HintIsOn) child.Program.RunFor(0.3);
        else if (child.Program.GlobalObject("Roror/Hand/OriginalObject")?.Path.EndsWith("/Sponge", System.StringComparison.Ordinal) == true)
            child.RubWhereTheHintPoints();
        else child.CopyTheHint(Scene);
    }
}
