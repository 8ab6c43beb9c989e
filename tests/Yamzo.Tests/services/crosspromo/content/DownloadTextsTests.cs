using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Localization;
using Xunit;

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
        var folder = Path.Combine(Content, "Localization");
        var languages = File.ReadAllText(Path.Combine(folder, "Languages.yaml"));
        // A stand-in fallback first, with no terms: a missing translation then gives nothing instead of English.
        var noFallback = languages.Replace("languages:\n", "languages:\n  - { name: Esperanto, code: eo }\n", StringComparison.Ordinal);
        Assert.NotEqual(languages, noFallback);
        var sources = Directory.GetFiles(folder, "*.yaml").Where(f => Path.GetFileName(f) != "Languages.yaml")
            .Select(f => (File.ReadAllText(f), "Localization/" + Path.GetFileName(f)))
            .Prepend((noFallback, "Localization/Languages.yaml")).ToArray();
        LocalizationManager.LoadText(sources);

        var terms = Templates.SelectMany(t => Regex.Matches(File.ReadAllText(Path.Combine(Content, t)), "type: Localize, term: \"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Append(WaitForDownloadPopUp.NoFreeSpaceTerm).Append(WaitForDownloadPopUp.DownloadFailedTerm).Distinct().ToList();
        // The offline text, the no-space reason, the failed download, the news title and the no-connection message.
        Assert.True(terms.Count >= 5, "the templates name " + string.Join(", ", terms));
        var codes = LocalizationManager.Languages.Where(l => l.Enabled && l.Code != "eo").Select(l => l.Code).ToList();
        Assert.Contains("zh-TW", codes);
        string? Text(string term, string code) => LocalizationManager.TryGetTranslation(term, out var text, code) && !string.IsNullOrWhiteSpace(text) ? text : null;
        static string BaseOf(string code) => code.Split('-')[0];
        var missing = (from term in terms
                       from code in codes
                       where Text(term, code) is null
                       select term + " in " + code).ToList();
        // A region whose base language is not a language of its own ("zh-TW") would borrow a sibling's text.
        var borrowed = (from term in terms
                        from code in codes
                        where !codes.Contains(BaseOf(code))
                        from sibling in codes
                        where sibling != code && BaseOf(sibling) == BaseOf(code) && Text(term, code) == Text(term, sibling)
                        select term + " in " + code + " is " + sibling + "'s").ToList();
        Assert.Empty(missing.Concat(borrowed));
    }
}
