namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the ingredient button the hint hand shows, then the water drawn along each stroke of the letter
/// from its head to where the hand carries it. Between strokes and while the dessert is made the café switches its hand
/// off but keeps its markers where the last stroke's drag ended: the child copies the hand only while it shows.</summary>
public sealed class CafePlay : GamePlay
{
    public override string Scene => "CAFE";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
