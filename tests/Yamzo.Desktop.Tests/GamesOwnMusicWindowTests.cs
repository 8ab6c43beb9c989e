/*
 * Plays the real program on a virtual X display: waits for the map, taps a game's picture and
 * follows the clips the program reports as started. The tests for the two editions differ in how
 * they reach a game: one takes the leftmost tile at rest and looks its number up in the catalogue,
 * the other taps a fixed icon. Both wait for the game's scene to be active before MusicThenVoice
 * listens for the music and a voice.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>In the real program of each edition, a game opened from the map starts its own music loop (the catalogue's
/// track of that game), and the game's voices are started while it plays.</summary>
public class GamesOwnMusicWindowTests
{
    private const int W = 960, H = 540;
    /// <summary>
    /// The limit applies to each wait separately, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);

    /// <summary>Waits until the game's own track has been started and, from that frame on, a voice; the clips heard.</summary>
    private static List<StartedClip> MusicThenVoice(ControlledProgram program, string game)
    {
        // Clips are gathered over the polls, since the music and the voice may turn up in
        // different ones.
        var heard = new List<StartedClip>();
        // Name and path must both fit, so a clip that merely shares the game's name is not taken
        // for its music.
        StartedClip? Music() => heard.FirstOrDefault(c => c.Clip == game && c.Path == "Sounds/MUSIC/" + game);
        try
        {
            program.Until(() =>
            {
                heard.AddRange(program.Clips());
                // With the music started at frame 100, a voice at frame 100 or later counts and
                // one at frame 99 does not.
                return Music() is { } music && heard.Any(c => c.Frame >= music.Frame && c.Group.StartsWith("voice", StringComparison.Ordinal));
            }, Wait, $"{game}'s music, then a voice over it");
        }
        catch (TimeoutException e)
        {
            // Thrown again with the clips heard so far, so that a failure tells a missing track
            // from a missing voice.
            throw new TimeoutException($"{e.Message}\nheard: {string.Join(", ", heard.Select(c => $"{c.Clip} {c.Group} {c.Path}"))}", e);
        }
        return heard;
    }

    [WindowFact]
    public void FirstEditionAGameFromTheMapStartsItsOwnMusicAndItsVoicesOverIt()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60);
        var catalogue = ChildPlayer.Catalogue;
        // Keeps paths ending in digits and an S, such as 12S, whose centre lies more than 80
        // pixels from the left and right edges (between 80 and 880 here), so the tap lands well
        // inside the window.
        IReadOnlyList<ShownObject> Tiles() => program.Find("Strip/CurIconsHolder/*/*")
            .Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+S$") && o.Centre.X > 80 && o.Centre.X < W - 80).ToList();
        program.Until(() => program.ActiveScene == "ICONS" && Tiles().Count > 0, Wait, "the map with its tiles on screen");
        var tile = program.UntilAtRest(Tiles, Wait, "the tiles at rest").OrderBy(t => t.Centre.X).First();
        // The tile's number is the game's index in the catalogue: a path ending in 12S gives entry
        // 12.
        string game = catalogue[int.Parse(Regex.Match(tile.Path, @"(\d+)S$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)];
        // The map's own loop plays before.
        var before = new List<StartedClip>();
        program.Until(() => { before.AddRange(program.Clips()); return before.Any(c => c.Clip == "MapMusic"); }, Wait, "the map's music");
        program.Tap(tile.Centre);
        program.Until(() => program.ActiveScene == game, Wait, $"{game} after the tap on {tile.Path}");
        MusicThenVoice(program, game);
    }

    [WindowFact]
    public void SecondEditionAGameFromTheMapStartsItsOwnMusicAndItsVoicesOverIt()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        program.Until(() => program.ActiveScene == "DefaultMap" && SecondEditionWindowTests.Uncovered(program), Wait, "the map");
        // The wait goes on while the icon is not found, and then hands the icon back.
        var icon = program.Until(() => program.Find("Icons/SUPERHERO").FirstOrDefault(), Wait, "the hero game's icon");
        program.Tap(icon.Centre);
        program.Until(() => program.ActiveScene == "SUPERHERO", Wait, "the hero game");
        MusicThenVoice(program, "SUPERHERO");
    }
}
