namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child copies the hint hand's carry of a mixed-up strip's own piece from beside the frame into it, which
/// makes the strip whole; a swipe that brings another fruit's piece would be answered with a boing and the child would
/// try again.</summary>
public sealed class PhotorobotPlay : GamePlay
{
    public override string Scene => "PHOTOROBOT";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
