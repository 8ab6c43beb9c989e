using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>One game played as a child plays it, in the real program in a 1280x720 display: from its tile on the map
/// through its fanfares to the transfer menu (or the medal on the map). While the child plays, a watcher looks at the
/// game over and over (the control channel answers one question at a time, so it may ask between the child's
/// actions); what it found wrong is kept for the test's assertion.</summary>
public sealed class TileToMenuRun : IDisposable
{
    private const int W = 960, H = 540;
    private readonly XvfbSession display = new(1280, 720);
    private readonly ProgramRun run = new();

    /// <param name="arguments">More of the program's arguments, made with the run (a content copy of its own).</param>
    public TileToMenuRun(string name, int fps = 30, Func<ProgramRun, IEnumerable<string>>? arguments = null)
    {
        Shots = Path.Combine(Path.GetTempPath(), "yamzo-shots", name);
        Program = new ControlledProgram(run, display.DisplayName, W, H, fps, new[] { "--lang", "en" }.Concat(arguments?.Invoke(run) ?? Array.Empty<string>()));
        Child = new ChildPlayer(Program, Shots, fps);
        Child.WaitForMap();
    }

    public ControlledProgram Program { get; }

    public ChildPlayer Child { get; }

    public string Shots { get; }

    /// <summary>The state of the machine <paramref name="machine"/> on the object at <paramref name="path"/>, or null.</summary>
    public string? State(string path, string machine) =>
        Program.Ask("fsm " + path).GetProperty("machines").EnumerateArray()
            .Where(m => m.GetProperty("name").GetString() == machine)
            .Select(m => m.GetProperty("state").GetString())
            .FirstOrDefault();

    /// <summary>Opens the game from its tile and plays it until its fanfares, calling <paramref name="watch"/> again and
    /// again meanwhile (a problem it returns is noted once); then waits for what follows the fanfares. The problems
    /// noted, each with the frame it was seen at.</summary>
    public List<string> PlayWatching(GamePlay play, Func<string?> watch, Action? afterTheFanfares = null)
    {
        var problems = new List<string>();
        Child.OpenFromMap(play.Scene);
        using var stop = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (Program.ActiveScene == play.Scene && watch() is { } problem && !problems.Contains(problem))
                {
                    problems.Add(problem);
                    Child.Keep($"{play.Scene}-problem-{problems.Count}");
                }
                Thread.Sleep(20);
            }
        });
        try { Child.PlayUntilTheFanfares(play); }
        finally
        {
            stop.Cancel();
            watcher.Wait();
        }
        afterTheFanfares?.Invoke();
        return problems;
    }

    public void Dispose()
    {
        try { Program.Dispose(); }
        finally
        {
            run.Dispose();
            display.Dispose();
        }
    }
}
