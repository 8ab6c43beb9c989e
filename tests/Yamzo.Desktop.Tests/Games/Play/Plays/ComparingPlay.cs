namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the food the hint hand shows, in the crate or on the pan, until the pans are level.</summary>
public sealed class ComparingPlay : GamePlay
{
    public override string Scene => "COMPARING";
}
