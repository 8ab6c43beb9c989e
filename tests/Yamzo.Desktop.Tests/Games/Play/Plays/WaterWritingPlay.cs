namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The water drawn from its head along the pipe to where the hint hand carries it.</summary>
public sealed class WaterWritingPlay : GamePlay
{
    public override string Scene => "WATER_WRITING";
}
