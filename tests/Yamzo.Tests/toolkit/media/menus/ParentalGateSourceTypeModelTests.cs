/*
 * Pins the text form of a gate's source type: the logic's name, then the full-screen flag, as
 * quoted pairs parted by a comma.
 */
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateSourceTypeModelTests
{
    [Theory]
    [InlineData(ParentalGateLogic.Swipe, true, "\"Type\"=\"Swipe\", \"Fullscreen\"=\"True\"")]
    [InlineData(ParentalGateLogic.Sum, false, "\"Type\"=\"Sum\", \"Fullscreen\"=\"False\"")]
    public void TheTextFormNamesTheLogicAndTheFlag(ParentalGateLogic type, bool fullscreen, string text) =>
        Assert.Equal(text, new ParentalGateSourceTypeModel(type, fullscreen).ToString());
}
