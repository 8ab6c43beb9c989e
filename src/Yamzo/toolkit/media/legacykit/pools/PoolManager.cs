// The scene's keeper of object pools: registers every pool, applies per-pool settings given as
// short hint lines ("name: capacity=4, decay=2.5, clear=false"; an unnamed line sets the base
// for the named lines after it), runs the decay of the surplus once per frame and empties the
// pools when its scene goes away. Created on first use in the current scene when none exists.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>
/// Pool registration is static and outlives any one manager, while the hints belong to the
/// instance. A pool's settings therefore come from whichever manager is present when it registers,
/// and again from each later manager as it wakes.
/// </summary>
[SceneSingleton(OnlyActive = true, AutoCreate = true)]
public class PoolManager : SceneSingleton<PoolManager>
{
    /// <summary>One pool's settings; each has a flag that says whether it was given.</summary>
    public record struct Hint
    {
        public int Capacity;
        public bool CapacityIsSet;
        public float Decay;
        public bool DecayIsSet;
        public bool Clear;
        public bool ClearIsSet;

        public override readonly string ToString()
        {
            var parts = new List<string>(3);
            if (CapacityIsSet) parts.Add("Capacity=" + Capacity.ToString(CultureInfo.InvariantCulture));
            if (DecayIsSet) parts.Add("Decay=" + Decay.ToString(CultureInfo.InvariantCulture));
            if (ClearIsSet) parts.Add("Clear=" + (Clear ? "True" : "False"));
            return "Hints{" + string.Join(", ", parts) + "}";
        }
    }

    private const float SmallestPositive = 1.4e-45f;

    /// <summary>The hint lines set on the component in the scene.</summary>
    public List<string> Hints = new();

    public Hint default_hint;

    /// <summary>
    /// Null until the first lookup or added hint. Once it is built, later edits to Hints are not
    /// read.
    /// </summary>
    private Dictionary<string, Hint>? hints_map;

    public static HashSet<Pool>? Pools { get; private set; }

    public static HashSet<Pool> DecayingPools { get; private set; } = new(ReferenceEqualityComparer.Instance);

    static PoolManager()
    {
        EngineLoop.AddResetAction(static () =>
        {
            // Pools may go back to null because its readers check for that; DecayingPools needs an
            // empty set, since Decay enumerates it unchecked.
            Pools = null;
            DecayingPools = new HashSet<Pool>(ReferenceEqualityComparer.Instance);
        });
    }

    /// <summary>Makes sure a manager exists in the current scene.</summary>
    internal static void Touch() => _ = Instance;

    public static void Register(Pool pool)
    {
        Pools ??= new HashSet<Pool>(ReferenceEqualityComparer.Instance);
        var manager = Instance;
        // The Pool constructor registers after setting its own decay and capacity, so a hint
        // overrides the constructor's arguments.
        if (manager.IsAlive()) manager!.ApplyHint(pool);
        Pools.Add(pool);
    }

    public static void RegisterDecay(Pool pool)
    {
        float decay = pool.decay;
        // A zero, negative or NaN decay fails this test. An infinite one is also kept out of the
        // per-frame decay, yet Pool still sees a decay above zero and does not trim at once, so
        // the surplus stays.
        if (decay > SmallestPositive && !float.IsInfinity(decay))
        {
            pool.decayingMaximum = 1f;
            DecayingPools.Add(pool);
        }
        else
        {
            DecayingPools.Remove(pool);
        }
    }

    /// <summary>The registered pools of that name.</summary>
    public static IEnumerable<Pool> FindPools(string name)
    {
        if (Pools == null) yield break;
        foreach (var pool in Pools)
        {
            if (pool.name == name) yield return pool;
        }
    }

    public void AddHint(string text)
    {
        EnsureHintsMap();
        var (name, hint) = ParseLine(text);
        if (string.IsNullOrEmpty(name)) return;
        // An unnamed line stops above: it changes only the base for lines parsed later and touches
        // no pool.
        foreach (var pool in FindPools(name)) ApplyHint(pool, hint);
    }

    public Hint GetHint(string? name)
    {
        EnsureHintsMap();
        if (string.IsNullOrEmpty(name)) return default;
        // An unknown name yields a hint with no flag set, which changes nothing; the base hint
        // does not reach such pools.
        return hints_map!.GetValueOrDefault(name);
    }

    public void ApplyHint(Pool pool) => ApplyHint(pool, GetHint(pool.name));

    public void ApplyHint(Pool pool, Hint hint)
    {
        // Decay goes first because the capacity setter destroys surplus inactive objects at once
        // when decay is not positive.
        if (hint.DecayIsSet) pool.decay = hint.Decay;
        if (hint.CapacityIsSet) pool.capacity = hint.Capacity;
        if (hint.ClearIsSet) pool.autoClear = hint.Clear;
    }

    private void EnsureHintsMap()
    {
        if (hints_map != null) return;
        // Assigned before the loop because ParseLine writes into it. Lines run in list order, as
        // each named line copies the base as it stands then.
        hints_map = new Dictionary<string, Hint>();
        foreach (var line in Hints) ParseLine(line);
    }

    /// <summary>One hint line: the name (empty for the base) and the hint it gives.</summary>
    private (string Name, Hint Hint) ParseLine(string? text)
    {
        string line = (text ?? "").Trim();
        if (line.Length == 0) return ("", default);
        var parts = line.Split(':');
        if (parts.Length == 1)
        {
            default_hint = ParseHint(parts[0].Trim(), default_hint);
            return ("", default_hint);
        }
        string name = parts[0].Trim();
        if (name.Length == 0)
        {
            default_hint = ParseHint(parts[1], default_hint);
            return ("", default_hint);
        }
        var hint = ParseHint(parts[1], default_hint);
        // A repeated name replaces the earlier hint whole, starting again from the base.
        hints_map![name] = hint;
        return (name, hint);
    }

    /// <summary>
    /// The hint is a struct passed by value, so the caller's base stays unchanged. With base
    /// "capacity=4, decay=2.5", the line "a: decay=1" gives capacity 4 and decay 1.
    /// </summary>
    private static Hint ParseHint(string text, Hint hint)
    {
        foreach (var item in text.Split(','))
        {
            var pieces = item.Split('=');
            string key = pieces[0].Trim().ToLowerInvariant();
            string? value = pieces.Length > 1 ? pieces[1].Trim() : null;
            switch (key)
            {
                case "capacity":
                    // A missing or unreadable value clears the flag, even one inherited from the
                    // base, so "a: capacity=x" leaves that pool's capacity alone.
                    hint.CapacityIsSet = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out hint.Capacity);
                    break;
                case "decay":
                    hint.DecayIsSet = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out hint.Decay);
                    break;
                case "clear":
                    hint.ClearIsSet = bool.TryParse(value, out hint.Clear);
                    break;
            }
        }
        return hint;
    }

    protected override void Awake()
    {
        base.Awake();
        if (Pools == null) return;
        foreach (var pool in Pools) ApplyHint(pool);
    }

    protected override void Update() => Decay(Time.DeltaTime);

    /// <summary>One step of the surplus decay over <paramref name="dt"/> seconds.</summary>
    public static void Decay(float dt)
    {
        foreach (var pool in DecayingPools)
        {
            int n = pool.count, c = pool.capacity;
            if (n - c <= 0) continue;
            // Share of the surplus that is in use: negative when fewer objects than the capacity
            // are active, 1 when all are.
            float ratio = (float)(pool.countActive - c) / (n - c);
            float m = pool.decayingMaximum;
            if (m <= ratio)
            {
                m = ratio;
            }
            else if (m <= pool.decayThreshold)
            {
                // With capacity 4, 12 objects, 4 active and m at 0.74, this destroys ceil(0.26 *
                // 8) = 3 inactive objects, and the next round starts from 1 with a surplus of 5.
                pool.Clear((int)MathF.Ceiling((1f - m) * (n - c)), 0);
                m = 1f;
            }
            else
            {
                // Decay is a half-life in seconds: at 2.5, m halves every 2.5 seconds whatever the
                // frame rate.
                m *= MathF.Pow(2f, -dt / pool.decay);
            }
            pool.decayingMaximum = m;
        }
    }

    protected override void OnDestroy()
    {
        if (Pools == null) return;
        // A copy, because the second loop removes from Pools.
        var pools = new List<Pool>(Pools);
        foreach (var pool in pools)
        {
            // The second -1 destroys active objects too, so references still held by callers point
            // to destroyed objects. autoUnregister alone is enough to empty a pool.
            if (pool.autoClear || pool.autoUnregister) pool.Clear(-1, -1);
        }
        foreach (var pool in pools)
        {
            if (!pool.autoUnregister) continue;
            Pools.Remove(pool);
            DecayingPools.Remove(pool);
        }
    }
}
