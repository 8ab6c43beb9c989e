using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The games as a child plays them: the real program in a real window at real speed, held at 30 and at 60 frames a
/// second, every game of <see cref="GamePlay.All"/> from its tile on the map through its fanfares to the transfer menu
/// and back to the map. Six programs play side by side (each frame rate's games in three shares), one start each for
/// all the games of its share, so that the whole takes a sixth of the time one program would.
/// </summary>
public class GamePlayWindowTests
{
    private const int W = 960, H = 540;

    // Programs side by side per frame rate: the suite's time against the machine's cores (six software-GL windows).
    private const int ChainsPerRate = 3;

    [Fact]
    public void EveryPlayNamesAGameOfTheCatalogueOnce()
    {
        Assert.NotEmpty(GamePlay.All);
        Assert.All(GamePlay.All, p => Assert.Contains(p.Scene, ChildPlayer.Catalogue));
        Assert.Equal(GamePlay.All.Count, GamePlay.All.Select(p => p.Scene).Distinct().Count());
    }

    [WindowFact]
    public void EveryGameGoesFromItsTileThroughItsFanfaresToTheTransferMenuAndBackAtThirtyAndSixtyFps()
    {
        var shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", "game-plays");
        // YAMZO_PLAYS=SCENE,SCENE plays only those, for a developer working on one game.
        var only = Environment.GetEnvironmentVariable("YAMZO_PLAYS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var plays = only is { Length: > 0 } ? GamePlay.All.Where(p => only.Contains(p.Scene)).ToList() : GamePlay.All;
        int share = (plays.Count + ChainsPerRate - 1) / ChainsPerRate;
        var chains = Enumerable.Range(0, ChainsPerRate).Select(k => plays.Skip(k * share).Take(share).ToList()).Where(c => c.Count > 0).ToList();
        var runs = new[] { 30, 60 }.SelectMany(fps => chains.Select(games => Task.Run(() => PlayChain(fps, games, shots)))).ToArray();
        Task.WaitAll(runs);
        var failures = runs.SelectMany(r => r.Result).ToList();
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\nshots in " + shots);
    }

    /// <summary>Plays the games one after another in one program; a game that fails is reported and the chain goes on
    /// from the map (a new program when the old one cannot get back there).</summary>
    private static List<string> PlayChain(int fps, IReadOnlyList<GamePlay> games, string shots)
    {
        var failures = new List<string>();
        using var display = new XvfbSession(1280, 720);
        ProgramRun? run = null;
        ControlledProgram? program = null;
        ChildPlayer? child = null;
        void Start()
        {
            program?.Dispose();
            run?.Dispose();
            run = new ProgramRun();
            program = new ControlledProgram(run, display.DisplayName, W, H, fps, new[] { "--lang", "en" });
            child = new ChildPlayer(program, shots, fps);
            child.WaitForMap();
        }
        try
        {
            Start();
            foreach (var game in games)
            {
                try
                {
                    child!.PlayWhole(game);
                    if (child.DragsNotTaken.Count > 0)
                        failures.Add($"{fps} fps: {game.Scene}: the hint showed drags the game did not take: {string.Join("; ", child.DragsNotTaken)}\n{child.Log}");
                }
                catch (Exception e) when (e is TimeoutException or InvalidOperationException or Xunit.Sdk.XunitException)
                {
                    failures.Add($"{fps} fps: {game.Scene}: {e.Message}\n{child!.Log}");
                    try { child.Keep(game.Scene + "-failed"); child.BackToMap(game.Scene); }
                    catch (Exception again) when (again is TimeoutException or InvalidOperationException or Xunit.Sdk.XunitException) { Start(); }
                }
                child!.StartAnotherGame();
            }
        }
        finally
        {
            program?.Dispose();
            run?.Dispose();
        }
        return failures;
    }
}
