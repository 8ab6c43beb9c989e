// Routines for plain classes: a hidden holder object (kept across scene loads, made again when
// destroyed) runs them; and the three small waits that call something back later. The waits
// are iterators: they cannot be restarted, and resetting one throws.
using System;
using System.Collections;
using Engine;

namespace Tiko.ToolKit.Multithreading;

public static class RoutineHelper
{
    internal const string HolderName = "[RoutineHelper]";
    private static RoutineHolder? holder;

    static RoutineHelper()
    {
        EngineLoop.AddResetAction(static () => holder = null);
    }

    public static Routine StartRoutine(IEnumerator routine)
    {
        if (!holder.IsAlive())
        {
            var obj = new SceneObject(HolderName);
            EngineObject.DontDestroyOnLoad(obj);
            holder = obj.AddComponent<RoutineHolder>();
        }
        return holder!.StartRoutine(routine);
    }

    public static void StopRoutine(Routine? handle)
    {
        if (holder.IsAlive()) holder!.StopRoutine(handle);
    }

    public static IEnumerator WaitThenCallback(float seconds, Action? callback)
    {
        yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }

    public static IEnumerator WaitThenCallback(int frames, Action? callback)
    {
        for (int i = 0; i < frames; i++) yield return null;
        callback?.Invoke();
    }

    public static IEnumerator WaitEndOfFrameThenCallback(Action? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        callback?.Invoke();
    }
}

/// <summary>The empty component the shared routines run on.</summary>
public sealed class RoutineHolder : Behaviour
{
}
