namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The hero pulled on the slingshot to where the hint hand pulls it.</summary>
public sealed class SuperheroPlay : GamePlay
{
    public override string Scene => "SUPERHERO";
}
