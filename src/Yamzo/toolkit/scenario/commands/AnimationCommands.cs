// anim and its resetting forms (anim0, anim0p ... hand the animation's offset to the parent),
// animdev (a tablet variant on near-square screens) and animspeed (the global speed factor).
// Each play also starts the sound of the same name, stretched to the animation's duration;
// when no animation was found there is no duration to stretch to, and the sound plays as is.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.Animation;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

/// <summary>
/// Plays one named animation on every gathered object, paced by a speed, a duration or a target end
/// time. Init reads the arguments, collects the animations and starts the first play; Update then
/// waits for them to stop, waits out the pause, hands offsets to the parents and starts the next
/// loop through PlayWithSpeed. StageAnimDev wraps a StageAnim and forwards to it, while
/// StageAnimspeed sets the shared ScenarioUtils.AnimSpeed that PlayWithSpeed reads at each start.
/// </summary>
[Stage("anim0")]
[Stage("anim0p")]
[Stage("anim0r")]
[Stage("anim0s")]
[Stage("anim0pr")]
[Stage("anim0ps")]
[Stage("anim0rs")]
[Stage("anim")]
public sealed class StageAnim : Stage.Stage
{
    /// <summary>
    /// A tiny positive floor for the time left until endtime. Once that time has passed, the
    /// division gives a huge or infinite rate, which the limit of 1000 then catches, instead of a
    /// zero or negative one.
    /// </summary>
    private static readonly float Epsilon = BitConverter.Int32BitsToSingle(0x64);

    public readonly List<AnimBasic> Animations = new();
    public bool alignSound = true;
    public bool allAnimsFinished;
    public string animName = "";
    /// <summary>
    /// Target on the SyncTime scale; a negative value means there is none, and PlayWithSpeed falls
    /// back to T or S.
    /// </summary>
    public float endtime = -1;
    public float interloopTime;
    public bool isReplay;
    /// <summary>
    /// Plays still to come, counting the running one. Both 0 and 1 give a single play, because
    /// Update ends the command when the count is 0 after its decrement.
    /// </summary>
    public int loops = 1;
    public string pauseArg = "";
    public bool resetPosition, resetRotation, resetScale;
    public string soundGroup = "";
    public string soundVolumeArg = "";
    public string speedArg = "";
    public string timeArg = "";
    public string timeStartArg = "";

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source)
    {
        var anim = new StageAnim();
        anim.Setup(stage, source);
        // Read after Setup, since it depends on the player the stage belongs to; a replay animates
        // but starts no sound.
        anim.isReplay = anim.ScenarioPlayer is { } p && p.SceneObject.Name.Contains("REPEATING", StringComparison.Ordinal);
        return anim;
    }

    public override void Init(string commandName, string[] args)
    {
        // The letters after "anim0" choose what is reset: "anim0pr" leaves "pr", so position and
        // rotation. Bare "anim0" means all three, plain "anim" none.
        if (commandName == "anim0") resetPosition = resetRotation = resetScale = true;
        else if (commandName.StartsWith("anim0", StringComparison.Ordinal))
        {
            string rest = commandName.Substring(5);
            resetPosition = rest.Contains('p');
            resetRotation = rest.Contains('r');
            resetScale = rest.Contains('s');
        }
        animName = ArgAt(args, 0);
        loops = Math.Max(0, FindIntArg(args, "L", 1));
        speedArg = FindArg(args, "S");
        timeArg = FindArg(args, "T");
        pauseArg = FindArg(args, "P");
        timeStartArg = FindArg(args, "From", null!) ?? "";
        // Kept apart from the text, so that a From without a value still counts as given.
        hasTimeStart = FindArg(args, "From", null!) is not null;
        soundVolumeArg = FindArg(args, "V");
        alignSound = FindIntArg(args, "align_sound", 1) != 0;
        soundGroup = FindArg(args, "group");
        if (FindArg(args, "T1", null!) is not null)
        {
            float now = ScenarioPlayer.SyncTime;
            float t0Scale = FindFloatArg(args, "T0_scale", 1), t1Scale = FindFloatArg(args, "T1_scale", 1);
            // Without T0 the first term of the sum equals now, so T1 counts from this moment. With
            // SyncTime 10, T1 = 3 and scales of 1 the end is 13; with T0 = 4 and T0_scale = 2 it
            // is 8 + 3 = 11.
            float t0 = FindFloatArg(args, "T0", now / t0Scale);
            float t1 = FindFloatArg(args, "T1", (now - t0Scale * t0) / t1Scale);
            endtime = t0Scale * t0 + t1Scale * t1;
        }
        bool silent = ArgsContain(args, "silent", 1), async = ArgsContain(args, "async", 1), stop = ArgsContain(args, "stop", 1);
        WrapMode wrap = WrapMode.Default;
        bool finishAtOnce = async, setWrapOnStop = ArgsContain(args, "default", 1);
        // The first matching word wins. Modes that don't end by themselves finish the command at
        // once, so Update does no further loops for them; "once" and "clamp" still wait for the
        // end.
        if (ArgsContain(args, "loop", 1)) { wrap = WrapMode.Loop; finishAtOnce = true; setWrapOnStop = true; }
        else if (ArgsContain(args, "pingpong", 1)) { wrap = WrapMode.PingPong; finishAtOnce = true; setWrapOnStop = true; }
        else if (ArgsContain(args, "clamp", 1) || ArgsContain(args, "once", 1)) { wrap = WrapMode.Once; setWrapOnStop = true; }
        else if (ArgsContain(args, "clampforever", 1)) { wrap = WrapMode.ClampForever; finishAtOnce = true; setWrapOnStop = true; }

        foreach (var obj in GatherObjects<SceneObject>())
        {
            if (obj is null) continue;
            var anim = AnimBasic.Create(obj, animName);
            if (anim is null) continue;
            if (silent) anim.Enabled = true;
            else Tiko.ToolKit.Extensions.SceneObjectExtensions.EnableAllComponents(obj, true);
            // A plain stop halts the animation and leaves it off the list. A stop with a wrap
            // word, "default" included, changes the wrap mode without calling Stop, and the
            // command ends below before any new play.
            if (stop && !setWrapOnStop)
            {
                anim.Stop();
                continue;
            }
            anim.WrapMode = wrap;
            Animations.Add(anim);
        }
        // Runs before the play starts, so the new play begins from where the object now stands.
        ResetController();
        if (stop)
        {
            IsFinished = true;
            return;
        }
        PlayWithSpeed();
        if (finishAtOnce) IsFinished = true;
    }

    private bool hasTimeStart;

    public override void Update()
    {
        if (IsFinished) return;
        // The end of a play is noted once, which fixes the moment the pause runs out; later calls
        // just compare the time. With no pause the same call goes on to the next loop. The pause
        // is also waited out after the last play. An inactive animation counts as finished, and so
        // does an empty list.
        if (!allAnimsFinished)
        {
            foreach (var a in Animations)
                if (a.IsActive && a.IsPlaying) return;
            allAnimsFinished = true;
            interloopTime = Time.Now + ParseFloatDefault(pauseArg, 0);
        }
        if (Time.Now < interloopTime) return;
        ResetController();
        if (loops > 0) loops--;
        if (loops != 0)
        {
            PlayWithSpeed();
            allAnimsFinished = false;
        }
        else IsFinished = true;
    }

    public void PlayWithSpeed()
    {
        float v;
        bool speedIsTime;
        if (endtime >= 0)
        {
            // Shares the time left equally among the remaining loops: 6 seconds and 3 loops give a
            // rate of 0.5, so 2 seconds each. It is worked out anew at every loop, so pauses and
            // delays are absorbed by the later ones.
            v = Math.Max(loops, 1) / Math.Max(endtime - ScenarioPlayer.SyncTime, Epsilon);
            speedIsTime = true;
        }
        else if (timeArg.Length == 0)
        {
            // The global speed factor applies in this branch alone; plays timed by T or T1 ignore
            // it.
            v = ParseFloatDefault(speedArg, 1) * ScenarioUtils.AnimSpeed;
            speedIsTime = false;
        }
        else
        {
            v = 1 / ParseFloatDefault(timeArg, 1);
            speedIsTime = true;
        }
        // Written as a negated comparison so that NaN is caught too and becomes 1000. A T of 0
        // gives an infinite rate and ends up here as well.
        if (!(Math.Abs(v) <= 1000)) v = v < 0 ? -1000 : 1000;
        float maxDuration = 0;
        foreach (var a in Animations)
        {
            a.Play(v, speedIsTime);
            if (hasTimeStart) a.Time = ParseFloatDefault(timeStartArg, 1);
            // A rate is the inverse of the duration, so 0.5 means 2 seconds; a speed divides the
            // clip length, so 3 seconds at speed 2 last 1.5. The longest result sets the sound's
            // length.
            float duration = speedIsTime ? Math.Abs(1 / v) : a.Length / Math.Abs(v);
            maxDuration = Math.Max(maxDuration, duration);
        }
        if (isReplay) return;
        float volume = ParseFloatDefault(soundVolumeArg, 1);
        // A negative duration passes the backward direction on to the sound. With align_sound at 0
        // the sound keeps its own pace.
        if (alignSound && maxDuration > 0)
            ScenarioUtils.PlaySound(animName, volume, v < 0 ? -maxDuration : maxDuration, true, false, null, soundGroup);
        else
            ScenarioUtils.PlaySound(animName, volume, 1, false, false, null, soundGroup);
    }

    /// <summary>
    /// Moves the offset of each animated transform into its parent, so the object stays in place
    /// while its local values return to neutral. The parent must be written before the local value
    /// is cleared, or the offset is lost. Position goes first: once the child sits on the parent's
    /// origin, turning the parent no longer shifts it. Transforms without a parent are skipped.
    /// </summary>
    public void ResetController()
    {
        if (!resetPosition && !resetRotation && !resetScale) return;
        foreach (var anim in Animations)
        {
            var a = anim.Transform;
            var p = a.Parent;
            if (p is null) continue;
            if (resetPosition)
            {
                p.Position = a.Position;
                a.LocalPosition = Vector3.Zero;
            }
            if (resetRotation)
            {
                p.Rotation = a.Rotation;
                a.LocalRotation = Quaternion.Identity;
            }
            if (resetScale)
            {
                p.LocalScale = a.LocalScale;
                a.LocalScale = Vector3.One;
            }
        }
    }
}

[Stage("animdev")]
public sealed class StageAnimDev : Stage.Stage
{
    /// <summary>
    /// Cached answer: -1 until first asked, then 0 or 1. The reset action registered below clears
    /// it, so the screen is measured again.
    /// </summary>
    private static int devIs43 = -1;
    private Stage.Stage? anim;

    static StageAnimDev() => EngineLoop.AddResetAction(static () => devIs43 = -1);

    public static int DeviceIs4by3
    {
        get
        {
            if (devIs43 < 0)
            {
                float w = Screen.Width, h = Screen.Height;
                // Portrait 768x1024 gives 0.75 and landscape 1024x768 about 1.33, both counted as
                // near-square; 1920x1080 gives 1.78 and does not.
                devIs43 = (h > w ? w / h > 0.74f : w / h < 1.48f) ? 1 : 0;
            }
            return devIs43;
        }
    }

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageAnimDev().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        if (DeviceIs4by3 == 1 && args.Length > 0)
        {
            // The suffix goes into a copy, so the caller's array keeps the plain name.
            args = (string[])args.Clone();
            args[0] += "_ipad";
        }
        anim = StageAnim.Create(ParentStage!, Source!);
        anim.CommandName = "anim";
        anim.Init("anim", args);
        // The inner command may already be done after Init, for example with "async", so its state
        // is copied here as well as in Update.
        IsFinished = anim.IsFinished;
    }

    public override void Update()
    {
        if (anim is null) return;
        anim.Update();
        IsFinished = anim.IsFinished;
    }

    public override void OnGUI() { }
}

[Stage("animspeed")]
public sealed class StageAnimspeed : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageAnimspeed().Setup(stage, source);

    public static void OnScenarioInit() => ScenarioUtils.AnimSpeed = 1;

    public static void OnLevelWasLoaded() => ScenarioUtils.AnimSpeed = 1;

    public override void Init(string commandName, string[] args)
    {
        // Plays already running keep their speed until their next loop starts. A missing argument
        // sets the factor to 0.
        ScenarioUtils.AnimSpeed = FloatArgAt(args, 0, 0);
        IsFinished = true;
    }
}
