namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The weight the hint hand shows, carried to the pan.</summary>
public sealed class FunnyElevatorPlay : GamePlay
{
    public override string Scene => "FUNNY_ELEVATOR";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
