// Debug-console page of what each live scene holds (pictures, meshes, sound clips) and the process's
// private memory and managed heap, refreshed each time it shows, with the share action.
using System.Collections.Generic;
using Engine.DebugConsole;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Tools/Memory Inspector", HideConsoleAfterRun = false)]
public sealed class MemoryInspector : InspectorCommand<MemoryViewBuilder>
{
}

public sealed class MemoryViewBuilder : InspectorView
{
    public const string ResultTitle = "Memory - ";
    public const string ProcessKey = "process";

    public readonly List<KeyValue> keyValues = new();
    private ConsoleCategory? resultNode;

    public MemoryViewBuilder() : base("Memory Inspector")
    {
        AddCategory("Actions").AddButton("Refresh", _ => Refresh(), ActionIcon);
    }

    public ConsoleCategory? ResultNode => resultNode;

    public override void OnPrepareToShow() => Refresh();

    public void Refresh()
    {
        keyValues.Clear();
        foreach (var h in MemoryReport.Scenes())
            keyValues.Add(new KeyValue(h.Scene, MemoryReport.Describe(h)));
        keyValues.Add(new KeyValue(ProcessKey, MemoryReport.Describe(MemoryReport.Now())));
        var node = ReplaceResult(ref resultNode, ResultTitle);
        foreach (var kv in keyValues) node.AddTextInput(kv.Key, kv.Value, readOnly: true);
    }

    protected override IEnumerable<KeyValue> ShareEntries() => keyValues;
}
