namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A tap on the cookie the hint hand shows.</summary>
public sealed class FormsColorsPlay : GamePlay
{
    public override string Scene => "FORMS_COLORS";
}
