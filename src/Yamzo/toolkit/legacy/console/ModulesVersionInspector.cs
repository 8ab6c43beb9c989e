// Debug-console page listing the versions of the application's code modules from the shipped
// version list, sorted by name, read-only, with a refresh action and the share action.
using System.Collections.Generic;
using Engine.DebugConsole;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Tools/Modules Inspector", HideConsoleAfterRun = false)]
public sealed class ModulesVersionInspector : InspectorCommand<ModulesVersionViewBuilder>
{
}

public sealed class ModulesVersionViewBuilder : ListInspectorView
{
    public const string ResultTitle = "Modules version - ";

    public ModulesVersionViewBuilder() : base("Modules Inspector", ResultTitle) { }

    protected override void Collect(List<KeyValue> rows)
    {
        foreach (var p in VersionCollector.PackagesVersions)
            if (p is not null) rows.Add(new KeyValue(p.Name, p.Version));
        SortByKey(rows);
    }
}
