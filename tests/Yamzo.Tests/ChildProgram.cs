using Engine.Testing;
using Tiko.ToolKit.Preferences.Local.Tests;

namespace Yamzo.Tests;

/// <summary>
/// The test assembly's own entry point, for tests that need a second process (run as
/// `dotnet Yamzo.Tests.dll MODE ...`); the test runner never calls it.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args) => CrashLoop.ChildMain(args, LocalPrefsCrashTests.SaveLoopMode, LocalPrefsCrashTests.SaveLoop);
}
