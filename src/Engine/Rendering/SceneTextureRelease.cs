// A scene's pictures give their device memory back when the scene goes. Each picture sent to the graphics device
// remembers the scene of the first object that drew it; when a scene the rule names has unloaded and GraceFrames have
// passed, its pictures that nothing drew since lose their device copy, and with it the pixels their file can give
// again. Whatever still holds such a picture and draws it later sends it again, from its file. A picture drawn in the
// grace frames (by the map under a game, or a survivor) goes over to the scene drawing it. On a software rasteriser the
// device copy is process memory, so without this every game played added its pictures for good; and the C library keeps
// what the driver frees inside its heap until asked to give it back, so a sweep that let pictures go asks it then.
// The collector, too, keeps the regions a gone scene's objects filled committed for later allocations (15 MB and more
// beside an 11 MB heap on the map): the same sweep asks it for a collection that gives them back. A scene's load fills
// regions too (its files read, its pictures rasterised: 13 MB and more beside a 12 MB heap in a game opened over the
// map, where no scene goes), so GraceFrames after the last of a run of loads the same collection runs once. That is one
// long frame (15 to 20 ms on a test machine) half a second after a scene change, once per change.
using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Engine;

public static class SceneTextureRelease
{
    /// <summary>Frames after a scene's unload in which a picture it first drew may be drawn again and so kept.</summary>
    public const int GraceFrames = 30;

    private static readonly List<WeakReference<Texture2D>> sent = new();
    private static readonly List<(Scene Scene, int Frame)> due = new();
    private static Func<Scene, bool>? rule;
    private static bool hooked;
    // The frame of the last scene load whose memory has not been given back yet; -1: none.
    private static int loadedAt = -1;

    static SceneTextureRelease() => EngineLoop.AddResetAction(Reset);

    /// <summary>Pictures whose device copies were let go since the start (or the last reset).</summary>
    public static int Released { get; private set; }

    /// <summary>Which unloaded scenes give their pictures' device memory back; null: none (the default).</summary>
    public static void ReleaseWhen(Func<Scene, bool>? releases)
    {
        rule = releases;
        // The scene manager's events are cleared by an engine reset: subscribe again each time a rule is set.
        SceneManager.SceneUnloaded -= OnUnloaded;
        SceneManager.SceneLoaded -= OnLoaded;
        if (releases is not null)
        {
            SceneManager.SceneUnloaded += OnUnloaded;
            SceneManager.SceneLoaded += OnLoaded;
        }
        Hook();
    }

    /// <summary>Lets <paramref name="scene"/>'s pictures go once the grace frames have passed, whatever the rule says.</summary>
    public static void Release(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        due.Add((scene, Time.FrameCount));
        Hook();
    }

    private static void OnUnloaded(Scene scene)
    {
        if (rule is { } r && r(scene)) Release(scene);
    }

    private static void OnLoaded(Scene scene, LoadSceneMode mode) => loadedAt = Time.FrameCount;

    private static void Hook()
    {
        if (hooked) return;
        hooked = true;
        EngineLoop.AddHook(FramePhase.FrameEnd, Sweep);
    }

    /// <summary>A picture got a new device copy while drawn for <paramref name="scene"/> (null: drawn outside a scene's renderer).</summary>
    internal static void Sent(Texture2D texture) => sent.Add(new WeakReference<Texture2D>(texture));

    private static void Sweep()
    {
        int before = Released;
        for (int i = due.Count - 1; i >= 0; i--)
        {
            var (scene, frame) = due[i];
            if (Time.FrameCount - frame < GraceFrames) continue;
            due.RemoveAt(i);
            for (int j = sent.Count - 1; j >= 0; j--)
            {
                if (!sent[j].TryGetTarget(out var t) || !t.OnDevice)
                {
                    RemoveAt(j);
                    continue;
                }
                if (!ReferenceEquals(t.SentFor, scene)) continue;
                if (t.LastDrawnFrame > frame) t.SentFor = t.LastDrawnFor;
                else
                {
                    t.LetGoOfDevice();
                    RemoveAt(j);
                    Released++;
                }
            }
        }
        bool settled = loadedAt >= 0 && Time.FrameCount - loadedAt >= GraceFrames;
        if (settled) loadedAt = -1;
        if (Released > before || settled) GiveBack();
    }

    /// <summary>What a sweep calls to give memory back: the collector and the C library by default. Tests count the
    /// calls through it, since the process's own collection counters move with every other thread's collections.</summary>
    internal static Action GiveBack = GiveBackMemory;

    private static bool cannotTrim;

    // The collector's free regions and then the C library's free pages go back to the system.
    private static void GiveBackMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GiveBackNativeMemory();
    }

    // glibc's malloc_trim: the free pages of its heaps go back to the system. Elsewhere there is nothing to ask.
    private static void GiveBackNativeMemory()
    {
        if (cannotTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { cannotTrim = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    // Order does not matter: swap the last in.
    private static void RemoveAt(int j)
    {
        sent[j] = sent[^1];
        sent.RemoveAt(sent.Count - 1);
    }

    private static void Reset()
    {
        sent.Clear();
        due.Clear();
        rule = null;
        loadedAt = -1;
        Released = 0;
        GiveBack = GiveBackMemory;
    }
}
