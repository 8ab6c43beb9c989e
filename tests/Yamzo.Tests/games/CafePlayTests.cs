using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>CAFE (a banana waits at the café table; the star ends the game) played from its map icon to the debriefing.</summary>
public sealed class CafePlayTests : StandInGamePlay
{
    [Fact]
    public void FromItsIconTheStarLeadsThroughTheFanfaresToTheDebriefing() => PlaysFromItsIconToTheDebriefing("1S", "CAFE");
}
