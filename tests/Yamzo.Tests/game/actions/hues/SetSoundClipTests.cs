/*
 * Runs the sound action in a one-object scene and checks the clip, the playback, the mixer group
 * and the event it sends. The mixer and the clip are put in the test world first, then the scene
 * is written and started.
 */
using System.IO;
using Engine;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.GameActions.Hues.Tests;

/// <summary>A sound loaded by name into an object's audio source, on the mixer group its name calls for.</summary>
public sealed class SetSoundClipTests : System.IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData("GAMES/FORMS_COLORS/Pop", "sfx")]
    [InlineData("en/FOCOL/RED", "voice_main")]
    public void TheSoundIsLoadedOnItsGroupPlaysAndTheEventIsSent(string sound, string group)
    {
        // The shipped mixer is copied in, so the expected group names are checked against the
        // game's own groups.
        var repoMixer = Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Resources/AudioMixers/VorlinAudioMixer.mixer.yaml");
        w.World.Text("Resources/AudioMixers/VorlinAudioMixer.mixer.yaml", File.ReadAllText(repoMixer));
        w.Clip(sound);
        w.Scene("""
                    - name: Play
                      actions:
                        - { type: YZ2_QF_SetSoundClip, ownerObject: { ref: Speaker }, audioClipPath: "SOUND", finishEvent: Loaded }
                      transitions: { Loaded: Done }
                    - name: Done
        """.Replace("SOUND", sound), extraObjects: "  - name: Speaker\n    components:\n      - { type: AudioSource }\n");
        w.Start();

        var source = SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!;
        // The clip is named by the last part of its path: "en/FOCOL/RED" gives "RED".
        Assert.Equal(Path.GetFileName(sound), source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.EndsWith(group, source.OutputAudioMixerGroup!.Path);
        // Loaded is the only way out of Play, so Done proves the event was sent.
        Assert.Equal("Done", w.State);
    }
}
