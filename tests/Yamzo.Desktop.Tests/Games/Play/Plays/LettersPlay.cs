namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the food the hint hand shows, whose name begins with the letter.</summary>
public sealed class LettersPlay : GamePlay
{
    public override string Scene => "Letters";
}
