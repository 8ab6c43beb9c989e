namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child copies the hint hand: it carries the cutter from the start of the line to cut to its other end,
/// cut after cut, then taps the piece the hand taps, one after the other, until every friend's plate has one.</summary>
public sealed class PizzaPlay : GamePlay
{
    public override string Scene => "PIZZA";
}
