namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The hint hand goes from the cannon to the car of the food's letter: the cannon fires where a finger
/// touches, so the child taps that car where it rides now.</summary>
public sealed class WinterCannonPlay : GamePlay
{
    public override string Scene => "WINTER_CANNON";

    public override void Act(ChildPlayer child) => child.TapTheHintsTarget();
}
