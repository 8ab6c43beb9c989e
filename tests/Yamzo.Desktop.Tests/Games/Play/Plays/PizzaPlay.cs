namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child copies the hint hand: it draws the finger along the line to cut from the pizza's middle to the
/// crust, line after line, then taps the piece the hand taps, one after the other, until every friend's plate has one.</summary>
public sealed class PizzaPlay : GamePlay
{
    public override string Scene => "PIZZA";
}
