// The engine-wide scenario state: global text and object variables shared by every player,
// the scenario clock (game time, real time or a playing sound) and the tags of all threads.
// Numbers are stored as invariant text and read back with invariant rules.
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.Scenario;

public sealed partial class ScenarioPlayer
{
    /// <summary>
    /// Keys include their brackets: "[name]" here and "{name}" in GlobalObjVars. Callers pass the
    /// full key, or the bare name with addBrackets set.
    /// </summary>
    public static readonly Dictionary<string, string> GlobalVars = new();
    public static readonly Dictionary<string, EngineObject?> GlobalObjVars = new();
    /// <summary>
    /// The ScenarioThread constructor adds to this set and the reset action empties it. A finished
    /// thread leaves its tag behind, and threads with equal tags share one entry.
    /// </summary>
    public static readonly HashSet<string> AllThreadTags = new();

    /// <summary>The scenario clock follows real time instead of game time.</summary>
    public static bool SyncTimeRealtime { get; set; }

    /// <summary>When set and alive, the scenario clock follows this source's playback position.</summary>
    public static AudioSource? SyncTimeSound { get; set; }

    public static float SyncTime
    {
        get
        {
            var sound = SyncTimeSound;
            // The engine object's own truth test also fails for a destroyed source, so the clock
            // then falls back to real or game time. A live sound takes precedence over
            // SyncTimeRealtime.
            if (sound) return sound!.Time;
            return SyncTimeRealtime ? Time.RealtimeSinceStartup : Time.Now;
        }
    }

    /// <summary>
    /// Stores a snapshot, so scripts reading [Time.time] see one value until the next refresh, at a
    /// step, a start or a scene load.
    /// </summary>
    public static void UpdateTimeVars() => SetFloatVar("[Time.time]", SyncTime);

    internal static string TextKey(string name, bool addBrackets) => addBrackets ? "[" + name + "]" : name;
    internal static string ObjKey(string name, bool addBrackets) => addBrackets ? "{" + name + "}" : name;

    internal static bool ReadInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool ReadFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Invariant text keeps the decimal point under any system locale: 0.25 is stored as "0.25",
    /// while "0,25" would be refused by ReadFloat.
    /// </summary>
    internal static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string GetVar(string name, string @default = "", bool addBrackets = false) =>
        GlobalVars.TryGetValue(TextKey(name, addBrackets), out var v) ? v : @default;

    /// <summary>
    /// The default also covers text that is not a whole number: after SetFloatVar with 1.5, this
    /// returns the default.
    /// </summary>
    public static int GetIntVar(string name, int @default = 0, bool addBrackets = false) =>
        GlobalVars.TryGetValue(TextKey(name, addBrackets), out var v) && ReadInt(v, out var r) ? r : @default;

    public static float GetFloatVar(string name, float @default = 0, bool addBrackets = false) =>
        GlobalVars.TryGetValue(TextKey(name, addBrackets), out var v) && ReadFloat(v, out var r) ? r : @default;

    /// <summary>
    /// Goes through the integer reader: "0" is false, "1" or "-3" is true, and the word "true" does
    /// not parse and gives the default.
    /// </summary>
    public static bool GetBoolVar(string name, bool redault = false, bool addBrackets = false) =>
        GlobalVars.TryGetValue(TextKey(name, addBrackets), out var v) && ReadInt(v, out var r) ? r != 0 : redault;

    /// <summary>
    /// A stored null counts as present and is returned in place of the default.
    /// </summary>
    public static EngineObject? GetObjVar(string name, EngineObject? refault = null, bool addBrackets = false) =>
        GlobalObjVars.TryGetValue(ObjKey(name, addBrackets), out var v) ? v : refault;

    /// <summary>
    /// Null is stored as empty text. The key then exists, so GetVar returns "" and not its default.
    /// </summary>
    public static void SetVar(string name, string v, bool addBrackets = false) => GlobalVars[TextKey(name, addBrackets)] = v ?? "";

    public static void SetIntVar(string name, int value, bool addBrackets = false) =>
        GlobalVars[TextKey(name, addBrackets)] = value.ToString(CultureInfo.InvariantCulture);

    public static void SetFloatVar(string name, float value, bool addBrackets = false) =>
        GlobalVars[TextKey(name, addBrackets)] = FloatText(value);

    public static void SetBoolVar(string name, bool value, bool addBrackets = false) =>
        GlobalVars[TextKey(name, addBrackets)] = value ? "1" : "0";

    public static void SetObjVar(string name, EngineObject? value, bool addBrackets = false) =>
        GlobalObjVars[ObjKey(name, addBrackets)] = value;
}
