// The application's typed remote documents (catalogue layout, categories order, partner
// cartoons, parents' survey, map configuration, start-of-session pop-ups), read with the JSON
// reader's default settings: members by field name, missing members keep the constructor's
// values, unknown members are ignored, enums as names or numbers. Map categories and user
// types are keyed by their names, as the documents write them.
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Tiko.ToolKit.Remote;

namespace Zoriri.Infrastructure.RemoteDocuments
{
    public sealed class FreeLevels
    {
        /// <summary>Product, then user type ("Subscription" is the one the catalogue reads), then layout.</summary>
        public Dictionary<Project, Dictionary<string, Root>>? Game;

        public sealed class Root
        {
            /// <summary>A category's name to its entries, separated by ",".</summary>
            public Dictionary<string, string>? Category;
        }
    }

    public sealed class CategoriesOrder
    {
        public Dictionary<Project, CategoryRoot>? Game;

        public sealed class CategoryRoot
        {
            /// <summary>1-based category numbers in display order, separated by ",".</summary>
            public string? Category;
        }
    }

    public sealed class Cartoons
    {
        public Dictionary<Project, CartoonsRoot>? Game;

        public sealed class CartoonsRoot
        {
            public Dictionary<string, string>? FilesOnServer;
            public string? IconsBundleVersion;
            public bool Streaming;

            /// <summary>Added to the document: cartoon id to the SHA-256 (hex) of its file; a cartoon without one is not kept.</summary>
            public Dictionary<string, string>? Sha256;
        }
    }

    public enum SurveyType
    {
        BaseSurvey = 0,
        SurveyA = 1,
        SurveyB = 2,
        SurveyC = 3,
        OnePageSurvey = 4,
    }

    public sealed class Survey
    {
        public SurveyType Type;
        public bool EnablePoll = true;
        public bool EnableSkipButton = true;
        public bool EnableCloseButtonButton = true;
        public QuestionsRoot[] SurveyQuestions = Array.Empty<QuestionsRoot>();

        public sealed class QuestionsRoot
        {
            public string? SlideName;
        }
    }

    [Flags]
    [JsonConverter(typeof(StringEnumConverter))]
    public enum CategoryName
    {
        Default = 0,
        Yamzo1 = 1,
        Yamzo2 = 2,
        Yamzo3 = 4,
        Yamzo4 = 8,
        All = 15,
    }

    [JsonConverter(typeof(StringEnumConverter))]
    public enum SourceType
    {
        miniGame = 0,
        crossPromo = 1,
    }

    public sealed class MapConfigSettings
    {
        public Category[]? Categories;

        public sealed class Category
        {
            public CategoryName Name;
            public Unit[]? Units;
        }

        public sealed class Unit
        {
            /// <summary>A mini-game's scene name or a special entry such as "CARTOON".</summary>
            public string? Name;
            public SourceType SourceType;
            public string? IconSize;
        }
    }

    public enum PopUpUnit
    {
        None = 0,
        BobunPopup = 1,
        ParentZonePopUp = 2,
        Halloween = 3,
        ChristmasGame = 4,
    }

    public sealed class MeetingPopUp
    {
        public ShowType UsedType = ShowType.Start;
        public Dictionary<ShowType, Settings>? meetingSettings;

        /// <summary>The settings of that show type; none when the document has no entry (or no table).</summary>
        public Settings? GetSettings(ShowType type) => meetingSettings is not null && meetingSettings.TryGetValue(type, out var s) ? s : null;

        public sealed class Settings
        {
            public int MaxShow = 4;
            public int FirstShow;
            public int NextShow = 2;
            public PopUpUnit[] Units = Array.Empty<PopUpUnit>();
        }
    }

    /// <summary>The first edition's mini-game scene names, in catalogue order.</summary>
    public static class MiniGameNames
    {
        public static readonly IReadOnlyList<string> GameNames = new[]
        {
            "SILHOUETTES", "CHRISTMAS_GAME", "SHAPES", "CAKE_FOR_MOMMY", "FUNNY_EGGS", "SIZES", "MATCHING", "PARTS_AND_WHOLES", "COLORS",
            "PUZZLES", "FIND_AND_TAP", "PATTERNS", "OUTLINES", "SORTING_2", "SHAPES_AND_SIZES", "MATCHING_2", "COLORS_2", "AKVARIUM_SC",
            "PICCA", "PHOTOROBOT", "AMBAR_SC", "HELICOPTERS", "VODOPROVOD_SC", "TRAKTOR_SC", "PICKUPS", "PAROCHKI", "WASHING",
            "FORMS_COLORS", "COMPARING", "COUNT_TO_5", "SHOP", "CREATION", "SORTING", "HALLOWEEN", "GAS_STATION", "SUPERHERO",
            "WINTER_CANNON", "JELLY_ROPE", "FACTORY_OF_COOKIES", "TONGUE_FOOD", "ISLAND_CAR", "NUMBER_CAKE", "SHOP_NUMBERS",
            "ROLLER_COASTER", "MAGIC_GARDEN", "FUN_SHOOTING", "CAFE", "LETS_MAKE_COOKIES", "TELEPHONE", "SPACEPORT", "PIZZA",
            "SPACE_TRIP", "FACTORY", "LIFEGUARDS", "FUN_KITCHEN", "FUNNY_ELEVATOR",
        };
    }
}
