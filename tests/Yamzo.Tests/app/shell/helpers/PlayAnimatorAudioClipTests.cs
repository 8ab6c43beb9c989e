/*
 * Sends each animation event's name as a message to the pop-up's object and checks that the
 * matching audio source plays while the other stays silent.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Popups.CodeBase.Tests;

/// <summary>The pop-up's sounds, played by name from its animation's events.</summary>
public sealed class PlayAnimatorAudioClipTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static AudioSource Source(string name)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        // The clip lasts one second, 8000 samples at 8000 a second on one channel. The check
        // follows the message with no frame stepped, so a started source is still playing then.
        source.Clip = AudioClip.Create(name, new float[8000], 1, 8000);
        return source;
    }

    [Theory]
    [InlineData("OnIntro", true, false)]
    [InlineData("OnBackground", false, true)]
    public void EachAnimationEventPlaysItsOwnSource(string animationEvent, bool intro, bool background)
    {
        var sounds = new SceneObject("pop-up").AddComponent<PlayAnimatorAudioClip>();
        sounds.intro = Source("intro");
        sounds.background = Source("background");

        sounds.SceneObject.SendMessage(animationEvent);

        Assert.Equal((intro, background), (sounds.intro.IsPlaying, sounds.background.IsPlaying));
    }
}
