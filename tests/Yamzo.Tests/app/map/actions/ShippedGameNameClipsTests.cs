/*
 * Checks the shipped content on disk by pairing each voice language with each catalogue game and
 * collecting the pairs whose name clip is not there.
 */
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;
using Yamzo.Tests;
using Zoriri.Modules.GamesHelper;

namespace Zoriri.Map.Actions.Tests;

/// <summary>Every game of the shipped catalogue has its spoken name in every voice language.</summary>
public sealed class ShippedGameNameClipsTests
{
    [Fact]
    public void EveryCatalogueGameHasItsNameClipInEveryVoiceLanguage()
    {
        using var host = new EngineTestHost();
        using var shipped = new ShippedContent();
        var games = Resources.Load<GamesOrder>(GamesOrder.ResourcePath)!.vs;
        // Every language with spoken letters speaks the games' names too.
        var languages = new[] { "Games", "Letters" }
            .SelectMany(kind => Directory.GetFiles(Path.Combine(shipped.Root, "Voices", kind), "*.yaml"))
            .Select(f => Path.GetFileNameWithoutExtension(f).ToUpperInvariant()).Distinct().ToList();
        // Without any language the query below would yield nothing and the test would pass having
        // checked nothing.
        Assert.NotEmpty(languages);

        // The query is lazy and reads the disk only inside Assert.Empty, so the shipped content
        // must still be open there. A failure lists entries as language/_GAMES/name, which point
        // to the absent clips.
        var missing = from lang in languages
                      from scene in games
                      let clip = Path.Combine(shipped.Root, "Resources", "Sounds", lang, "_GAMES", QB_GameNameConverter.ConvertName(scene) + ".ogg")
                      where !File.Exists(clip)
                      select lang + "/_GAMES/" + QB_GameNameConverter.ConvertName(scene);
        Assert.Empty(missing);
    }
}
