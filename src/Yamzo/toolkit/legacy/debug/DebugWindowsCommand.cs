// Developers reach the debug windows (frame rate, pause, scene loads, the captured log) from the
// debug console, which only a debug run (--debug) opens: the windows are made on first use and
// kept across scene loads, and the console steps aside so they can be used.
using Engine;
using Engine.DebugConsole;
using Tiko.ToolKit.Extensions;

namespace Tiko.Legacy.ToolKit;

[ConsoleCommand("Tools/Debug/Show debug windows")]
public sealed class ShowDebugWindows : ConsoleCommand
{
    public override void Execute(CommandArguments arguments)
    {
        var gui = DebugGUI.Instance;
        if (!gui.IsAlive())
        {
            var host = new SceneObject(nameof(DebugGUI));
            EngineObject.DontDestroyOnLoad(host);
            gui = host.AddComponent<DebugGUI>();
        }
        gui!.InitWindows(force_show: true);
        ConsoleWindow.Hide();
    }
}
