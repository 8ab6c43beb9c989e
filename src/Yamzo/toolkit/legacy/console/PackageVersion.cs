// The version list of the application's code modules: a module's name and version, its group
// by name prefix, version normalisation and comparison, and the list file (JSON, read from the
// built-in resources or a file) with its load and, in the authoring tool only, its save.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.Legacy.ToolKit.DebugCommands;

[Serializable]
public sealed class PackageVersion
{
    public const string PackageNamePrefixForEngineCategory = "Engine";
    public const string CategoryNameForEnginePackage = "Engine";
    public const string PackageNamePrefixFor3rdPartyCategory = "Tiko.3rdParty";
    public const string CategoryNameFor3rdPartyPackage = "3rdParty";
    public const string PackageNamePrefixForToolKitCategory = "Tiko.ToolKit";
    public const string CategoryNameForToolKitPackage = "ToolKit";
    public const string PackageNamePrefixForLegacyCategory = "Tiko.Legacy";
    public const string CategoryNameForLegacyPackage = "Legacy";
    public const string CategoryNameForOtherPackage = "Other";

    private static readonly ILog log = LogFactory.CreateFor<PackageVersion>();

    public PackageVersion() { }

    public PackageVersion(string name, string version)
    {
        Name = name;
        Version = version;
    }

    public string Name { get; set; } = "";

    public string Version { get; set; } = "";

    public string Category
    {
        get
        {
            var name = Name ?? "";
            if (name.StartsWith(PackageNamePrefixForEngineCategory, StringComparison.Ordinal)) return CategoryNameForEnginePackage;
            if (name.StartsWith(PackageNamePrefixFor3rdPartyCategory, StringComparison.Ordinal)) return CategoryNameFor3rdPartyPackage;
            if (name.StartsWith(PackageNamePrefixForToolKitCategory, StringComparison.Ordinal)) return CategoryNameForToolKitPackage;
            if (name.StartsWith(PackageNamePrefixForLegacyCategory, StringComparison.Ordinal)) return CategoryNameForLegacyPackage;
            return CategoryNameForOtherPackage;
        }
    }

    public override string ToString() => ToString(false);

    public string ToString(bool addNewLineToEnd) => Name + " : " + Version + (addNewLineToEnd ? "\n" : "");

    /// <summary>The version cut to its first four parts, or three when it carries a "+" build suffix.</summary>
    public static string ToStandardVersion(string? moduleVersion)
    {
        if (string.IsNullOrEmpty(moduleVersion)) return "";
        var parts = moduleVersion.Split('.', '+');
        int take = Math.Min(parts.Length, moduleVersion.Contains('+') ? 3 : 4);
        return string.Join(".", parts, 0, take);
    }

    /// <summary>
    /// Reports every module whose standard version differs from the package manager's and takes
    /// the module's version into the package manager's entry; true when nothing differed.
    /// </summary>
    public static bool CheckModulesDiff(IList<PackageVersion>? fromConfig, IList<PackageVersion>? fromModules)
    {
        if (fromConfig is null || fromModules is null) return true;
        var byName = new Dictionary<string, PackageVersion>(StringComparer.Ordinal);
        foreach (var p in fromConfig)
            if (p is not null) byName[p.Name] = p;
        bool same = true;
        foreach (var module in fromModules)
        {
            if (module is null || !byName.TryGetValue(module.Name, out var configured)) continue;
            if (ToStandardVersion(module.Version) == ToStandardVersion(configured.Version)) continue;
            log.Error("Module " + module.Name + ": version " + configured.Version + " in the package manager's configuration, "
                + module.Version + " in the modules directory");
            configured.Version = module.Version;
            same = false;
        }
        return same;
    }
}

[Serializable]
public sealed class PackagesVersionsFile
{
    private static readonly ILog log = LogFactory.CreateFor<PackagesVersionsFile>();
    private const string Self = nameof(PackagesVersionsFile);

    public PackageVersion[] PackageVersions { get; set; } = Array.Empty<PackageVersion>();

    public PackagesVersionsFile() { }

    public PackagesVersionsFile(IEnumerable<PackageVersion>? packageVersions) =>
        PackageVersions = packageVersions is null ? Array.Empty<PackageVersion>() : new List<PackageVersion>(packageVersions).ToArray();

    /// <summary>Loads the list from the built-in text resource at the path, else from the file there; empty on any failure.</summary>
    public PackagesVersionsFile(string? filePath)
    {
        try
        {
            if (string.IsNullOrEmpty(filePath))
            {
                log.Error(Self + " loading error! Path is empty or null");
                return;
            }
            var text = Resources.Load<TextAsset>(filePath)?.Text;
            if (text is null)
            {
                if (!File.Exists(filePath))
                {
                    log.Error(Self + " loading error! Can not find file at path: " + filePath);
                    return;
                }
                text = File.ReadAllText(filePath, Encoding.UTF8);
            }
            if (string.IsNullOrEmpty(text))
            {
                log.Error(Self + " loading error! Can not read file (or it is empty) at path: " + filePath);
                return;
            }
            var parsed = JsonText.Deserialize<PackagesVersionsFile>(text);
            if (parsed is null)
            {
                log.Error(Self + " loading error! Can not deserialize file at path: " + filePath);
                return;
            }
            PackageVersions = parsed.PackageVersions ?? Array.Empty<PackageVersion>();
        }
        catch (Exception e)
        {
            log.Error(e.Message);
        }
    }

    /// <summary>Writes the list; only the authoring tool, while not playing, writes anything.</summary>
    public bool SaveToFile(string? filePath) => Application.IsEditor && !Application.IsPlaying && WriteTo(filePath);

    internal bool WriteTo(string? filePath)
    {
        try
        {
            if (string.IsNullOrEmpty(filePath))
            {
                log.Error(Self + " saving error! Path is empty or null.");
                return false;
            }
            var text = JsonText.Serialize(this, indented: true);
            if (string.IsNullOrEmpty(text))
            {
                log.Error(Self + " saving error! Can not serialize file.");
                return false;
            }
            var directory = Path.GetDirectoryName(filePath);
            if (string.IsNullOrEmpty(directory))
            {
                log.Error("Save to file failed " + filePath);
                return false;
            }
            Directory.CreateDirectory(directory);
            File.WriteAllText(filePath, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e)
        {
            log.Error(e.Message);
            return false;
        }
    }
}

/// <summary>The version lists shipped among the built-in resources.</summary>
public static class VersionCollector
{
    public const string PackagesVersionsPath = "Packages/PackagesVersions";
    public const string PackageManagerVersionsPath = "Packages/PackageManagerVersions";

    private static PackageVersion[]? packageManagerVersions;

    static VersionCollector() => EngineLoop.AddResetAction(static () => packageManagerVersions = null);

    /// <summary>The modules' list, read anew on every call.</summary>
    public static PackageVersion[] PackagesVersions => new PackagesVersionsFile(PackagesVersionsPath).PackageVersions;

    /// <summary>The package manager's list, read on first use and kept.</summary>
    public static PackageVersion[] PackageManagerVersions => packageManagerVersions ??= new PackagesVersionsFile(PackageManagerVersionsPath).PackageVersions;
}
