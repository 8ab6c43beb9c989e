using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Zoriri.Runtime.Tests;

/// <summary>Where the feeding scene's machine reports its end, as a game's machine calls the shell.</summary>
public static class FeedingSceneEnd
{
    public static string Fed = "";

    public static void Done(string food) => Fed += food + ";";
}

/// <summary>A whole small game written as content with the engine's basic actions only: the child taps
/// the apple, it flies into the bowl while a sound plays, and the machine calls the end entry point.</summary>
public class ContentGameTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public ContentGameTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        FeedingSceneEnd.Fed = "";
        var resources = Directory.CreateDirectory(Path.Combine(content.Dir, "Resources")).FullName;
        File.WriteAllBytes(Path.Combine(resources, "Pop.wav"), Wav(0.2f));
        content.Write("Scenes/Feeding.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [0, 0, -10] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 3 }
              - name: Bowl
                transform: { position: [2, -1, 0] }
              - name: Apple
                transform: { position: [-2, 1, 0] }
                components:
                  - type: BoxCollider2D
                  - { type: AudioSource, clip: { asset: Pop }, PlayOnAwake: false }
                  - type: FsmComponent
                    fsm:
                      start: Wait
                      events: ["MouseMT/UpAsButton"]
                      states:
                        - name: Wait
                          transitions: { "MouseMT/UpAsButton": Fly }
                        - name: Fly
                          actions:
                            - { type: TweenPosition, to: [2, -1, 0], duration: 0.5, ease: OutQuad }
                            - { type: CallMethod, component: AudioSource, methodName: Play }
                          transitions: { FINISHED: Eaten }
                        - name: Eaten
                          actions:
                            - { type: CallStaticMethod, className: FeedingSceneEnd, methodName: Done, parameters: [{ string: Apple }] }
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    // 800x600 screen, orthographic size 3: 100 pixels a unit, the origin at (400, 300).
    private static Vector2 Screen(float x, float y) => new(400f + x * 100f, 300f + y * 100f);

    [Fact]
    public void ATapFeedsTheAppleToTheBowlWithItsSoundAndEndsThroughTheEntryPoint()
    {
        SceneManager.LoadScene("Feeding");
        _ = InputMT.Instance;
        host.Step(2);
        var apple = SceneObject.Find("Apple")!;
        var sound = apple.GetComponent<AudioSource>()!;

        host.Tap(Screen(0f, 0f)); // beside the apple: nothing happens
        host.Step(5);
        Assert.Equal(new Vector3(-2, 1, 0), apple.Transform.Position);

        host.Script.Hold(Screen(-2f, 1f), host.NextFrame, 2);
        host.Step(6);
        Assert.True(sound.IsPlaying, "the sound plays while the apple flies");
        Assert.NotEqual(new Vector3(-2, 1, 0), apple.Transform.Position);
        Assert.Equal("", FeedingSceneEnd.Fed);

        host.Step(40); // past the half-second flight
        Assert.True(Vector3.Distance(new Vector3(2, -1, 0), apple.Transform.Position) < 1e-4f, $"in the bowl: {apple.Transform.Position}");
        Assert.Equal("Apple;", FeedingSceneEnd.Fed);

        host.Tap(Screen(2f, -1f)); // the machine has ended: a second tap changes nothing
        host.Step(40);
        Assert.Equal("Apple;", FeedingSceneEnd.Fed);
    }

    // A mono 16-bit WAV of a quiet tone, long enough to be heard while the apple flies.
    private static byte[] Wav(float seconds)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 0.1f) * 3000));
        w.Flush();
        return ms.ToArray();
    }
}
