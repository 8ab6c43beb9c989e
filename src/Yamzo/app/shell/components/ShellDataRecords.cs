// The shell's plain records and settings assets: the persistent game and category popularity
// (dataset records), the default game popularity with its authoring file, the map settings,
// and the plate layouts per screen width that one food game places its plates by.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Common.Scripts.Modules.Data;
using Engine;
using Newtonsoft.Json;

namespace Common.Scripts.Modules.ApplicationData
{
    [Serializable]
    public sealed class MiniGameRating : IData
    {
        /// <summary>The games, most popular first.</summary>
        public List<MiniGame> MiniGames = new();

        public event Action? Changed;

        [Serializable]
        public sealed class MiniGame
        {
            public string category = "";
            /// <summary>The game's scene name.</summary>
            public string minigame = "";
        }

        public void NotifyChanged() => Changed?.Invoke();
    }

    [Serializable]
    public sealed class CategoryRating : IData
    {
        /// <summary>The categories, most popular first.</summary>
        public List<Category> Categories = new();

        public event Action? Changed;

        [Serializable]
        public sealed class Category
        {
            public string category = "";
        }

        public void NotifyChanged() => Changed?.Invoke();
    }

    /// <summary>The default game popularity ("StaticData/MiniGameRating"), kept in the project as JSON too.</summary>
    public sealed class MiniGameRatingData : SettingsAsset, IStaticData
    {
        public MiniGameRating MiniGameRating = new();

        private static string JsonPath => Application.DataPath + "/Resources/StaticData/Json/MiniGameRating.json";

        public IData GetData() => MiniGameRating;

        /// <summary>Writes the record to the project's JSON file (an authoring tool).</summary>
        public void SaveToJson()
        {
            Directory.CreateDirectory(Path.GetDirectoryName(JsonPath)!);
            File.WriteAllText(JsonPath, JsonConvert.SerializeObject(MiniGameRating, Formatting.Indented));
        }

        /// <summary>Reads the record back from the project's JSON file; a file that is no record is an error naming it.</summary>
        public void LoadFromJson()
        {
            var text = File.ReadAllText(JsonPath);
            try { MiniGameRating = JsonConvert.DeserializeObject<MiniGameRating>(text) ?? throw new JsonException("the file is empty"); }
            catch (JsonException e) { throw new InvalidDataException($"{JsonPath}: not a game-popularity record ({e.Message}).", e); }
        }
    }
}

namespace Zoriri.Infrastructure.Settings
{
    public sealed class MapSettings : SettingsAsset
    {
        public string IconsContainerPath = "";
        public string PlacesContainerPath = "";
        public float AdditiveEndSpace = 100f;
    }

    public sealed class ScreenAdaptationConfigurator : SettingsAsset
    {
        public const int DefaultCameraWidth = 1920;

        public Adaptation[] Adaptations = Array.Empty<Adaptation>();

        /// <summary>The layout for the camera's width in pixels, else the 1920 one; null when neither exists.</summary>
        public Adaptation? For(int cameraWidth) =>
            Array.Find(Adaptations, a => a.CameraWidth == cameraWidth) ?? Array.Find(Adaptations, a => a.CameraWidth == DefaultCameraWidth);

        [Serializable]
        public sealed class Adaptation
        {
            public int CameraWidth;
            public PlatesConfig PlatesConfig = new();
        }

        [Serializable]
        public sealed class PlatesConfig
        {
            public TransformConfig TwoPlates = new();
            public TransformConfig ThreePlates = new();
            public TransformConfig FourPlates = new();
            public TransformConfig FivePlates = new();
            public TransformConfig SixPlates = new();
            public TransformConfig SevenPlates = new();
            public TransformConfig EightPlates = new();
            public TransformConfig NinePlates = new();
            public TransformConfig TenPlates = new();

            /// <summary>The layout for 2 to 10 plates.</summary>
            public TransformConfig For(int plates) => plates switch
            {
                2 => TwoPlates,
                3 => ThreePlates,
                4 => FourPlates,
                5 => FivePlates,
                6 => SixPlates,
                7 => SevenPlates,
                8 => EightPlates,
                9 => NinePlates,
                10 => TenPlates,
                _ => throw new ArgumentOutOfRangeException(nameof(plates), plates, "Plate layouts exist for 2 to 10 plates."),
            };
        }

        [Serializable]
        public sealed class TransformConfig
        {
            public Vector3[] Positions = Array.Empty<Vector3>();
            public float[] Angles = Array.Empty<float>();
            public float CameraSize;
            public float DistanceCompensation;
        }
    }
}
