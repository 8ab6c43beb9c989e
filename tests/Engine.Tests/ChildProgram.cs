using Engine.Testing;

namespace Engine.Tests;

/// <summary>
/// The test assembly's own entry point, for tests that need a second process (run as
/// `dotnet Engine.Tests.dll MODE ...`); the test runner never calls it.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args) => CrashLoop.ChildMain(args, PrefsStoreCrashTests.SaveLoopMode, PrefsStoreCrashTests.SaveLoop);
}
