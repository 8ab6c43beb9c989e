namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the food the hint hand taps, whose name begins with the letter on the bread.</summary>
public sealed class SandwichLettersPlay : GamePlay
{
    public override string Scene => "SANDWICH_LETTERS";
}
