// The default copies of the remote documents kept as JSON among the built-in resources
// ("RemoteSettingsJson/<name>"), each held as a typed object for the people who edit them: a
// missing copy gives a default document, and saving writes every document back as its JSON file.
using System;
using System.IO;
using Engine;
using Newtonsoft.Json;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.RemoteDocuments;

namespace Zoriri.Remote
{
    [Serializable]
    public sealed class RemoteDate<T> where T : class, new()
    {
        public const string Folder = "RemoteSettingsJson/";

        public T Remote = new();
        public string JsonName = "";

        public RemoteDate() { }

        public RemoteDate(string jsonName)
        {
            JsonName = jsonName;
            LoadFromJson();
        }

        public TextAsset? JsonFile => string.IsNullOrEmpty(JsonName) ? null : Resources.Load<TextAsset>(Folder + JsonName);

        public string JsonText => JsonFile?.Text ?? "";

        /// <summary>The source file of the copy: the data folder's resources.</summary>
        public string JsonPath => Path.Combine(Application.DataPath, "Resources", "RemoteSettingsJson", JsonName + ".json");

        /// <summary>The built-in copy, or a default document when there is none; unreadable text fails with the reader's error.</summary>
        public void LoadFromJson()
        {
            var text = JsonText;
            Remote = string.IsNullOrEmpty(text) ? new T() : JsonConvert.DeserializeObject<T>(text) ?? new T();
        }

        public void SaveToJson()
        {
            Directory.CreateDirectory(Path.GetDirectoryName(JsonPath)!);
            File.WriteAllText(JsonPath, JsonConvert.SerializeObject(Remote));
        }
    }

    public sealed class RemoteDataJson : SettingsAsset
    {
        public RemoteDate<Meeting>? Meeting;
        public RemoteDate<Meeting>? MeetingFirst;
        public RemoteDate<CrossPromo>? CrossPromo;
        public RemoteDate<CategoriesOrder>? CategoriesOrder;
        public RemoteDate<Cartoons>? Cartoons;
        public RemoteDate<Survey>? Questions;

        protected override void OnAfterLoad() => TryLoadAllFromJson();

        public void TryLoadAllFromJson()
        {
            Meeting = new RemoteDate<Meeting>(nameof(Meeting));
            MeetingFirst = new RemoteDate<Meeting>(nameof(MeetingFirst));
            CrossPromo = new RemoteDate<CrossPromo>(nameof(CrossPromo));
            CategoriesOrder = new RemoteDate<CategoriesOrder>(nameof(CategoriesOrder));
            Cartoons = new RemoteDate<Cartoons>(nameof(Cartoons));
            Questions = new RemoteDate<Survey>(nameof(Questions));
        }

        public void TrySaveAllToJson()
        {
            Meeting?.SaveToJson();
            MeetingFirst?.SaveToJson();
            CrossPromo?.SaveToJson();
            CategoriesOrder?.SaveToJson();
            Cartoons?.SaveToJson();
            Questions?.SaveToJson();
        }
    }
}
