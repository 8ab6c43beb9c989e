using Engine.Testing;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.Preferences.Local.Tests;

namespace Yamzo.Tests;

/// <summary>
/// The test assembly's own entry point, for tests that need a second process (run as
/// `dotnet Yamzo.Tests.dll MODE ...`); the test runner never calls it.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args) => args.Length > 0 && args[0] == PaintingSaveCrashTests.SaveLoopMode
        ? CrashLoop.ChildMain(args, PaintingSaveCrashTests.SaveLoopMode, PaintingSaveCrashTests.SaveLoop)
        : CrashLoop.ChildMain(args, LocalPrefsCrashTests.SaveLoopMode, LocalPrefsCrashTests.SaveLoop);
}
