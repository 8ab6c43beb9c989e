/*
 * Runs a console command by its path and checks the result twice, in the component's state and in
 * the recorded draw calls. The constructor installs the recording backend and registers the
 * commands of the assembly, which has to happen before Execute can find the path. A temporary
 * content folder supplies the second scene.
 */
using System;
using System.Linq;
using Engine;
using Engine.DebugConsole;
using Engine.DebugGui;
using Engine.Testing;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

/// <summary>The debug console's way to the debug windows: one command shows the main window, the console steps aside,
/// and the windows stay through scene loads; asked again, the same windows come back.</summary>
public sealed class DebugWindowsCommandTests : IDisposable
{
    private const string Command = "Tools/Debug/Show debug windows";
    private readonly EngineTestHost host = new();
    private readonly RecordingDebugGui gui = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public DebugWindowsCommandTests()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        DebugGui.Backend = gui;
        ConsoleWindow.RegisterCommands(typeof(ShowDebugWindows).Assembly);
    }

    public void Dispose()
    {
        // The backend is static, so a fresh recorder replaces the one this test has drawn into.
        DebugGui.Backend = new RecordingDebugGui();
        content.Dispose();
        host.Dispose();
    }

    private bool MainWindowDrawn() => gui.Calls.Any(c => c.Kind == "Window" && c.Text == "Debug");

    [Fact]
    public void TheCommandShowsTheMainWindowKeptThroughSceneLoads()
    {
        ConsoleWindow.Show();
        Assert.True(ConsoleWindow.Execute(Command).Success);
        Assert.False(ConsoleWindow.IsOpen);
        host.Step(2);
        var debug = Assert.Single(EngineObject.FindObjectsOfType<DebugGUI>());
        Assert.True(debug.wndMain!.is_visible);
        Assert.True(MainWindowDrawn());

        // The new scene holds just one unrelated object, so the debug component can be found after
        // the load only if it was kept from before.
        content.Write("Scenes/Other.scene.yaml", "objects:\n  - name: Thing\n");
        SceneManager.LoadScene("Other");
        host.Step(2);
        Assert.Same(debug, Assert.Single(EngineObject.FindObjectsOfType<DebugGUI>()));
        Assert.True(MainWindowDrawn());

        // Hiding first makes the second run prove something: the window must come back on the same
        // component, with no second one created.
        debug.wndMain.Hide();
        Assert.True(ConsoleWindow.Execute(Command).Success);
        host.Step(2);
        Assert.Same(debug, Assert.Single(EngineObject.FindObjectsOfType<DebugGUI>()));
        Assert.True(debug.wndMain.is_visible);
    }
}
