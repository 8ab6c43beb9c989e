/*
 * Runs the component that saves a camera's animation as numbered PNG files and checks which files
 * appear as frames pass. Recorder builds a camera with the component on it, Step on the host
 * advances the frames, and Files lists what was written. Each test has its own temporary folder,
 * removed in Dispose.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class AnimToPicturesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "anim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private AnimToPictures Recorder(Action<AnimToPictures> setup)
    {
        var obj = new SceneObject("Camera");
        // The object stays inactive while its fields are set, so the recorder first becomes active
        // with its path and the test's setup in place.
        obj.SetActive(false);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 100f;
        camera.Aspect = 1.5f;
        var recorder = obj.AddComponent<AnimToPictures>();
        recorder.path = Path.Combine(dir, "anim_pers1", "pers");
        setup(recorder);
        obj.SetActive(true);
        return recorder;
    }

    /// <summary>
    /// The folder exists only once something was written, and GetFiles throws on a missing one, so
    /// its absence counts as no files.
    /// </summary>
    private string[] Files() => Directory.Exists(dir)
        ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    [Fact]
    public void DefaultFirstPictureIsPers000InTheStickersFolder()
    {
        Assert.Equal("./stickers/anim_pers1/pers_000.png", new SceneObject("c").AddComponent<AnimToPictures>().NextFile);
    }

    [Fact]
    public void PlayingWritesEveryFourthFrameAsAScaledPictureWhileTheClockRunsAtTheSpeed()
    {
        Recorder(r => r.speed = 2f);
        // Nine frames at one picture in four give three, which works only if the first is taken
        // without waiting.
        host.Step(9);
        Assert.Equal(new[] { "pers_000.png", "pers_001.png", "pers_002.png" }, Files());
        var png = File.ReadAllBytes(Path.Combine(dir, "anim_pers1", "pers_000.png"));
        // A PNG stores its width at byte 16 and its height at byte 20, both big-endian.
        // Orthographic size 100 at aspect 1.5 gives 150 by 100.
        Assert.Equal((150, 100), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void StoppedRecorderHoldsTheClockAndWritesOnlyOnASingleStep()
    {
        var recorder = Recorder(r => { r.play = false; r.skip = 0; });
        host.Step(3);
        Assert.Empty(Files());
        Assert.Equal(0f, Time.TimeScale);
        // One request yields one picture although three frames follow, and the clock is back at 0
        // afterwards.
        recorder.Step();
        host.Step(3);
        Assert.Equal(new[] { "pers_000.png" }, Files());
        Assert.Equal(0f, Time.TimeScale);
    }
}
