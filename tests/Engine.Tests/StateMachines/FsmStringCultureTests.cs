/*
 * Checks that a float, a double and an int given to an FsmString through RawValue become text with
 * a decimal point where one is needed, even under German and Turkish cultures, which write a
 * comma.
 */
using System.Globalization;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class FsmStringCultureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void ANumberGivenToATextVariableIsWrittenTheSameOnEveryMachine(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var text = new FsmString { RawValue = 12.5f };
            Assert.Equal("12.5", text.Value);
            text.RawValue = -1234.75;
            Assert.Equal("-1234.75", text.Value);
            text.RawValue = 7;
            Assert.Equal("7", text.Value);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may reuse.
            CultureInfo.CurrentCulture = before;
        }
    }
}
