using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The games as a child plays them: the real program in a real window at real speed, held at 30 and at 60 frames a
/// second, every game of <see cref="GamePlay.All"/> from its tile on the map through its fanfares to the transfer menu
/// and back to the map. Each frame rate's games come in six shares, a test class each, so that twelve programs play
/// side by side (a class's tests run one after another: with fewer, one class was the longest part of the whole run);
/// each row of a share is a program of its own, so that each row ends within a couple of minutes.
/// </summary>
public class GamePlayWindowTests
{
    private const int W = 960, H = 540;

    /// <summary>The shares a frame rate's games come in (a test class each, so that they run side by side).</summary>
    internal const int Shares = 6;

    /// <summary>The games one program plays in a row, one after another: one, so that a row ends within a couple of
    /// minutes even on a busy machine (two took nearly three there).</summary>
    private const int GamesARow = 1;

    [Fact]
    public void EveryPlayNamesAGameOfTheCatalogueOnce()
    {
        Assert.NotEmpty(GamePlay.All);
        Assert.All(GamePlay.All, p => Assert.Contains(p.Scene, ChildPlayer.Catalogue));
        Assert.Equal(GamePlay.All.Count, GamePlay.All.Select(p => p.Scene).Distinct().Count());
    }

    [Fact]
    public void TheSharesRowsHoldEveryPlayOnce()
    {
        var rows = Enumerable.Range(0, Shares).SelectMany(k => RowsOf(k).Select(r => r.Split(','))).ToList();
        Assert.Equal(GamePlay.All.Select(p => p.Scene).OrderBy(s => s, StringComparer.Ordinal), rows.SelectMany(r => r).OrderBy(s => s, StringComparer.Ordinal));
        Assert.All(rows, r => Assert.InRange(r.Length, 1, GamesARow));
    }

    /// <summary>The rows of share <paramref name="share"/> (of <see cref="Shares"/>, in the map's order): each the scenes
    /// of up to <see cref="GamesARow"/> games, joined by commas.</summary>
    internal static TheoryData<string> Rows(int share)
    {
        var rows = new TheoryData<string>();
        foreach (var row in RowsOf(share)) rows.Add(row);
        return rows;
    }

    private static List<string> RowsOf(int share)
    {
        var all = GamePlay.All;
        int size = (all.Count + Shares - 1) / Shares;
        var games = all.Skip(share * size).Take(size).Select(p => p.Scene).ToList();
        var rows = new List<string>();
        for (int i = 0; i < games.Count; i += GamesARow) rows.Add(string.Join(",", games.Skip(i).Take(GamesARow)));
        return rows;
    }

    /// <summary>Plays the row's games at <paramref name="fps"/> and fails with every game that failed.</summary>
    internal static void PlayRow(int fps, string row)
    {
        var shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", "game-plays");
        // YAMZO_PLAYS=SCENE,SCENE plays only those, for a developer working on one game.
        var only = Environment.GetEnvironmentVariable("YAMZO_PLAYS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var scenes = row.Split(',');
        var games = GamePlay.All.Where(p => scenes.Contains(p.Scene) && (only is not { Length: > 0 } || only.Contains(p.Scene))).ToList();
        Assert.True(only is { Length: > 0 } || games.Count == scenes.Length, $"the row {row} names a game without a play");
        if (games.Count == 0) return;
        var failures = PlayChain(fps, games, shots);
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

/// <summary>One share of the games at one frame rate: the classes run side by side, a class's rows one after another.
/// Each subclass gives its rows as <c>Games</c>.</summary>
public abstract class GamePlayShare(int fps)
{
#pragma warning disable xUnit1015 // the rows are the subclass's own, found on the class the test runs in
    [WindowTheory, MemberData("Games")]
#pragma warning restore xUnit1015
    public void TheseGamesGoFromTheirTilesThroughTheirFanfaresToTheTransferMenuAndBack(string games) => GamePlayWindowTests.PlayRow(fps, games);
}

public class GamePlaysFirstShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(0);
}

public class GamePlaysSecondShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(1);
}

public class GamePlaysThirdShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(2);
}

public class GamePlaysFourthShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(3);
}

public class GamePlaysFifthShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(4);
}

public class GamePlaysSixthShareAt30Fps() : GamePlayShare(30)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(5);
}

public class GamePlaysFirstShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(0);
}

public class GamePlaysSecondShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(1);
}

public class GamePlaysThirdShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(2);
}

public class GamePlaysFourthShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(3);
}

public class GamePlaysFifthShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(4);
}

public class GamePlaysSixthShareAt60Fps() : GamePlayShare(60)
{
    public static TheoryData<string> Games => GamePlayWindowTests.Rows(5);
}
