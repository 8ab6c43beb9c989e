// Settings records kept as content: a `NAME.asset.yaml` file names the type and gives the
// fields at top level. Loaded once per resource path; OnAfterLoad runs once the fields are
// set, OnBeforeSave before the fields are written back (SaveTo).
using System;
using System.IO;

namespace Engine;

public abstract class SettingsAsset : EngineObject
{
    /// <summary>Called after content set the fields (derived values, validation).</summary>
    protected internal virtual void OnAfterLoad() { }

    /// <summary>Called before the fields are written out.</summary>
    protected internal virtual void OnBeforeSave() { }

    /// <summary>A new asset of that type with its field defaults, as a script would make one.</summary>
    public static T CreateInstance<T>() where T : SettingsAsset => (T)CreateInstance(typeof(T));

    public static SettingsAsset CreateInstance(Type type)
    {
        if (!typeof(SettingsAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete settings asset type.", nameof(type));
        var asset = (SettingsAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = type.Name;
        return asset;
    }

    /// <summary>The asset in the file form the loader reads (type line, then the fields).</summary>
    public string ToYaml()
    {
        OnBeforeSave();
        return SettingsAssetWriter.Write(this);
    }

    /// <summary>Writes the asset to a file (through a temporary file, so a failed write keeps the old one).</summary>
    public void SaveTo(string filePath)
    {
        var text = ToYaml();
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = filePath + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, filePath, overwrite: true);
    }
}
