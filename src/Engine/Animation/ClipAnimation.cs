// The clip player: named states, one per clip, each with its time, speed, weight, wrap mode
// and an enabled (playing) flag. Each frame (FramePhase.Animation, scaled time unless
// UnscaledTime) the playing states advance, fire the events they pass, fade their weights
// and are sampled together onto the object tree (weights blend). A state that plays once
// stops at its end after applying its last values, which stay; Stop rewinds without sampling.
// Play enables a state at its current time (a stopped state is at 0), so setting Time first
// starts it elsewhere. With AnimatePhysics it advances in the fixed steps instead; culling
// based on renderers makes it stand still while nothing of its object is drawn. Content: `clip`
// (played on enable when playAutomatically), `clips`, `wrapMode`, `unscaledTime`,
// `animatePhysics`, `cullingType`.
using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a clip player may skip its work.</summary>
public enum AnimationCullingType
{
    /// <summary>Always advance and apply.</summary>
    AlwaysAnimate = 0,

    /// <summary>Stand still (no time, no events, no pose) while none of the object's renderers is drawn.</summary>
    BasedOnRenderers = 1,
}

public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>One clip of a ClipAnimation under a name, with its play state.</summary>
public sealed class AnimationState
{
    private readonly ClipAnimation owner;
    private float time;
    private float speed = 1f;
    internal float FadeTarget = -1f, FadeRate;
    internal bool FromInclusive = true, EndedThisPass;

    internal AnimationState(ClipAnimation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        Name = name;
        Clip = clip;
        WrapMode = owner.WrapMode != WrapMode.Default ? owner.WrapMode : clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;

    /// <summary>Seconds since the start, not wrapped (a looping state goes past its length).</summary>
    public float Time
    {
        get => time;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("A state time cannot be NaN.", nameof(value));
            time = value;
            FromInclusive = true;
        }
    }

    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A speed must be a finite number.");
            speed = value;
        }
    }

    /// <summary>Lengths per second (Speed / Length).</summary>
    public float NormalizedSpeed
    {
        get => Length > 0f ? speed / Length : 0f;
        set => Speed = value * Length;
    }

    public float Weight { get; set; } = 1f;

    /// <summary>Playing: advanced and sampled each frame.</summary>
    public bool Enabled { get; set; }

    /// <summary>Default uses the clip's own mode (and Default there plays once).</summary>
    public WrapMode WrapMode { get; set; }

    public int Layer { get; set; }

    public ClipAnimation Owner => owner;

    internal WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : WrapMode.Once;

    internal float SampleTime => AnimationSystem.Wrap(time, Length, EffectiveWrap);

    internal void Rewind()
    {
        time = 0f;
        FromInclusive = true;
        FadeTarget = -1f;
    }

    /// <summary>Moves the time on; true when a state that plays once has reached its end.</summary>
    internal bool Advance(float dt, SceneObject target)
    {
        float from = time;
        bool inclusive = FromInclusive;
        FromInclusive = false;
        float to = from + dt * speed;
        var mode = EffectiveWrap;
        float len = Length;
        bool ends = mode is WrapMode.Once or WrapMode.Default && (speed >= 0f ? to >= len : to <= 0f);
        if (ends) to = speed >= 0f ? len : 0f;
        time = to;
        AnimationSystem.FireEvents(target, Clip, mode, from, to, inclusive);
        return ends;
    }

    public override string ToString() => $"AnimationState({Name})";
}

public sealed class ClipAnimation : Behaviour, IAnimationPlayer, IEnumerable<AnimationState>
{
    [SerializeField] private AnimationClip? clip;
    [SerializeField] private AnimationClip[] clips = Array.Empty<AnimationClip>();
    [SerializeField] private string[] clipNames = Array.Empty<string>();
    [SerializeField] private bool playAutomatically = true;
    [SerializeField] private WrapMode wrapMode;
    [SerializeField] private bool unscaledTime;
    [SerializeField] private bool animatePhysics;
    [SerializeField] private AnimationCullingType cullingType;

    [NonSerialized] private List<AnimationState>? states;
    [NonSerialized] private AnimationBindings? bindings;
    [NonSerialized] private readonly List<string> queue = new();

    int IAnimationPlayer.Slot { get; set; } = -1;

    /// <summary>The default clip, played on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null && states is not null && Find(value.Name) is null) AddClip(value, value.Name);
        }
    }

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    /// <summary>The wrap mode new states take; setting it sets every state's mode too.</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            foreach (var s in States) s.WrapMode = value;
        }
    }

    /// <summary>Advance in unscaled time (menus that run while the game is paused).</summary>
    public bool UnscaledTime { get => unscaledTime; set => unscaledTime = value; }

    /// <summary>Advance in the fixed steps, with the physics bodies, by the fixed step length
    /// (scaled time: UnscaledTime does not apply), instead of once a frame.</summary>
    public bool AnimatePhysics { get => animatePhysics; set => animatePhysics = value; }

    /// <summary>Whether the player stands still while its object is not drawn.</summary>
    public AnimationCullingType CullingType
    {
        get => cullingType;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a culling type.");
            cullingType = value;
        }
    }

    bool IAnimationPlayer.OnPhysicsStep => animatePhysics;

    private List<AnimationState> States
    {
        get
        {
            if (states is not null) return states;
            states = new List<AnimationState>();
            if (clip is not null) states.Add(new AnimationState(this, clip.Name, clip));
            for (int i = 0; i < clips.Length; i++)
            {
                var c = clips[i];
                if (c is null) continue;
                var name = i < clipNames.Length && !string.IsNullOrEmpty(clipNames[i]) ? clipNames[i] : c.Name;
                if (Find(name) is null) states.Add(new AnimationState(this, name, c));
            }
            return states;
        }
    }

    public int ClipCount => States.Count;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public IEnumerator<AnimationState> GetEnumerator() => States.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private AnimationState? Find(string name)
    {
        var list = States;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Name == name) return list[i];
        return null;
    }

    private AnimationState Require(string name) =>
        Find(name) ?? throw new ArgumentException($"'{Name}' has no animation state '{name}' (has: {string.Join(", ", States.ConvertAll(s => s.Name))}).", nameof(name));

    /// <summary>Adds a clip under a name; a state of that name is replaced.</summary>
    public AnimationState AddClip(AnimationClip newClip, string name)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var list = States;
        int at = list.FindIndex(s => s.Name == name);
        var state = new AnimationState(this, name, newClip);
        if (at >= 0) list[at] = state; else list.Add(state);
        // Kept in the content fields so that a copy of the object has the same states.
        var names = new string[clips.Length];
        for (int i = 0; i < clips.Length; i++) names[i] = i < clipNames.Length && !string.IsNullOrEmpty(clipNames[i]) ? clipNames[i] : clips[i]?.Name ?? "";
        int ni = Array.IndexOf(names, name);
        if (ni >= 0) clips[ni] = newClip;
        else
        {
            Array.Resize(ref clips, clips.Length + 1);
            Array.Resize(ref names, names.Length + 1);
            clips[^1] = newClip;
            names[^1] = name;
        }
        clipNames = names;
        return state;
    }

    public void AddClip(AnimationClip newClip) => AddClip(newClip, newClip.Name);

    /// <summary>The clip of the state of that name; null when there is none.</summary>
    public AnimationClip? GetClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(name)?.Clip;
    }

    public void RemoveClip(string name)
    {
        States.RemoveAll(s => s.Name == name);
        int ni = Array.IndexOf(clipNames, name);
        if (ni >= 0 && ni < clips.Length)
        {
            var c = new List<AnimationClip>(clips); c.RemoveAt(ni); clips = c.ToArray();
            var n = new List<string>(clipNames); n.RemoveAt(ni); clipNames = n.ToArray();
        }
    }

    /// <summary>Any state playing.</summary>
    public bool IsPlaying
    {
        get
        {
            var list = States;
            for (int i = 0; i < list.Count; i++) if (list[i].Enabled) return true;
            return false;
        }
    }

    public bool IsStatePlaying(string name) => Find(name) is { Enabled: true };

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => clip is not null && Play(clip.Name);

    /// <summary>Plays a state from its current time, stopping the others (of its layer, or all); false when there is no such state.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(name);
        if (state is null) return false;
        foreach (var s in States)
            if (!ReferenceEquals(s, state) && (mode == PlayMode.StopAll || s.Layer == state.Layer)) StopState(s);
        state.Enabled = true;
        state.Weight = 1f;
        state.FadeTarget = -1f;
        return true;
    }

    /// <summary>Fades the state in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Require(name);
        if (!(fadeLength > 0f)) { Play(name, mode); return; }
        foreach (var s in States)
        {
            if (ReferenceEquals(s, state) || !s.Enabled || mode != PlayMode.StopAll && s.Layer != state.Layer) continue;
            s.FadeTarget = 0f;
            s.FadeRate = MathF.Max(s.Weight, 1e-3f) / fadeLength;
        }
        if (!state.Enabled) { state.Enabled = true; state.Weight = 0f; }
        state.FadeTarget = 1f;
        state.FadeRate = 1f / fadeLength;
    }

    /// <summary>Plays the state once every playing one has stopped (CompleteOthers), or at once.</summary>
    public void PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        Require(name);
        if (mode == QueueMode.PlayNow || !IsPlaying) { Rewound(name); return; }
        queue.Add(name);
    }

    private void Rewound(string name)
    {
        Require(name).Rewind();
        Play(name);
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        queue.Clear();
        foreach (var s in States) StopState(s);
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s) StopState(s);
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Rewind();
    }

    public void Rewind()
    {
        foreach (var s in States) s.Rewind();
    }

    public void Rewind(string name) => Find(name)?.Rewind();

    /// <summary>Applies every playing state at its current time; nothing advances and no event fires.</summary>
    public void Sample()
    {
        var b = bindings ??= new AnimationBindings(SceneObject);
        var list = States;
        b.BeginLayer();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.Enabled) b.Accumulate(b.MapOf(s.Clip), s.SampleTime, s.Weight);
        }
        b.EndLayer(1f);
        b.Apply();
    }

    /// <summary>Finds the animated objects again (after children were added, renamed or replaced).</summary>
    public void Rebind() => bindings?.Clear();

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (playAutomatically && clip is not null) Play(clip.Name);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Remove(this);
        Stop();
    }

    void IAnimationPlayer.Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled) return;
        if (cullingType == AnimationCullingType.BasedOnRenderers && AnimationSystem.RenderersHidden(SceneObject)) return;
        float dt = unscaledTime && !animatePhysics ? unscaledDelta : scaledDelta;
        var list = States;
        var target = SceneObject;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Enabled) continue;
            any = true;
            s.EndedThisPass = s.Advance(dt, target);
            if (s.FadeTarget >= 0f)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.FadeTarget, s.FadeRate * dt);
                if (s.Weight == s.FadeTarget)
                {
                    if (s.FadeTarget == 0f) s.EndedThisPass = true;
                    s.FadeTarget = -1f;
                }
            }
            // An event callback may have disabled us or destroyed the object.
            if (!IsActiveAndEnabled) return;
        }
        if (!any) { PlayNextQueued(); return; }
        Sample();
        bool stoppedOne = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.EndedThisPass) continue;
            s.EndedThisPass = false;
            StopState(s);
            stoppedOne = true;
        }
        if (stoppedOne) PlayNextQueued();
    }

    private void PlayNextQueued()
    {
        if (queue.Count == 0 || IsPlaying) return;
        var name = queue[0];
        queue.RemoveAt(0);
        if (Find(name) is not null) Rewound(name);
    }
}
