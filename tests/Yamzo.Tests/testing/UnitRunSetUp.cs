using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Yamzo.Tests;

/// <summary>How this assembly's tests run the engine, set once as it loads. Thousands of tests build the same shipped
/// content: the files' parsed forms are kept across the engine resets between them. After every reset: the headless
/// device keeps no record of its draws (a test that reads them asks for them), and the thread that reset the engine,
/// the test's own, is the engine's main thread for the log, as the program's one thread is (else every message of a test
/// run on another pool thread than the first one would carry a stack trace).</summary>
internal static class UnitRunSetUp
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Set before any test of the assembly runs.")]
    internal static void Initialize()
    {
        ContentFileCache.Enabled = true;
        AfterReset();
        // The engine registers its own reset actions as its assembly loads, before this one: this runs after them.
        EngineLoop.AddResetAction(AfterReset);
    }

    private static void AfterReset()
    {
        if (Graphics.Device is NullGraphicsDevice device) device.RecordDraws = false;
        EngineLogTarget.MainThread = Thread.CurrentThread;
    }
}
