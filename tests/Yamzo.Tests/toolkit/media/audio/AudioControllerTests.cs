/*
 * Checks what happens to playing sounds when the scene's audio listener is destroyed or merely
 * disabled. The constructor provides a camera with a listener, and a frame is stepped before and
 * after the change so that the controller can notice it.
 */
using System;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Audio.Tests;

public sealed class AudioControllerTests : IDisposable
{
    private readonly SoundWorld world = new();
    private readonly SceneObject camera;

    public AudioControllerTests()
    {
        world.Use();
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// At 1000 samples per second, 10 s is 10000 samples, long enough to outlast the steps below.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void When_the_listener_goes_away_its_sounds_end_or_fade_out_while_kept_ones_play_on()
    {
        var plain = Audio.PlaySound(Clip(10f))!;
        var fading = Audio.PlaySound(Clip(10f))!;
        fading.UnloadFade = 1.5f;
        var kept = AudioController.Play("sfx", Clip(10f), dontDestroy: true)!;
        var stubborn = Audio.PlaySound(Clip(10f))!;
        // A negative UnloadFade exempts the sound: it must play on at full volume, while one with
        // the default value stops at once.
        stubborn.UnloadFade = -1f;
        world.Host.Step();
        Assert.NotNull(AudioController.Listener);

        EngineObject.DestroyImmediate(camera);
        world.Host.Step();

        Assert.True(plain.Stopped);
        Assert.False(fading.Stopped);
        world.Host.StepSeconds(0.75f);
        // 0.75 s is half of the 1.5 s fade, so the volume should be near 0.5; the range allows for
        // frame steps.
        Assert.InRange(fading.volume, 0.35f, 0.65f);
        // Now 1.55 s have passed, just beyond the end of the fade.
        world.Host.StepSeconds(0.8f);
        Assert.True(fading.Stopped);
        Assert.True(kept.IsPlaying);
        Assert.True(stubborn.IsPlaying);
        Assert.Equal(1f, stubborn.volume);
    }

    [Fact]
    public void A_listener_that_is_only_disabled_is_replaced_without_ending_any_sound()
    {
        var other = new SceneObject("Other");
        var second = other.AddComponent<AudioListener>();
        var sound = Audio.PlaySound(Clip(10f))!;
        world.Host.Step();

        // The other listener is still enabled, so the controller has one to move to and the sound
        // goes on.
        camera.GetComponent<AudioListener>()!.Enabled = false;
        world.Host.Step();

        Assert.Same(second, AudioController.Listener);
        Assert.True(sound.IsPlaying);
    }
}
