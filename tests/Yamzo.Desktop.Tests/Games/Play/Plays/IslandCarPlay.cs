namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the sign the hint hand taps, the one with the letter that was said.</summary>
public sealed class IslandCarPlay : GamePlay
{
    public override string Scene => "ISLAND_CAR";
}
