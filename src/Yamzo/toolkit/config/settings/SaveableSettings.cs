// Settings objects saved as one JSON text per key of an enumeration (for example one per store)
// and read back from the built-in resources at run time. The names follow the settings class
// asked for: "<ClassName>_<key>" under "Settings/" in the resources.
using System;
using System.Text;
using Engine;
using Engine.Json;

namespace Tiko.ToolKit.SettingsEditor;

public abstract class SaveableSettings<TEnumKey> where TEnumKey : struct, Enum
{
    public const string SettingsDirPath = "AppConfig/Resources/Settings/";
    public const string ResourcesDirPath = "Settings/";

    [SerializeField] protected TEnumKey currentKey;

    protected SaveableSettings() { }

    protected SaveableSettings(TEnumKey key) => currentKey = key;

    public TEnumKey CurrentKey => currentKey;

    public static StringBuilder GetFileName(Type settingsType, TEnumKey key, StringBuilder? builder = null)
    {
        ArgumentNullException.ThrowIfNull(settingsType);
        return (builder ?? new StringBuilder()).Append(settingsType.Name).Append('_').Append(key.ToString());
    }

    public static StringBuilder GetFullFileName(Type settingsType, TEnumKey key, StringBuilder? builder = null)
        => GetFileName(settingsType, key, builder).Append(".json");

    public static StringBuilder GetFullFilePath(Type settingsType, TEnumKey key, StringBuilder? builder = null)
    {
        var text = (builder ?? new StringBuilder()).Append(Application.DataPath).Append('/').Append(SettingsDirPath);
        return GetFullFileName(settingsType, key, text);
    }

    public static StringBuilder GetResourcesFilePath(Type settingsType, TEnumKey key, StringBuilder? builder = null)
        => GetFileName(settingsType, key, (builder ?? new StringBuilder()).Append(ResourcesDirPath));

    /// <summary>The settings of that key from the resources; null (and a console error) when missing or empty.</summary>
    public static TSettings? Load<TSettings>(TEnumKey key) where TSettings : SaveableSettings<TEnumKey>
    {
        var path = GetResourcesFilePath(typeof(TSettings), key).ToString();
        var text = Resources.Load<TextAsset>(path)?.Text;
        if (!string.IsNullOrEmpty(text))
        {
            var settings = JsonFields.FromJson<TSettings>(text);
            if (settings is not null) return settings;
        }
        EngineLog.Error("SaveableSettings: Can not load settings at path: " + path);
        return null;
    }
}

public enum GlobalSettingsEnum
{
    global = 0,
}

public abstract class GlobalSaveableSettings : SaveableSettings<GlobalSettingsEnum>
{
    protected GlobalSaveableSettings() : base(GlobalSettingsEnum.global) { }

    public static TGlobalSettings? Load<TGlobalSettings>() where TGlobalSettings : GlobalSaveableSettings
        => Load<TGlobalSettings>(GlobalSettingsEnum.global);
}

/// <summary>The base of settings pages of the editing side.</summary>
public abstract class AbstractSettingsManager
{
    public virtual void OnCreated() { }

    public virtual void DrawGUI() { }
}

/// <summary>Ties a setting to a build define symbol (editing side only).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OnDefineChangedAttribute : Attribute
{
    public readonly string DefineName;
    public readonly bool InvertValue;

    public OnDefineChangedAttribute(string defineName, bool invertValue = false)
    {
        DefineName = defineName;
        InvertValue = invertValue;
    }
}
