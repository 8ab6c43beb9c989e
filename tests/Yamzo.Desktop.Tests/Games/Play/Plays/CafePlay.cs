namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the ingredient button the hint hand shows, then the water drawn along each stroke of the letter
/// from its head to where the hand carries it.</summary>
public sealed class CafePlay : GamePlay
{
    public override string Scene => "CAFE";
}
