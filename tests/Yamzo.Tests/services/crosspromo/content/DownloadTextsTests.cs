using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Localization;
using Xunit;
using Yamzo.Tests;

namespace Tiko.CrossPromotion.Tests;

/// <summary>The texts of the wait pop-up, the cartoons' news pop-up and the player's no-connection card as the
/// program ships them: each term their templates name is there, and in every interface language it is its own
/// translation, never the English one standing in.</summary>
public sealed class DownloadTextsTests : IDisposable
{
    private static readonly string Content = global::Yamzo.Tests.ShippedContent.DefaultRoot;

    private static readonly string[] Templates =
    {
        "Resources/Prefabs/WaitForDownloadPopUp.template.yaml",
        "Resources/Prefabs/MAP/Bobun Popup.template.yaml",
        "Scenes/BOBUN_CARTOON_PLAYER.scene.yaml",
    };

    public void Dispose() => LocalizationManager.Reset();

    [Fact]
    public void Every_term_of_the_download_views_is_translated_into_every_interface_language()
    {
        ShippedTerms.LoadWithoutFallback();

        var terms = Templates.SelectMany(t => Regex.Matches(File.ReadAllText(Path.Combine(Content, t)), "type: Localize, term: \"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Append(WaitForDownloadPopUp.NoFreeSpaceTerm).Append(WaitForDownloadPopUp.DownloadFailedTerm).Distinct().ToList();
        // The offline text, the no-space reason, the failed download, the news title and the no-connection message.
        Assert.True(terms.Count >= 5, "the templates name " + string.Join(", ", terms));
        Assert.Contains("zh-TW", ShippedTerms.InterfaceCodes());
        Assert.Empty(ShippedTerms.Untranslated(terms));
    }
}
