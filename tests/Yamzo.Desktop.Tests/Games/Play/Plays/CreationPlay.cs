namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>What the hint hand shows, tapped, or carried where it carries it.</summary>
public sealed class CreationPlay : GamePlay
{
    public override string Scene => "CREATION";
}
