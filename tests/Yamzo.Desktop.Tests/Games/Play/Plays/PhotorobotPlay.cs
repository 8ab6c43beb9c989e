namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child copies the hint hand's swipe along a strip that is still mixed up, one swipe at a time, until the
/// face's own piece is back; a swipe that brings another fruit's piece is answered with a boing and the child swipes
/// again.</summary>
public sealed class PhotorobotPlay : GamePlay
{
    public override string Scene => "PHOTOROBOT";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
