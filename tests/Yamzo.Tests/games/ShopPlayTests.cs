using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>SHOP (a carrot waits on the shop's shelf; the star ends the game) played from its map icon to the debriefing.</summary>
public sealed class ShopPlayTests : StandInGamePlay
{
    [Fact]
    public void FromItsIconTheStarLeadsThroughTheFanfaresToTheDebriefing() => PlaysFromItsIconToTheDebriefing("2S", "SHOP");
}
