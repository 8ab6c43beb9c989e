// Typed remote documents: JSON kept in remote configuration under fixed toolkit keys, read into
// records when the application calls Initialize (once remote configuration is ready) and backed
// by the defaults it gives. A document that is absent or empty gives the default; one that does
// not parse is logged and gives the default too. Later remote changes are seen only when
// Initialize runs again.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Tiko.ToolKit.Remote;

/// <summary>When the start-of-session pop-ups are shown; written by name, combinations as "Start, Game".</summary>
[Flags]
[JsonConverter(typeof(StringEnumConverter))]
public enum ShowType
{
    None = 0,
    Start = 1,
    Game = 2,
    Time = 4,
}

[JsonConverter(typeof(StringEnumConverter))]
public enum Unit
{
    None = 0,
    Manual = 1,
    Questionnaire = 2,
}

/// <summary>The maker's applications.</summary>
[JsonConverter(typeof(StringEnumConverter))]
public enum Project
{
    Platform = 0,
    Yamzo = 1,
    Mirvel = 2,
    Kelvane = 3,
    Tessly = 4,
    Orlune = 5,
    Paxiro = 6,
}

/// <summary>The schedule of start-of-session pop-ups, per show type.</summary>
public sealed class Meeting
{
    public ShowType UsedType = ShowType.Start;
    public Dictionary<ShowType, Settings>? meetingSettings;

    public Meeting()
    {
    }

    public Meeting(ShowType usedType, Dictionary<ShowType, Settings>? settings)
    {
        UsedType = usedType;
        meetingSettings = settings;
    }

    /// <summary>The settings stored for exactly that show type, or null.</summary>
    public Settings? GetSettings(ShowType type) =>
        meetingSettings is not null && meetingSettings.TryGetValue(type, out var s) ? s : null;

    public sealed class Settings
    {
        /// <summary>Largest number of showings; negative means no limit.</summary>
        public int MaxShow = 4;
        /// <summary>Request count of the first showing; 0 or less means never.</summary>
        public int FirstShow;
        /// <summary>Requests between later showings.</summary>
        public int NextShow = 2;
        public Unit[] Units = { Unit.Questionnaire, Unit.Manual };

        public Settings()
        {
        }

        public Settings(int maxShow, int firstShow, int nextShow, Unit[] units)
        {
            MaxShow = maxShow;
            FirstShow = firstShow;
            NextShow = nextShow;
            Units = units;
        }
    }
}

/// <summary>Where cross-promotion icons go: project -> map category -> comma-separated slot numbers.</summary>
public sealed class CrossPromo
{
    public Dictionary<Project, Dictionary<string, string>>? Positions;
}

public static class RemoteData
{
    public static readonly AnalyticsKey MeetingKey = new VtkAnalyticsKey("pu", "Meeting");
    public static readonly AnalyticsKey CrossPromoKey = new VtkAnalyticsKey("cp", "Positions");

    private static Meeting? remoteMeeting, defaultMeeting;
    private static CrossPromo? remoteCrossPromo, defaultCrossPromo;

    static RemoteData() => EngineLoop.AddResetAction(static () =>
    {
        remoteMeeting = defaultMeeting = null;
        remoteCrossPromo = defaultCrossPromo = null;
    });

    public static void Initialize(Meeting defaultMeeting, CrossPromo defaultCrossPromo)
    {
        RemoteData.defaultMeeting = defaultMeeting;
        RemoteData.defaultCrossPromo = defaultCrossPromo;
        remoteMeeting = InitializeClass<Meeting>(MeetingKey);
        remoteCrossPromo = InitializeClass<CrossPromo>(CrossPromoKey);
    }

    /// <summary>The remote schedule when one was read, else the default; null before Initialize.</summary>
    public static Meeting? GetMeeting() => remoteMeeting ?? defaultMeeting;

    public static CrossPromo? GetCrossPromo() => remoteCrossPromo ?? defaultCrossPromo;

    private static T? InitializeClass<T>(AnalyticsKey key) where T : class
    {
        try
        {
            var text = RemoteConfig.GetString(key, "", true, Source.NoSource);
            if (string.IsNullOrEmpty(text)) return null;
            return JsonText.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Remote document {key.ToStringWithoutStore()} ({typeof(T).Name}) could not be read; the default is used.\n{e}");
            return null;
        }
    }
}

public static class RemoteDataDefaultValues
{
    public static Meeting MeetingDefault() => new(ShowType.Start | ShowType.Game, new Dictionary<ShowType, Meeting.Settings>
    {
        [ShowType.Start] = new(4, 0, -1, new[] { Unit.Questionnaire, Unit.Manual }),
    });

    public static CrossPromo CrossPromoDefault() => new()
    {
        Positions = new Dictionary<Project, Dictionary<string, string>>
        {
            [Project.Mirvel] = new()
            {
                ["Other"] = "1,9",
                ["Cars"] = "1,9",
                ["Forest"] = "1,7",
                ["Digits"] = "1,9",
                ["NewYear"] = "1",
                ["Ocean"] = "1",
                ["Nature"] = "2,8",
                ["Zoo"] = "1,7",
                ["Letters"] = "1,7,15",
                ["Pets"] = "1,7",
                ["Halloween"] = "0,6",
                ["Farm"] = "1,9",
                ["FirstDrawing"] = "1,7",
                ["Favorite"] = "2,6",
                ["Mission"] = "1,7",
                ["Cute"] = "1,7",
                ["Animals"] = "1,7",
                ["FairyTale"] = "1,7",
            },
        },
    };
}
