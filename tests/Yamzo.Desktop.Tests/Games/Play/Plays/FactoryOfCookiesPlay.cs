namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The bowl the hint hand shows, tapped or carried to the cookie.</summary>
public sealed class FactoryOfCookiesPlay : GamePlay
{
    public override string Scene => "FACTORY_OF_COOKIES";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
