namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the valve the hint hand shows.</summary>
public sealed class VodoprovodScPlay : GamePlay
{
    public override string Scene => "VODOPROVOD_SC";
}
