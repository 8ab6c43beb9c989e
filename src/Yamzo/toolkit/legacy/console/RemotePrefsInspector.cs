// Debug-console page over the remote configuration: the keys and values of each client (or of
// all of them), drawn per source under a search field; each value is the first non-empty of its
// string, integer, float and boolean readings. "Clear" hides the sources until the next refresh.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine.DebugConsole;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;

namespace Tiko.Legacy.ToolKit.DebugCommands;

/// <summary>
/// Drives the page from one call, Show, which the refresh buttons and the opening of the page both
/// use: it runs Fetch, then Draw. Fetch refills the source's list in keyValues, and Draw replaces
/// that source's category in remoteNodes, so sources drawn earlier stay beside it. ApplySearch
/// joins the two dictionaries by source and writes the rows; Draw and edits of the search field run
/// it. Source.NoSource is an ordinary key in both dictionaries and stands for the combined list.
/// ClearSources empties remoteNodes but not keyValues, so sharing still gives what was fetched.
/// </summary>
[ConsoleCommand("Tools/Remote Prefs Inspector", HideConsoleAfterRun = false)]
public sealed class RemotePrefsInspector : InspectorCommand<RemotePrefsViewBuilder>
{
}

public sealed class RemotePrefsViewBuilder : InspectorView
{
    /// <summary>
    /// The brackets are literal text and hh is the 12-hour clock: at 15:04:05.67 a source ends in
    /// "time: [03:04:05.67]".
    /// </summary>
    public const string TitleFormat = "{0} Is initialized :{1}, time: {2:[hh:mm:ss.ff]}";

    private static readonly Source[] ClientButtons = { Source.CloudRemoteConfig, Source.EngineRemoteSettings, Source.EngineConfig };

    public readonly Dictionary<Source, List<KeyValue>> keyValues = new();
    public readonly Dictionary<Source, ConsoleCategory> remoteNodes = new();
    private ConsoleTextInput? input;
    private Source tempSource;

    public RemotePrefsViewBuilder() : base("Remote Prefs Inspector")
    {
        var refresh = AddCategory("Refresh");
        refresh.AddButton("All keys", _ => Show(Source.NoSource), ActionIcon);
        foreach (var source in ClientButtons) refresh.AddButton(source.ToString(), _ => Show(source), ActionIcon);
        AddButton("Clear", _ => ClearSources(), ActionIcon);
    }

    public ConsoleTextInput? SearchInput => input;

    /// <summary>The source drawn last.</summary>
    public Source DrawnSource => tempSource;

    public override void OnPrepareToShow() => Show(Source.NoSource);

    public void Show(Source source)
    {
        Fetch(source);
        Draw(source);
    }

    public void Fetch(Source source)
    {
        if (!keyValues.TryGetValue(source, out var list)) keyValues[source] = list = new List<KeyValue>();
        list.Clear();
        var keys = new List<string>();
        if (source == Source.NoSource)
        {
            // The combined list takes its keys from these two clients. A key held by both is added
            // twice, and both rows are then read with NoSource.
            AddKeys(keys, Source.CloudRemoteConfig);
            AddKeys(keys, Source.EngineConfig);
        }
        else AddKeys(keys, source);
        // The row keeps the key as the client spells it; the converted key serves the lookup
        // alone.
        foreach (var key in keys) list.Add(new KeyValue(key, ValueOf(key.AsAnalyticsKey(), source)));
        SortByKey(list);
    }

    private static void AddKeys(List<string> keys, Source source)
    {
        // A source without a registered client leaves the list empty, and GetKeys is not called
        // for it.
        if (!IsRegistered(source)) return;
        var found = RemoteConfig.GetKeys(source);
        if (found is not null) keys.AddRange(found);
    }

    private static bool IsRegistered(Source source)
    {
        foreach (var client in RemoteConfigServiceLocator.All())
            if (client.Source == source) return true;
        return false;
    }

    /// <summary>The string value, else the integer, the float and the boolean one; empty when the source has none.</summary>
    public static string ValueOf(AnalyticsKey key, Source source)
    {
        var value = RemoteConfig.GetString(key, "", true, source);
        if (value.Length == 0)
        {
            // int.MinValue serves as the "no value" mark, so a real 0 still counts as a reading
            // and shows as "0".
            int i = RemoteConfig.GetInteger(key, int.MinValue, true, source);
            if (i != int.MinValue) value = i.ToString(CultureInfo.InvariantCulture);
        }
        if (value.Length == 0)
        {
            float f = RemoteConfig.GetFloat(key, float.MinValue, true, source);
            // Floats this close to float.MinValue lie far more than 0.001 apart, so the test
            // amounts to "not exactly the default".
            if (MathF.Abs(f - float.MinValue) > 0.001f) value = f.ToString(CultureInfo.InvariantCulture);
        }
        if (value.Length == 0)
        {
            // A boolean has no spare value to mark absence, so the answering source decides: a
            // stored false shows as "False", while NoSource leaves the text empty.
            bool b = RemoteConfig.GetBool(key, out Source answered, false, true, source);
            if (answered != Source.NoSource) value = b ? "True" : "False";
        }
        return value;
    }

    private void Draw(Source source)
    {
        tempSource = source;
        if (remoteNodes.TryGetValue(source, out var previous)) previous.Remove();
        // Created on the first draw, before any source category is added, and kept afterwards, so
        // the typed search also applies to later refreshes.
        input ??= AddTextInput("Search", "", (_, _) => ApplySearch());
        bool initialized = source == Source.NoSource ? RemoteConfig.IsInitialized : RemoteConfig.IsClientAvailableBy(source);
        var category = AddCategory(string.Format(CultureInfo.InvariantCulture, TitleFormat, source, initialized, DateTime.Now));
        remoteNodes[source] = category;
        // With no entries the new category stays empty, and the other sources keep their rows as
        // they are.
        if (keyValues.TryGetValue(source, out var list) && list.Count > 0) ApplySearch();
    }

    /// <summary>Fills every source category with the entries whose key contains the search text, case ignored.</summary>
    public void ApplySearch()
    {
        var search = (input?.Value ?? "").ToLowerInvariant();
        // Rows are appended below, so the old ones must go first or each search would repeat them.
        foreach (var node in remoteNodes.Values) node.Clear();
        foreach (var (source, list) in keyValues)
        {
            // Lists outlive ClearSources, so a fetched source may have no category here; it is
            // skipped until it is drawn again.
            if (list.Count == 0 || !remoteNodes.TryGetValue(source, out var node)) continue;
            foreach (var kv in list)
            {
                // An empty search is contained in any key, so it lists everything.
                if (!kv.Key.ToLowerInvariant().Contains(search, StringComparison.Ordinal)) continue;
                node.AddCategory(kv.Key).AddText(kv.Value, resizable: true);
            }
        }
        foreach (var node in remoteNodes.Values) node.Collapsed = true;
    }

    public void ClearSources()
    {
        foreach (var node in remoteNodes.Values) node.Remove();
        // Emptied before the search text is reset, so a search set off by that reset finds no
        // category to fill.
        remoteNodes.Clear();
        if (input is not null) input.Value = "";
    }

    protected override IEnumerable<KeyValue> ShareEntries()
    {
        // Goes by the fetched lists, so neither the search text nor ClearSources narrows the
        // result. A source with a=1 and b=2 gives "a=1, b=2"; one without entries gives an empty
        // text.
        foreach (var (source, list) in keyValues)
        {
            var entries = new StringBuilder();
            foreach (var kv in list)
            {
                if (entries.Length > 0) entries.Append(", ");
                entries.Append(kv.Key).Append('=').Append(kv.Value);
            }
            yield return new KeyValue(source.ToString(), entries.ToString());
        }
    }
}
