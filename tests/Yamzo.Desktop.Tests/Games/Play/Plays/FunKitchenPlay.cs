namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the recipe's food the hint hand shows.</summary>
public sealed class FunKitchenPlay : GamePlay
{
    public override string Scene => "FUN_KITCHEN";
}
