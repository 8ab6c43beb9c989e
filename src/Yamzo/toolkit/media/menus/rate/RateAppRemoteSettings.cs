// The remote JSON that tunes rate-the-app: how many games make a prompt due, the switches of the
// flow after a rating, and the menu designs. A field or a whole record missing from the JSON keeps
// its default. The text form is for Debug logs only.
using System;
using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;

namespace Tiko.ToolKit.StandardMenus.RateApp;

[Serializable]
public sealed class Periodicity
{
    public int First = 2;
    public int FinishedGame = 3;
    public int NotFinishedGame = 5;
    public int MaxCount = 5;
}

[Serializable]
public sealed class Settings
{
    public bool Shutdown;
    public bool Parental = true;
    public bool SharingMenuLink = true;
    public bool ContactUs = true;
}

[Serializable]
public sealed class MenuType
{
    public string RateUs = "yes_no_panda";
    public string Parental = "standard";
    public string SharingMenuLink = "share_panda";
    public string ContactUs = "contact_now_rabbit";
}

[Serializable]
public sealed class RateAppRemoteSettings
{
    public Periodicity Periodicity = new();
    public Settings Settings = new();
    public MenuType MenuType = new();

    /// <summary>Parses the remote JSON; a record given as null keeps its defaults. Throws on JSON that does not parse.</summary>
    public static RateAppRemoteSettings Parse(string json)
    {
        var parsed = JsonConvert.DeserializeObject<RateAppRemoteSettings>(json)
            ?? throw new JsonSerializationException("The rate-the-app settings are null.");
        parsed.Periodicity ??= new Periodicity();
        parsed.Settings ??= new Settings();
        parsed.MenuType ??= new MenuType();
        var defaults = new MenuType();
        parsed.MenuType.RateUs ??= defaults.RateUs;
        parsed.MenuType.Parental ??= defaults.Parental;
        parsed.MenuType.SharingMenuLink ??= defaults.SharingMenuLink;
        parsed.MenuType.ContactUs ??= defaults.ContactUs;
        return parsed;
    }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var p = Periodicity;
        var s = Settings;
        var m = MenuType;
        return new StringBuilder()
            .AppendLine("===RateAppRemoteSettings===")
            .AppendLine("===Periodicity===")
            .AppendLine(string.Format(c, "First: {0}", p.First))
            .AppendLine(string.Format(c, "FinishedGame: {0}", p.FinishedGame))
            .AppendLine(string.Format(c, "MaxCount: {0}", p.MaxCount))
            .AppendLine(string.Format(c, "NotFinishedGame: {0}", p.NotFinishedGame))
            .AppendLine()
            .AppendLine("===Settings===")
            .AppendLine(string.Format(c, "Shutdown: {0}", s.Shutdown))
            .AppendLine(string.Format(c, "Parental: {0}", s.Parental))
            .AppendLine(string.Format(c, "ContactUs: {0}", s.ContactUs))
            .AppendLine(string.Format(c, "SharingMenuLink: {0}", s.SharingMenuLink))
            .AppendLine()
            .AppendLine("===MenuType===")
            .AppendLine("Parental: " + m.Parental)
            .AppendLine("ContactUs: " + m.ContactUs)
            .AppendLine("RateUs: " + m.RateUs)
            .AppendLine("SharingMenuLink: " + m.SharingMenuLink)
            .AppendLine()
            .AppendLine("===Internet===")
            .Append(string.Format(c, "Reachability: {0}", Application.InternetReachability))
            .ToString();
    }
}
