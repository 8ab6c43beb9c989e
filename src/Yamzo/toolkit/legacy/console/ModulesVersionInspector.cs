// Debug-console page listing the versions of the application's code modules from the shipped
// version list, sorted by name, read-only, with a refresh action and the share action.
using System.Collections.Generic;
using Engine.DebugConsole;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Tools/Modules Inspector", HideConsoleAfterRun = false)]
public sealed class ModulesVersionInspector : InspectorCommand<ModulesVersionViewBuilder>
{
}

public sealed class ModulesVersionViewBuilder : InspectorView
{
    public const string ResultTitle = "Modules version - ";

    public readonly List<KeyValue> keyValues = new();
    private ConsoleCategory? resultNode;

    public ModulesVersionViewBuilder() : base("Modules Inspector")
    {
        AddCategory("Actions").AddButton("Refresh", _ => Refresh(), ActionIcon);
    }

    public ConsoleCategory? ResultNode => resultNode;

    public override void OnPrepareToShow() => Refresh();

    public void Refresh()
    {
        keyValues.Clear();
        var list = VersionCollector.PackagesVersions;
        foreach (var p in list)
            if (p is not null) keyValues.Add(new KeyValue(p.Name, p.Version));
        SortByKey(keyValues);
        var node = ReplaceResult(ref resultNode, ResultTitle);
        foreach (var kv in keyValues) node.AddTextInput(kv.Key, kv.Value, readOnly: true);
    }

    protected override IEnumerable<KeyValue> ShareEntries() => keyValues;
}
