// A timeline: tracks laid out in seconds, played by a TimelinePlayer on its object.
// Tracks name their object by a path from the player's object ("" is the object itself):
//   activation  the object is active inside any of its ranges and inactive outside; after
//               the play it goes back to how it was (Revert, the default), or Active, Inactive,
//               LeaveAsIs
//   animation   clips placed at a start time, each played for its duration (default: clip
//               length / speed) from clipIn, at a speed; between clips nothing is applied
// The player advances in scaled time (UnscaledGameTime: unscaled; Manual: only by Evaluate),
// and at the end stops (None, raising Stopped), holds the last frame (Hold) or wraps (Loop).
// Content: Resources/**/NAME.timeline.yaml
//   duration: 3                          # optional: default the end of the last range or clip
//   tracks:
//     - { type: activation, target: Body, ranges: [[0.5, 2]], postPlayback: Revert }
//     - { type: animation, target: Body/Head, clips: [{ clip: Animations/Wave, start: 0, duration: 1.5, speed: 1, clipIn: 0 }] }
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// What Tick does once the time reaches the duration. It is read at that moment, so a change during
/// play takes effect at the next end.
/// </summary>
public enum TimelineWrapMode
{
    /// <summary>
    /// The time is pinned to the duration and the state stays Playing, so the tracks are applied
    /// again each Tick and Stopped is not raised until Stop is called.
    /// </summary>
    Hold = 0,
    /// <summary>
    /// The part of the step past the end carries into the next lap.
    /// </summary>
    Loop = 1,
    /// <summary>
    /// Ends the play through Stop, which also rewinds the time to 0 and applies the after-play
    /// rules.
    /// </summary>
    None = 2,
}

public enum TimelineUpdateMode
{
    GameTime = 0,
    UnscaledGameTime = 1,
    /// <summary>
    /// Tick returns before moving the time; the caller sets Time and then calls Evaluate.
    /// </summary>
    Manual = 2,
}

/// <summary>
/// Play leads from Stopped or Paused to Playing, but only a start from Stopped resets the time and
/// records the active flags for Revert.
/// </summary>
public enum PlayState
{
    Stopped,
    Paused,
    Playing,
}

public enum ActivationPostPlayback
{
    Revert,
    Active,
    Inactive,
    /// <summary>
    /// PostPlay has no case for this value, so the object keeps the flag the last Evaluate gave it.
    /// </summary>
    LeaveAsIs,
}

public abstract class TimelineTrack
{
    protected TimelineTrack(string target) => Target = AnimationClip.NormalizePath(target);

    /// <summary>Path of the track's object from the player's object; "" for the object itself.</summary>
    public string Target { get; }

    /// <summary>
    /// Seconds at which the track's last range or clip ends, 0 for an empty track.
    /// TimelineAsset.Duration takes the largest of these when no duration was set.
    /// </summary>
    public abstract float End { get; }
}

public sealed class ActivationTrack : TimelineTrack
{
    public ActivationTrack(string target) : base(target) { }

    public List<(float Start, float End)> Ranges { get; } = new();
    public ActivationPostPlayback PostPlayback { get; set; } = ActivationPostPlayback.Revert;

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var r in Ranges) e = MathF.Max(e, r.End);
            return e;
        }
    }

    /// <summary>
    /// Ranges include their start but not their end: with [0.5, 2] the object is active at 0.5 and
    /// already inactive at 2. Ranges that touch, such as [0, 1] and [1, 2], therefore leave no gap,
    /// and their order in the list does not matter.
    /// </summary>
    internal bool ActiveAt(float t)
    {
        foreach (var r in Ranges) if (t >= r.Start && t < r.End) return true;
        return false;
    }
}

public sealed class TimelineClip
{
    public TimelineClip(AnimationClip clip, float start)
    {
        Clip = clip;
        Start = start;
    }

    public AnimationClip Clip { get; }
    public float Start { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>
    /// Offset in the clip's own seconds, not divided by Speed.
    /// </summary>
    public float ClipIn { get; set; }

    /// <summary>Seconds on the timeline; default: what is left of the clip after ClipIn at this speed.</summary>
    public float Duration
    {
        // A clip of length 2 with ClipIn 0.5 and Speed 1.5 lasts (2 - 0.5) / 1.5 = 1 second. A
        // ClipIn past the clip's length gives 0, as does a speed of zero or less. It is worked out
        // on each read, so later changes to Speed or ClipIn move the end until a duration is set.
        get => duration ?? (Speed > 0f ? MathF.Max(0f, Clip.Length - ClipIn) / Speed : 0f);
        set => duration = value;
    }

    /// <summary>
    /// Null means the duration is derived; a set value no longer follows Speed or ClipIn.
    /// </summary>
    private float? duration;
}

public sealed class AnimationTrack : TimelineTrack
{
    public AnimationTrack(string target) : base(target) { }

    /// <summary>
    /// List order matters where clips overlap: Evaluate uses the first one that covers the time and
    /// does not blend.
    /// </summary>
    public List<TimelineClip> Clips { get; } = new();

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in Clips) e = MathF.Max(e, c.Start + c.Duration);
            return e;
        }
    }
}

public sealed class TimelineAsset : EngineObject
{
    /// <summary>
    /// Null until set; from then on the ends of the tracks are ignored.
    /// </summary>
    private float? duration;

    public TimelineAsset() => Name = "New Timeline";

    public List<TimelineTrack> Tracks { get; } = new();

    /// <summary>Seconds; the end of the last track unless set.</summary>
    public float Duration
    {
        get
        {
            if (duration is { } d) return d;
            // Recomputed on each read, so tracks edited during play change the length at the next
            // Tick.
            float e = 0f;
            foreach (var t in Tracks) e = MathF.Max(e, t.End);
            return e;
        }
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // refused too; positive infinity passes that test and needs its own.
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is zero or more seconds.");
            duration = value;
        }
    }
}

public sealed class TimelinePlayer : Behaviour, IAnimationPlayer
{
    [SerializeField] private TimelineAsset? timeline;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private TimelineWrapMode wrapMode = TimelineWrapMode.None;
    [SerializeField] private TimelineUpdateMode timeUpdateMode;
    [SerializeField] private float initialTime;

    /// <summary>
    /// Kept as a double so that adding small frame steps loses little precision in a long play;
    /// Evaluate narrows it to float.
    /// </summary>
    [NonSerialized] private double time;
    [NonSerialized] private PlayState state = PlayState.Stopped;
    /// <summary>
    /// Each activation track's object and its active flag from before the play. Filled by
    /// CaptureReverts, read by PostPlay and emptied at the end of Stop.
    /// </summary>
    [NonSerialized] private readonly Dictionary<ActivationTrack, (SceneObject Obj, bool Was)> reverts = new();
    /// <summary>
    /// One set of bindings per animation track, rooted at the track's object, made on first use and
    /// kept across plays.
    /// </summary>
    [NonSerialized] private readonly Dictionary<AnimationTrack, AnimationBindings> trackBindings = new();
    /// <summary>
    /// Set by Awake and used up by the first automatic play, so enabling the player again later
    /// does not restart it.
    /// </summary>
    [NonSerialized] private bool awoken;

    int IAnimationPlayer.Slot { get; set; } = -1;

    public TimelineAsset? Timeline { get => timeline; set => timeline = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public TimelineWrapMode WrapMode { get => wrapMode; set => wrapMode = value; }
    public TimelineUpdateMode TimeUpdateMode { get => timeUpdateMode; set => timeUpdateMode = value; }
    public float InitialTime { get => initialTime; set => initialTime = value; }

    public PlayState State => state;
    public double Duration => timeline?.Duration ?? 0f;

    /// <summary>Seconds into the timeline; setting it moves there (applied at the next frame or Evaluate).</summary>
    public double Time
    {
        get => time;
        // No clamping here: a time past the end is dealt with by the next Tick. A value set while
        // Stopped is overwritten by InitialTime when Play starts.
        set
        {
            if (double.IsNaN(value)) throw new ArgumentException("A timeline time cannot be NaN.", nameof(value));
            time = value;
        }
    }

    public event Action<TimelinePlayer>? Played;
    public event Action<TimelinePlayer>? Paused;
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>
    /// Does nothing while already Playing; from Paused it continues at the current time.
    /// </summary>
    public void Play()
    {
        if (timeline is null) throw new InvalidOperationException($"The timeline player on '{Name}' has no timeline.");
        if (state == PlayState.Playing) return;
        // The flags must be captured before Evaluate below, whose SetActive calls would otherwise
        // change the very values Revert has to restore.
        if (state == PlayState.Stopped) { time = initialTime; CaptureReverts(); }
        state = PlayState.Playing;
        // Applies the starting frame at once instead of leaving it to the next Tick, and before
        // the Played handlers run.
        Evaluate();
        Played?.Invoke(this);
    }

    /// <summary>
    /// Only halts Tick: the time and the captured flags stay, and no after-play rule is applied.
    /// </summary>
    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        Paused?.Invoke(this);
    }

    /// <summary>
    /// Continues without evaluating, so the tracks are next applied by Tick. It raises Played
    /// again, just as Play does.
    /// </summary>
    public void Resume()
    {
        if (state == PlayState.Paused) { state = PlayState.Playing; Played?.Invoke(this); }
    }

    /// <summary>Ends the play: the time goes back to the start and the activation tracks apply their after-play rule.</summary>
    public void Stop()
    {
        // Makes a second Stop harmless: disabling a player that has already ended raises no
        // further Stopped event. The state changes before the rules below run, so a nested call
        // also returns here.
        if (state == PlayState.Stopped) return;
        state = PlayState.Stopped;
        time = 0;
        if (timeline is not null)
            foreach (var t in timeline.Tracks)
                if (t is ActivationTrack a) PostPlay(a);
        // Must follow the PostPlay calls, which look up the captured flags.
        reverts.Clear();
        Stopped?.Invoke(this);
    }

    /// <summary>Applies the tracks at the current time without moving it.</summary>
    public void Evaluate()
    {
        if (timeline is null) return;
        // Tracks are applied in list order, so where two activation tracks name the same object
        // the later one wins.
        float t = (float)time;
        foreach (var track in timeline.Tracks)
        {
            var obj = TrackObject(track);
            // A path that leads nowhere skips the track for this pass only; it is looked up again
            // each time, so an object added later is picked up.
            if (obj is null) continue;
            switch (track)
            {
                case ActivationTrack a:
                    // Set on every Evaluate, so a flag changed by other code during play is
                    // overwritten at the next one.
                    obj.SetActive(a.ActiveAt(t));
                    break;
                case AnimationTrack an:
                    foreach (var c in an.Clips)
                    {
                        // Both ends are included, unlike activation ranges, so a clip still
                        // applies its final values at exactly its end time. With clips over 0 to 1
                        // and 1 to 2, the one listed first is used at t = 1.
                        if (t < c.Start || t > c.Start + c.Duration) continue;
                        // Bindings are rebuilt when their root no longer tests as alive, for
                        // example after the track's object was destroyed and replaced.
                        if (!trackBindings.TryGetValue(an, out var b) || !b.Root) trackBindings[an] = b = new AnimationBindings(obj);
                        // With Start 1, ClipIn 0.5 and Speed 2, timeline second 1.5 reads the clip
                        // at 0.5 + 0.5 * 2 = 1.5.
                        float local = c.ClipIn + (t - c.Start) * c.Speed;
                        b.BeginLayer();
                        // The clip's own wrap mode decides what is shown when the duration runs
                        // past the clip's length; the player's WrapMode concerns only the whole
                        // timeline.
                        b.Accumulate(b.MapOf(c.Clip), AnimationSystem.Wrap(local, c.Clip.Length, c.Clip.WrapMode), 1f);
                        b.EndLayer(1f);
                        b.Apply();
                        // Leaves the clip loop, so at most one clip per track is applied.
                        break;
                    }
                    break;
            }
        }
    }

    private SceneObject? TrackObject(TimelineTrack track)
    {
        if (track.Target.Length == 0) return SceneObject;
        return Transform.Find(track.Target)?.SceneObject;
    }

    /// <summary>
    /// Tracks whose object is not found get no entry, and Revert later does nothing for them.
    /// </summary>
    private void CaptureReverts()
    {
        reverts.Clear();
        if (timeline is null) return;
        foreach (var t in timeline.Tracks)
            if (t is ActivationTrack a && TrackObject(a) is { } o) reverts[a] = (o, o.ActiveSelf);
    }

    /// <summary>
    /// Active and Inactive look the path up again at this point, while Revert uses the object
    /// captured at the start, even if it has since been renamed or moved.
    /// </summary>
    private void PostPlay(ActivationTrack a)
    {
        var obj = TrackObject(a);
        switch (a.PostPlayback)
        {
            case ActivationPostPlayback.Active: obj?.SetActive(true); break;
            case ActivationPostPlayback.Inactive: obj?.SetActive(false); break;
            case ActivationPostPlayback.Revert:
                // Skips an object destroyed during the play.
                if (reverts.TryGetValue(a, out var r) && r.Obj) r.Obj.SetActive(r.Was);
                break;
        }
    }

    protected internal override void Awake()
    {
        awoken = true;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        // The flag is cleared only when the play really starts, so a player enabled without a
        // timeline can still start itself on a later enable.
        if (awoken && playOnAwake && timeline is not null && state == PlayState.Stopped) { awoken = false; Play(); }
    }

    /// <summary>
    /// Stop also ends a paused play, so after being enabled again the player begins afresh rather
    /// than resuming.
    /// </summary>
    protected internal override void OnDisable()
    {
        AnimationSystem.Remove(this);
        Stop();
    }

    void IAnimationPlayer.Tick(float scaledDelta, float unscaledDelta)
    {
        if (state != PlayState.Playing || timeUpdateMode == TimelineUpdateMode.Manual || !IsActiveAndEnabled) return;
        time += timeUpdateMode == TimelineUpdateMode.UnscaledGameTime ? unscaledDelta : scaledDelta;
        // With a duration of 0 the first Tick is already at the end.
        double d = Duration;
        if (time >= d)
        {
            switch (wrapMode)
            {
                case TimelineWrapMode.Loop:
                    // The remainder copes with a step spanning several laps: duration 3 and time
                    // 7.5 give 1.5. A zero duration is handled apart because a remainder by zero
                    // is NaN.
                    time = d > 0 ? time % d : 0;
                    break;
                case TimelineWrapMode.Hold:
                    time = d;
                    break;
                default:
                    // Brought back to the exact end so that clips reaching it apply their last
                    // values, however far the step overshot.
                    time = d;
                    Evaluate();
                    Stop();
                    // Falling through would evaluate at the rewound time 0 and undo what the
                    // after-play rules just set.
                    return;
            }
        }
        Evaluate();
    }
}

/// <summary>
/// Builds a TimelineAsset from YAML, refusing bad values with an error tied to the node at fault.
/// Some of these checks, such as range order and positive speed, exist only here and not in the
/// track classes.
/// </summary>
internal static class TimelineFile
{
    /// <summary>
    /// Keys passed to CheckKeys for each kind of map; a new key has to be added here as well as
    /// read in Read.
    /// </summary>
    private static readonly string[] topKeys = { "duration", "tracks" };
    private static readonly string[] activationKeys = { "type", "target", "ranges", "postPlayback" };
    private static readonly string[] animationKeys = { "type", "target", "clips" };
    private static readonly string[] clipKeys = { "clip", "start", "duration", "speed", "clipIn" };

    /// <summary>
    /// The runtime calls this when the module is initialised, so no other code has to call it.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Timeline files must be loadable before the first content lookup.")]
    internal static void Register()
    {
        AssetLoaders.Register(".timeline.yaml", static r => AnimationClipFile.Load(r, typeof(TimelineAsset), (ctx, doc, name) => Read(ctx, doc, name)));
    }

    public static TimelineAsset Read(ContentReadContext ctx, YamlNode node, string name)
    {
        var map = AnimationClipFile.Map(ctx, node, "A timeline file");
        AnimationClipFile.CheckKeys(ctx, map, topKeys, "a timeline");
        var asset = new TimelineAsset { Name = name };
        var tracks = ContentYaml.Get(map, "tracks") ?? throw ctx.Error(map, "a timeline needs 'tracks'");
        // File order becomes track order, which is also the order in which Evaluate applies them.
        foreach (var item in ContentYaml.ExpectList(ctx.File, tracks, "tracks").Children)
        {
            var tm = AnimationClipFile.Map(ctx, item, "A track");
            var typeNode = ContentYaml.Get(tm, "type") ?? throw ctx.Error(tm, "a track needs 'type' (activation or animation)");
            var type = ContentYaml.ExpectText(ctx.File, typeNode, "A track type");
            // A missing or null target means the player's own object.
            var target = ContentYaml.Get(tm, "target") is { } tn && !ContentYaml.IsNull(tn) ? ContentYaml.ExpectText(ctx.File, tn, "A track target") : "";
            if (type == "activation")
            {
                AnimationClipFile.CheckKeys(ctx, tm, activationKeys, "an activation track");
                var a = new ActivationTrack(target);
                var ranges = ContentYaml.Get(tm, "ranges") ?? throw ctx.Error(tm, "an activation track needs 'ranges': [[start, end], ...]");
                foreach (var r in ContentYaml.ExpectList(ctx.File, ranges, "ranges").Children)
                {
                    if (r is not YamlSequenceNode { Children.Count: 2 } pair) throw ctx.Error(r, $"a range is [start, end], got {ContentYaml.Describe(r)}");
                    float s = AnimationClipFile.Number(ctx, pair.Children[0], "a start"), e = AnimationClipFile.Number(ctx, pair.Children[1], "an end");
                    // An empty range such as [2, 2] is refused; ActiveAt could never match it.
                    // Overlap between ranges is allowed.
                    if (s < 0f || e <= s) throw ctx.Error(r, $"a range starts at zero or later and ends after it starts, got [{AnimationClipFile.Fmt(s)}, {AnimationClipFile.Fmt(e)}]");
                    a.Ranges.Add((s, e));
                }
                if (ContentYaml.Get(tm, "postPlayback") is { } pp) a.PostPlayback = ctx.ReadValue<ActivationPostPlayback>(pp);
                asset.Tracks.Add(a);
            }
            else if (type == "animation")
            {
                AnimationClipFile.CheckKeys(ctx, tm, animationKeys, "an animation track");
                var an = new AnimationTrack(target);
                var clips = ContentYaml.Get(tm, "clips") ?? throw ctx.Error(tm, "an animation track needs 'clips'");
                foreach (var cn in ContentYaml.ExpectList(ctx.File, clips, "clips").Children)
                {
                    var cm = AnimationClipFile.Map(ctx, cn, "A timeline clip");
                    AnimationClipFile.CheckKeys(ctx, cm, clipKeys, "a timeline clip");
                    var clipNode = ContentYaml.Get(cm, "clip") ?? throw ctx.Error(cm, "a timeline clip needs 'clip'");
                    // A scalar is loaded as an asset by that name, while any other node is read as
                    // a clip in place. The null check after it belongs to the second case only.
                    var clip = clipNode is YamlScalarNode s ? (AnimationClip)ctx.LoadAsset(clipNode, s.Value ?? "", typeof(AnimationClip)) : ctx.ReadValue<AnimationClip>(clipNode)
                        ?? throw ctx.Error(clipNode, "a timeline clip needs a clip");
                    var tc = new TimelineClip(clip, ContentYaml.Get(cm, "start") is { } st ? AnimationClipFile.Number(ctx, st, "a start") : 0f);
                    if (tc.Start < 0f) throw ctx.Error(cm, "a timeline clip starts at zero or later");
                    if (ContentYaml.Get(cm, "speed") is { } sp)
                    {
                        tc.Speed = AnimationClipFile.Number(ctx, sp, "a speed");
                        // Evaluate steps forward through the clip, and the default duration
                        // divides by the speed, so zero and negative values are refused.
                        if (!(tc.Speed > 0f)) throw ctx.Error(sp, "a timeline clip's speed must be positive");
                    }
                    if (ContentYaml.Get(cm, "clipIn") is { } ci) tc.ClipIn = AnimationClipFile.Number(ctx, ci, "a clip-in time");
                    // Set only when present, which leaves the default derived from speed and
                    // clipIn: a clip of length 2 at speed 2 then lasts 1 second.
                    if (ContentYaml.Get(cm, "duration") is { } du)
                    {
                        tc.Duration = AnimationClipFile.Number(ctx, du, "a duration");
                        if (!(tc.Duration > 0f)) throw ctx.Error(du, "a timeline clip's duration must be positive");
                    }
                    an.Clips.Add(tc);
                }
                asset.Tracks.Add(an);
            }
            else throw ctx.Error(typeNode, $"unknown track type '{type}' (known: activation, animation)");
        }
        // An explicit duration overrides the track ends: a shorter one cuts the tracks off, a
        // longer one adds time after them.
        if (ContentYaml.Get(map, "duration") is { } d)
        {
            float v = AnimationClipFile.Number(ctx, d, "a duration");
            if (v < 0f) throw ctx.Error(d, "a duration is zero or more seconds");
            asset.Duration = v;
        }
        return asset;
    }
}
