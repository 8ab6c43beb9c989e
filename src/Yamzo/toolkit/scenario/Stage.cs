// The base of every scenario command and of the block runner: links to the player, thread,
// enclosing block and source line; the scope's variable dictionaries; argument and number
// readers (a:b draws a random value); object substitution; and the ":=" assignment.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Stage;

public partial class Stage
{
    /// <summary>
    /// Player, thread and variable dictionaries are shared references, normally filled by Setup
    /// from the parent. A stage made without Setup has none of them, so helpers that need them test
    /// for null first.
    /// </summary>
    public ScenarioPlayer? ScenarioPlayer;
    public ScenarioThread? ScenarioThread;
    public Stage? ParentStage;
    public ScenarioEntry? Source;
    /// <summary>
    /// A stage made without Setup counts as finished from the start. The block runner relies on
    /// this: its placeholder for skipped lines is a bare Stage, which it steps over within the same
    /// Update.
    /// </summary>
    public bool IsFinished = true;
    public int? Line;
    public Dictionary<string, string>? Substitutes;
    public Dictionary<string, EngineObject?>? ObjSubstitutes;

    /// <summary>The command word this stage was made for ("" for blocks that run a thread or a macro).</summary>
    public string CommandName { get; internal set; } = "";

    public virtual void Init(string commandName, string[] args) { }

    public virtual void Update() { }

    public virtual void OnGUI() { }

    /// <summary>
    /// Takes the parent's dictionaries by reference, so a scoped variable set here is seen by the
    /// parent as well. That holds if the dictionary already existed at this point; one created
    /// later by a setter belongs to this stage alone.
    /// </summary>
    public Stage Setup(Stage? stage, ScenarioEntry? source)
    {
        ParentStage = stage;
        if (stage is not null)
        {
            Substitutes = stage.Substitutes;
            ObjSubstitutes = stage.ObjSubstitutes;
            ScenarioPlayer = stage.ScenarioPlayer;
            ScenarioThread = stage.ScenarioThread;
            if (source is not null)
            {
                Line = source.Line;
                // The parent's Line follows its current child, so the enclosing block also tells
                // which line is running.
                stage.Line = source.Line;
            }
        }
        else if (source is not null) Line = source.Line;
        Source = source;
        // With a source the stage starts unfinished, and the command must set IsFinished itself;
        // until it does, the enclosing block calls its Update again and does not move on.
        IsFinished = source is null;
        return this;
    }

    // ---- stage-scoped variables -------------------------------------------------------------

    public string GetVar(string name, string dflt = "", bool addBrackets = false) =>
        Substitutes is not null && Substitutes.TryGetValue(Key(name, addBrackets), out var v) ? v : dflt;

    /// <summary>
    /// The default is returned both when the variable is missing and when its text does not read as
    /// an integer.
    /// </summary>
    public int GetIntVar(string name, int dflt = 0, bool addBrackets = false) =>
        Substitutes is not null && Substitutes.TryGetValue(Key(name, addBrackets), out var v) && ScenarioPlayer.ReadInt(v, out var r) ? r : dflt;

    public float GetFloatVar(string name, float dflt = 0, bool addBrackets = false) =>
        Substitutes is not null && Substitutes.TryGetValue(Key(name, addBrackets), out var v) && ScenarioPlayer.ReadFloat(v, out var r) ? r : dflt;

    /// <summary>
    /// Bools are kept as integer text: SetBoolVar writes "1" or "0", and here any non-zero integer,
    /// such as "2", is true.
    /// </summary>
    public bool GetBoolVar(string name, bool dflt = false, bool addBrackets = false) =>
        Substitutes is not null && Substitutes.TryGetValue(Key(name, addBrackets), out var v) && ScenarioPlayer.ReadInt(v, out var r) ? r != 0 : dflt;

    /// <summary>
    /// A stored null is returned as null; dflt stands in when the key is absent, not when its value
    /// is null.
    /// </summary>
    public EngineObject? GetObjVar(string name, EngineObject? dflt = null, bool addBrackets = false) =>
        ObjSubstitutes is not null && ObjSubstitutes.TryGetValue(ObjKey(name, addBrackets), out var v) ? v : dflt;

    /// <summary>
    /// Null becomes "", because these values are later pasted into command lines as text.
    /// </summary>
    public void SetVar(string name, string v, bool addBrackets = false) => (Substitutes ??= new())[Key(name, addBrackets)] = v ?? "";

    public void SetIntVar(string name, int v, bool addBrackets = false) => SetVar(name, v.ToString(CultureInfo.InvariantCulture), addBrackets);

    public void SetFloatVar(string name, float v, bool addBrackets = false) => SetVar(name, ScenarioPlayer.FloatText(v), addBrackets);

    public void SetBoolVar(string name, bool v, bool addBrackets = false) => SetVar(name, v ? "1" : "0", addBrackets);

    public void SetObjVar(string name, EngineObject? v, bool addBrackets = false) => (ObjSubstitutes ??= new())[ObjKey(name, addBrackets)] = v;

    /// <summary>
    /// Getters and setters build their keys through the same two functions, so read a variable with
    /// the same name and addBrackets it was written with.
    /// </summary>
    private static string Key(string name, bool addBrackets) => Scenario.ScenarioPlayer.TextKey(name, addBrackets);
    private static string ObjKey(string name, bool addBrackets) => Scenario.ScenarioPlayer.ObjKey(name, addBrackets);

    // ---- objects ------------------------------------------------------------------------

    /// <summary>The first object whose key occurs in the entry's text (host values, scope, globals), else the entry's own.</summary>
    public EngineObject? SubstituteObj(ScenarioEntry? entry)
    {
        if (entry is null) return null;
        // Searches the raw line text, before any replacement, so the variable names are still
        // there to be found. Keys match as plain substrings, and the first match ends the search
        // even if its value is null.
        string text = entry.ValueData;
        if (ScenarioPlayer is not null)
            foreach (var (k, v) in ScenarioPlayer.LocalObjectValues)
                if (k.Length > 0 && text.Contains(k, StringComparison.Ordinal)) return (EngineObject?)v;
        if (ObjSubstitutes is not null)
            foreach (var (k, v) in ObjSubstitutes)
                if (k.Length > 0 && text.Contains(k, StringComparison.Ordinal)) return v;
        foreach (var (k, v) in Scenario.ScenarioPlayer.GlobalObjVars)
            if (k.Length > 0 && text.Contains(k, StringComparison.Ordinal)) return v;
        return entry.ObjectData;
    }

    // ---- assignment ---------------------------------------------------------------------

    public void AssignVariable(string sourceData, ScenarioEntry source) => AssignVariable(sourceData, source.ObjectData);

    /// <summary>
    /// The left side names the target: "x" is a global, "x$" a variable of this scope, and a name
    /// in braces such as "{door}" an object variable, which keeps its braces as part of the key.
    /// The right side is expected to have its variables replaced already, as ParseStage does.
    /// </summary>
    public void AssignVariable(string sourceData, EngineObject? obj)
    {
        int at = sourceData.IndexOf(":=", StringComparison.Ordinal);
        if (at < 0) throw new ArgumentOutOfRangeException(nameof(sourceData), sourceData, "an assignment holds \":=\"");
        string name = sourceData.Substring(0, at).Trim();
        string rest = sourceData.Substring(at + 2);
        bool local = false;
        // The "$" is cut off before the brace test, so "{door}$" is a scoped object variable
        // stored as "{door}".
        if (name.EndsWith('$'))
        {
            name = name.Substring(0, name.Length - 1).Trim();
            local = true;
        }
        if (name.StartsWith('{') && name.EndsWith('}'))
        {
            EngineObject? value = obj;
            string path = rest.Trim();
            // Text left over on the right side is a path below the object. For "{hand} := {hero}
            // arm/hand" the object is the hero's and the path becomes "/arm/hand/". If nothing is
            // found, null is stored. Without a path, or when obj is no SceneObject, obj itself is
            // stored.
            if (obj is SceneObject so && path.Length > 0)
            {
                if (!path.StartsWith('/')) path = "/" + path;
                if (!path.EndsWith('/')) path += "/";
                value = so.Transform.FindPartial(path)?.SceneObject;
            }
            if (local) (ObjSubstitutes ??= new())[name] = value;
            else Scenario.ScenarioPlayer.GlobalObjVars[name] = value;
            return;
        }
        // A second "=" stores the text as it stands: "x:==1 + 2" keeps "1 + 2", while "x:=1 + 2"
        // stores "3".
        string text = rest.StartsWith('=') ? rest.Substring(1) : Evaluate(rest);
        if (local) (Substitutes ??= new())[name] = text;
        else Scenario.ScenarioPlayer.GlobalVars[name] = text;
    }

    /// <summary>
    /// Works strictly from left to right without precedence: "2 + 3 * 4" gives 5, then 20. An
    /// operator stays in force until the next one, and a leading one works on 0, so "- 5" gives -5.
    /// Words that are not numbers are passed over, and they are kept in the result when nothing was
    /// computed.
    /// </summary>
    private string Evaluate(string rest)
    {
        var tokens = rest.Trim().Split(' ');
        double acc = 0;
        string op = "";
        bool computed = false;
        for (int i = 0; i < tokens.Length; i++)
        {
            string t = tokens[i];
            if ("+-*/".Contains(t, StringComparison.Ordinal))
            {
                op = t;
                continue;
            }
            double value = 0;
            if (!TryParseNumber(ref t, ref value)) continue;
            // Writes the parsed number back, so a range such as "1:6" is stored as the one value
            // drawn and not drawn again whenever the variable is used.
            tokens[i] = t;
            switch (op)
            {
                case "+": acc += value; computed = true; break;
                case "-": acc -= value; computed = true; break;
                case "*": acc *= value; computed = true; break;
                case "/": acc /= value; computed = true; break;
                default: acc = value; break;
            }
        }
        return computed ? acc.ToString(CultureInfo.InvariantCulture) : string.Join(" ", tokens);
    }

    /// <summary>
    /// A dot anywhere selects the float reader, so "1:2" draws a whole number and "1.0:2" a
    /// fraction. On failure both ref arguments keep their values.
    /// </summary>
    public bool TryParseNumber(ref string varValue, ref double result)
    {
        if (varValue.Contains('.'))
        {
            if (!ParseFloat(varValue, out float f)) return false;
            varValue = Scenario.ScenarioPlayer.FloatText(f);
            result = f;
            return true;
        }
        if (!ParseInt(varValue, out int n)) return false;
        varValue = n.ToString(CultureInfo.InvariantCulture);
        result = n;
        return true;
    }

    // ---- arguments ----------------------------------------------------------------------

    public static string ArgAt(string[]? args, int i, string defVal = "") =>
        args is not null && i >= 0 && i < args.Length ? args[i] : defVal;

    /// <summary>
    /// An index outside the array takes the same path as unreadable text: ArgAt supplies "", and
    /// defVal is returned if that does not parse.
    /// </summary>
    public static int IntArgAt(string[]? args, int i, int defVal = 0) => ParseInt(ArgAt(args, i), out int r) ? r : defVal;

    public static float FloatArgAt(string[]? args, int i, float defVal = 0) => ParseFloat(ArgAt(args, i), out float r) ? r : defVal;

    /// <summary>
    /// Returns what follows "name=" in the first argument that matches, case included. Only the "="
    /// right after the name separates, so "thread=a=b" yields "a=b". The length test comes first
    /// because it keeps a[name.Length] inside the string.
    /// </summary>
    public static string FindArg(string[]? args, string name, string defVal = "")
    {
        if (args is null) return defVal;
        foreach (var a in args)
            if (a.Length > name.Length && a[name.Length] == '=' && a.StartsWith(name, StringComparison.Ordinal))
                return a.Substring(name.Length + 1);
        return defVal;
    }

    public static int FindIntArg(string[]? args, string name, int defVal = 0) => ParseInt(FindArg(args, name), out int r) ? r : defVal;

    public static float FindFloatArg(string[]? args, string name, float defVal = 0) => ParseFloat(FindArg(args, name), out float r) ? r : defVal;

    public static int ParseIntDefault(string? ws, int defVal = 0) => ParseInt(ws, out int r) ? r : defVal;

    public static float ParseFloatDefault(string? ws, float defVal = 0) => ParseFloat(ws, out float r) ? r : defVal;

    /// <summary>
    /// Reads "a" or a range "a:b" with both ends included and in either order. An unreadable first
    /// number fails; an unreadable second one is ignored and the first number is the result.
    /// </summary>
    public static bool ParseInt(string? ws, out int result)
    {
        result = 0;
        if (ws is null) return false;
        int colon = ws.IndexOf(':');
        if (colon < 0) return Scenario.ScenarioPlayer.ReadInt(ws, out result);
        if (!Scenario.ScenarioPlayer.ReadInt(ws.Substring(0, colon), out int a)) return false;
        result = a;
        if (!Scenario.ScenarioPlayer.ReadInt(ws.Substring(colon + 1), out int b)) return true;
        // For "1:3" and a random value of 0.5 this gives 1 + (long)1.5 = 2. A random value of
        // exactly 1 would give 4, which Math.Min brings back to 3. The arithmetic is in long
        // because hi - lo + 1 can exceed the int range.
        long lo = Math.Min(a, b), hi = Math.Max(a, b);
        result = (int)Math.Min(hi, lo + (long)(Engine.Random.Value * (hi - lo + 1)));
        return true;
    }

    public static bool ParseFloat(string? ws, out float result)
    {
        result = 0;
        if (ws is null) return false;
        int colon = ws.IndexOf(':');
        if (colon < 0) return Scenario.ScenarioPlayer.ReadFloat(ws, out result);
        if (!Scenario.ScenarioPlayer.ReadFloat(ws.Substring(0, colon), out float a)) return false;
        result = a;
        if (!Scenario.ScenarioPlayer.ReadFloat(ws.Substring(colon + 1), out float b)) return true;
        // Interpolates from a to b, so reversed bounds need no sorting: "2:4" with a random value
        // of 0.25 gives 2.5.
        result = a + (b - a) * Engine.Random.Value;
        return true;
    }

    /// <summary>
    /// Compares whole arguments, case included, starting at i0; a null array or a start outside it
    /// counts as not found.
    /// </summary>
    public static bool ArgsContain(string[]? args, string key, int i0 = 0)
    {
        if (args is null || i0 < 0 || i0 >= args.Length) return false;
        for (int i = i0; i < args.Length; i++)
            if (args[i] == key) return true;
        return false;
    }
}
