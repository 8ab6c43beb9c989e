// A loaded (or loading) scene: its root objects in order. Objects of a scene wake only
// once the scene is live; a scene being built from content is not live yet.
using System.Collections.Generic;

namespace Engine;

public sealed class Scene
{
    private static int nextHandle;
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
        Handle = ++nextHandle;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public string Path { get; }
    public int Handle { get; }

    /// <summary>Loaded and not yet unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Objects wake and run (false while the scene is built).</summary>
    internal bool IsLive { get; set; }

    public int RootCount => roots.Count;

    public List<SceneObject> GetRootObjects() => new(roots);

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    internal IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject so)
    {
        if (!roots.Contains(so)) roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!roots.Remove(so)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), so);
    }

    public override string ToString() => $"Scene {Name} (#{BuildIndex})";
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A load or unload in progress: a wait for routines, with progress and a completion event.</summary>
public sealed class AsyncOperation : CustomYieldInstruction, ICompletingWait
{
    private System.Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 when asked; 0.9 when ready and waiting for activation; 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, a load stops at 0.9 until this is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public int Priority { get; set; }

    /// <summary>Why the operation failed (it is then done and changed nothing); null on success.</summary>
    public string? Error { get; internal set; }

    /// <summary>The scene loaded (or unloaded).</summary>
    public Scene? Scene { get; internal set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised when done; a handler added after completion runs at once.</summary>
    public event System.Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    void ICompletingWait.WhenDone(System.Action resume) => Completed += _ => resume();

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
