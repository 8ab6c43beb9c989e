// Invoke by method name after a delay of scaled time, once or repeating. Calls are due in
// the update phase of the frame; they end with their behaviour.
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Delays calls to behaviour methods looked up by name. Add puts one shared entry in the global
/// list and in the target's own invokes list, which Cancel and IsInvoking search. RunDue, run once
/// per update, collects what is due and then calls it. Cancel only flags entries, and RunDue later
/// sweeps them from the global list.
/// </summary>
internal sealed class InvokeEntry
{
    public Behaviour Target = null!;
    public string Method = "";
    public double Due;
    public float Repeat; // < 0: once
    public bool Cancelled;
}

internal static class Invoker
{
    private static readonly List<InvokeEntry> entries = new();
    private static readonly List<InvokeEntry> due = new();

    public static void Add(Behaviour target, string method, float delay, float repeat)
    {
        if (Messages.FindMethod(target.GetType(), method) is null)
        {
            EngineLog.Error($"Invoke: '{target.Name}' ({target.GetType().Name}) has no method {method}.");
            return;
        }
        // A negative delay counts as zero, so the call comes at the next RunDue.
        var e = new InvokeEntry { Target = target, Method = method, Due = Time.NowDouble + System.Math.Max(0f, delay), Repeat = repeat };
        entries.Add(e);
        (target.invokes ??= new List<InvokeEntry>()).Add(e);
    }

    public static void Cancel(Behaviour target, string? method)
    {
        if (target.invokes is null) return;
        foreach (var e in target.invokes)
            if (method is null || e.Method == method) e.Cancelled = true;
        target.invokes.RemoveAll(e => e.Cancelled);
    }

    public static bool IsInvoking(Behaviour target, string? method)
    {
        if (target.invokes is null) return false;
        foreach (var e in target.invokes)
            if (!e.Cancelled && (method is null || e.Method == method)) return true;
        return false;
    }

    public static void RunDue()
    {
        if (entries.Count == 0) return;
        double now = Time.NowDouble;
        due.Clear();
        // Walking backwards keeps RemoveAt from skipping entries; the second loop reverses again,
        // so calls run in the order they were added, not by due time.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Cancelled || !e.Target.IsAlive()) { entries.RemoveAt(i); e.Target.invokes?.Remove(e); continue; }
            if (e.Due <= now) due.Add(e);
        }
        // Oldest first.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            var e = due[i];
            // Checked again because an earlier call in this loop may have cancelled this entry or
            // destroyed its target.
            if (e.Cancelled || !e.Target.IsAlive()) continue;
            // Retired before the call, so the method can invoke itself anew.
            if (e.Repeat < 0f) { e.Cancelled = true; e.Target.invokes?.Remove(e); }
            else e.Due += e.Repeat;
            Messages.Call(e.Target, e.Method, null);
        }
        entries.RemoveAll(static e => e.Cancelled);
        due.Clear();
    }

    public static void Clear()
    {
        entries.Clear();
        due.Clear();
    }
}
