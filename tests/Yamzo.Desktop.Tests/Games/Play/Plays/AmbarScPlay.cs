namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The food the hint hand shows while it looks out, carried to the cart.</summary>
public sealed class AmbarScPlay : GamePlay
{
    public override string Scene => "AMBAR_SC";
}
