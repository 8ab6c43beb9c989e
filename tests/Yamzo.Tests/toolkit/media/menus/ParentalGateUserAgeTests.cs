/*
 * Pins down how an age is worked out and judged from a year of birth, and the exact text forms of
 * the age and of the gate's result. The current year is passed in as 2026, so the results don't
 * depend on the clock.
 */
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Xunit;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

public sealed class ParentalGateUserAgeTests
{
    /// <summary>
    /// The age is 2026 minus the year, and both ends count as valid: 1906 gives 120 and passes,
    /// 1905 gives 121 and fails. A three-digit 199 gives 1827.
    /// </summary>
    [Theory]
    [InlineData(2010, 16, true)]
    [InlineData(2011, 15, true)]
    [InlineData(2025, 1, true)]
    [InlineData(2026, 0, false)]
    [InlineData(2027, -1, false)]
    [InlineData(1906, 120, true)]
    [InlineData(1905, 121, false)]
    [InlineData(199, 1827, false)]
    public void AnAgeIsValidFromOneToAHundredAndTwentyYears(int birthYear, int age, bool valid)
    {
        var user = new ParentalGateUserAge(birthYear, 2026);
        Assert.Equal((age, valid), (user.Age, user.AgeIsValid));
    }

    [Fact]
    public void ItsTextFormListsTheInputTheResultsAndTheLimitsAsYears() =>
        Assert.Equal(
            "Input values\nBirthYear: 2000\nGenerated values\nCurrentYear: 2026\nAge: 26\nAgeIsValid: True\n" +
            "Value limits\nMinAge: 16 (year of birth is 2010)\nMaxAge: 120 (year of birth is 1906)",
            new ParentalGateUserAge(2000, 2026).ToString().ReplaceLineEndings("\n"));
}

public sealed class ParentalGateEventArgsTests
{
    /// <summary>
    /// A null answer and an unset Design leave their lines in place with nothing after the colon.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData(42, "42")]
    public void ItsTextFormIsSixNamedLines(object? answer, string shown) =>
        Assert.Equal(
            $"Source: Site\nLogic: Age\nDesign: \nCloseAction: Rejected\nNumberOfAttempts: 2\nAnswer: {shown}",
            new ParentalGateEventArgs { Source = "Site", Logic = ParentalGateLogic.Age, CloseAction = ParentalGateCloseAction.Rejected, NumberOfAttempts = 2, Answer = answer }.ToString());
}
