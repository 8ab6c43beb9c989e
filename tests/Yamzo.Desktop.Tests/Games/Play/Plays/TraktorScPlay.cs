namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The food the hint hand shows, tapped or carried to the question mark.</summary>
public sealed class TraktorScPlay : GamePlay
{
    public override string Scene => "TRAKTOR_SC";
}
