namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the box the hint hand shows: a closed box, then the other box of its food.</summary>
public sealed class ParochkiPlay : GamePlay
{
    public override string Scene => "PAROCHKI";
}
