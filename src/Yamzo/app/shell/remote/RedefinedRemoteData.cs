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
    /// <summary>
    /// Keeps two records per remote document, the one read from remote configuration and the
    /// default supplied by the caller, and lets the getters choose between them.
    /// RemoteDataInitialize calls Initialize once it has turned its own texts into records; until
    /// then each getter returns null. Initialize stores the defaults and then reads each key, so
    /// later getter calls touch neither the network settings nor the JSON parser. The static
    /// factories further down supply complete built-in documents, which RemoteDataInitialize uses
    /// in place of a text that does not parse.
    /// </summary>
    public interface IRedefinedRemoteData
    {
        Meeting? GetMeetingFirst { get; }
        FreeLevels? GetFreeLevels { get; }
        CategoriesOrder? GetCategoriesOrder { get; }
        Cartoons? GetCartoons { get; }
        Survey? GetSurvey { get; }
        MapConfigSettings? GetMapConfig { get; }
        MeetingPopUp? GetMeetingPopUp { get; }

        /// <summary>
        /// A null default is accepted and means there is nothing to fall back on: that getter then
        /// returns null if the remote value gives no record either. Mind the order, in which
        /// MeetingFirst comes fifth, after the survey.
        /// </summary>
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
        /// <summary>
        /// In each pair the first field is the remote record and the second the default. Null in
        /// the first is the only sign that the remote value gave nothing.
        /// </summary>
        private Meeting? meetingFirst, defaultMeetingFirst;
        private FreeLevels? freeLevels, defaultFreeLevels;
        private CategoriesOrder? categoriesOrder, defaultCategoriesOrder;
        private Cartoons? cartoons, defaultCartoons;
        private Survey? survey, defaultSurvey;
        private MapConfigSettings? mapConfig, defaultMapConfig;
        private MeetingPopUp? meetingPopUp, defaultMeetingPopUp;

        /// <summary>
        /// The choice is made for the whole document, with no merging: a remote record that lacks a
        /// property is not completed from the default. Callers receive the stored object itself, so
        /// a change made by one is seen by the others.
        /// </summary>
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

            // Each read stands alone, so one bad document does not keep the next from loading. A
            // repeated Initialize overwrites all these fields, and a document that has become
            // unreadable goes to null and its new default, not back to the record read earlier.
            meetingFirst = Read<Meeting>(MeetingFirstKey);
            freeLevels = Read<FreeLevels>(FreeLevelsKey);
            categoriesOrder = Read<CategoriesOrder>(CategoriesOrderKey);
            cartoons = Read<Cartoons>(CartoonsKey);
            survey = Read<Survey>(SurveyKey);
            mapConfig = Read<MapConfigSettings>(MapConfigKey);
            meetingPopUp = Read<MeetingPopUp>(MeetingPopUpKey);
        }

        /// <summary>
        /// Null stands for every way of having no record: an empty text, the JSON literal null, or
        /// an exception. The getters need no other signal to pick the default.
        /// </summary>
        private T? Read<T>(AnalyticsKey key) where T : class
        {
            try
            {
                var text = RemoteConfig.GetString(key, "", true, Source.NoSource);
                return string.IsNullOrEmpty(text) ? null : JsonConvert.DeserializeObject<T>(text);
            }
            catch (Exception e)
            {
                log.Error(e, "The remote document " + key.ToStringWithoutStore() + " cannot be read; the default is used: " + e.Message);
                return null;
            }
        }
    }

    public static class RedefinedRemoteDataDefaultValues
    {
        /// <summary>
        /// The order is one comma-separated string, so position matters: 10 comes first and 12
        /// last. Only the Yamzo project has an entry.
        /// </summary>
        public static CategoriesOrder CategoriesOrderDefault() => new()
        {
            Game = new() { [Project.Yamzo] = new() { Category = "10,11,3,2,4,7,6,9,12" } },
        };

        public static Cartoons CartoonsDefault() => new()
        {
            Game = new() { [Project.Yamzo] = new() { FilesOnServer = new(), IconsBundleVersion = "default_0", Streaming = false } },
        };

        public static Survey SurveyDefault() => new();

        /// <summary>
        /// UsedType combines two flags, Start and Game, while meetingSettings holds an entry for
        /// Start alone.
        /// </summary>
        public static MeetingPopUp MeetingPopUpDefault() => new()
        {
            UsedType = ShowType.Start | ShowType.Game,
            meetingSettings = new() { [ShowType.Start] = new() { MaxShow = 4, FirstShow = 0, NextShow = -1 } },
        };

        /// <summary>
        /// The nesting runs from project to "Subscription" to category name, ending in a
        /// comma-separated list. Across the categories each number from 0 to 39 appears exactly
        /// once with the suffix S, so moving such an entry means deleting it from its old list.
        /// Entries with other suffixes follow no such rule: 0C is in both FunnyGames and Cartoons.
        /// </summary>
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
                            ["FunnyGames"] = "0S,1S,2S,24S,29S,0C,1C,2C",
                            ["Letters"] = "6S,5S,4S,3S,26S,25S,23S,27S,39S",
                            ["Math"] = "9S,10S,33S",
                            ["Counting"] = "11S,12S,14S,19S,34S",
                            ["Colors"] = "7S,8S,22S",
                            ["Creation"] = "13S,16S,17S,20S,38S",
                            ["LogicAndThinking"] = "15S,21S,28S,30S,35S",
                            ["MemoryAndAttention"] = "18S,31S,32S,36S,37S",
                            ["Cartoons"] = "0VS,0C,1VS",
                        },
                    },
                },
            },
        };

        /// <summary>
        /// Cuts the shared name list by position: indexes 0 to 16 go to Yamzo1, 17 to 33 to Yamzo2,
        /// 34 to 40 to Yamzo3 and the rest to Yamzo4. Index 20, for example, becomes the fourth
        /// unit of Yamzo2. Inserting a name early in GameNames therefore pushes one name over each
        /// later boundary, and the numbers here must change with it. A shorter list raises no
        /// error; the last categories just come out short or empty.
        /// </summary>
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

        /// <summary>
        /// One category with its 15 units written out, so changes to MiniGameNames do not reach it.
        /// RemoteDataInitialize falls back on MapConfigSettingsDefault, not on this document.
        /// </summary>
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

        /// <summary>
        /// Keeps the order of the names and marks each unit as a miniGame. ToArray runs the lazy
        /// Take and Skip slices at once, so the record holds a finished array.
        /// </summary>
        private static MapConfigSettings.Category Category(CategoryName name, IEnumerable<string> units) => new()
        {
            Name = name,
            Units = units.Select(n => new MapConfigSettings.Unit { Name = n, SourceType = SourceType.miniGame }).ToArray(),
        };
    }
}
