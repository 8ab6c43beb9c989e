namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>Each letter carried to its place where the hint hand carries it.</summary>
public sealed class LetterBoxPlay : GamePlay
{
    public override string Scene => "LETTER_BOX";

    public override void Act(ChildPlayer child) => child.CopyTheHintOnceItIsOn(Scene);
}
