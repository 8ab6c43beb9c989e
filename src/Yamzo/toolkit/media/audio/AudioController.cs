// Owns the named sound groups and runs them once per frame after the other updates: first the
// listener check (when the chosen listener disappears, the sounds that may be unloaded fade out
// and end, so a scene's sounds stop with the scene), then every group's update in registration
// order. The component is made on first use on an object of its own that survives scene loads.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.Audio;

public sealed class AudioController : LegacySingleton<AudioController>
{
    public static readonly Dictionary<string, Group> Groups = new();
    private static readonly List<Group> ordered = new();
    private static AudioController? running;
    private static AudioListener? listener;
    private static bool listenerExisted;

    static AudioController()
    {
        EngineLoop.AddResetAction(static () =>
        {
            Groups.Clear();
            ordered.Clear();
            running = null;
            listener = null;
            listenerExisted = false;
        });
    }

    /// <summary>The registered group of that name, else a new one routed to the mixer group of that name.</summary>
    public static Group GetGroup(string name)
    {
        if (Groups.TryGetValue(name, out var g)) return g;
        g = new Group(name, VorlinAudioMixer.GetGroup(name));
        Groups[name] = g;
        ordered.Add(g);
        return g;
    }

    public static Sound? Play(string groupName, AudioClip? clip, float speed = 1f, bool loop = false, bool dontDestroy = false) =>
        GetGroup(groupName).Play(clip, null, 0f, speed, loop, dontDestroy);

    public static Sound? Play(string groupName, SceneObject? targetObject, AudioClip? clip, float speed = 1f, bool loop = false, bool dontDestroy = false) =>
        GetGroup(groupName).Play(targetObject, clip, speed, loop, dontDestroy);

    public static Sound? Play(string groupName, AudioClip? clip, SceneObject? targetObject, float spatial, float speed = 1f, bool loop = false, bool dontDestroy = false) =>
        GetGroup(groupName).Play(clip, targetObject, spatial, speed, loop, dontDestroy);

    public static IEnumerable<Sound> Find(AudioClip clip)
    {
        foreach (var g in ordered)
            foreach (var s in g.Find(clip)) yield return s;
    }

    public static IEnumerable<Sound> Find(string clipName)
    {
        foreach (var g in ordered)
            foreach (var s in g.Find(clipName)) yield return s;
    }

    public static void StopAll()
    {
        foreach (var g in ordered) g.StopAll(false);
    }

    public static void FadeAll(float duration, float volume)
    {
        foreach (var g in ordered) g.FadeAll(duration, volume);
    }

    public static IEnumerable<Group> IterGroups() => ordered;

    public static int SoundsCount
    {
        get
        {
            int n = 0;
            foreach (var g in ordered) n += g.SoundsCount;
            return n;
        }
    }

    public static AudioListener? Listener
    {
        get
        {
            CheckListener();
            return listener;
        }
    }

    protected override void Awake()
    {
        if (!running.IsAlive()) running = this;
    }

    protected override void LateUpdate()
    {
        // Only the first instance runs the groups; a second one does nothing.
        if (!ReferenceEquals(running, this)) return;
        CheckListener();
        for (int i = 0; i < ordered.Count; i++) ordered[i].Update();
    }

    private static void CheckListener()
    {
        if (listener.IsAlive() && listener!.IsActiveAndEnabled) return;
        if (!listener.IsAlive() && listenerExisted)
            foreach (var g in ordered) g.StartUnloadFades();
        listener = Choose();
        listenerExisted = listener is not null;
    }

    private static AudioListener? Choose()
    {
        var camera = Camera.Main;
        if (camera.IsAlive() && camera!.GetComponent<AudioListener>() is { } onCamera && onCamera.IsAlive() && onCamera.IsActiveAndEnabled) return onCamera;
        var any = SceneObjects.Any<AudioListener>(includeInactive: false, checkOnlySceneObjects: false);
        return any.IsAlive() ? any : null;
    }
}
