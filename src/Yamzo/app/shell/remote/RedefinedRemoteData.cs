// The one reader of the application's remote documents: at start-up it reads each document's
// remote JSON once and hands features the remote record, or the default it was given when the
// remote value is missing, empty or unreadable (logged). Values that arrive later in the run are
// seen at the next start. The built-in default documents are built anew on every call.
using System;
using System.Collections.Generic;
using System.Linq;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Zoriri.Infrastructure.RemoteDocuments
{
    public interface IRedefinedRemoteData
    {
        Meeting? GetMeetingFirst { get; }
        FreeLevels? GetFreeLevels { get; }
        CategoriesOrder? GetCategoriesOrder { get; }
        Cartoons? GetCartoons { get; }
        Survey? GetSurvey { get; }
        MapConfigSettings? GetMapConfig { get; }
        MeetingPopUp? GetMeetingPopUp { get; }

        void Initialize(FreeLevels? defaultValueFreeLevels, CategoriesOrder? defaultValueCategoriesOrder, Cartoons? defaultValueCartoons,
            Survey? defaultValueSurvey, Meeting? defaultValueMeetingFirst, MapConfigSettings? defaultValueMapConfig, MeetingPopUp? defaultValueMeetingPopUp);
    }

    public sealed class RedefinedRemoteDataService : IRedefinedRemoteData
    {
        public static readonly AnalyticsKey MeetingFirstKey = new("vtk", "pu", "MeetingFirst");
        public static readonly AnalyticsKey FreeLevelsKey = new("vtk", "gp", "FreeLevels");
        public static readonly AnalyticsKey CategoriesOrderKey = new("vtk", "gp", "CategoriesOrder");
        public static readonly AnalyticsKey CartoonsKey = new("vtk", "gp", "Cartoons");
        public static readonly AnalyticsKey SurveyKey = new("app", "pu", "SurveyConfig");
        public static readonly AnalyticsKey MapConfigKey = new("app", "gp", "MapConfig");
        public static readonly AnalyticsKey MeetingPopUpKey = new("app", "pu", "MeetingPopUp");

        private readonly ILog log = LogFactory.CreateFor<RedefinedRemoteDataService>();
        private Meeting? meetingFirst, defaultMeetingFirst;
        private FreeLevels? freeLevels, defaultFreeLevels;
        private CategoriesOrder? categoriesOrder, defaultCategoriesOrder;
        private Cartoons? cartoons, defaultCartoons;
        private Survey? survey, defaultSurvey;
        private MapConfigSettings? mapConfig, defaultMapConfig;
        private MeetingPopUp? meetingPopUp, defaultMeetingPopUp;

        public Meeting? GetMeetingFirst => meetingFirst ?? defaultMeetingFirst;
        public FreeLevels? GetFreeLevels => freeLevels ?? defaultFreeLevels;
        public CategoriesOrder? GetCategoriesOrder => categoriesOrder ?? defaultCategoriesOrder;
        public Cartoons? GetCartoons => cartoons ?? defaultCartoons;
        public Survey? GetSurvey => survey ?? defaultSurvey;
        public MapConfigSettings? GetMapConfig => mapConfig ?? defaultMapConfig;
        public MeetingPopUp? GetMeetingPopUp => meetingPopUp ?? defaultMeetingPopUp;

        public void Initialize(FreeLevels? defaultValueFreeLevels, CategoriesOrder? defaultValueCategoriesOrder, Cartoons? defaultValueCartoons,
            Survey? defaultValueSurvey, Meeting? defaultValueMeetingFirst, MapConfigSettings? defaultValueMapConfig, MeetingPopUp? defaultValueMeetingPopUp)
        {
            defaultFreeLevels = defaultValueFreeLevels;
            defaultCategoriesOrder = defaultValueCategoriesOrder;
            defaultCartoons = defaultValueCartoons;
            defaultSurvey = defaultValueSurvey;
            defaultMeetingFirst = defaultValueMeetingFirst;
            defaultMapConfig = defaultValueMapConfig;
            defaultMeetingPopUp = defaultValueMeetingPopUp;

            meetingFirst = Read<Meeting>(MeetingFirstKey);
            freeLevels = Read<FreeLevels>(FreeLevelsKey);
            categoriesOrder = Read<CategoriesOrder>(CategoriesOrderKey);
            cartoons = Read<Cartoons>(CartoonsKey);
            survey = Read<Survey>(SurveyKey);
            mapConfig = Read<MapConfigSettings>(MapConfigKey);
            meetingPopUp = Read<MeetingPopUp>(MeetingPopUpKey);
        }

        private T? Read<T>(AnalyticsKey key) where T : class
        {
            try
            {
                var text = RemoteConfig.GetString(key, "", true, Source.NoSource);
                return string.IsNullOrEmpty(text) ? null : JsonConvert.DeserializeObject<T>(text);
            }
            catch (Exception e)
            {
                log.Error(e);
                return null;
            }
        }
    }

    public static class RedefinedRemoteDataDefaultValues
    {
        public static CategoriesOrder CategoriesOrderDefault() => new()
        {
            Game = new() { [Project.Yamzo] = new() { Category = "11,9,8,7,6,3,12,10,4,5,1,2" } },
        };

        public static Cartoons CartoonsDefault() => new()
        {
            Game = new() { [Project.Yamzo] = new() { FilesOnServer = new(), IconsBundleVersion = "default_0", Streaming = false } },
        };

        public static Survey SurveyDefault() => new();

        public static MeetingPopUp MeetingPopUpDefault() => new()
        {
            UsedType = ShowType.Start | ShowType.Game,
            meetingSettings = new() { [ShowType.Start] = new() { MaxShow = 4, FirstShow = 0, NextShow = -1 } },
        };

        public static FreeLevels FreeLevelsDefault() => new()
        {
            Game = new()
            {
                [Project.Yamzo] = new()
                {
                    ["Subscription"] = new()
                    {
                        Category = new()
                        {
                            ["Numbers"] = "42H,41L,0C,46L,1C,36H,40S,43S,32S,22S",
                            ["Counting"] = "45H,43S,3C,36H,0C,38S,20H,48S,30S,22S,1C,47L,35S,34S,4C,39L,32S",
                            ["Math"] = "47L,44S,39L,0C,34H,1C,37L,32S,35S,2C",
                            ["Colors"] = "23S,0C,33H,1C,13S,14H,41L,2C",
                            ["FormsAndSizes"] = "24L,22S,17L,3C,2L,16S,0C,29H,18S,23S",
                            ["LogicAndThinking"] = "3L,6S,21L,0C,15S,7S,28L,1C,27S,2C,9S,17L,1S,24L,10S,37L,16S,3C",
                            ["Creation"] = "31S,8S,0C,27S,44S,43S",
                            ["Puzzles"] = "26H,1S,3C,12H,2C,11S,29H,3L,18S,27S",
                            ["MemoryAndAttention"] = "19H,10L,25S,0C,0H,9S,1C,4H,28L,6S,2L,3C,20H,48S,7S,14H,5S,13S,4C",
                            ["FunnyGames"] = "4H,3C,5S,46L,11S,0C,38S,25S,12H,28L,9C,40S,30S,18S",
                            ["Letters"] = "52S,3C,49H,0C,53S,51H,55L,2C,50S,4C,54S",
                            ["Cartoons"] = "0VS,0C,1VS",
                        },
                    },
                },
            },
        };

        public static MapConfigSettings MapConfigSettingsDefault()
        {
            var names = MiniGameNames.GameNames;
            return new MapConfigSettings
            {
                Categories = new[]
                {
                    Category(CategoryName.Yamzo1, names.Take(17)),
                    Category(CategoryName.Yamzo2, names.Skip(17).Take(17)),
                    Category(CategoryName.Yamzo3, names.Skip(34).Take(7)),
                    Category(CategoryName.Yamzo4, names.Skip(41)),
                },
            };
        }

        public static MapConfigSettings MapConfigForYZ4() => new()
        {
            Categories = new[]
            {
                Category(CategoryName.Yamzo4, new[]
                {
                    "Sandwich", "SUPERHERO", "Mushrooms", "FACTORY_OF_COOKIES", "PairsChests", "WINTER_CANNON", "TONGUE_FOOD", "CafePainting",
                    "JELLY_ROPE", "ISLAND_CAR", "GAS_STATION", "BATHROOM", "PairsSea", "CARTOON", "PairsPicnic",
                }),
            },
        };

        private static MapConfigSettings.Category Category(CategoryName name, IEnumerable<string> units) => new()
        {
            Name = name,
            Units = units.Select(n => new MapConfigSettings.Unit { Name = n, SourceType = SourceType.miniGame }).ToArray(),
        };
    }
}
