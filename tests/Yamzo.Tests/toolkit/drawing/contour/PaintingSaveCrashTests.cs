using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

/// <summary>A process killed (SIGKILL) at random moments while it saves and finishes pictures of six zones, again and again.</summary>
public sealed class PaintingSaveCrashTests : IDisposable
{
    public const string SaveLoopMode = "painting-save-loop";
    private const int Size = 256;                 // 256 KiB a zone: a save takes long enough to be cut anywhere
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>The child: goes on from the saved generation and saves every next one as the room does, until killed.</summary>
    internal static void SaveLoop(string folder)
    {
        var child = new EngineTestHost();
        Directory.Delete(child.DataDir, true);    // killed, it would never tidy its own folder
        Application.PersistentDataPath = folder;
        int g = Math.Max(0, PaintingSet.Generations(child, Size).Max());
        ContourDrawable.TemporarySaves_Clear();   // as the room's scenario start does
        var rig = PaintingSet.Rig(child, Size);
        // The moves that replace the picture take microseconds; slowed down, a good share of the kills land among them.
        PaintingFiles.AfterEachReplaced = _ => System.Threading.Thread.Sleep(15);
        while (true)
        {
            g++;
            PaintingSet.SaveTemporary(rig, g);
            if (!ContourDrawable.TemporarySaves_MakeFinal()) throw new IOException("the picture was not saved");
            Console.WriteLine(CrashLoop.SavedLine + g);
        }
    }

    [Fact]
    public void KilledAtAnyMomentOfASaveThePictureOnDiskIsTheOldOneWholeOrTheNewOneWhole()
    {
        string folder = Path.Combine(host.DataDir, "killed");
        var random = new System.Random(20261228);
        int stored = 0;
        for (int round = 0; round < 12; round++)
        {
            long reported = CrashLoop.RunAndKill(typeof(PaintingSaveCrashTests).Assembly.Location, new[] { SaveLoopMode, folder }, random, maxDelayMs: 400);

            Application.PersistentDataPath = folder;
            var found = PaintingSet.Generations(host, Size);
            int g = found[0];
            Assert.True(found.All(x => x == g) && g > 0, $"round {round}: the zones hold generations {string.Join(", ", found)}");
            // Every picture the child finished is on disk, and nothing older came back.
            Assert.True(g >= reported && g >= stored, $"round {round}: the picture is generation {g}, the child saved {reported}, the last round left {stored}");
            stored = g;
            var leftovers = Directory.GetFiles(Path.Combine(folder, ContourDrawable.SavePath_Final), "*", SearchOption.AllDirectories)
                .Where(f => !f.EndsWith(".painting", StringComparison.Ordinal)).ToArray();
            Assert.True(leftovers.Length == 0 && !File.Exists(Path.Combine(folder, ContourDrawable.SavePath_Final + PaintingFiles.JournalSuffix)),
                $"round {round}: left behind {string.Join(", ", leftovers)}");
        }
        Assert.Empty(EngineLog.Errors);
    }
}
