// Debug-console page over the toolkit's local preferences: every key with its raw value as an
// editable input (an edit is stored and saved at once; a failed one shows the old value again),
// with refresh, save and wipe actions. A wipe keeps the console commands' own settings.
using System;
using System.Collections.Generic;
using Engine.DebugConsole;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[ConsoleCommand("Tools/Local Prefs Inspector", HideConsoleAfterRun = false)]
public sealed class LocalPrefsInspector : InspectorCommand<LocalPrefsViewBuilder>
{
}

public sealed class LocalPrefsViewBuilder : InspectorView
{
    public const string ResultTitle = "Local Prefs - ";

    public readonly List<KeyValue> keyValues = new();
    private ConsoleCategory? resultNode;

    public LocalPrefsViewBuilder() : base("Local Prefs Inspector")
    {
        var actions = AddCategory("Actions");
        actions.AddButton("Refresh", _ => Refresh(), ActionIcon);
        actions.AddButton("Save/Flush", _ => { LocalPrefs.Save(true); Refresh(); }, ActionIcon);
        actions.AddButton("Delete All Keys", _ => DeleteAll(), "delete");
    }

    public ConsoleCategory? ResultNode => resultNode;

    public override void OnPrepareToShow() => Refresh();

    public void Refresh()
    {
        Fetch();
        Draw();
    }

    private void DeleteAll()
    {
        LocalPrefs.Reset();
        ConsoleCommandSettings.StoreAll();
        LocalPrefs.Save(true);
        Refresh();
    }

    private void Fetch()
    {
        keyValues.Clear();
        foreach (var key in LocalPrefs.Keys()) keyValues.Add(new KeyValue(key, LocalPrefs.GetBy(key) ?? ""));
        SortByKey(keyValues);
    }

    private void Draw()
    {
        var node = ReplaceResult(ref resultNode, ResultTitle);
        foreach (var kv in keyValues) node.AddTextInput(kv.Key, kv.Value, OnEdited);
    }

    private void OnEdited(ConsoleTextInput input, string text)
    {
        var old = LocalPrefs.GetBy(input.Name) ?? "";
        try
        {
            LocalPrefs.SetValue(input.Name, text);
            LocalPrefs.Save(true);
        }
        catch (Exception)
        {
            input.Value = old;
            Refresh();
        }
    }

    protected override IEnumerable<KeyValue> ShareEntries() => keyValues;
}
