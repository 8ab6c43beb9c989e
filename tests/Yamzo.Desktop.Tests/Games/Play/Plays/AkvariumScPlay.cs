namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the plate the hint hand shows: its berries fall into the tank for the fish.</summary>
public sealed class AkvariumScPlay : GamePlay
{
    public override string Scene => "AKVARIUM_SC";
}
