using System;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.WaterWriting;

/// <summary>The water letter alone in the real program, in a real window under its own Xvfb, driven through the
/// control channel. The full letter gives way to the fanfares 2.5 s of the game's time after it fills, which a busy
/// machine's slow frames pass between two looks of a test; here its star stays ten minutes, so a picture of the full
/// letter is taken in that state however slowly the frames come.</summary>
internal sealed class LetterWindow : IDisposable
{
    public const string Scene = "WATER_WRITING";

    private readonly ProgramRun run;
    private readonly XvfbSession? display;

    public LetterWindow(int width, int height)
    {
        run = new ProgramRun();
        try
        {
            var content = run.CopyContentOpening(Scene);
            const string pause = "- name: Shown\n              actions:\n                - { type: Wait, time: 2.5 }";
            ProgramRun.ReplaceInScene(content, Scene, pause, pause.Replace("time: 2.5", "time: 600"));
            display = new XvfbSession(1280, 1024);
            Program = new ControlledProgram(run, display.DisplayName, width, height, fps: 60, new[] { "--lang", "en", "--content", content });
            Program.Until(() => Program.ActiveScene == Scene, GameWindow.Limit, Scene + " as the active scene");
        }
        catch
        {
            Program?.Dispose();
            display?.Dispose();
            run.Dispose();
            throw;
        }
    }

    public ControlledProgram Program { get; }

    /// <summary>The state of the letter's machine, or null while there is none.</summary>
    public string? State => GameWindow.State(Program, "Letter", "FSM");

    public bool InState(params string[] states) => State is { } s && states.Contains(s);

    public void UntilState(params string[] states) => Until(() => InState(states), $"{Scene}'s Letter FSM in {string.Join(" or ", states)}");

    /// <summary>Where the water's head is (engine pixels from the lower left) once the water waits at the foot for the
    /// finger, read in the look that finds it waiting.</summary>
    public System.Numerics.Vector2 WaitingHead()
    {
        ShownObject? found = null;
        Until(() => InState("Waiting") && Program.Find("Letter/Head") is { Count: 1 } head && InState("Waiting") && (found = head[0]) is not null,
            "the water waiting at the foot (the Letter FSM in Waiting)");
        return found!.Centre;
    }

    /// <summary>A wait that fails naming the state the letter was left in, as the wait ran out.</summary>
    private void Until(Func<bool> condition, string what)
    {
        try { Program.Until(condition, GameWindow.Limit, what); }
        catch (TimeoutException e) { throw new TimeoutException($"{e.Message}\nThe Letter FSM is in {State}.", e); }
    }

    /// <summary>The picture of a frame at which <paramref name="moment"/> held, with the hint hand away, before and after
    /// it was taken (rows from the top).</summary>
    public SKBitmap ShotWhen(Func<bool> moment, string what) =>
        Program.ShotWhen(() => moment() && Program.HandAway(), what + " with the hint hand away", run.WorkDir);

    public void Dispose()
    {
        try { Program.Dispose(); }
        finally
        {
            display?.Dispose();
            run.Dispose();
        }
    }
}
