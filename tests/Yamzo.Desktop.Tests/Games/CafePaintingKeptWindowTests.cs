using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.Games.CafePaintingScreen;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The colouring room left mid-painting, in a real window from the map: by the shell's back button (held),
/// by Escape, or by the program being killed in the middle of a stroke. On the next visit the picture is there as the
/// last finished stroke left it, ready to be painted on: red across the plate; the mug red when its stroke was
/// finished before leaving, untouched when the program was killed under the finger.</summary>
public class CafePaintingKeptWindowTests
{
    private static bool Red(SKColor c) => c.Red > 170 && c.Green < 110 && c.Blue < 110;

    private static double RedAround(SKBitmap shot, Vector2 at, int halfX, int halfY) => ShareAround(shot, at, halfX, halfY, Red);

    private static readonly Vector2 PlateFrom = PicturePoint(150f, 228f), PlateTo = PicturePoint(240f, 228f), OnPlate = PicturePoint(200f, 228f);
    private static readonly Vector2 MugFrom = PicturePoint(152f, 114f), MugTo = PicturePoint(200f, 130f), OnMug = PicturePoint(170f, 120f);

    [WindowTheory]
    [InlineData("back")]
    [InlineData("escape")]
    [InlineData("kill")]
    public void ThePaintingIsThereOnTheNextVisitHoweverTheChildLeft(string how)
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var shots = TestShots.Folder("painting-kept-" + how);
        Directory.CreateDirectory(shots);
        var extra = new[] { "--lang", "en" };
        var program = new ControlledProgram(run, display.DisplayName, W, H, 30, extra);
        try
        {
            var child = new ChildPlayer(program, shots, 30);
            child.WaitForMap();
            child.OpenFromMap(Room);
            // The room takes paint once the draw line runs: the first stroke is kept as soon as it is finished.
            program.Until(() =>
            {
                program.Drag(PlateFrom, PlateTo, 20);
                return Unsaved(run, "plate") is not null;
            }, TimeSpan.FromSeconds(60), "the first stroke kept");
            using (var shot = program.Picture(Path.Combine(shots, "1-painted.png")))
                Assert.True(RedAround(shot, OnPlate, 20, 4) > 0.6, "the stroke left no paint on the plate");

            if (how == "kill")
            {
                // A stroke over the mug, and the program is killed while the finger is still on it.
                int until = program.Ask($"drag {MugFrom.X} {MugFrom.Y} {MugTo.X} {MugTo.Y} 90").GetProperty("until").GetInt32();
                program.Until(() => program.Frame > until - 60, TimeSpan.FromSeconds(30), "the finger on the mug");
                using (var process = Process.GetProcessById(ProgramId(run)))
                {
                    process.Kill();
                    process.WaitForExit(20000);
                }
                program.Dispose();
                program = new ControlledProgram(run, display.DisplayName, W, H, 30, extra);
                child = new ChildPlayer(program, shots, 30);
                child.WaitForMap();
            }
            else
            {
                // A stroke over the mug, finished, and the room is left straight away.
                program.Drag(MugFrom, MugTo, 20);
                if (how == "back") child.BackToMap(Room);
                else
                {
                    program.Key("Escape");
                    program.Until(() => program.ActiveScene != Room, TimeSpan.FromSeconds(30), "the map after Escape");
                    child.WaitForMap();
                }
            }

            child.OpenFromMap(Room);
            SKBitmap? seen = null;
            try
            {
                program.Until(() =>
                {
                    seen?.Dispose();
                    seen = program.Picture(Path.Combine(shots, "2-next-visit.png"));
                    return RedAround(seen, OnPlate, 20, 4) > 0.6;
                }, TimeSpan.FromSeconds(60), "the plate's paint on the next visit");
                double mug = RedAround(seen!, OnMug, 6, 4);
                if (how == "kill") Assert.True(mug == 0, $"the stroke under the finger when the program was killed shows: {mug}");
                else Assert.True(mug > 0.5, $"the mug's finished stroke was lost: {mug}");
            }
            finally { seen?.Dispose(); }
            // Still the picture to colour, not the gallery of a finished one.
            Assert.DoesNotContain(program.Find("Gallery/Again"), o => o.Scene == Room);
        }
        finally { program.Dispose(); }
    }

    // The zone's painting in progress, wherever the program's data folder puts it.
    private static string? Unsaved(ProgramRun run, string zone) =>
        Directory.Exists(run.WorkDir)
            ? Directory.GetFiles(run.WorkDir, zone + ".painting", SearchOption.AllDirectories)
                .FirstOrDefault(f => f.Replace('\\', '/').Contains("/TemporaryTextures/CafePainting/", StringComparison.Ordinal))
            : null;

    // The program started for this run: the one whose command line names its data folder.
    private static int ProgramId(ProgramRun run)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (args.Contains(run.DataDir) && args.Any(a => a.EndsWith("Yamzo.Desktop.dll", StringComparison.Ordinal))) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        throw new InvalidOperationException("The program's process was not found.");
    }
}
