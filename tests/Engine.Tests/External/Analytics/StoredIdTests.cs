/*
 * Blocks the place where the attribution device id is stored, in two ways, and checks that the SDK
 * keeps one id in memory, warns, and writes that same id once the way is free.
 */
using System;
using System.IO;
using Engine.External.Tests;
using Xunit;

namespace Engine.External.Analytics.Tests;

/// <summary>The attribution device id when its file cannot be written at a first start.</summary>
public sealed class StoredIdTests : IDisposable
{
    private readonly ExternalTestWorld world = new();

    public StoredIdTests() => world.RunAs("com.maker.first");

    public void Dispose() => world.Dispose();

    private static string IdFile => DataFiles.PathOf("attribution-device-id.txt");

    /// <summary>
    /// One case puts a folder at the id file's path, the other a plain file at the data folder's
    /// path, so the write fails at different levels.
    /// </summary>
    [Theory]
    [InlineData("a folder where the file goes")]
    [InlineData("a file where the data folder goes")]
    public void An_id_that_cannot_be_written_stays_the_same_for_the_run_leaves_no_temporary_file_and_is_written_once_it_can(string blocker)
    {
        bool folderAtFile = blocker.StartsWith("a folder", StringComparison.Ordinal);
        if (folderAtFile) Directory.CreateDirectory(IdFile);
        else File.WriteAllText(Application.PersistentDataPath, "not a folder");
        var sdk = new DesktopAttributionSdk();
        sdk.Start();

        var id = sdk.GetDeviceId();
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(id, sdk.GetDeviceId());
        Assert.Contains(world.Warnings, w => w.Contains("device id could not be written", StringComparison.Ordinal));
        // With the folder as the only entry, no temporary file was left beside it. In the other
        // case the blocking file must keep its text.
        if (folderAtFile)
            Assert.Equal(new[] { IdFile }, Directory.GetFileSystemEntries(Application.PersistentDataPath));
        else
            Assert.Equal("not a folder", File.ReadAllText(Application.PersistentDataPath));

        if (folderAtFile) Directory.Delete(IdFile);
        else File.Delete(Application.PersistentDataPath);
        // This call comes after the obstacle is gone and has to try the write again, with the id
        // already given out and not a new one.
        Assert.Equal(id, sdk.GetDeviceId());
        Assert.Equal(id, File.ReadAllText(IdFile));
    }
}
