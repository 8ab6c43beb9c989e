// Random choices for the games, from the engine's one generator. Every "draw again until it
// differs" rule is drawn instead uniformly among the values it allows (the same chances, with
// no loop): RandomWithLastRandom never repeats its last child and, after a pattern A, B, A,
// avoids B too, relaxing that (and then the no-repeat rule) when the children are too few;
// the QC_Randomize actions report a range with too few numbers instead of drawing for ever.
// The scene-object choosers make a weighted choice; one of them keeps a history shared by
// every instance for the whole run.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

internal static class RandomDraw
{
    /// <summary>A uniform index of [0, n) that is none of the excluded ones; -1 when every index is excluded.</summary>
    public static int IndexExcept(int n, int a = -1, int b = -1, int c = -1)
    {
        int allowed = 0;
        for (int i = 0; i < n; i++) if (i != a && i != b && i != c) allowed++;
        if (allowed == 0) return -1;
        int k = Engine.Random.Range(0, allowed);
        for (int i = 0; i < n; i++)
            if (i != a && i != b && i != c && k-- == 0) return i;
        return -1;
    }

    /// <summary>A uniform number of [min, max] outside <paramref name="excluded"/>; null when there is none.</summary>
    public static int? NumberExcept(int min, int max, List<int> excluded)
    {
        if (min > max) return null;
        var inRange = new SortedSet<long>();
        foreach (var e in excluded) if (e >= min && e <= max) inRange.Add(e);
        long allowed = (long)max - min + 1 - inRange.Count;
        if (allowed <= 0) return null;
        long k = allowed <= int.MaxValue ? Engine.Random.Range(0, (int)allowed) : Math.Min(allowed - 1, (long)(Engine.Random.Value * allowed));
        long number = min + k;
        foreach (var e in inRange) if (e <= number) number++;
        return (int)number;
    }

    /// <summary>The weighted choice among candidate indices: r in [0, S], the first whose weight exceeds what is left of r; -1 when none does.</summary>
    public static int Weighted(List<int> candidates, FsmFloat[] weights)
    {
        float sum = 0f;
        foreach (var i in candidates) sum += weights[i].Value;
        float r = Engine.Random.Range(0f, sum);
        foreach (var i in candidates)
        {
            if (weights[i].Value > r) return i;
            r -= weights[i].Value;
        }
        return -1;
    }

    public static bool Contains(FsmArray array, int value)
    {
        foreach (var v in array.Values) if (v is int i && i == value) return true;
        return false;
    }

    public static void AddInts(FsmArray array, List<int> into)
    {
        foreach (var v in array.Values) if (v is int i) into.Add(i);
    }
}

/// <summary>Picks a child of the object, never the last one picked and, after A, B, A, not B either.</summary>
public sealed class RandomWithLastRandom : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmSceneObject storeResult = new();
    public FsmInt storeResultIndex1 = new();
    public FsmInt storeResultIndex2 = new();
    public FsmInt storeResultIndex3 = new();
    public FsmInt storeResultIndex4 = new();
    public FsmInt g = new();

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        storeResult = new FsmSceneObject();
        storeResultIndex1 = new FsmInt();
        storeResultIndex2 = new FsmInt();
        storeResultIndex3 = new FsmInt();
        storeResultIndex4 = new FsmInt();
        g = 5;
    }

    public override void OnEnter()
    {
        var so = Resolve(this, gameObject);
        int n = so is null ? 0 : so.Transform.ChildCount;
        if (n > 0)
        {
            int s1 = storeResultIndex1.Value, s2 = storeResultIndex2.Value, s3 = storeResultIndex3.Value, s4 = storeResultIndex4.Value;
            switch (g.Value)
            {
                case 5: Pick(so!, n, storeResultIndex1, 2, false, -1, -1, -1, -1); break;
                case 2: Pick(so!, n, storeResultIndex2, 3, s1 == s3, s1, s4, s3, s1); break;
                case 3: Pick(so!, n, storeResultIndex3, 4, s4 == s2, s1, s2, s4, s2); break;
                case 4: Pick(so!, n, storeResultIndex4, 1, s1 == s3, s1, s2, s3, s3); break;
                case 1: Pick(so!, n, storeResultIndex1, 2, s4 == s2, s2, s3, s4, s4); break;
            }
        }
        Finish();
    }

    private void Pick(SceneObject so, int n, FsmInt slot, int next, bool strict, int a, int b, int c, int last)
    {
        int index = strict ? RandomDraw.IndexExcept(n, a, b, c) : -1;
        if (index < 0) index = RandomDraw.IndexExcept(n, last);
        if (index < 0) index = RandomDraw.IndexExcept(n);
        slot.Value = index;
        storeResult.Value = so.Transform.GetChild(index).SceneObject;
        g.Value = next;
    }
}

/// <summary>What both three-number actions hold: the range, the array of used numbers and the three results.</summary>
public abstract class RandomizeAction : FsmStateAction
{
    public FsmArray array = new() { ElementKind = VariableKind.Int };
    public FsmInt min = new();
    public FsmInt max = new();
    public FsmInt storeResult1 = new();
    public FsmInt storeResult2 = new();
    public FsmInt storeResult3 = new();
    private protected readonly List<int> drawn = new(3);
    private protected readonly List<int> excluded = new();

    public override void Reset()
    {
        array = new FsmArray { ElementKind = VariableKind.Int };
        min = 0;
        max = 100;
        storeResult1 = new FsmInt();
        storeResult2 = new FsmInt();
        storeResult3 = new FsmInt();
    }

    /// <summary>Draws the next number outside <see cref="excluded"/> (and the numbers drawn so far) into <see cref="drawn"/>; false, reported, when none is left.</summary>
    private protected bool Draw(string whatIsTooFew)
    {
        excluded.AddRange(drawn);
        if (RandomDraw.NumberExcept(min.Value, max.Value, excluded) is not { } n)
        {
            Error(this, $"The range {min.Value} to {max.Value} {whatIsTooFew}: nothing was drawn.");
            return false;
        }
        drawn.Add(n);
        return true;
    }

    private protected void Store()
    {
        storeResult1.Value = drawn[0];
        storeResult2.Value = drawn[1];
        storeResult3.Value = drawn[2];
    }
}

/// <summary>Three different numbers of [min, max], at most one of them from <c>array</c>.</summary>
public sealed class QC_Randomize : RandomizeAction
{
    public override void OnEnter()
    {
        drawn.Clear();
        bool fromArray = false;
        for (int i = 0; i < 3; i++)
        {
            excluded.Clear();
            if (fromArray) RandomDraw.AddInts(array, excluded);
            if (!Draw($"does not hold three different numbers with at most one of array ({string.Join(", ", array.Values)})"))
            {
                Finish();
                return;
            }
            fromArray |= RandomDraw.Contains(array, drawn[i]);
        }
        Store();
        Finish();
    }
}

/// <summary>Three different numbers of [min, max] outside <c>array</c>, at most one from <c>arrayPrev</c>; remembers what it drew and held back.</summary>
public sealed class QC_Randomize_test : RandomizeAction
{
    public FsmArray arrayPrev = new() { ElementKind = VariableKind.Int };

    public override void Reset()
    {
        base.Reset();
        arrayPrev = new FsmArray { ElementKind = VariableKind.Int };
    }

    public override void OnEnter()
    {
        drawn.Clear();
        int fromPrev = -1;
        for (int i = 0; i < 3; i++)
        {
            excluded.Clear();
            RandomDraw.AddInts(array, excluded);
            if (fromPrev >= 0) RandomDraw.AddInts(arrayPrev, excluded);
            // Nothing is changed on failure, so the scene can empty the arrays and try again.
            if (!Draw($"has too few numbers outside array ({string.Join(", ", array.Values)}) and arrayPrev ({string.Join(", ", arrayPrev.Values)}) for three different ones; empty the arrays to start over"))
            {
                Finish();
                return;
            }
            if (fromPrev < 0 && RandomDraw.Contains(arrayPrev, drawn[i])) fromPrev = drawn[i];
        }
        if (fromPrev >= 0) arrayPrev.RemoveAt(arrayPrev.IndexOf(fromPrev));
        for (long k = min.Value; k <= max.Value; k++)
        {
            int v = (int)k;
            if (!drawn.Contains(v) && !RandomDraw.Contains(arrayPrev, v) && !RandomDraw.Contains(array, v)) arrayPrev.Add(v);
        }
        foreach (var v in drawn) array.Add(v);
        Store();
        Finish();
    }
}

/// <summary>The weighted choice of the scene-object choosers, over entries whose names are not excluded.</summary>
public abstract class SelectRandomSceneObjectAction : FsmStateAction
{
    public FsmSceneObject[] gameObjects = Array.Empty<FsmSceneObject>();
    public FsmFloat[] weights = Array.Empty<FsmFloat>();
    public FsmSceneObject storeSceneObject = new();
    private readonly List<int> candidates = new();

    public override void Reset()
    {
        gameObjects = new[] { new FsmSceneObject(), new FsmSceneObject(), new FsmSceneObject() };
        weights = new FsmFloat[] { 1f, 1f, 1f };
        storeSceneObject = new FsmSceneObject();
    }

    /// <summary>The chosen entry, or null when the list is empty, the output missing, the weights do not fit or nothing was chosen.</summary>
    protected SceneObject? Choose(Func<SceneObject?, bool> excluded, out bool chosen)
    {
        chosen = false;
        if (gameObjects.Length == 0 || storeSceneObject is null || storeSceneObject.IsNone) return null;
        if (weights.Length != gameObjects.Length)
        {
            Error(this, $"{gameObjects.Length} objects need {gameObjects.Length} weights, not {weights.Length}: nothing was chosen.");
            return null;
        }
        candidates.Clear();
        for (int i = 0; i < gameObjects.Length; i++) if (!excluded(gameObjects[i].Value)) candidates.Add(i);
        if (candidates.Count == 0 && AllowRestart())
            for (int i = 0; i < gameObjects.Length; i++) candidates.Add(i);
        int pick = RandomDraw.Weighted(candidates, weights);
        if (pick < 0) return null;
        chosen = true;
        var so = gameObjects[pick].Value;
        storeSceneObject.Value = so;
        return so;
    }

    /// <summary>When every entry is excluded: start over with all of them (and forget the history).</summary>
    protected virtual bool AllowRestart() => false;

    protected static bool SameName(SceneObject? a, SceneObject? b) => a && b && a!.Name == b!.Name;
}

/// <summary>A weighted choice of an object not named as the previous one.</summary>
public sealed class QJ_SelectRandomSceneObject : SelectRandomSceneObjectAction
{
    public FsmSceneObject previousSceneObject = new();
    private readonly Func<SceneObject?, bool> isPrevious;

    public QJ_SelectRandomSceneObject() => isPrevious = so => SameName(so, previousSceneObject.Value);

    public override void Reset()
    {
        base.Reset();
        previousSceneObject = new FsmSceneObject();
    }

    public override void OnEnter()
    {
        Choose(isPrevious, out _);
        Finish();
    }
}

/// <summary>A weighted choice that avoids the objects of the first entries of a history shared for the whole run.</summary>
public sealed class QJ_SelectRandomSceneObjectWithoutLastArray : SelectRandomSceneObjectAction
{
    private static readonly List<SceneObject?> lastUsed = new();
    public FsmInt dontReturnLastUsedCount;
    private readonly Func<SceneObject?, bool> wasUsed;

    static QJ_SelectRandomSceneObjectWithoutLastArray() => EngineLoop.AddResetAction(lastUsed.Clear);

    public QJ_SelectRandomSceneObjectWithoutLastArray()
    {
        dontReturnLastUsedCount = 0;
        wasUsed = so =>
        {
            int n = Math.Min(dontReturnLastUsedCount.Value, lastUsed.Count);
            for (int i = 0; i < n; i++) if (SameName(so, lastUsed[i])) return true;
            return false;
        };
    }

    /// <summary>The objects chosen so far, oldest first.</summary>
    public static IReadOnlyList<SceneObject?> LastUsed => lastUsed;

    public override void OnEnter()
    {
        var so = Choose(wasUsed, out bool chosen);
        if (chosen) lastUsed.Add(so);
        Finish();
    }

    protected override bool AllowRestart()
    {
        lastUsed.Clear();
        return true;
    }
}

/// <summary>Scatters the children of <c>eda</c> inside the area of <c>go</c> (100 in from its box), turned by 72 degrees each, and moves them under it.</summary>
public sealed class QB_CleverRandPosition : FsmStateAction
{
    public const float Inset = 100f;
    public const float Turn = 72f;
    public FsmSceneObject go = new();
    public FsmSceneObject eda = new();
    private float centreX, centreY, left, right, bottom, top;

    public override void OnEnter()
    {
        var area = go.Value;
        var items = eda.Value;
        if (!area || !items) return;
        var box = area!.GetComponent<BoxCollider>();
        var size = box is null ? Vector3.Zero : box.Size;
        centreX = area.Transform.Position.X;
        centreY = area.Transform.Position.Y;
        left = centreX - size.X / 2f + Inset;
        right = centreX + size.X / 2f - Inset;
        bottom = centreY - size.Y / 2f + Inset;
        top = centreY + size.Y / 2f - Inset;
        var children = new List<Transform>(items!.Transform.Children);
        float angle = 0f;
        foreach (var child in children)
        {
            child.Position = new Vector3(Engine.Random.Range(left, right), Engine.Random.Range(bottom, top), Inset);
            angle += Turn;
            child.EulerAngles = new Vector3(0f, 0f, angle);
            child.SetParent(area.Transform, true);
        }
    }
}
