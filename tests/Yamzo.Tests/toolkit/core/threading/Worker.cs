using System;
using System.Threading;

namespace Tiko.ToolKit.Multithreading.Tests;

/// <summary>Runs an action on a thread of its own and waits for it (false on time-out).</summary>
internal static class Worker
{
    public static bool Run(Action action, int timeoutMs = 30_000)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        return thread.Join(timeoutMs);
    }
}
