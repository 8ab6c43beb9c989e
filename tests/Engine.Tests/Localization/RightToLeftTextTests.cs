using Xunit;

namespace Engine.Localization.Tests;

public class RightToLeftTextTests
{
    [Theory]
    [InlineData("\u0628\u0628", "\uFE91\uFE90")]                    // beh beh: initial, final
    [InlineData("\u0628\u0628\u0628", "\uFE91\uFE92\uFE90")]        // initial, medial, final
    [InlineData("\u062F\u0628", "\uFEA9\uFE8F")]                    // dal does not join forward: both isolated
    [InlineData("\u0628\u062F", "\uFE91\uFEAA")]                    // beh joins dal: initial, final
    [InlineData("\u0628\u0621\u0628", "\uFE8F\uFE80\uFE8F")]        // hamza joins nothing
    [InlineData("\u0644\u0627", "\uFEFB")]                          // lam-alef ligature, isolated
    [InlineData("\u0628\u0644\u0627", "\uFE91\uFEFC")]              // ... and final after a joining letter
    [InlineData("\u0628\u064E\u0628", "\uFE91\u064E\uFE90")]        // a mark between letters does not break the join
    [InlineData("\u0628 \u0628", "\uFE8F \uFE8F")]                  // a space does
    public void ArabicLettersTakeTheirJoinedForms(string logical, string shaped)
    {
        Assert.Equal(shaped, RightToLeftText.Shape(logical));
    }

    [Theory]
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]                  // digits keep their order
    [InlineData("אב (ג)", "(ג) בא")]                      // brackets mirror
    [InlineData("ab cd אב", "בא ab cd")]                  // a Latin run keeps its words in order
    [InlineData("אב 3.14 גד", "דג 3.14 בא")]
    [InlineData("אב\nגד", "בא\nדג")]                      // lines stay in order
    [InlineData("plain text (1)", "plain text (1)")]     // nothing right-to-left: unchanged
    public void LinesAreReorderedForLeftToRightLayout(string logical, string visual)
    {
        Assert.Equal(visual, RightToLeftText.Fix(logical));
    }
}
