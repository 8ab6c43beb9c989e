namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child serves the pizza by copying the hint hand: it taps the piece the hand taps, one after the other,
/// until every friend's plate has one.</summary>
public sealed class PizzaPlay : GamePlay
{
    public override string Scene => "PIZZA";
}
