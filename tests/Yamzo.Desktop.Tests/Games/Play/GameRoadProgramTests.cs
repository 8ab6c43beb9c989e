using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The road from the map into the games and back, in the real program (headless, driven through its control channel):
/// each game keeps what it stores under its own name, and a game once opened is no longer marked new on the map, not
/// even after the program is started again on the same data.
/// </summary>
public class GameRoadProgramTests : IDisposable
{
    private const int W = 960, H = 540;
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private ControlledProgram Start() => new(run, display: null, W, H, fps: 30, new[] { "--lang", "en" });

    private JsonElement StoredPrefs() => JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "config", "prefs.json"))).RootElement.Clone();

    /// <summary>Opens the game from its tile, lets it run until its hint hand has started, and goes back to the map.</summary>
    private static void Visit(ChildPlayer child, string scene)
    {
        child.OpenFromMap(scene);
        child.Program.Until(() => child.Program.Find("HelpHand/HAND").Count > 0, TimeSpan.FromSeconds(60), $"{scene}'s hint hand");
        child.BackToMap(scene);
    }

    [Fact]
    public void AfterTwoGamesEachKeepsItsOwnHintModeAndTheMapNone()
    {
        string output;
        using (var program = Start())
        {
            var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
            Visit(child, "COUNT_TO_5");
            Visit(child, "TONGUE_FOOD");
            output = program.Errors;
        }

        var keys = StoredPrefs().EnumerateObject().Select(p => p.Name).Where(k => k.EndsWith("_HandMode", StringComparison.Ordinal)).ToList();
        Assert.Contains("first/Roror/COUNT_TO_5_HandMode", keys);
        Assert.Contains("first/Roror/TONGUE_FOOD_HandMode", keys);
        Assert.DoesNotContain(keys, k => k.Contains("ICONS", StringComparison.Ordinal));
        // The letter game finds its own scene type on its first letter request.
        Assert.DoesNotContain("Could not determine the scene type", output);
    }

    private const string Ambar = "AMBAR_SC";
    private static readonly string[] OtherMemoryGames = { "PAROCHKI", "PairsSea", "PairsChests", "PairsPicnic" };

    /// <summary>Brings in the barn's category and checks its tile's star and its category's dot (the barn, the boxes and the
    /// pairs games are the games of its category); the letters' category, with none of its games opened, keeps its
    /// dot.</summary>
    private static void SeeMarks(ChildPlayer child, bool barnNew, bool dot)
    {
        string tile = ChildPlayer.Catalogue.ToList().IndexOf(Ambar) + "S";
        child.ShowTile(Ambar);
        Assert.Equal(barnNew, child.Program.Find($"CurIconsHolder/MEMORY_AND_ATTENTION/{tile}/NEW").Count > 0);
        Assert.Equal(dot, child.Program.Find("Row/Row/MEMORY_AND_ATTENTION/Tile/ATTENTION").Count > 0);
        Assert.NotEmpty(child.Program.Find("Row/Row/LETTERS/Tile/ATTENTION"));
    }

    [Fact]
    public void AGameOpenedOnceLosesItsStarAndItsCategoryItsDotAlsoAfterARestart()
    {
        using (var program = Start())
        {
            var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
            SeeMarks(child, barnNew: true, dot: true);
            child.OpenFromMap(Ambar);
            child.BackToMap(Ambar);
            // The pairs games are still new: the dot stays until the last of them is opened too.
            foreach (var other in OtherMemoryGames)
            {
                SeeMarks(child, barnNew: false, dot: true);
                child.OpenFromMap(other);
                child.BackToMap(other);
            }
            SeeMarks(child, barnNew: false, dot: false);
        }

        using var again = Start();
        SeeMarks(new ChildPlayer(again, Path.Combine(run.WorkDir, "shots"), 30), barnNew: false, dot: false);
    }
}
