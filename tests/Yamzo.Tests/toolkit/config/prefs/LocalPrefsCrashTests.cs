using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Serialization;
using Xunit;

namespace Tiko.ToolKit.Preferences.Local.Tests;

/// <summary>A process killed in the middle of saving its local preferences, again and again.</summary>
public sealed class LocalPrefsCrashTests : IDisposable
{
    public const string SaveLoopMode = "local-prefs-save-loop";
    private const string StoreName = "crashing";

    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A value whose length and letter follow the counter, so a torn or mixed file shows.</summary>
    private static string Payload(int n) => new((char)('a' + n % 26), 1000 + n % 4000);

    /// <summary>The child: continues the stored counter and saves it with its payload until killed.</summary>
    internal static void SaveLoop(string folder)
    {
        Application.PersistentDataPath = folder;
        var store = new LocalStorage(StoreName, false);
        int n = store.GetInt("n", 0);
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetBy("payload", Payload(n));
            if (!store.Save()) throw new IOException("the save failed");
            Console.WriteLine(CrashLoop.SavedLine + n);
        }
    }

    [Fact]
    public void KilledTwentyTimesWhileSavingTheFileStaysWholeAndNoTemporariesPileUp()
    {
        string folder = Path.Combine(host.DataDir, "killed");
        string fileName = StoreName + "." + LocalStorage.Extension;
        var random = new System.Random(20240612);
        int stored = 0;
        for (int round = 0; round < 20; round++)
        {
            long reported = CrashLoop.RunAndKill(typeof(LocalPrefsCrashTests).Assembly.Location, new[] { SaveLoopMode, folder }, random, maxDelayMs: 80);

            var json = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, fileName))));
            var data = StringDictionaryData.CreateFromString(json).data;
            int n = int.Parse(data["n"], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Payload(n), data["payload"]);
            // Every save the child finished is on disk, and nothing older came back.
            Assert.True(n >= reported && n >= stored, $"round {round}: the file holds {n}, the child saved {reported}, the last round left {stored}");
            stored = n;
            var others = Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => f != fileName).ToArray();
            // At most the one temporary file of the save that was cut short; nothing was put aside as broken.
            Assert.True(others.Length <= 1 && others.All(f => f!.EndsWith(".tmp", StringComparison.Ordinal)), $"round {round}: {string.Join(", ", others)}");
        }

        Application.PersistentDataPath = folder;
        var reopened = new LocalStorage(StoreName, false);
        Assert.Equal(stored, reopened.GetInt("n", -1));
        Assert.Equal(new[] { fileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(EngineLog.Errors);
    }
}
