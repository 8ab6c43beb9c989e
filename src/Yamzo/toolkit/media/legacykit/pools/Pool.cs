// Typed object pools of the older scene kit: objects handed out (active) and taken back
// (inactive) live in two ordered lists; a caller-supplied gate creates, fits, hides and
// destroys them. The surplus over the capacity is trimmed at once (no decay) or left to the
// manager's per-frame exponential decay. Each pool guards its lists with its own re-entrant
// lock, so pools may be used from several threads; the gate is called under that lock.
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>What the manager sees of every pool, whatever its object type.</summary>
public abstract class Pool
{
    /// <summary>The fraction of the surplus still kept; 1 when the decay starts.</summary>
    public float decayingMaximum;

    /// <summary>The level at or below which surplus objects are destroyed.</summary>
    public float decayThreshold = 0.75f;

    /// <summary>Highest number of objects in use seen since the last reset.</summary>
    public int requiredCapacity;

    public string name = "";

    /// <summary>Destroy all objects when the manager goes away.</summary>
    public bool autoClear;

    /// <summary>Also forget the pool when the manager goes away.</summary>
    public bool autoUnregister;

    public abstract int capacity { get; set; }

    public abstract float decay { get; set; }

    /// <summary>Destroys up to <paramref name="n_inactive"/> inactive objects (all when negative)
    /// and, only when <paramref name="n_active"/> is negative, every active one.</summary>
    public abstract void Clear(int n_inactive = -1, int n_active = 0);

    public abstract int count { get; }

    public abstract int countActive { get; }

    public void RequiredCapacity_Update()
    {
        int active = countActive;
        if (active > requiredCapacity) requiredCapacity = active;
    }

    public void RequiredCapacity_Reset() => requiredCapacity = 0;

    /// <summary>Kept for callers; there is nothing to report.</summary>
    public void RequiredCapacity_Log(bool reset = false) { }
}

public class Pool<T> : Pool where T : class
{
    /// <summary>The object policy of a pool.</summary>
    public abstract class Gate
    {
        /// <summary>A new object suited to <paramref name="args"/>.</summary>
        public abstract T Create(object? args = null);

        /// <summary>Without force: the object when it suits the arguments, else null. With force:
        /// an object that suits them, possibly a replacement (the gate destroys the old one).</summary>
        public abstract T? Show(T obj, object? args = null, bool force = false);

        public virtual void Destroy(T obj) { }

        public virtual void Hide(T obj) { }
    }

    private int _capacity;
    private float _decay;
    private readonly LinkedList<T> active = new();
    private readonly LinkedList<T> inactive = new();
    private Dictionary<T, LinkedListNode<T>>? active_map;
    private readonly Gate _gate;
    private readonly object _lock = new();

    public Pool(Gate gate, string? name = null, int capacity = 0, float decay = 0f, bool clear = true, bool fast = false, float decayThreshold = 0.75f)
    {
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        this.name = name ?? typeof(T).FullName ?? typeof(T).Name;
        this.decay = decay;
        this.capacity = capacity;
        autoClear = clear;
        fastSearch = fast;
        this.decayThreshold = decayThreshold;
        PoolManager.Register(this);
    }

    public Gate gate => _gate;

    public override int capacity
    {
        get { lock (_lock) return _capacity; }
        set
        {
            lock (_lock)
            {
                _capacity = Math.Abs(value);
                int d = _capacity - count;
                if (d >= 1 && value >= 1)
                {
                    for (int i = 0; i < d; i++) inactive.AddLast(_gate.Create());
                }
                else if (d < 0 && _decay <= 0f)
                {
                    Clear(-d, 0);
                }
            }
        }
    }

    public override float decay
    {
        get => _decay;
        set
        {
            _decay = value;
            PoolManager.RegisterDecay(this);
        }
    }

    public override int count
    {
        get { lock (_lock) return active.Count + inactive.Count; }
    }

    public override int countActive
    {
        get { lock (_lock) return active.Count; }
    }

    public bool fastSearch
    {
        get { lock (_lock) return active_map != null; }
        set
        {
            lock (_lock)
            {
                if (!value)
                {
                    active_map = null;
                    return;
                }
                if (active_map != null) return;
                active_map = new Dictionary<T, LinkedListNode<T>>(ReferenceEqualityComparer.Instance);
                for (var node = active.First; node != null; node = node.Next) active_map[node.Value] = node;
            }
        }
    }

    /// <summary>The active objects, oldest first; the lock is held for the whole pass.</summary>
    public IEnumerable<T> Taken
    {
        get
        {
            lock (_lock)
            {
                for (var node = active.First; node != null; node = node.Next) yield return node.Value;
            }
        }
    }

    public override void Clear(int n_inactive = -1, int n_active = 0)
    {
        lock (_lock)
        {
            ClearList(inactive, n_inactive, false);
            if (n_active < 0) ClearList(active, n_active, true);
        }
    }

    private void ClearList(LinkedList<T> list, int n, bool mapped)
    {
        int k = n < 0 ? list.Count : Math.Min(n, list.Count);
        for (int i = 0; i < k; i++)
        {
            var last = list.Last!;
            _gate.Destroy(last.Value);
            list.RemoveLast();
            if (mapped) active_map?.Remove(last.Value);
        }
    }

    public T Take()
    {
        PoolManager.Touch();
        lock (_lock)
        {
            var node = inactive.First;
            if (node != null)
            {
                inactive.RemoveFirst();
                AddActive(node);
            }
            else
            {
                node = AddActive(new LinkedListNode<T>(_gate.Create()));
            }
            _gate.Show(node.Value);
            return node.Value;
        }
    }

    public T Take(object? args)
    {
        PoolManager.Touch();
        lock (_lock)
        {
            if (inactive.First == null)
            {
                var created = _gate.Create(args);
                AddActive(new LinkedListNode<T>(created));
                _gate.Show(created, args, true);
                return created;
            }
            var chosen = inactive.First;
            while (chosen != null && _gate.Show(chosen.Value, args) == null) chosen = chosen.Next;
            if (chosen == null)
            {
                chosen = inactive.First;
                chosen.Value = _gate.Show(chosen.Value, args, true)!;
            }
            inactive.Remove(chosen);
            AddActive(chosen);
            return chosen.Value;
        }
    }

    private LinkedListNode<T> AddActive(LinkedListNode<T> node)
    {
        active.AddLast(node);
        if (active_map != null) active_map[node.Value] = node;
        return node;
    }

    /// <summary>Takes the object back; null when it was taken back, the object itself when it is
    /// not one of this pool's active objects. Callers store the result in their reference.</summary>
    public T? Release(T? obj)
    {
        if (obj == null) return null;
        PoolManager.Touch();
        lock (_lock)
        {
            var node = Find(obj);
            if (node == null) return obj;
            if (_decay > 0f || count <= _capacity)
            {
                _gate.Hide(obj);
                RemoveActive(node);
                inactive.AddLast(node);
            }
            else
            {
                _gate.Destroy(obj);
                RemoveActive(node);
            }
            return null;
        }
    }

    private LinkedListNode<T>? Find(T obj)
    {
        if (active_map != null) return active_map.GetValueOrDefault(obj);
        for (var node = active.Last; node != null; node = node.Previous)
        {
            if (ReferenceEquals(node.Value, obj)) return node;
        }
        return null;
    }

    private void RemoveActive(LinkedListNode<T> node)
    {
        active.Remove(node);
        active_map?.Remove(node.Value);
    }
}
