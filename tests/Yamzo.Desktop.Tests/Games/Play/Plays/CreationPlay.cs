namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The clothes the hint hand shows, carried onto the orange.</summary>
public sealed class CreationPlay : GamePlay
{
    public override string Scene => "CREATION";
}
