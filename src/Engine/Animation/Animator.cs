// The state-machine player of an AnimatorController. Each frame (FramePhase.Animation, scaled
// time unless UpdateMode is UnscaledTime; or by hand with Update(dt)) every layer applies a
// pending Play, advances its state (and the state it blends into), fires the clip events it
// passes, takes at most one transition whose conditions hold (triggers it uses are consumed),
// and the layers are sampled onto the object tree, later layers over earlier by weight.
// Play takes effect at the next update, as Update(0) right after it shows. States loop when
// their clip's wrap mode loops; otherwise they hold the last frame while the normalized time
// goes on past 1. Hashes are StringToHash of a name or of "Layer.State" ("Base Layer.Idle").
// UpdateMode AnimatePhysics advances in the fixed steps; a culling mode skips the pose (or
// everything) while the object is not drawn. A recorder keeps the states of each update and
// plays them back (StartRecording, StartPlayback, PlaybackTime, StopPlayback).
using System;
using System.Collections.Generic;
using System.Text;

namespace Engine;

public enum AnimatorUpdateMode
{
    Normal = 0,

    /// <summary>Advance in the fixed steps, with the physics, by the fixed step length.</summary>
    AnimatePhysics = 1,
    UnscaledTime = 2,
}

/// <summary>What the animator skips while none of its object's renderers is drawn.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,

    /// <summary>States, events and transitions go on; the pose is not written.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Nothing happens: time stands still.</summary>
    CullCompletely = 2,
}

public enum AnimatorRecorderMode
{
    Offline = 0,
    Playback = 1,
    Record = 2,
}

/// <summary>A layer's state as the animator shows it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed, float speedMultiplier)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        TagHash = Animator.StringToHash(state.Tag);
        NormalizedTime = normalizedTime;
        Length = state.LengthOrOne;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Loops;
    }

    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public int TagHash { get; }

    /// <summary>Whole part: completed passes; fraction: progress of the current pass.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public bool Loop { get; }

    /// <summary>Whether this is the state of that name ("Idle" or "Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return FullPathHash != 0 && (h == FullPathHash || h == ShortNameHash);
    }

    public bool IsTag(string tag) => FullPathHash != 0 && Animator.StringToHash(tag) == TagHash;
}

public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        Clip = clip;
        Weight = weight;
    }

    public AnimationClip Clip { get; }
    public float Weight { get; }
}

public sealed class Animator : Behaviour, IAnimationPlayer
{
    [SerializeField] private AnimatorController? controller;
    [SerializeField] private AnimatorUpdateMode updateMode;
    [SerializeField] private bool keepStateOnDisable;
    [SerializeField] private AnimatorCullingMode cullingMode;

    [NonSerialized] private AnimatorController? built;
    [NonSerialized] private LayerRun[] layers = Array.Empty<LayerRun>();
    [NonSerialized] private Value[] values = Array.Empty<Value>();
    [NonSerialized] private readonly Dictionary<int, int> parameterIndex = new();
    [NonSerialized] private AnimationBindings? bindings;
    [NonSerialized] private bool wasDisabled;
    [NonSerialized] private HashSet<string>? warned;
    private float speed = 1f;

    int IAnimationPlayer.Slot { get; set; } = -1;

    private struct Value
    {
        public float F;
        public int I;
        public bool B;
    }

    private sealed class LayerRun
    {
        public AnimatorControllerLayer Layer = null!;
        public float Weight;
        public int Current = -1, Next = -1;
        public float Time, NextTime;   // seconds in the state, unwrapped
        public float Elapsed, Duration;
        public bool FromInclusive, NextFromInclusive;
        public int PendingState = -1;
        public float PendingNormalized;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            built = null;
        }
    }

    /// <summary>Multiplies the time step of every layer; 0 freezes, negative runs states backwards.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A speed must be a finite number.");
            speed = value;
        }
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not an update mode.");
            updateMode = value;
        }
    }

    /// <summary>What is skipped while the object is not drawn (the frame's own update; Update(dt) by hand always runs).</summary>
    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a culling mode.");
            cullingMode = value;
        }
    }

    bool IAnimationPlayer.OnPhysicsStep => updateMode == AnimatorUpdateMode.AnimatePhysics;

    /// <summary>Keep states and parameters when disabled (otherwise enabling again starts over).</summary>
    public bool KeepStateOnDisable { get => keepStateOnDisable; set => keepStateOnDisable = value; }

    public int LayerCount => Ready() ? layers.Length : 0;

    /// <summary>The same hash for the same text in every run: CRC-32 of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Per-frame callers (conditions, speed parameters) hash names: no allocation for short ones.
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 256 ? stackalloc byte[max] : new byte[max];
        int count = Encoding.UTF8.GetBytes(name, bytes);
        uint crc = 0xFFFFFFFFu;
        foreach (var b in bytes[..count])
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }

    private bool Ready()
    {
        if (controller is null) return false;
        if (!ReferenceEquals(built, controller)) Build();
        return true;
    }

    private void Build()
    {
        built = controller;
        var c = controller!;
        parameterIndex.Clear();
        values = new Value[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++) parameterIndex[c.Parameters[i].NameHash] = i;
        ResetParameters();
        layers = new LayerRun[c.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRun { Layer = c.Layers[i] };
        ResetLayers();
        bindings?.Clear();
        // Recorded frames name states of the old controller.
        recorded.Clear();
        recorderMode = AnimatorRecorderMode.Offline;
        live = null;
    }

    private void ResetParameters()
    {
        var ps = controller!.Parameters;
        for (int i = 0; i < values.Length; i++)
            values[i] = new Value { F = ps[i].DefaultFloat, I = ps[i].DefaultInt, B = ps[i].DefaultBool };
    }

    private void ResetLayers()
    {
        foreach (var l in layers)
        {
            var d = l.Layer.DefaultState;
            l.Current = d is null ? -1 : l.Layer.States.IndexOf(d);
            l.Next = -1;
            l.Time = l.NextTime = l.Elapsed = l.Duration = 0f;
            l.FromInclusive = true;
            l.PendingState = -1;
            l.Weight = l == layers[0] ? 1f : l.Layer.DefaultWeight;
        }
    }

    /// <summary>Back to the default states at time 0 with default parameters; the animated objects are found again.</summary>
    public void Rebind()
    {
        bindings?.Clear();
        if (!Ready()) return;
        if (recorderMode == AnimatorRecorderMode.Playback) { recorderMode = AnimatorRecorderMode.Offline; live = null; }
        ResetParameters();
        ResetLayers();
    }

    // The recorder: while recording, every update keeps the layers' states; playback shows a
    // recorded moment (PlaybackTime) instead of running, and stopping it goes back to where the
    // animator was when playback began. Stopping playback when none runs changes nothing.

    private struct LayerSnapshot
    {
        public int Current, Next;
        public float Time, NextTime, Elapsed, Duration, Weight;
        public bool FromInclusive, NextFromInclusive;
    }

    [NonSerialized] private readonly List<(float Time, LayerSnapshot[] Layers)> recorded = new();
    [NonSerialized] private AnimatorRecorderMode recorderMode;
    [NonSerialized] private LayerSnapshot[]? live;
    [NonSerialized] private int recordLimit;
    [NonSerialized] private float recordClock, playbackTime;

    public AnimatorRecorderMode RecorderMode => recorderMode;

    /// <summary>Time of the first recorded frame; -1 when nothing is recorded.</summary>
    public float RecorderStartTime => recorded.Count > 0 ? recorded[0].Time : -1f;

    /// <summary>Time of the last recorded frame once recording stopped; -1 while recording or when nothing is recorded.</summary>
    public float RecorderStopTime => recorded.Count > 0 && recorderMode != AnimatorRecorderMode.Record ? recorded[^1].Time : -1f;

    /// <summary>
    /// Drops any earlier recording and keeps the state after every update from now on (the
    /// present state is the frame at time 0). <paramref name="frameCount"/> above 0 keeps only
    /// that many latest frames; 0 keeps all.
    /// </summary>
    public void StartRecording(int frameCount = 0)
    {
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount, "A frame count cannot be negative.");
        if (!Ready()) throw new InvalidOperationException($"The animator on '{Name}' has no controller to record.");
        if (recorderMode == AnimatorRecorderMode.Playback) StopPlayback();
        recorded.Clear();
        recordLimit = frameCount;
        recordClock = 0f;
        recorderMode = AnimatorRecorderMode.Record;
        Record();
    }

    public void StopRecording()
    {
        if (recorderMode == AnimatorRecorderMode.Record) recorderMode = AnimatorRecorderMode.Offline;
    }

    /// <summary>Shows the recording from its first frame; the animator stops running until StopPlayback.</summary>
    public void StartPlayback()
    {
        if (!Ready()) throw new InvalidOperationException($"The animator on '{Name}' has no controller.");
        if (recorderMode == AnimatorRecorderMode.Record) StopRecording();
        if (recorded.Count == 0) throw new InvalidOperationException($"The animator on '{Name}' has nothing recorded to play back.");
        if (recorderMode == AnimatorRecorderMode.Playback) return;
        live = Snapshot();
        recorderMode = AnimatorRecorderMode.Playback;
        PlaybackTime = RecorderStartTime;
    }

    /// <summary>Leaves playback: the animator runs on from the state it had when playback began. No playback: no change.</summary>
    public void StopPlayback()
    {
        if (recorderMode != AnimatorRecorderMode.Playback) return;
        recorderMode = AnimatorRecorderMode.Offline;
        if (live is not null) Restore(live);
        live = null;
        if (SceneObject) Sample();
    }

    /// <summary>The recorded moment shown during playback (clamped to the recording).</summary>
    public float PlaybackTime
    {
        get => recorderMode == AnimatorRecorderMode.Playback ? playbackTime : -1f;
        set
        {
            if (recorderMode != AnimatorRecorderMode.Playback) throw new InvalidOperationException($"The animator on '{Name}' is not in playback.");
            if (float.IsNaN(value)) throw new ArgumentException("A playback time cannot be NaN.", nameof(value));
            playbackTime = Math.Clamp(value, recorded[0].Time, recorded[^1].Time);
            // The frame at or before the time.
            int at = 0;
            while (at + 1 < recorded.Count && recorded[at + 1].Time <= playbackTime) at++;
            Restore(recorded[at].Layers);
            if (SceneObject) Sample();
        }
    }

    private void Record()
    {
        recorded.Add((recordClock, Snapshot()));
        if (recordLimit > 0 && recorded.Count > recordLimit) recorded.RemoveAt(0);
    }

    private LayerSnapshot[] Snapshot()
    {
        var snap = new LayerSnapshot[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            snap[i] = new LayerSnapshot
            {
                Current = l.Current, Next = l.Next, Time = l.Time, NextTime = l.NextTime,
                Elapsed = l.Elapsed, Duration = l.Duration, Weight = l.Weight,
                FromInclusive = l.FromInclusive, NextFromInclusive = l.NextFromInclusive,
            };
        }
        return snap;
    }

    private void Restore(LayerSnapshot[] snap)
    {
        for (int i = 0; i < layers.Length && i < snap.Length; i++)
        {
            var l = layers[i];
            var s = snap[i];
            l.Current = s.Current; l.Next = s.Next; l.Time = s.Time; l.NextTime = s.NextTime;
            l.Elapsed = s.Elapsed; l.Duration = s.Duration; l.Weight = s.Weight;
            l.FromInclusive = s.FromInclusive; l.NextFromInclusive = s.NextFromInclusive;
        }
    }

    // Parameters.

    private int Param(int hash, AnimatorControllerParameterType type, string? name)
    {
        if (!Ready()) { Warn(name ?? hash.ToString(), "has no controller"); return -1; }
        if (!parameterIndex.TryGetValue(hash, out int i)) { Warn(name ?? hash.ToString(), "parameter does not exist"); return -1; }
        var p = controller!.Parameters[i];
        if (p.Type != type) { Warn(p.Name, $"is a {p.Type} parameter, not a {type}"); return -1; }
        return i;
    }

    private void Warn(string what, string why)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(what + why)) EngineLog.Warning($"Animator on '{Name}': '{what}' {why}.");
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    private void SetFloat(int hash, float value, string? name) { int i = Param(hash, AnimatorControllerParameterType.Float, name); if (i >= 0) values[i].F = value; }
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);
    private float GetFloat(int hash, string? name) { int i = Param(hash, AnimatorControllerParameterType.Float, name); return i >= 0 ? values[i].F : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    private void SetInteger(int hash, int value, string? name) { int i = Param(hash, AnimatorControllerParameterType.Int, name); if (i >= 0) values[i].I = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);
    private int GetInteger(int hash, string? name) { int i = Param(hash, AnimatorControllerParameterType.Int, name); return i >= 0 ? values[i].I : 0; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    private void SetBool(int hash, bool value, string? name) { int i = Param(hash, AnimatorControllerParameterType.Bool, name); if (i >= 0) values[i].B = value; }
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);
    private bool GetBool(int hash, string? name) { int i = Param(hash, AnimatorControllerParameterType.Bool, name); return i >= 0 && values[i].B; }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name, true);
    public void SetTrigger(int hash) => SetTrigger(hash, null, true);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), name, false);
    public void ResetTrigger(int hash) => SetTrigger(hash, null, false);
    private void SetTrigger(int hash, string? name, bool on) { int i = Param(hash, AnimatorControllerParameterType.Trigger, name); if (i >= 0) values[i].B = on; }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) { int i = Param(StringToHash(name), AnimatorControllerParameterType.Trigger, name); return i >= 0 && values[i].B; }

    // Layers and states.

    private LayerRun LayerAt(int layer)
    {
        if (!Ready()) throw new InvalidOperationException($"The animator on '{Name}' has no controller.");
        if ((uint)layer >= (uint)layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The controller has {layers.Length} layers.");
        return layers[layer];
    }

    public string GetLayerName(int layer) => LayerAt(layer).Layer.Name;

    public int GetLayerIndex(string name)
    {
        if (!Ready()) return -1;
        for (int i = 0; i < layers.Length; i++) if (layers[i].Layer.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => LayerAt(layer).Weight;
    public void SetLayerWeight(int layer, float weight) => LayerAt(layer).Weight = Math.Clamp(weight, 0f, 1f);

    public bool HasState(int layer, int stateHash) => LayerAt(layer).Layer.IndexOfHash(stateHash) >= 0;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Switches the layer to the state at the next update, from <paramref name="normalizedTime"/>
    /// (negative infinity: where it is when it is the current state, else 0); layer -1 is the first
    /// layer that has it. An unknown state is an error.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Ready()) throw new InvalidOperationException($"The animator on '{Name}' has no controller.");
        int from = layer < 0 ? 0 : layer, to = layer < 0 ? layers.Length - 1 : layer;
        for (int li = from; li <= to; li++)
        {
            var l = LayerAt(li);
            int si = l.Layer.IndexOfHash(hash);
            if (si < 0) continue;
            l.PendingState = si;
            l.PendingNormalized = normalizedTime;
            return;
        }
        var where = layer < 0 ? "any layer" : $"layer {layer}";
        throw new ArgumentException($"Animator on '{Name}': no state '{name ?? hash.ToString()}' in {where} of '{controller!.Name}'.", name is null ? "stateHash" : "stateName");
    }

    /// <summary>Seconds-based form of Play: the time is in seconds of the state.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        if (!Ready()) throw new InvalidOperationException($"The animator on '{Name}' has no controller.");
        int hash = StringToHash(stateName);
        for (int li = layer < 0 ? 0 : layer; li <= (layer < 0 ? layers.Length - 1 : layer); li++)
        {
            int si = LayerAt(li).Layer.IndexOfHash(hash);
            if (si < 0) continue;
            Play(hash, li, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / layers[li].Layer.States[si].LengthOrOne, stateName);
            return;
        }
        Play(hash, layer, 0f, stateName);
    }

    public bool IsInTransition(int layer) => LayerAt(layer).Next >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l.Current < 0 ? default : Info(l, l.Current, l.Time);
    }

    /// <summary>The state the layer blends into; empty (IsName false for all) when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l.Next < 0 ? default : Info(l, l.Next, l.NextTime);
    }

    private AnimatorStateInfo Info(LayerRun l, int index, float time)
    {
        var s = l.Layer.States[index];
        return new AnimatorStateInfo(s, time / s.LengthOrOne, s.Speed, SpeedFactor(s));
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var l = LayerAt(layer);
        if (l.Current < 0 || l.Layer.States[l.Current].Clip is not { } c) return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(c, l.Next >= 0 ? 1f - Progress(l) : 1f) };
    }

    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        var l = LayerAt(layer);
        return l.Current >= 0 && l.Layer.States[l.Current].Clip is not null ? 1 : 0;
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layer)
    {
        var l = LayerAt(layer);
        if (l.Next < 0 || l.Layer.States[l.Next].Clip is not { } c) return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(c, Progress(l)) };
    }

    private static float Progress(LayerRun l) => l.Duration > 0f ? Math.Clamp(l.Elapsed / l.Duration, 0f, 1f) : 1f;

    private float SpeedFactor(AnimatorState s)
    {
        if (s.SpeedParameter is not { } p) return 1f;
        return parameterIndex.TryGetValue(StringToHash(p), out int i) && controller!.Parameters[i].Type == AnimatorControllerParameterType.Float ? values[i].F : 1f;
    }

    // Stepping.

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times Speed) and applies the pose; 0 applies pending plays and the pose.</summary>
    public void Update(float deltaTime) => Advance(deltaTime, true);

    private void Advance(float deltaTime, bool writePose)
    {
        if (!Ready() || !SceneObject) return;
        // Playback shows the recording; the machine waits (plays asked for stay pending).
        if (recorderMode == AnimatorRecorderMode.Playback) return;
        float d = deltaTime * speed;
        var target = SceneObject;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.PendingState >= 0) ApplyPlay(l);
            if (l.Current < 0) continue;
            var state = l.Layer.States[l.Current];
            float prevN = l.Time / state.LengthOrOne;
            float prevTime = l.Time;
            l.Time += d * state.Speed * SpeedFactor(state);
            if (state.Clip is { } clip) AnimationSystem.FireEvents(target, clip, StateWrap(state), prevTime, l.Time, l.FromInclusive);
            l.FromInclusive = false;
            if (l.Next >= 0)
            {
                var next = l.Layer.States[l.Next];
                float prevNext = l.NextTime;
                l.NextTime += d * next.Speed * SpeedFactor(next);
                if (next.Clip is { } nc) AnimationSystem.FireEvents(target, nc, StateWrap(next), prevNext, l.NextTime, l.NextFromInclusive);
                l.NextFromInclusive = false;
                l.Elapsed += MathF.Abs(d);
                if (l.Elapsed >= l.Duration) Finish(l);
            }
            else TryTransition(l, state, prevN, l.Time / state.LengthOrOne);
            if (!target || built is null) return;   // an event callback removed the object or changed the controller
        }
        if (recorderMode == AnimatorRecorderMode.Record)
        {
            recordClock += deltaTime;
            Record();
        }
        if (writePose) Sample();
    }

    private static WrapMode StateWrap(AnimatorState s) => s.Clip is { WrapMode: WrapMode.Loop or WrapMode.PingPong } c ? c.WrapMode : WrapMode.ClampForever;

    private static void ApplyPlay(LayerRun l)
    {
        int si = l.PendingState;
        l.PendingState = -1;
        var s = l.Layer.States[si];
        float n = l.PendingNormalized;
        if (float.IsNegativeInfinity(n))
        {
            if (si == l.Current && l.Next < 0) return;
            n = 0f;
        }
        l.Current = si;
        l.Next = -1;
        l.Time = n * s.LengthOrOne;
        l.FromInclusive = true;
    }

    private static void Finish(LayerRun l)
    {
        l.Current = l.Next;
        l.Time = l.NextTime;
        l.FromInclusive = l.NextFromInclusive;
        l.Next = -1;
        l.Elapsed = l.Duration = 0f;
    }

    private void TryTransition(LayerRun l, AnimatorState state, float prevN, float curN)
    {
        foreach (var t in l.Layer.AnyStateTransitions)
            if (!ReferenceEquals(t.Destination, state) && CanTake(t, state, prevN, curN)) { Take(l, t); return; }
        foreach (var t in state.Transitions)
            if (CanTake(t, state, prevN, curN)) { Take(l, t); return; }
    }

    private bool CanTake(AnimatorStateTransition t, AnimatorState from, float prevN, float curN)
    {
        if (t.HasExitTime && !PassedExit(t.ExitTime, from.Loops, prevN, curN)) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private static bool PassedExit(float exit, bool loops, float prevN, float curN)
    {
        if (loops && exit < 1f)
            return curN - MathF.Floor(curN) >= exit || MathF.Floor(curN) > MathF.Floor(prevN);
        return curN >= exit;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!parameterIndex.TryGetValue(StringToHash(c.Parameter), out int i)) return false;
        var v = values[i];
        switch (controller!.Parameters[i].Type)
        {
            case AnimatorControllerParameterType.Trigger:
            case AnimatorControllerParameterType.Bool:
                return c.Mode == AnimatorConditionMode.IfNot ? !v.B : v.B;
            case AnimatorControllerParameterType.Int:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v.I > c.Threshold,
                    AnimatorConditionMode.Less => v.I < c.Threshold,
                    AnimatorConditionMode.Equals => v.I == (int)c.Threshold,
                    AnimatorConditionMode.NotEqual => v.I != (int)c.Threshold,
                    _ => false,
                };
            default:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => v.F > c.Threshold,
                    AnimatorConditionMode.Less => v.F < c.Threshold,
                    _ => false,
                };
        }
    }

    private void Take(LayerRun l, AnimatorStateTransition t)
    {
        // The triggers a transition tests are used up by it.
        foreach (var c in t.Conditions)
            if (parameterIndex.TryGetValue(StringToHash(c.Parameter), out int i) && controller!.Parameters[i].Type == AnimatorControllerParameterType.Trigger)
                values[i].B = false;
        int dest = l.Layer.States.IndexOf(t.Destination);
        float start = t.Offset * t.Destination.LengthOrOne;
        if (t.Duration <= 0f)
        {
            l.Current = dest;
            l.Time = start;
            l.FromInclusive = true;
            return;
        }
        l.Next = dest;
        l.NextTime = start;
        l.NextFromInclusive = true;
        l.Elapsed = 0f;
        l.Duration = t.Duration;
    }

    private void Sample()
    {
        var b = bindings ??= new AnimationBindings(SceneObject);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current < 0) continue;
            b.BeginLayer();
            float p = l.Next >= 0 ? Progress(l) : 0f;
            var cur = l.Layer.States[l.Current];
            if (cur.Clip is { } c) b.Accumulate(b.MapOf(c), AnimationSystem.Wrap(l.Time, c.Length, StateWrap(cur)), 1f - p);
            if (l.Next >= 0 && l.Layer.States[l.Next].Clip is { } nc)
                b.Accumulate(b.MapOf(nc), AnimationSystem.Wrap(l.NextTime, nc.Length, StateWrap(l.Layer.States[l.Next])), p);
            b.EndLayer(li == 0 ? 1f : l.Weight);
        }
        b.Apply();
    }

    protected internal override void OnEnable()
    {
        if (wasDisabled && !keepStateOnDisable && Ready()) { ResetParameters(); ResetLayers(); }
        wasDisabled = false;
        AnimationSystem.Add(this);
    }

    protected internal override void OnDisable()
    {
        wasDisabled = true;
        AnimationSystem.Remove(this);
    }

    void IAnimationPlayer.Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled) return;
        bool hidden = cullingMode != AnimatorCullingMode.AlwaysAnimate && AnimationSystem.RenderersHidden(SceneObject);
        if (hidden && cullingMode == AnimatorCullingMode.CullCompletely) return;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta, !hidden);
    }
}
