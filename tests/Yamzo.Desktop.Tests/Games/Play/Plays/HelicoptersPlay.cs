namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>Each food and the sign of dots carried where the hint hand carries them.</summary>
public sealed class HelicoptersPlay : GamePlay
{
    public override string Scene => "HELICOPTERS";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
