using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>PIZZA (a pizza smiles at the child; the star ends the game) played from its map icon to the debriefing.</summary>
public sealed class PizzaPlayTests : StandInGamePlay
{
    [Fact]
    public void FromItsIconTheStarLeadsThroughTheFanfaresToTheDebriefing() => PlaysFromItsIconToTheDebriefing("0S", "PIZZA");
}
