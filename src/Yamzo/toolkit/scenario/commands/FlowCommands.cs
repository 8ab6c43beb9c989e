// Flow commands: wait (game time), goto (pending jump, "a1:3" labels draw one of a range),
// end (an offer to the host), throw_error, print, timescale and fixedstep.
using System;
using System.Text.RegularExpressions;
using System.Threading;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

/// <summary>
/// Holds the scenario until the delay has passed since Init. It is the one command here that needs
/// Update; the others do their work in Init, and all but throw_error set IsFinished there.
/// </summary>
[Stage("wait")]
public sealed class StageWait : Stage.Stage
{
    public float delay;
    public float startTime;

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageWait().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        delay = FloatArgAt(args, 0, 0);
        startTime = Time.Now;
    }

    public override void Update()
    {
        // The comparison is strict: started at 10 with a delay of 2, it ends at the first update
        // later than 12. Even a delay of 0 needs an update with a later time.
        if (!IsFinished && Time.Now > startTime + delay) IsFinished = true;
    }
}

[Stage("goto")]
public sealed class StageGoto : Stage.Stage
{
    /// <summary>
    /// Splits a label into a digit-free prefix, one range and a digit-free suffix. "a1:3" matches
    /// as "a", "1:3" and nothing, whereas "a1b2:3" doesn't match, because its prefix holds a digit,
    /// and is used as it stands.
    /// </summary>
    private static readonly Regex RangeLabel = new("^([^0-9]*)([0-9]+:[0-9]+)([^0-9]*)$", RegexOptions.CultureInvariant);

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageGoto().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        if (args.Length == 0) return;
        string label = ArgAt(args, 0);
        var m = RangeLabel.Match(label);
        // The range is replaced by the single number drawn from it, so "a1:3b" may become "a2b".
        // The invariant culture keeps the digits independent of the device's language.
        if (m.Success)
            label = m.Groups[1].Value + ParseIntDefault(m.Groups[2].Value, 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + m.Groups[3].Value;
        // Hands the label to the thread, together with whether "loop" was given; without a thread
        // nothing happens.
        ScenarioThread?.SetGoto(label, ArgsContain(args, "loop", 1));
    }
}

public static class ScenarioStagesEnd
{
    /// <summary>
    /// Delegates are immutable, so each change swaps in a whole new list; a call already under way
    /// goes on with the one it read.
    /// </summary>
    private static EventHandler<ScenarioEndEventArgs>? scenarioEnd;

    /// <summary>Raised by the end command; handlers may be added and removed from any thread.</summary>
    public static event EventHandler<ScenarioEndEventArgs>? ScenarioEnd
    {
        add
        {
            EventHandler<ScenarioEndEventArgs>? seen, next;
            do
            {
                // Combines with the list just read and stores the result if the field still holds
                // that list. If another thread changed it meanwhile, the loop starts again from
                // the new value, so no handler is lost.
                seen = scenarioEnd;
                next = (EventHandler<ScenarioEndEventArgs>?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref scenarioEnd, next, seen) != seen);
        }
        remove
        {
            EventHandler<ScenarioEndEventArgs>? seen, next;
            do
            {
                // Same retry as in add; removing a handler that isn't registered leaves the list
                // as it was.
                seen = scenarioEnd;
                next = (EventHandler<ScenarioEndEventArgs>?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref scenarioEnd, next, seen) != seen);
        }
    }

    /// <summary>
    /// The field is read once, so the null test and the call use the same delegate even if a
    /// handler is removed in between. Handlers run on the calling thread, with a null sender.
    /// </summary>
    public static void SendScenarioEnd() => Volatile.Read(ref scenarioEnd)?.Invoke(null, new ScenarioEndEventArgs());

    public sealed class ScenarioEndEventArgs : EventArgs { }

    [Stage("end")]
    [Stage("End")]
    public sealed class StageEnd : Stage.Stage
    {
        public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageEnd().Setup(stage, source);

        public override void Init(string commandName, string[] args)
        {
            // Raises the event and nothing more: without a handler the command simply finishes. An
            // exception from a handler leaves Init before IsFinished is set.
            SendScenarioEnd();
            IsFinished = true;
        }
    }
}

[Stage("throw_error")]
public sealed class StageThrowError : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageThrowError().Setup(stage, source);

    /// <summary>
    /// Uses the first argument as the message, so a text of several words has to arrive as one
    /// argument.
    /// </summary>
    public override void Init(string commandName, string[] args) => throw new ScenarioCommandException(ArgAt(args, 0, "throw_error"));
}

/// <summary>The error a scenario raises on purpose; it ends the scenario like any failing command.</summary>
public sealed class ScenarioCommandException : Exception
{
    public ScenarioCommandException(string message) : base(message) { }
}

[Stage("print")]
public sealed class StagePrint : Stage.Stage
{
    public static readonly ILog Log = LogFactory.CreateFor<StagePrint>();

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StagePrint().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        string text = string.Join(" ", args);
        var obj = MainObject<EngineObject>();
        if (obj is null) Log.Debug((object)text);
        else
        {
            // A living scene object is shown by its path in the hierarchy, anything else by its
            // own ToString.
            string description = obj is SceneObject so && so ? so.Transform.GetHierarchyPath()! : obj.ToString()!;
            // The text is passed as a value for {0}, so braces inside it aren't read as
            // placeholders.
            Log.Debug("{0} {1}", text, description);
        }
        IsFinished = true;
    }
}

[Stage("timescale")]
public sealed class StageTimeScale : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageTimeScale().Setup(stage, source);

    public static void OnScenarioInit() => Time.TimeScale = 1;

    public static void OnLevelWasLoaded() => Time.TimeScale = 1;

    public override void Init(string commandName, string[] args)
    {
        // A missing argument gives 0, not the normal scale of 1 that the two methods above
        // restore.
        Time.TimeScale = FloatArgAt(args, 0, 0);
        IsFinished = true;
    }
}

[Stage("fixedstep")]
public sealed class StageFixedStep : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageFixedStep().Setup(stage, source);

    /// <summary>Shorter steps than this would run the physics loop without end within one frame.</summary>
    public const float MinStep = 0.0001f;
    private static readonly ILog Log = LogFactory.CreateFor<StageFixedStep>();

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        float step = FloatArgAt(args, 0, 0.02f);
        // NaN fails the comparison and infinity the second test, so both are refused along with
        // zero, negative and too small steps. With 0.00005 the error is logged and the previous
        // step stays in force.
        if (step >= MinStep && float.IsFinite(step)) Time.FixedDeltaTime = step;
        else Log.Error("Line: {0}, fixedstep {1} is refused: a step is a number of seconds from {2}", Line, step, MinStep);
    }
}
