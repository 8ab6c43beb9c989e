using System;
using System.IO;
using System.Linq;
using Engine.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Engine.Tests;

/// <summary>A process killed in the middle of saving preferences, again and again.</summary>
public class PrefsStoreCrashTests : IDisposable
{
    public const string SaveLoopMode = "prefs-save-loop";

    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A value whose length and letter follow the counter, so a torn or mixed file shows.</summary>
    private static string Payload(long n) => new((char)('a' + n % 26), 1000 + (int)(n % 4000));

    /// <summary>The child: continues the stored counter and saves it with its payload until killed.</summary>
    internal static void SaveLoop(string folder)
    {
        PlayerPrefsStore.Open(folder);
        long n = PlayerPrefsStore.GetInt("n");
        while (true)
        {
            n++;
            PlayerPrefsStore.SetInt("n", (int)n);
            PlayerPrefsStore.SetString("payload", Payload(n));
            PlayerPrefsStore.Save();
            Console.WriteLine(CrashLoop.SavedLine + n);
        }
    }

    [Fact]
    public void KilledTwentyTimesWhileSavingTheFileStaysWholeAndNoTemporariesPileUp()
    {
        string folder = Path.Combine(host.DataDir, "killed");
        string file = Path.Combine(folder, PlayerPrefsStore.FileName);
        var random = new System.Random(20240611);
        long stored = 0;
        for (int round = 0; round < 20; round++)
        {
            long reported = CrashLoop.RunAndKill(typeof(PrefsStoreCrashTests).Assembly.Location, new[] { SaveLoopMode, folder }, random, maxDelayMs: 80);

            var doc = JObject.Parse(File.ReadAllText(file));
            long n = (long)doc["n"]!["int"]!;
            Assert.Equal(Payload(n), (string)doc["payload"]!["string"]!);
            // Every save the child finished is on disk, and nothing older came back.
            Assert.True(n >= reported && n >= stored, $"round {round}: the file holds {n}, the child saved {reported}, the last round left {stored}");
            stored = n;
            var others = Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => f != PlayerPrefsStore.FileName).ToArray();
            // At most the one temporary file of the save that was cut short; no file was ever put aside as broken.
            Assert.True(others.Length <= 1 && others.All(f => f!.EndsWith(".tmp", StringComparison.Ordinal)), $"round {round}: {string.Join(", ", others)}");
        }

        PlayerPrefsStore.Open(folder);
        Assert.Equal(stored, PlayerPrefsStore.GetInt("n"));
        Assert.Equal(new[] { PlayerPrefsStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(EngineLog.Errors);
    }
}
