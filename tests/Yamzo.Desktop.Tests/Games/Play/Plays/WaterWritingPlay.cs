namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The water is drawn from the letter's head to its end, as the hint hand carries it.</summary>
public sealed class WaterWritingPlay : GamePlay
{
    public override string Scene => "WATER_WRITING";
}
