namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The card the hint hand shows, carried to its plate.</summary>
public sealed class CountTo5Play : GamePlay
{
    public override string Scene => "COUNT_TO_5";
}
