using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The games as a child plays them: the real program in a real window at real speed, held at 30 and at 60 frames a
/// second, every game of <see cref="GamePlay.All"/> from its tile on the map through its fanfares to the transfer menu
/// and back to the map. Each frame rate's games come in six shares, a test class each, so that twelve programs play
/// side by side (a class's tests run one after another: with fewer, one class was the longest part of the whole run);
/// a share's rows are a test each, so that each ends within a couple of minutes, played one after another in the
/// share's one program (<see cref="GamePlayChain"/>).
/// </summary>
public class GamePlayWindowTests
{
    /// <summary>The shares a frame rate's games come in (a test class each, so that they run side by side).</summary>
    internal const int Shares = 6;

    /// <summary>The games a row plays, one after another: one, so that a row ends within a couple of minutes even on a
    /// busy machine (two took nearly three there).</summary>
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

    /// <summary>Plays the row's games at <paramref name="fps"/> in the share's program and fails with every game that failed.</summary>
    internal static void PlayRow(GamePlayChain chain, int fps, string row)
    {
        var shots = TestShots.Folder("game-plays");
        // YAMZO_PLAYS=SCENE,SCENE plays only those, for a developer working on one game.
        var only = Environment.GetEnvironmentVariable("YAMZO_PLAYS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var scenes = row.Split(',');
        var games = GamePlay.All.Where(p => scenes.Contains(p.Scene) && (only is not { Length: > 0 } || only.Contains(p.Scene))).ToList();
        Assert.True(only is { Length: > 0 } || games.Count == scenes.Length, $"the row {row} names a game without a play");
        if (games.Count == 0) return;
        var failures = games.SelectMany(game => chain.Play(fps, game, shots)).ToList();
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\nshots in " + shots);
    }
}

/// <summary>
/// The one program a share's rows play in, one after another: started for the first row, each next row playing on
/// from the map where the last one left it, so that each share still goes from game to game as a child does (the
/// games' counts adding up to medals and prompts on the way). A game that fails is reported and the next goes on
/// from the map (a new program when the old one cannot get back there).
/// </summary>
public sealed class GamePlayChain : IDisposable
{
    private const int W = 960, H = 540;

    private XvfbSession? display;
    private ProgramRun? run;
    private ControlledProgram? program;
    private ChildPlayer? child;
    private int fps;

    /// <summary>Plays <paramref name="game"/> from the map back to the map; what went wrong, or nothing.</summary>
    internal List<string> Play(int rate, GamePlay game, string shots)
    {
        if (child is null || fps != rate)
        {
            fps = rate;
            Start(shots);
        }
        var failures = new List<string>();
        try
        {
            child!.PlayWhole(game);
            if (child.DragsNotTaken.Count > 0)
                failures.Add($"{fps} fps: {game.Scene}: the hint showed drags the game did not take: {string.Join("; ", child.DragsNotTaken)}\n{child.Log}");
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or XunitException)
        {
            failures.Add($"{fps} fps: {game.Scene}: {e.Message}\n{child!.Log}");
            try { child.Keep(game.Scene + "-failed"); child.BackToMap(game.Scene); }
            catch (Exception again) when (again is TimeoutException or InvalidOperationException or XunitException) { Stop(); }
        }
        catch
        {
            // Anything else (the program gone, its channel broken) fails this row; the next starts a new program.
            Stop();
            throw;
        }
        child?.StartAnotherGame();
        return failures;
    }

    private void Start(string shots)
    {
        Stop();
        // A display counts as held by the thread that takes it (so that a test opening a second one does not wait for
        // itself): this one outlives the row that opens it, and the class's next rows, or other classes' tests, may run
        // on that thread. Taken and let go on threads of their own, it is counted for none of them.
        display ??= WindowSlots.OnAThreadOfItsOwn(() => new XvfbSession(1280, 720));
        run = new ProgramRun();
        program = new ControlledProgram(run, display.DisplayName, W, H, fps, new[] { "--lang", "en" });
        var started = new ChildPlayer(program, shots, fps);
        started.WaitForMap();
        child = started;
    }

    private void Stop()
    {
        child = null;
        try { program?.Dispose(); }
        finally
        {
            program = null;
            run?.Dispose();
            run = null;
        }
    }

    public void Dispose()
    {
        try { Stop(); }
        finally
        {
            if (display is { } shown) WindowSlots.OnAThreadOfItsOwn(() => { shown.Dispose(); return 0; });
            display = null;
        }
    }
}

/// <summary>Runs a share's rows in the order of <see cref="GamePlay.All"/> (the map's), as the child of its program
/// goes from one game to the next; xunit's own order is by the cases' ids.</summary>
public sealed class InTheMapsOrder : ITestCaseOrderer
{
    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(c => c.TestMethodArguments is [string row, ..] ? Place(row) : int.MaxValue).ThenBy(c => c.UniqueID, StringComparer.Ordinal);

    private static int Place(string row)
    {
        var first = row.Split(',')[0];
        return GamePlay.All.Select(p => p.Scene).ToList().IndexOf(first) is var i and >= 0 ? i : int.MaxValue;
    }
}

/// <summary>One share of the games at one frame rate, named by the class's <see cref="FpsAndShareAttribute"/>: the
/// classes run side by side (xunit runs a class's tests one after another, and the classes of this assembly side by
/// side), a class's rows one after another, all by this one body.</summary>
// A row plays a whole game, its fanfares and the way back to the map: about four usual window tests.
[LongWindowTest(4)]
[TestCaseOrderer("Yamzo.Desktop.Tests.Games.Play.InTheMapsOrder", "Yamzo.Desktop.PlayTests")]
public abstract class GamePlayShare(GamePlayChain chain) : IClassFixture<GamePlayChain>
{
    [WindowTheory, ShareRows]
    public void TheseGamesGoFromTheirTilesThroughTheirFanfaresToTheTransferMenuAndBack(string games) =>
        GamePlayWindowTests.PlayRow(chain, FpsAndShareAttribute.Of(GetType()).Fps, games);
}

/// <summary>The frame rate and the share (of <see cref="GamePlayWindowTests.Shares"/>) a class of
/// <see cref="GamePlayShare"/> plays.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class FpsAndShareAttribute(int fps, int share) : Attribute
{
    public int Fps => fps;

    public int Share => share;

    public static FpsAndShareAttribute Of(Type type) => type.GetCustomAttribute<FpsAndShareAttribute>()
        ?? throw new InvalidOperationException($"{type.Name} names no frame rate and share ([FpsAndShare]).");
}

/// <summary>The rows of the share that the test's class names.</summary>
public sealed class ShareRowsAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        GamePlayWindowTests.Rows(FpsAndShareAttribute.Of(testMethod.ReflectedType!).Share);
}

// The frame rates and shares, a class each so that they play side by side.
[FpsAndShare(30, 0)] public class GamePlaysFirstShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(30, 1)] public class GamePlaysSecondShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(30, 2)] public class GamePlaysThirdShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(30, 3)] public class GamePlaysFourthShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(30, 4)] public class GamePlaysFifthShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(30, 5)] public class GamePlaysSixthShareAt30Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 0)] public class GamePlaysFirstShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 1)] public class GamePlaysSecondShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 2)] public class GamePlaysThirdShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 3)] public class GamePlaysFourthShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 4)] public class GamePlaysFifthShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
[FpsAndShare(60, 5)] public class GamePlaysSixthShareAt60Fps(GamePlayChain chain) : GamePlayShare(chain) { }
