// The apps catalogue document: the maker's applications with their store identifiers, versioned
// by _codeVersion. It lives in the cache file of the persistent data folder, with a built-in copy
// among the resources and the current version in cloud storage. The tag map answers current tags
// and aliases; it is built once per document.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Storage;

namespace Tiko.ToolKit.Remote;

[Serializable]
public sealed class AppsIdentifiersState : RemoteJsonConfig<AppsIdentifiersState>
{
    public const int Revision = 2;
    public const string AssetNamePrefix = "appsidentifiersstate-";
    public const string FolderName = "svc-dynamic-links";
    public const string Topic = "ai";

    private static string? remoteUri;

    static AppsIdentifiersState() => EngineLoop.AddResetAction(static () => remoteUri = null);

    [SerializeField] private string _schemaVersion = "20180124";
    [SerializeField] private int _codeVersion = 0;
    [SerializeField] private List<AppIdentifierInfo?> _identifiers = new();

    [NonSerialized] private OrderedDictionary<string, AppIdentifierInfo>? tagIdentifiers;

    public override int FormatIteration => 2;
    public override string LocalPrefsTopic => Topic;
    public override bool StoreDependent => false;

    public static string AssetName => AssetNamePrefix + Revision.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The cache file on the device.</summary>
    public static string LocalUri => Application.PersistentDataPath + "/" + FolderName + "/" + AssetName + ".json";

    /// <summary>The built-in copy's resources path.</summary>
    public static string ResourcesPath => FolderName + "/" + AssetName;

    /// <summary>The catalogue's path in cloud storage, made on first use.</summary>
    public static string RemoteUri => remoteUri ??= Client.AppConfigContainer + "/" + AppConfig.BuildModeContainer + "/" + AssetName + ".json";

    public string SchemaVersion => _schemaVersion ?? "";

    public int CodeVersion => _codeVersion;

    /// <summary>The applications in file order (entries that are JSON null are left out).</summary>
    public List<AppIdentifierInfo> Identifiers
    {
        get
        {
            var list = new List<AppIdentifierInfo>();
            if (_identifiers is not null)
                foreach (var info in _identifiers)
                    if (info is not null) list.Add(info);
            return list;
        }
    }

    /// <summary>Applications by current tag (a later one replaces an earlier one), then by alias (the first taker keeps it).</summary>
    public IReadOnlyDictionary<string, AppIdentifierInfo> TagIdentifiers => tagIdentifiers ??= BuildTagMap();

    /// <summary>The cache file when allowed and readable, else the built-in copy, else an empty catalogue.</summary>
    public static AppsIdentifiersState CreateInstanceFromSavedData() => CreateInstanceFromSavedData(out _);

    public static AppsIdentifiersState CreateInstanceFromSavedData(out string sourcePath) =>
        CreateFromSavedData(LocalUri, ResourcesPath, out sourcePath);

    /// <summary>Saves to the cache file.</summary>
    public bool SaveToFile() => SaveToFile(LocalUri);

    private OrderedDictionary<string, AppIdentifierInfo> BuildTagMap()
    {
        var map = new OrderedDictionary<string, AppIdentifierInfo>(StringComparer.Ordinal);
        foreach (var info in Identifiers)
        {
            // An entry without any tag cannot be looked up.
            if (info.CurrentTag.Length > 0) map[info.CurrentTag] = info;
            foreach (var alias in info.Aliases)
                if (!map.ContainsKey(alias)) map.Add(alias, info.With(alias));
        }
        return map;
    }
}
