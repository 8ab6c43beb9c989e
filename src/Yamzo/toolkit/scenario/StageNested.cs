// The interpreter: a block runs the sub-entries of one entry in order, turning each line into
// a stage when its turn comes (substitution, comments, pending jumps, assignments, exit
// symbols, registry commands, macro calls). It also implements "if", "nested" (passes and
// threads) and every thread's root. Blocks with nothing to run finish at once, so that an
// empty scenario, an empty "if"/"nested" or an empty macro neither hangs nor resists a stop.
using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Extensions;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Stage;

[Stage("if", true)]
[Stage("nested", true)]
public partial class StageNested : Stage
{
    /// <summary>
    /// A double quote anywhere in a line, not just at its start, makes the runner skip that line.
    /// </summary>
    public const string IgnoreEntrySymbol = "\"";
    public const string ContinueSymbol = "<";
    public const string BreakSymbol = ">";
    public const string ReturnSymbol = "^";
    public static readonly char[] Delimiters = { ' ', '\r', '\n', '\t' };
    public static readonly Regex ObjSubsRegex = new(@"\{[^{}]*\}", RegexOptions.CultureInvariant);
    public static readonly Regex CommentsRegex = new(@"\([^()]*\)", RegexOptions.CultureInvariant);

    internal static readonly ILog Log = LogFactory.CreateFor<StageNested>();

    /// <summary>Blocks nest at most this deep on one thread: a macro that calls itself ends its scenario instead of the program's stack.</summary>
    public const int MaxDepth = 200;

    /// <summary>
    /// Counts parents up to the thread's root. A block started with "thread=" has no parent, so
    /// counting begins again there.
    /// </summary>
    private int Depth()
    {
        int depth = 0;
        for (var s = ParentStage; s is not null; s = s.ParentStage) depth++;
        return depth;
    }

    /// <summary>
    /// Index of the current sub-entry. It may go past the last one, which ParseStage answers with
    /// null and which ends the pass.
    /// </summary>
    public int StageID;
    /// <summary>
    /// Passes still to run. Both 0 and 1 give a single pass, as the count is tested after the pass;
    /// a negative count never reaches 0, so the block repeats until something stops it.
    /// </summary>
    protected int loopCount = 1;
    protected List<int>? tempErrorLines;
    /// <summary>
    /// Pending exit: 0 for none, 1 to end this pass, 2 to end the block. "^" is not kept here but
    /// raises StopScenario on the thread.
    /// </summary>
    protected int exitMode;
    protected bool isIf;

    /// <summary>The current stage: the stage of sub-entry <see cref="StageID"/>.</summary>
    public Stage? Stage { get; private set; }

    public static Stage Create(Stage stage, ScenarioEntry source) => new StageNested().Setup(stage, source);

    /// <summary>
    /// A false "if" finishes before its first Update, so its sub-lines are never parsed. For
    /// "nested", the first argument is the number of passes, 1 if it cannot be read.
    /// </summary>
    public override void Init(string commandName, string[] args)
    {
        if (commandName == "if")
        {
            isIf = true;
            if (!Condition(args)) IsFinished = true;
            return;
        }
        loopCount = IntArgAt(args, 0, 1);
        string thread = FindArg(args, "thread");
        if (thread.Length == 0 || ScenarioPlayer is null) return;
        // Cutting the parent link makes this block the root of the new thread, which the player
        // then holds. ParseStage sees that the thread differs and gives the calling block a
        // placeholder, so the caller goes on without waiting.
        ParentStage = null;
        ScenarioThread = new ScenarioThread(thread, this, ScenarioPlayer.SceneObject.Name);
        ScenarioPlayer.AddThread(ScenarioThread);
    }

    /// <summary>
    /// One argument is true if it is a non-zero number; three are a comparison, and other counts
    /// are false. "==" and "!=" compare text, the remaining operators numbers: "1.0 == 1" is false
    /// but "1.0 = 1" is true. Text that is no number counts as 0.
    /// </summary>
    private static bool Condition(string[] args)
    {
        if (args.Length == 1) return ParseFloatDefault(args[0]) != 0;
        if (args.Length != 3) return false;
        string op = args[1];
        if (op == "==") return args[0] == args[2];
        if (op == "!=") return args[0] != args[2];
        float a = ParseFloatDefault(args[0]), b = ParseFloatDefault(args[2]);
        return op switch
        {
            ">=" => a >= b,
            "=" => a == b,
            "<" => a < b,
            ">" => a > b,
            "<>" => a != b,
            "<=" => a <= b,
            _ => false,
        };
    }

    public override void Update()
    {
        if (IsFinished || Source is null) return;
        int count = Source.SubentriesCount;
        if (count == 0)
        {
            IsFinished = true;
            return;
        }
        var thread = ScenarioThread!;
        // A stop drops the current stage even if it has not finished. Inner blocks leave the flag
        // set for the blocks around them; the root, having no parent, clears it so that it does
        // not carry over.
        if (thread.StopScenario)
        {
            if (ParentStage is null) thread.StopScenario = false;
            StageID = count;
            Stage = null;
            IsFinished = true;
            return;
        }
        if (Stage is null)
        {
            Stage = ParseStage(Source, StageID);
            if (Stage is null)
            {
                EndOfPass(thread);
                return;
            }
        }
        // Goes on for as long as stages finish at once, so a run of instant commands completes in
        // one Update. The first unfinished stage returns control and is updated again next time.
        while (true)
        {
            Stage.Update();
            if (!Stage.IsFinished) return;
            int next = StageID;
            // The exit symbol was noted when the line was parsed but takes effect here, after that
            // line's command has finished. Setting next to count makes ParseStage return null:
            // with 4 sub-entries StageID becomes 5. Mode 1 keeps loopCount so further passes can
            // follow; otherwise it is set to 0 and the block ends.
            if (exitMode != 0 || thread.StopScenario)
            {
                next = count;
                if (exitMode != 1) loopCount = 0;
                exitMode = 0;
            }
            StageID = next + 1;
            Stage = ParseStage(Source, StageID);
            if (Stage is null)
            {
                EndOfPass(thread);
                return;
            }
        }
    }

    /// <summary>
    /// Both callers return right after this, so a new pass starts with the next Update and an
    /// endless loop still hands back control after each pass.
    /// </summary>
    private void EndOfPass(ScenarioThread thread)
    {
        Stage = null;
        // With GotoLoop set, a jump still pending at the thread's root starts over from the first
        // line, so a label above the jump is found too. This does not use up a pass. Inner blocks
        // end normally, and the search goes on in their parent.
        if (ParentStage is null && thread.GotoLabel.Length > 0 && thread.GotoLoop)
        {
            StageID = 0;
            return;
        }
        if (loopCount >= 1) loopCount--;
        if (loopCount == 0) IsFinished = true;
        else StageID = 0;
    }

    public override void OnGUI()
    {
        if (!IsFinished && Source is { SubentriesCount: > 0 }) Stage?.OnGUI();
    }

    /// <summary>The stage for sub-entry <paramref name="id"/> of <paramref name="parent"/>; none past the end.</summary>
    public Stage? ParseStage(ScenarioEntry parent, int id)
    {
        if (id < 0 || id >= parent.SubentriesCount) return null;
        var entry = parent.Subentries[id];
        string text = entry.ValueData.Trim();
        var noop = new Stage { Line = entry.Line };
        if (text.Contains(IgnoreEntrySymbol, StringComparison.Ordinal)) return noop;
        int assign = text.IndexOf(":=", StringComparison.Ordinal);
        // The target name is left unsubstituted, or its own value would replace it: with x = 4, "x
        // := x + 1" becomes "x := 4 + 1" and stores 5 in x.
        string message = assign >= 0
            ? text.Substring(0, assign + 2) + PremodifyData(text.Substring(assign + 2), entry)
            : PremodifyData(text, entry);
        message = RemoveComments(message);
        var thread = ScenarioThread!;
        // While a jump is pending, lines are skipped until one begins with the label. A label
        // followed by text runs that text as the line; a label alone just ends the search.
        // "nested" lines are still entered, as the label may lie inside them.
        if (thread.GotoLabel.Length > 0)
        {
            string label = thread.GotoLabel;
            if (message.StartsWith(label + " ", StringComparison.Ordinal))
            {
                message = message.Substring(label.Length + 1);
                thread.GotoLabel = "";
            }
            else if (message == label)
            {
                thread.GotoLabel = "";
                return noop;
            }
            else if (message != "nested" && !message.StartsWith("nested ", StringComparison.Ordinal))
                return noop;
        }
        if (ScenarioPlayer is { PrintTrace: true } && Application.IsDebugBuild) Log.Info(AddTime(message));
        if (assign >= 0)
        {
            AssignVariable(message, entry);
            return noop;
        }
        var words = message.Split(Delimiters, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length > 0)
        {
            string word = words[0];
            string[] args = words[1..];
            DetectExitMode(ref word, ref args);
            // Registered commands come first, so a macro with the name of a command is not reached
            // by a call.
            if (ScenarioStages.StageInfo.TryGetValue(word, out var info))
            {
                var stage = info.Creator(this, entry);
                stage.CommandName = word;
                stage.Init(word, args);
                // Init may have moved the stage to a thread of its own; the player updates it
                // then, and returning it here would run it in this block as well.
                return stage.ScenarioThread != ScenarioThread ? noop : stage;
            }
            if (StageMacro.Macros.TryGetValue(word, out var definition))
            {
                if (Depth() >= MaxDepth)
                    throw new InvalidOperationException($"Line: {entry.Line}, macro '{word}' nests deeper than {MaxDepth} blocks (does it call itself?)");
                var block = new StageNested();
                // Setup hands down the caller's dictionaries, so they must be replaced after it.
                // The body then sees its parameters and the globals but not the caller's scoped
                // variables, and its own "$" assignments do not reach the caller.
                block.Setup(this, definition);
                block.Substitutes = BuildSubstitutes(definition, args);
                block.ObjSubstitutes = BuildObjSubstitutes(entry);
                return block;
            }
        }
        // An unknown command is logged and passed over, and the block continues with the next
        // line.
        if (message.Length > 0 && !message.IsScenarioComment())
            Log.Error("Line: " + entry.Line + ", Command not found: " + AddTime(message));
        return noop;
    }

    /// <summary>Replaces text variables (scope, globals, host values) and object variables in <paramref name="sourceData"/>.</summary>
    public string PremodifyData(string sourceData, ScenarioEntry source)
    {
        // Scope goes first, so it hides a global of the same name. Replacement is cumulative: text
        // inserted by one step can be replaced again by a later one.
        string text = sourceData;
        if (Substitutes is not null) text = ReplaceAll(text, Substitutes, source);
        text = ReplaceAll(text, Scenario.ScenarioPlayer.GlobalVars, source);
        if (ScenarioPlayer is not null) text = ReplaceAll(text, ScenarioPlayer.LocalValues, source);
        // Object names leave a blank in the text and put their object into source.ObjectData. If
        // several match, the last one wins, and the value stays on the entry after this call.
        if (ObjSubstitutes is not null) text = ReplaceObjects(text, ObjSubstitutes, source);
        text = ReplaceObjects(text, Scenario.ScenarioPlayer.GlobalObjVars, source);
        if (ScenarioPlayer is not null)
            foreach (var (key, value) in ScenarioPlayer.LocalObjectValues)
            {
                if (key.Length == 0) { ReportEmptyKey(source); continue; }
                if (!text.Contains(key, StringComparison.Ordinal)) continue;
                text = text.Replace(key, " ", StringComparison.Ordinal);
                source.ObjectData = (EngineObject?)value;
            }
        // Object names still in braces matched no variable; they are blanked so that they do not
        // turn up as arguments.
        if (text.Contains('{')) text = ObjSubsRegex.Replace(text, " ");
        return text;
    }

    /// <summary>
    /// Keys match anywhere, even inside a longer word: with hp = 5, "hpmax" becomes "5max". Empty
    /// keys must be skipped because string.Replace throws on them.
    /// </summary>
    private string ReplaceAll(string text, Dictionary<string, string> vars, ScenarioEntry source)
    {
        foreach (var (key, value) in vars)
        {
            if (key.Length == 0) { ReportEmptyKey(source); continue; }
            if (text.Contains(key, StringComparison.Ordinal)) text = text.Replace(key, value, StringComparison.Ordinal);
        }
        return text;
    }

    private string ReplaceObjects(string text, Dictionary<string, EngineObject?> vars, ScenarioEntry source)
    {
        foreach (var (key, value) in vars)
        {
            if (key.Length == 0) { ReportEmptyKey(source); continue; }
            if (!text.Contains(key, StringComparison.Ordinal)) continue;
            text = text.Replace(key, " ", StringComparison.Ordinal);
            source.ObjectData = value;
        }
        return text;
    }

    // An empty key cannot stand for anything in a line: it is skipped, and reported once per line.
    private void ReportEmptyKey(ScenarioEntry source)
    {
        // Add tells whether the entry is new to the player's record; without a player there is no
        // record and the message is logged every time.
        if (ScenarioPlayer is null || ScenarioPlayer.ReportedLines.Add(source))
            Log.Error("Line: " + source.Line + ", a variable with an empty name is ignored");
    }

    public string RemoveComments(string sourceData)
    {
        if (ScenarioPlayer is not { UseBracketComments: true }) return sourceData;
        // A blank replaces the comment so that the words on either side stay apart.
        return CommentsRegex.Replace(sourceData, " ").Trim();
    }

    /// <summary>
    /// The symbol has to be a word of its own at the end of the line: "wait 2 &gt;" is an exit,
    /// "wait 2&gt;" is not. It is removed so that the command does not receive it as an argument.
    /// </summary>
    public void DetectExitMode(ref string stageType, ref string[] stageArgs)
    {
        string last = stageArgs.Length > 0 ? stageArgs[^1] : stageType;
        int mode = last switch { ContinueSymbol => 1, BreakSymbol => 2, ReturnSymbol => 3, _ => 0 };
        if (mode == 0) return;
        if (mode == 3)
        {
            if (ScenarioThread is not null) ScenarioThread.StopScenario = true;
        }
        else
        {
            exitMode = mode;
            PropagateExitMode();
        }
        if (stageArgs.Length > 0) stageArgs = stageArgs[..^1];
        else stageType = "";
    }

    /// <summary>
    /// An "if" is no loop, so an exit inside it is meant for the nearest block that is not an "if".
    /// With "nested" holding two "if" blocks, one in the other, "&gt;" in the innermost marks all
    /// three, and each ends as its child finishes. A macro's block stops the walk.
    /// </summary>
    public void PropagateExitMode()
    {
        StageNested block = this;
        while (block.isIf && block.ParentStage is StageNested parent)
        {
            parent.exitMode = block.exitMode;
            block = parent;
        }
    }

    /// <summary>
    /// Uses local time, and the parts are not padded: five past nine reads "9:5:0.0: " before the
    /// message.
    /// </summary>
    public static string AddTime(string message)
    {
        var now = DateTime.Now;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}:{2}.{3}: {4}",
            now.Hour, now.Minute, now.Second, now.Millisecond, message);
    }
}
