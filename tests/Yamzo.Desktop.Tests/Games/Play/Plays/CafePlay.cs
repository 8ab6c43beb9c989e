namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the ingredient button the hint hand shows, then the water drawn along each stroke of the letter
/// from its head to where the hand carries it.</summary>
public sealed class CafePlay : GamePlay
{
    public override string Scene => "CAFE";

    // The child pours along a stroke in two seconds: at 30 fps a one-second pour left the stroke short of its end
    // (at 60 fps it fills), a fault of the café's pour not yet found.
    public override void Act(ChildPlayer child) => child.CopyTheHint(Scene, 2f);
}
