namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the crate or tub the hint hand shows.</summary>
public sealed class FactoryPlay : GamePlay
{
    public override string Scene => "FACTORY";
}
