// Event handlers kept as an array that is replaced on add and remove, never changed in place:
// a raise reads the array once and calls through it without allocating (a multicast
// delegate's invocation list would be copied at every raise), and handlers added or removed
// meanwhile take effect at the next raise.
using System;

namespace Engine;

internal static class HandlerArray
{
    public static void Add<T>(ref T[] handlers, T? value) where T : Delegate
    {
        if (value is null) return;
        var next = new T[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = value;
        handlers = next;
    }

    /// <summary>Removes the last occurrence, as removing from an event does.</summary>
    public static void Remove<T>(ref T[] handlers, T? value) where T : Delegate
    {
        if (value is null) return;
        int i = Array.LastIndexOf(handlers, value);
        if (i < 0) return;
        var next = new T[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }
}
