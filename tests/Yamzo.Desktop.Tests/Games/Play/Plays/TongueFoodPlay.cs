namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The hint hand goes from the chameleon's mouth to the bubble of the food's letter: the tongue shoots where a
/// finger touches, so the child taps that bubble where it flies now.</summary>
public sealed class TongueFoodPlay : GamePlay
{
    public override string Scene => "TONGUE_FOOD";

    public override void Act(ChildPlayer child) => child.TapTheHintsTarget();
}
