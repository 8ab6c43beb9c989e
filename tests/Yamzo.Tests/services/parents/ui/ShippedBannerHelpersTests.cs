using System;
using System.IO;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.UiTools.Tests;

/// <summary>The text helpers as the shipped privacy banner carries them: each on its object and pointed at what it
/// works on, and the card's box following its text in languages of one, two and right-to-left lines.</summary>
public sealed class ShippedBannerHelpersTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public ShippedBannerHelpersTests()
    {
        Graphics.Device = new NullGraphicsDevice(1280, 720);
        LocalizationManager.Load(Path.Combine(content.Root, "Localization"));
    }

    public void Dispose()
    {
        LocalizationManager.Reset();
        content.Dispose();
        host.Dispose();
    }

    // How far in from its edge an end of the card is round (its pictures' corner radius and outline).
    private const float Corner = 52f;

    private static SceneObject Banner() => EngineObject.Instantiate(Resources.Load<SceneObject>("PrivacyBanner")!);

    private static T On<T>(SceneObject banner, string path) where T : Component =>
        banner.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    [Theory]
    [InlineData("Card/label", typeof(TextSettingsLocalize))]
    [InlineData("Card/label", typeof(TextOverlayShader))]
    [InlineData("Card/label", typeof(PrivacyBannerLinkedText))]
    [InlineData("Card/accept", typeof(PassPrivacyBanner))]
    [InlineData("Card/box", typeof(SetPreferedSizeForText))]
    public void TheBannerCarriesEachHelperOnItsObject(string path, Type helper)
    {
        Assert.NotNull(Banner().Transform.Find(path)?.SceneObject.GetComponent(helper));
    }

    [Fact]
    public void EachHelperPointsAtWhatItWorksOn()
    {
        // The banner's own text, its own root, and settings for the languages.
        var banner = Banner();
        var label = On<TextMesh>(banner, "Card/label");
        Assert.Same(label, On<SetPreferedSizeForText>(banner, "Card/box").tmpText);
        Assert.Same(banner, On<PassPrivacyBanner>(banner, "Card/accept").privacyBanner);
        Assert.NotEmpty(On<TextSettingsLocalize>(banner, "Card/label").textSettings);
    }

    /// <summary>The card drawn: from the lower edge of its lower end to the upper edge of its upper end.</summary>
    private static (float Bottom, float Top, Bounds Upper, Bounds Lower) Card(SceneObject banner)
    {
        var upper = On<SpriteRenderer>(banner, "Card/box/top").Bounds;
        var lower = On<SpriteRenderer>(banner, "Card/box/bottom").Bounds;
        return (lower.Min.Y, upper.Max.Y, upper, lower);
    }

    private static void AssertTheCardHugsItsText(SceneObject banner, string language)
    {
        var label = On<TextMesh>(banner, "Card/label");
        var box = On<SetPreferedSizeForText>(banner, "Card/box");
        var card = Card(banner);
        float want = label.PreferredHeight + box.offset;
        Assert.True(MathF.Abs(card.Top - card.Bottom - want) < 0.5f, $"{language}: the card is {card.Top - card.Bottom} tall, its text needs {want}");
        // One card: the ends meet (no gap between them), and where each ends its straight sides stay clear of the
        // other's round corners (else they stick out past them).
        Assert.True(card.Lower.Max.Y >= card.Upper.Min.Y, $"{language}: a gap between the card's ends");
        Assert.True(card.Upper.Min.Y >= card.Bottom + Corner && card.Lower.Max.Y <= card.Top - Corner,
            $"{language}: an end's sides run into the other's corners ({card.Bottom}..{card.Upper.Min.Y}, {card.Lower.Max.Y}..{card.Top})");
        var text = label.Bounds;
        Assert.True(text.Min.Y > card.Bottom && text.Max.Y < card.Top, $"{language}: text {text.Min.Y}..{text.Max.Y} outside the card {card.Bottom}..{card.Top}");
    }

    [Theory]
    [InlineData("en", 2)]
    [InlineData("de", 2)]
    [InlineData("ru", 2)]
    [InlineData("ar", 1)]
    [InlineData("hi", 1)]
    public void TheCardIsAsTallAsItsTextInEachLanguage(string language, int lines)
    {
        Assert.True(LocalizationManager.TrySetLanguage(language));
        var banner = Banner();
        // From its first frame: the box measures the text after the text took its language's size.
        host.Step();
        Assert.Equal(lines, On<TextMesh>(banner, "Card/label").TextInfo.LineCount);
        AssertTheCardHugsItsText(banner, language);
        host.StepSeconds(1.5f);
        AssertTheCardHugsItsText(banner, language);
    }

    [Fact]
    public void TheCardFollowsItsTextWhenTheLanguageChangesWhileItShows()
    {
        Assert.True(LocalizationManager.TrySetLanguage("de"));
        var banner = Banner();
        host.Step(2);
        float twoLines = Card(banner).Top - Card(banner).Bottom;

        Assert.True(LocalizationManager.TrySetLanguage("ar"));
        host.Step(2);
        AssertTheCardHugsItsText(banner, "ar");
        Assert.True(Card(banner).Top - Card(banner).Bottom < twoLines - 30f, "the one-line wording keeps the two-line card");

        Assert.True(LocalizationManager.TrySetLanguage("en"));
        host.Step(2);
        AssertTheCardHugsItsText(banner, "en");
    }
}
