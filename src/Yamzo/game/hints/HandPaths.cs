// Where the hand goes in particular games.
//  - QG_GAS_LetterHelpHand: in the letter game where the child drives liquid along the strokes
//    (one pipe line each), keeps the points from the liquid's head to the end of the current
//    stroke and hands them to the adaptive hand; on a first play it calls the hand at once.
//  - QM_CAK_Hand_PathContainer: the cake's decoration path as sub-paths; walks the hand along what
//    is left of each, to its last point (the duration it reports is the walk it does).
//  - QM_PIC_Hand: runs the hand along one dotted line, from its far end back to its origin.
//  - QM_CAK_Hand_Go, QM_PIC_HandGo: the actions through which a machine starts either and stores
//    the demonstration's length.
// The components fade the hand with QM_CAK_Appear_Disappear and move it with tweens.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Tiko.ToolKit.GameSystems.WaterWriting;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Behaviours;
using Zoriri.Runtime.Actions;

namespace Zoriri.Hints;

public sealed class QG_GAS_LetterHelpHand : FsmStateAction
{
    public const string FirstPlayKey = "QG/GSS/FirstPlay";
    public const string ForceHandVariable = "Roror/Hand/ForceHand";
    private const float Tick = 0.1f;
    private const float SameHead = 1e-10f;

    public FsmVector3 OriginPos = new();
    public FsmSceneObject pipesObject = new();
    public FsmFloat step = 20f;
    public FsmVector2 max = new();
    public FsmVector2 min = new();
    public FsmBool Success = new();
    public FsmBool ActiveSwitch = new();
    public FsmBool SkillManagerSwitch = new();
    public FsmArray ArrayTargetPos = new() { ElementKind = VariableKind.Vector3 };

    public readonly List<YZ4_PipeSystem?> pipes = new();
    public int childCount;
    public bool check;
    public bool showHand;
    public float pipeOld;
    public int indexOld = -1;
    private Routine? routine;

    public override void Reset()
    {
        OriginPos = new FsmVector3();
        pipesObject = new FsmSceneObject();
        step = 20f;
        max = new FsmVector2();
        min = new FsmVector2();
        Success = new FsmBool();
        ActiveSwitch = new FsmBool();
        SkillManagerSwitch = new FsmBool();
        ArrayTargetPos = new FsmArray { ElementKind = VariableKind.Vector3 };
    }

    public override void OnEnter()
    {
        showHand = !ActionPrefs.HasKey(FirstPlayKey);
        check = true;
        pipes.Clear();
        childCount = 0;
        var root = pipesObject.Value;
        if (root.IsAlive())
        {
            childCount = root!.Transform.ChildCount;
            foreach (var child in root.Transform.Children) pipes.Add(child.SceneObject.GetComponent<YZ4_PipeSystem>());
        }
        pipeOld = 0f;
        StopRoutine(routine);
        routine = StartRoutine(CheckHandArray());
    }

    public override void OnUpdate()
    {
        if (InputMT.GetMouseButtonDown(true) && Inside(PointerInScene())) ActiveSwitch.Value = false;
        if (InputMT.GetMouseButtonUp(true)) ActiveSwitch.Value = true;
    }

    public override void OnExit() => check = false;

    private bool Inside(Vector2 p) => p.X > min.Value.X && p.X < max.Value.X && p.Y > min.Value.Y && p.Y < max.Value.Y;

    private static Vector2 PointerInScene()
    {
        var camera = SceneCamera.GetMainCamera();
        var screen = InputMT.mousePosition;
        if (camera is null) return new Vector2(screen.X, screen.Y);
        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    private IEnumerator CheckHandArray()
    {
        var hint = new FsmArray { Name = "hint", ElementKind = VariableKind.Vector3 };
        ArrayTargetPos = hint;
        float spacing = step.Value;
        indexOld = -1;
        bool first = true;
        while (true)
        {
            if (!first && showHand)
            {
                FsmVariables.Global.GetFsmBool(ForceHandVariable).Value = true;
                ActionPrefs.SetString(FirstPlayKey, "true");
                showHand = false;
            }
            first = false;
            if (!check) yield break;
            // A spacing of zero or less would make the path endless: no path is built then.
            if (spacing > 0f) Scan(hint, spacing);
            yield return new WaitForSeconds(Tick);
        }
    }

    /// <summary>One look over the strokes, from the last to the first; acts at the first that matches a case.</summary>
    internal void Scan(FsmArray hint, float spacing)
    {
        for (int k = pipes.Count - 1; k >= 0; k--)
        {
            var pipe = pipes[k];
            if (!pipe.IsAlive()) continue;
            var head = pipe!.PointAtProgress(pipe.PipeProgress);
            bool current = hint.Length > 0 && hint.Values[0] is Vector3 h0 && Vector2.DistanceSquared(Flat(h0), Flat(head)) <= SameHead;
            if (!pipe.activated)
            {
                if (k != indexOld) continue;
                if (!current)
                {
                    hint.Values = new object?[] { head };
                    OriginPos.Value = head;
                    QG_Set_Help_Array.SetArray(hint);
                }
                return;
            }
            if (k != indexOld)
            {
                if (indexOld >= 0 && Pipe(indexOld) is { } left) pipeOld += left.TotalLength;
                Success.Value = true;
                indexOld = k;
                return;
            }
            if (!current && pipe.TotalLength >= pipe.PipeProgress)
            {
                float a = (pipe.TotalLength - (pipe.PipeProgress - pipeOld)) / spacing;
                int n = (int)Math.Truncate(a) - 1;
                if (n < 1) return;
                var points = new object?[n];
                float progress = pipe.PipeProgress;
                for (int i = 0; i < n; i++)
                {
                    points[i] = pipe.PointAtProgress(progress);
                    progress += spacing;
                }
                points[n - 1] = pipe.PointAtProgress(pipe.TotalLength);
                hint.Values = points;
                OriginPos.Value = (Vector3)points[0]!;
                QG_Set_Help_Array.SetArray(hint);
                return;
            }
            if (pipe.TotalLength <= pipe.PipeProgress)
            {
                if (indexOld >= 0 && Pipe(indexOld) is { } done) pipeOld += done.TotalLength;
                if (indexOld + 1 < childCount)
                {
                    indexOld++;
                    Success.Value = true;
                }
            }
            return;
        }
    }

    private YZ4_PipeSystem? Pipe(int index) => index >= 0 && index < pipes.Count && pipes[index].IsAlive() ? pipes[index] : null;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>Fades every active renderer of a hand in or out, and stops a demonstration.</summary>
public abstract class HandPathBase : Behaviour
{
    public float speed = 1f;
    public float appearTime = 0.5f;
    public float zPos;

    private readonly List<Renderer> renderers = new();

    /// <summary>A demonstration is on: from its start to its last fade, or until it is stopped.</summary>
    public bool Showing { get; protected set; }

    /// <summary>Ends a demonstration: the hand is gone at once. A fade still under way is dropped, so a hand stopped as
    /// it came in does not come back; and no fade-out is started, since one begins at full strength and a hand already
    /// hidden (a press, the win) would flash where it last stood.</summary>
    public void Stop()
    {
        Showing = false;
        StopAllRoutines();
        Tween.Kill(Transform);
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            foreach (var fade in r.SceneObject.GetComponents<QM_CAK_Appear_Disappear>())
            {
                fade.Enabled = false;
                Destroy(fade);
            }
            r.Material?.SetColor("_Color", new Color(1f, 1f, 1f, 0f));
        }
    }

    public void Appear() => Fade(true, appearTime);

    public void DisAppear() => Fade(false, appearTime);

    private void Fade(bool appear, float time)
    {
        renderers.Clear();
        renderers.AddRange(GetComponentsInChildren<Renderer>());
        foreach (var r in renderers)
        {
            if (!r.Enabled) continue;
            var fade = r.SceneObject.AddComponent<QM_CAK_Appear_Disappear>();
            fade.appear = appear;
            fade.time = time;
        }
    }
}

public sealed class QM_CAK_Hand_PathContainer : HandPathBase
{
    public Vector3[] PathPoints = Array.Empty<Vector3>();
    public List<int> PathPointsIndexes = new();
    public int Index;
    public int PathNum;
    public float[] length = Array.Empty<float>();
    public Vector3[] localPath = Array.Empty<Vector3>();

    /// <summary>Lengths to each sub-path's end, the z of every point, and the last index of each sub-path. Once per filling.</summary>
    public void MathLength()
    {
        int count = PathPoints.Length;
        length = new float[count];
        int paths = PathPointsIndexes.Count;
        for (int k = 0; k < paths; k++)
        {
            int e = k + 1 < paths ? PathPointsIndexes[k + 1] : count;
            PathPointsIndexes[k] = e - 1;
            if (e - 1 < 0 || e - 1 >= count) continue;
            length[e - 1] = 0f;
            PathPoints[e - 1].Z = zPos;
        }
        for (int k = 0; k < paths; k++)
        {
            int last = PathPointsIndexes[k];
            int firstPoint = k == 0 ? 0 : PathPointsIndexes[k - 1] + 1;
            for (int c = last - 1; c >= firstPoint && c >= 0; c--)
            {
                PathPoints[c].Z = zPos;
                length[c] = length[c + 1] + Vector3.Distance(PathPoints[c], PathPoints[c + 1]);
            }
        }
    }

    /// <summary>The first point shown of sub-path <paramref name="i"/>.</summary>
    public int StartOf(int i) =>
        i == PathNum ? (i == 0 ? Index : PathPointsIndexes[i - 1] + 1 + Index) : PathPointsIndexes[i - 1] + 1;

    /// <summary>Starts the walk from the current sub-path and returns how long it takes.</summary>
    public float StartMove()
    {
        float total = 0f;
        for (int i = PathNum; i < PathPointsIndexes.Count; i++)
        {
            int s = StartOf(i);
            total += Length(s) / speed + 2f * appearTime;
        }
        StartRoutine(Move());
        return total;
    }

    private float Length(int s) => s >= 0 && s < length.Length ? length[s] : 0f;

    private IEnumerator Move()
    {
        Showing = true;
        for (int i = PathNum; i < PathPointsIndexes.Count; i++)
        {
            int s = StartOf(i);
            int last = PathPointsIndexes[i];
            if (s < 0 || s >= PathPoints.Length || last >= PathPoints.Length) break;
            Transform.Position = PathPoints[s];
            Appear();
            yield return new WaitForSeconds(appearTime);
            // Through the last point too: the walk's time is the length to the sub-path's end.
            int n = Math.Max(0, last - s);
            localPath = new Vector3[n];
            Array.Copy(PathPoints, s + 1, localPath, 0, n);
            float time = Length(s) / speed;
            if (n > 0) Transform.PathTo(localPath, time).SetEase(Ease.Linear);
            yield return new WaitForSeconds(time);
            DisAppear();
            yield return new WaitForSeconds(appearTime);
        }
        Showing = false;
    }
}

public sealed class QM_PIC_Hand : HandPathBase
{
    public SceneObject? DotLine;
    public Vector2 p1, p2;

    /// <summary>The line's origin and far end; returns one demonstration's length.</summary>
    public float math()
    {
        if (!DotLine.IsAlive()) return 2f * appearTime;
        var t = DotLine!.Transform;
        p1 = new Vector2(t.Position.X, t.Position.Y);
        var mesh = DotLine.GetComponent<MeshFilter>()?.Mesh;
        float l = 0f;
        if (mesh is not null && mesh.Vertices.Length >= 3) l = mesh.Vertices[2].X - mesh.Vertices[0].X;
        float theta = ((t.EulerAngles.Z % 360f) + 360f) % 360f * MathF.PI / 180f;
        p2 = p1 + new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * l * t.LossyScale.X;
        return appearTime + appearTime + Vector2.Distance(p1, p2) / speed;
    }

    public void go() => StartRoutine(Move());

    private IEnumerator Move()
    {
        Showing = true;
        Transform.Position = new Vector3(p2, zPos);
        Appear();
        yield return new WaitForSeconds(appearTime);
        float time = Vector2.Distance(p1, p2) / speed;
        Transform.MoveTo(new Vector3(p1, zPos), time).SetEase(Ease.Linear);
        yield return new WaitForSeconds(time);
        DisAppear();
        yield return new WaitForSeconds(appearTime);
        Showing = false;
    }
}

/// <summary>Starts the cake hand from a sub-path and stores the demonstration's length.</summary>
public sealed class QM_CAK_Hand_Go : FsmStateAction
{
    public FsmInt PathNum = new();
    public FsmFloat storeTime = new();

    public override void Reset()
    {
        PathNum = new FsmInt();
        storeTime = new FsmFloat();
    }

    public override void OnEnter()
    {
        var path = Owner.GetComponent<QM_CAK_Hand_PathContainer>();
        if (path is not null)
        {
            path.PathNum = PathNum.Value;
            storeTime.Value = path.StartMove();
        }
        Finish();
    }
}

/// <summary>Runs the picture hand along the first dotted line under a parent and stores the demonstration's length.</summary>
public sealed class QM_PIC_HandGo : FsmStateAction
{
    public FsmOwnerDefault Hand = new();
    public FsmFloat appearTime = new();
    public FsmFloat speed = new();
    public FsmFloat zPos = new();
    public FsmSceneObject DotLineParent = new();
    public FsmFloat storeTime = new();

    public override void Reset()
    {
        Hand = new FsmOwnerDefault();
        appearTime = new FsmFloat();
        speed = new FsmFloat();
        zPos = new FsmFloat();
        DotLineParent = new FsmSceneObject();
        storeTime = new FsmFloat();
    }

    public override void OnEnter()
    {
        var hand = GetOwnerDefaultTarget(Hand)?.GetComponent<QM_PIC_Hand>();
        if (hand is not null)
        {
            hand.appearTime = appearTime.Value;
            hand.speed = speed.Value;
            hand.zPos = zPos.Value;
            var parent = DotLineParent.Value;
            if (parent.IsAlive() && parent!.Transform.ChildCount > 0)
            {
                hand.DotLine = parent.Transform.GetChild(0).SceneObject;
                storeTime.Value = hand.math();
                hand.go();
            }
        }
        Finish();
    }
}
