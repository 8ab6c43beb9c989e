// What code writes to standard error while it runs, for tests of what a person at the terminal sees.
using System;
using System.IO;

namespace Engine.Testing;

public static class ConsoleCapture
{
    /// <summary>Runs <paramref name="action"/> with standard error caught; gives what was written, in order.</summary>
    public static string Error(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = Console.Error;
        var writer = new StringWriter();
        Console.SetError(writer);
        try { action(); }
        finally { Console.SetError(previous); }
        return writer.ToString();
    }
}
