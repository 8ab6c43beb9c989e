using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>The plays' table of measured seconds names only classes of this assembly that hold tests.</summary>
public class LongChainsTableTests
{
    [Fact]
    public void TheTableNamesOnlyClassesThatHoldTests() => Assert.Empty(LongChainsFirst.UnknownRows(typeof(LongChainsTableTests).Assembly));
}
