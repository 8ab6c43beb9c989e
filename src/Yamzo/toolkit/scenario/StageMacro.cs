// Macros: "macro NAME p1 p2=default ..." stores its entry as a named body; a call runs the
// body as a child block with the call's arguments as text variables and the calling line's
// objects as object variables. A repeated parameter or sub-line key is reported with its line
// and the first one kept, so one slip does not end the whole scenario.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Scenario.Extensions;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Stage;

/// <summary>
/// The definition is itself a command: it registers when its turn comes and finishes at once, so
/// its sub-lines do not run there. A call must therefore be reached after the definition has run.
/// </summary>
[Stage("macro", true)]
public sealed class StageMacro : Stage
{
    /// <summary>Definitions by name, shared by every player for the whole run.</summary>
    public static readonly Dictionary<string, ScenarioEntry> Macros = new();

    /// <summary>
    /// Definitions are static and outlive a player, so they are dropped through the engine loop's
    /// reset action.
    /// </summary>
    static StageMacro() => EngineLoop.AddResetAction(static () => Macros.Clear());

    public static Stage Create(Stage stage, ScenarioEntry source) => new StageMacro().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        string name = ArgAt(args, 0);
        // Keeps the entry itself, whose text and sub-lines are read again at each call. A later
        // definition with the same name replaces the earlier one.
        if (name.Length > 0 && Source is not null) Macros[name] = Source;
        IsFinished = true;
    }
}

public partial class StageNested
{
    /// <summary>
    /// Pairs parameters with call arguments by position; surplus arguments are ignored. "macro
    /// greet who text=hi" called with "Bob" gives who = "Bob" and text = "hi".
    /// </summary>
    public static Dictionary<string, string> BuildSubstitutes(ScenarioEntry source, string[] stageArgs)
    {
        var result = new Dictionary<string, string>();
        var words = source.ValueData.Split(Delimiters, StringSplitOptions.RemoveEmptyEntries);
        // Words 0 and 1 are the command word and the macro's name, so parameters start at 2 and p
        // is the matching argument index.
        for (int i = 2; i < words.Length; i++)
        {
            string word = words[i];
            int p = i - 2;
            int eq = word.IndexOf('=');
            string key = (eq < 0 ? word : word.Substring(0, eq)).Trim();
            string value;
            if (p < stageArgs.Length) value = stageArgs[p];
            else if (eq < 0) value = "";
            else
            {
                // The default ends at a second "=": "a=1=2" declares a with the default "1".
                int eq2 = word.IndexOf('=', eq + 1);
                value = eq2 < 0 ? word.Substring(eq + 1) : word.Substring(eq + 1, eq2 - eq - 1);
            }
            if (!result.TryAdd(key, value))
                Log.Error("Line: " + source.Line + ", macro parameter '" + key + "' is declared twice; the first is used");
        }
        return result;
    }

    /// <summary>
    /// "{}" stands for the calling line's own object. ParseStage has already substituted that line,
    /// so an object variable named in the call arrives here through ObjectData. Sub-lines are taken
    /// as they stand, their trimmed text being the key.
    /// </summary>
    public static Dictionary<string, EngineObject?> BuildObjSubstitutes(ScenarioEntry source)
    {
        var result = new Dictionary<string, EngineObject?> { ["{}"] = source.ObjectData };
        foreach (var sub in source.Subentries)
        {
            string key = sub.ValueData.Trim();
            if (key.Length == 0)
            {
                Log.Error("Line: " + sub.Line + ", a sub-line without text under a macro call names no object variable; it is ignored");
                continue;
            }
            if (!result.TryAdd(key, sub.ObjectData))
                Log.Error("Line: " + sub.Line + ", object variable '" + key + "' is given twice under a macro call; the first is used");
        }
        return result;
    }

    /// <summary>
    /// Checks the block's lines without running them and returns the numbers of those with an
    /// unknown command. Each call starts a new list; entries without a line number are checked but
    /// cannot be listed.
    /// </summary>
    public List<int> CheckErrors(bool debugErrors)
    {
        tempErrorLines = new List<int>();
        if (Source is not null) DoCheckErrors(Source, debugErrors);
        return tempErrorLines;
    }

    /// <summary>
    /// Descends into every sub-entry, whether or not its parent was in error, so the list follows
    /// document order.
    /// </summary>
    public void DoCheckErrors(ScenarioEntry stage, bool debugErrors)
    {
        for (int i = 0; i < stage.SubentriesCount; i++)
        {
            var sub = stage.Subentries[i];
            if (ParseStageErrors(stage, i, debugErrors) && sub.Line is int line) tempErrorLines!.Add(line);
            DoCheckErrors(sub, debugErrors);
        }
    }

    /// <summary>
    /// Repeats the recognition steps of ParseStage and returns true for a line it would not
    /// recognise; a change to the rules there has to be made here too.
    /// </summary>
    public bool ParseStageErrors(ScenarioEntry parent, int id, bool debugErrors = true)
    {
        if (id < 0 || id >= parent.SubentriesCount) return false;
        var entry = parent.Subentries[id];
        string text = entry.ValueData.Trim();
        if (text.Contains(IgnoreEntrySymbol, StringComparison.Ordinal)) return false;
        if (text.Contains(":=", StringComparison.Ordinal)) return false;
        // Substitution writes the object it finds into the entry it is given, so a new entry made
        // from this one is passed and the real line's object stays as it was.
        string message = RemoveComments(PremodifyData(text, new ScenarioEntry(entry)));
        var thread = ScenarioThread;
        if (thread is not null && thread.GotoLabel.Length > 0 && message != thread.GotoLabel
            && !message.StartsWith(thread.GotoLabel + " ", StringComparison.Ordinal)
            && message != "nested" && !message.StartsWith("nested ", StringComparison.Ordinal))
            return false;
        var words = message.Split(Delimiters, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length > 0)
        {
            string word = words[0];
            string[] args = words[1..];
            // DetectExitMode is needed to strip a trailing exit symbol, but it also sets this
            // block's exitMode and the thread's StopScenario. Both are put back so that a check
            // does not end the pass or the thread.
            int savedExit = exitMode;
            bool savedStop = thread?.StopScenario ?? false;
            DetectExitMode(ref word, ref args);
            exitMode = savedExit;
            if (thread is not null) thread.StopScenario = savedStop;
            if (ScenarioStages.StageInfo.ContainsKey(word) || StageMacro.Macros.ContainsKey(word)) return false;
        }
        if (debugErrors && message.Length > 0 && !message.IsScenarioComment())
            Log.Error("Line: " + entry.Line + ", Command not found: " + AddTime(message));
        return true;
    }
}
