namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>What the hint hand shows, tapped, or carried where it carries it.</summary>
public sealed class CountTo5Play : GamePlay
{
    public override string Scene => "COUNT_TO_5";
}
