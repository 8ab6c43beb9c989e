namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the tank the hint hand shows.</summary>
public sealed class GasStationPlay : GamePlay
{
    public override string Scene => "GAS_STATION";
}
