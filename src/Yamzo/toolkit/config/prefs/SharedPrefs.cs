// Values that every program of the maker on one device shares (the self-hosted analytics user
// id above all), kept by the maker's data-sharing plug-in. AndroidShareService talks to the
// plug-in's storage object; the simulated service and the keychain exist for other platforms
// and only say that they are not supported there (the simulated one can still save and load
// its file, for tools).
using System;
using System.IO;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Injection;
using Tiko.ToolKit.Serialization;

namespace Tiko.ToolKit.Prefs;

public interface ISharedPrefs
{
    void Set(string key, string value);
    /// <summary>The stored text; null or "" when there is none (callers treat both as absent).</summary>
    string? GetBy(string key);
    void DeleteKey(string key);
}

/// <summary>Declared for sharing messages between the programs; nothing implements it.</summary>
public interface IMessaging
{
    void Set(string key, string value);
    string? GetBy(string key);
}

public sealed class AndroidShareService : ISharedPrefs
{
    private readonly AndroidSharedPreferences preferences;

    public AndroidShareService() => preferences = new AndroidSharedPreferences();

    public void Set(string key, string value) => preferences.Store.SetData(key, value);

    public string? GetBy(string key) => preferences.Store.GetData(key);

    // The plug-in answers the removed text; nobody needs it.
    public void DeleteKey(string key) => preferences.Store.DeleteKey(key);
}

public sealed class AndroidSharedPreferences
{
    private readonly ISharedStorage store;

    public AndroidSharedPreferences() => store = AndroidStoreWrapper.GetStore();

    public AndroidSharedPreferences(Func<ISharedStorage> createStore) => store = AndroidStoreWrapper.GetStore(createStore);

    public ISharedStorage Store => store;

    public static class AndroidStoreWrapper
    {
        public const string StoreClassName = "com.tiko.datasharelib.Storage";

        public const string MissingPluginMessage =
            "Set the `Custom Proguard File` flag and add the line `-keep class com.tiko.datasharelib.Storage { *; }` to the file proguard-user.txt";

        /// <summary>The plug-in's storage object of this device.</summary>
        public static ISharedStorage GetStore() => GetStore(static () => DesktopServices.SharedStorage);

        /// <summary>Creates the storage object; a failure (the class missing or stripped from the build) says how to keep it.</summary>
        public static ISharedStorage GetStore(Func<ISharedStorage> createStore)
        {
            ArgumentNullException.ThrowIfNull(createStore);
            try
            {
                return createStore() ?? throw new InvalidOperationException($"{StoreClassName} could not be created.");
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(MissingPluginMessage, e);
            }
        }
    }
}

public static class SharedPrefsInject
{
    private static ISharedPrefs? singletonInstance;

    static SharedPrefsInject() => EngineLoop.AddResetAction(static () => singletonInstance = null);

    public static DiContainer BindSharedPrefs(this DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<ISharedPrefs>().To<AndroidShareService>().AsSingle();
        return container;
    }

    /// <summary>A second service for code that cannot receive the container's; both reach the same store.</summary>
    public static ISharedPrefs CRUTCH_SingletonInstance => singletonInstance ??= new AndroidShareService();
}

/// <summary>The shared preferences of platforms without the plug-in: not supported, except its file.</summary>
public sealed class SimulatedShareService : ISharedPrefs
{
    private const string NotSupportedMessage = "Shared preferences are not supported on this platform.";

    public SimulatedShareService()
        : this(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tiko", "SharedPrefs.json"))
    {
    }

    public SimulatedShareService(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
    }

    public string FilePath { get; }

    public void Set(string key, string value) => throw new NotSupportedException(NotSupportedMessage);
    public string? GetBy(string key) => throw new NotSupportedException(NotSupportedMessage);
    public void DeleteKey(string key) => throw new NotSupportedException(NotSupportedMessage);
    public void Clear() => ClearFile();

    private void ClearFile() => throw new NotSupportedException(NotSupportedMessage);

    public void Save(StringDictionaryData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, data.SaveToString());
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>The saved dictionary, or a new empty one when the file is missing or does not parse.</summary>
    public StringDictionaryData Load()
    {
        if (!File.Exists(FilePath)) return new StringDictionaryData();
        var record = new StringDictionaryData();
        return record.LoadFromString(File.ReadAllText(FilePath)) ? record : new StringDictionaryData();
    }
}

public static class Keychain
{
    public const string DefaultService = "default";
    public const string DefaultGroup = "COMMON";
    private const string NotSupportedMessage = "The keychain is not supported on this platform.";

    public static string GetSharedValue(string keyName, string group = DefaultGroup, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
    public static string GetValue(string keyName, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
    public static void SetSharedValue(string keyName, string value, string group = DefaultGroup, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
    public static void SetValue(string keyName, string value, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
    public static void DeleteSharedValue(string keyName, string group = DefaultGroup, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
    public static void DeleteValue(string keyName, string serviceName = DefaultService) => throw new NotSupportedException(NotSupportedMessage);
}
