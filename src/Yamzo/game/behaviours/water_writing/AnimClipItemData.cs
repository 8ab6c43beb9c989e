// An animation with its sound, which the animation listeners play for one flow direction: the
// clip is found on its source object (searched once among the scene's clip animations and
// remembered), played at the entry's speed, and its sound at the same pitch.
using System;
using Engine;
using Tiko.ToolKit.Audio;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

[Serializable]
public sealed class AnimClipItemData
{
    public AudioClip? audioClip;
    public AnimationClip? animClip;
    public SceneObject? animSource;
    public float speed = 1f;
    public int repeat = 1;
    public float volume = 1f;
    public bool playStart;
    public int playCounter = 1;
    public float timeTouch;

    /// <summary>Plays the clip and its sound; with <paramref name="destroySound"/> the sound is removed after one
    /// play, else a looping clip's sound plays on.</summary>
    public void Play(bool destroySound)
    {
        if (animClip is null) return;
        if (!animSource.IsAlive()) animSource = FindSource(animClip.Name);
        var player = animSource.IsAlive() ? animSource!.GetComponent<ClipAnimation>() : null;
        if (player.IsAlive() && player![animClip.Name] is { } state)
        {
            state.Speed = speed;
            player.Play(animClip.Name, PlayMode.StopSameLayer);
        }
        if (audioClip is null) return;
        var sound = Tiko.ToolKit.Audio.Audio.PlaySound(audioClip, volume, speed);
        if (sound is null) return;
        sound.Loop = animClip.WrapMode == WrapMode.Loop;
        if (destroySound) sound.Destroy(Math.Abs(sound.PlayLength) + 0.2f);
    }

    private static SceneObject? FindSource(string clipName)
    {
        foreach (var player in EngineObject.FindObjectsOfType<ClipAnimation>())
            foreach (var state in player)
                if (state.Clip is { } c && c.Name == clipName) return player.SceneObject;
        return null;
    }
}
