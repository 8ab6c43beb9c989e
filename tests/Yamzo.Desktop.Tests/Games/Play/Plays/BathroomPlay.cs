namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the rising bubble the hint hand shows, where it floats now: its food goes into its basket.</summary>
public sealed class BathroomPlay : GamePlay
{
    public override string Scene => "BATHROOM";
}
