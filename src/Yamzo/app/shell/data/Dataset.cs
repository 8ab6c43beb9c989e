// The application's small persistent records, one live object per type for the whole run,
// stored as one JSON text each under "[Data]_" + the type's full name in the edition's
// preferences. The first request of a run loads the stored record, else the built-in default
// ("StaticData/" + the type's short name), else a new one; a caller saves when it wants a change
// kept. A stored text that does not read as the record is logged and replaced by the default
// (or a new record) for this run; it is overwritten only when the caller next saves.
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Common.Scripts.Modules.Data
{
    public interface IData
    {
        event Action? Changed;
    }

    /// <summary>A built-in default-record asset.</summary>
    public interface IStaticData
    {
        IData GetData();
    }

    public interface ISaveLoadService
    {
        void SaveProgress<T>(T progress) where T : class, IData;
        T? LoadProgress<T>() where T : class, IData;
        bool HasProgress<T>() where T : class, IData;
    }

    public interface IDataset
    {
        T GetData<T>() where T : class, IData, new();
        void SaveData<T>() where T : class, IData, new();
    }

    public interface IDefaultData
    {
        T? GetDefault<T>(string path) where T : class;
    }

    public static class CleanCodeExtensions
    {
        public static string ToJson(this object? value) => JsonConvert.SerializeObject(value);

        public static T? ToDeserialize<T>(this string json) => JsonConvert.DeserializeObject<T>(json);
    }

    public sealed class SaveLoadService : ISaveLoadService
    {
        public const string KeyPrefix = "[Data]_";

        public static string KeyOf<T>() => KeyPrefix + typeof(T).FullName;

        public bool HasProgress<T>() where T : class, IData => Zoriri.PlayerPrefs.HasKey(KeyOf<T>());

        public T? LoadProgress<T>() where T : class, IData
        {
            var text = Zoriri.PlayerPrefs.GetString(KeyOf<T>(), "");
            return text.Length == 0 ? null : text.ToDeserialize<T>();
        }

        public void SaveProgress<T>(T progress) where T : class, IData => Zoriri.PlayerPrefs.SetString(KeyOf<T>(), progress.ToJson());
    }

    public sealed class DefaultData : IDefaultData
    {
        public const string Folder = "StaticData/";

        private readonly IAssetProvider assetProvider;

        public DefaultData(IAssetProvider assetProvider) => this.assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));

        public T? GetDefault<T>(string path) where T : class => assetProvider.LoadData<IStaticData>(Folder + path)?.GetData() as T;
    }

    public sealed class Dataset : IDataset
    {
        private static readonly ILog Log = LogFactory.CreateFor<Dataset>();
        private readonly Dictionary<Type, IData> Data = new();
        private readonly ISaveLoadService saveLoadService;
        private readonly IDefaultData defaultData;

        public Dataset(ISaveLoadService saveLoadService, IDefaultData defaultData)
        {
            this.saveLoadService = saveLoadService ?? throw new ArgumentNullException(nameof(saveLoadService));
            this.defaultData = defaultData ?? throw new ArgumentNullException(nameof(defaultData));
        }

        public T GetData<T>() where T : class, IData, new()
        {
            if (Data.TryGetValue(typeof(T), out var live)) return (T)live;
            var record = Stored<T>() ?? defaultData.GetDefault<T>(typeof(T).Name) ?? new T();
            Data[typeof(T)] = record;
            return record;
        }

        public void SaveData<T>() where T : class, IData, new() => saveLoadService.SaveProgress(GetData<T>());

        private T? Stored<T>() where T : class, IData
        {
            if (!saveLoadService.HasProgress<T>()) return null;
            try { return saveLoadService.LoadProgress<T>(); }
            catch (JsonException e)
            {
                Log.Error(e, $"The stored {SaveLoadService.KeyOf<T>()} does not read as a record ({e.Message}); the default is used.");
                return null;
            }
        }
    }
}
