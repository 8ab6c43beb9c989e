using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Localization;
using Xunit;
using Yamzo.Tests;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>The name under a favourite game's icon: every game of the catalogue has one in every interface language, in
/// characters the shipped fonts draw, and the caption is it, not the scene's name.</summary>
public sealed class GameCaptionTests : IDisposable
{
    private readonly ShippedContent shipped = new();

    public GameCaptionTests() => ShippedTerms.LoadWithoutFallback();

    public void Dispose()
    {
        LocalizationManager.Reset();
        shipped.Dispose();
    }

    [Fact]
    public void Every_catalogue_game_is_named_in_every_interface_language_in_characters_the_shipped_fonts_draw()
    {
        var order = File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, "Resources", "GamesOrder.asset.yaml"));
        var games = Regex.Match(order, @"vs: \[([^\]]+)\]").Groups[1].Value.Split(',').Select(g => g.Trim()).ToList();
        Assert.Contains("PIZZA", games);
        var terms = games.Select(g => "Texts/GAMES/" + g).ToList();
        Assert.Empty(ShippedTerms.Untranslated(terms));
        Assert.Empty(ShippedTerms.Undrawn(terms));
    }

    [Theory]
    [InlineData("ru", "PIZZA", "Пицца")]
    [InlineData("zh-TW", "PICCA", "切披薩")]
    [InlineData("en-GB", "GAS_STATION", "Petrol station")]
    [InlineData("es-MX", "PIZZA", "Pizza")]
    public void The_caption_is_the_games_name_in_the_current_language(string code, string scene, string caption)
    {
        Assert.True(LocalizationManager.TrySetLanguage(code));
        Assert.Equal(caption, QE_ParentZoneFavouriteGames.GameCaption(scene));
    }
}
