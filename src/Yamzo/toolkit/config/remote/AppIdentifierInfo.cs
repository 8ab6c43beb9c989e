// One of the maker's applications in the apps catalogue: its tag, the other tags it is known by,
// and its store identifiers. Only the Android package name is read on this platform; the other
// platforms' fields are carried so that a saved catalogue keeps them. The run-time answers
// (analytics tag, prepared aliases, installed check, brand, item type) are worked out once.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Utilities.Links;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.ToolKit.Remote;

[Serializable]
public sealed class AppIdentifierInfo
{
    [SerializeField] private string _tag = "";
    [SerializeField] private string?[] _aliases = Array.Empty<string?>();
    [SerializeField] private string _currentTag = "";
    [SerializeField] private string _googlePackageName = "";
    [SerializeField] private string _amazonPackageName = "";
    [SerializeField] private string _appleId = "";
    [SerializeField] private string _appleBrand = "";

    [NonSerialized] private string? analyticsTag;
    [NonSerialized] private List<string>? preparedAliases;
    [NonSerialized] private bool installed;
    [NonSerialized] private bool firstRequest = true;
    [NonSerialized] private VorlinAppBrand brand;
    [NonSerialized] private StoreItemType itemType = StoreItemType.Unknown;

    public AppIdentifierInfo() { }

    /// <summary>An entry with the given serialised fields, as the catalogue file would give it.</summary>
    public AppIdentifierInfo(string tag, string googlePackageName, string currentTag = "", params string?[] aliases)
    {
        _tag = tag ?? "";
        _googlePackageName = googlePackageName ?? "";
        _currentTag = currentTag ?? "";
        _aliases = aliases ?? Array.Empty<string?>();
    }

    public string Tag => _tag ?? "";

    /// <summary>The tag used now: the current tag when set, else the original one.</summary>
    public string CurrentTag => string.IsNullOrEmpty(_currentTag) ? Tag : _currentTag;

    /// <summary>The tag this entry reports under: the alias it was copied for, else the current tag.</summary>
    public string AnalyticsTag => analyticsTag ??= CurrentTag;

    public bool IsOriginalTagUsed => string.Equals(AnalyticsTag, CurrentTag, StringComparison.Ordinal);

    /// <summary>The non-empty aliases without duplicates, in order, with the tag first when it is not among them.</summary>
    public IReadOnlyList<string> Aliases => preparedAliases ??= PrepareAliases();

    public VorlinAppBrand Brand
    {
        get
        {
            if (brand == 0) brand = VorlinAppBrand.TIKO;
            return brand;
        }
    }

    /// <summary>The brand of the platform's own configuration; this platform has none.</summary>
    public VorlinAppBrand? ConfigBrand => null;

    public string AppId => _googlePackageName ?? "";

    public bool HasCurrentPlatformEntry => !string.IsNullOrEmpty(_googlePackageName);

    public string AmazonPackageName => _amazonPackageName ?? "";
    public string AppleId => _appleId ?? "";
    public string AppleBrand => _appleBrand ?? "";

    /// <summary>A bundle when the tag's last dash-separated part is "bundle", otherwise a program.</summary>
    public StoreItemType ItemType
    {
        get
        {
            if (itemType == StoreItemType.Unknown && !string.IsNullOrEmpty(_tag))
            {
                var parts = _tag.Split('-', StringSplitOptions.RemoveEmptyEntries);
                itemType = parts.Length > 0 && parts[^1] == "bundle" ? StoreItemType.Bundle : StoreItemType.App;
            }
            return itemType;
        }
    }

    /// <summary>A copy of the serialised fields that reports under the given tag, with fresh run-time answers.</summary>
    public AppIdentifierInfo With(string analyticsTag) => new()
    {
        _tag = _tag,
        _aliases = _aliases is null ? Array.Empty<string?>() : (string?[])_aliases.Clone(),
        _currentTag = _currentTag,
        _googlePackageName = _googlePackageName,
        _amazonPackageName = _amazonPackageName,
        _appleId = _appleId,
        _appleBrand = _appleBrand,
        analyticsTag = analyticsTag,
    };

    /// <summary>Whether the program is on the device; asked again when forced or never asked before. Bundles never are.</summary>
    public bool IsInstalled(bool forceCheck)
    {
        if (ItemType == StoreItemType.Bundle) return false;
        if (!forceCheck && !firstRequest) return installed;
        installed = SystemUtilitiesProxy.AppIsInstalled(UriUtilities.GetAppLocalUri(AppId));
        firstRequest = false;
        return installed;
    }

    public override string ToString() => $"{AnalyticsTag} ({AppId})";

    private List<string> PrepareAliases()
    {
        var list = new List<string>();
        if (_aliases is not null)
            foreach (var alias in _aliases)
                if (!string.IsNullOrEmpty(alias) && !list.Contains(alias)) list.Add(alias);
        if (!string.IsNullOrEmpty(_tag) && !list.Contains(_tag)) list.Insert(0, _tag);
        return list;
    }
}
