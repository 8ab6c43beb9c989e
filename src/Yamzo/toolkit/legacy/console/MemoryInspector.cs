// Debug-console page of what each live scene holds (pictures, meshes, sound clips) and the process's
// private memory and managed heap, refreshed each time it shows, with the share action.
using System.Collections.Generic;
using Engine.DebugConsole;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Tools/Memory Inspector", HideConsoleAfterRun = false)]
public sealed class MemoryInspector : InspectorCommand<MemoryViewBuilder>
{
}

public sealed class MemoryViewBuilder : ListInspectorView
{
    public const string ResultTitle = "Memory - ";
    public const string ProcessKey = "process";

    public MemoryViewBuilder() : base("Memory Inspector", ResultTitle) { }

    protected override void Collect(List<KeyValue> rows)
    {
        foreach (var h in MemoryReport.Scenes()) rows.Add(new KeyValue(h.Scene, MemoryReport.Describe(h)));
        rows.Add(new KeyValue(ProcessKey, MemoryReport.Describe(MemoryReport.Now())));
    }
}
