namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the bubble the hint hand shows, which flies into the rocket.</summary>
public sealed class SpaceportPlay : GamePlay
{
    public override string Scene => "SPACEPORT";
}
