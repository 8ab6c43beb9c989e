// The spotlight: its own sprite renderer darkens the screen, and sprite masks cut a round hole at
// each position (and in capsule mode a band joining each pair in turn). Create closes the holes
// in from far outside the screen to `range`; Done opens them out a hundredfold and hides the
// overlay after `timeMove`, unless a new Create came in between.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Zoriri.Hints;

public sealed class MaskCreator : Behaviour
{
    public enum Mode
    {
        circl = 0,
        capsul = 1,
    }

    private const float FarScale = 8000f;

    public Sprite? circl;
    public Sprite? square;
    public float range = 100f;
    public AnimationCurve? curve;
    public float timeMove = 1f;
    public Vector2[] positions = Array.Empty<Vector2>();
    public Mode mode = Mode.circl;
    public Color colorFade;
    public SpriteRenderer? sr;
    public bool trigger;

    private readonly List<SceneObject> doomed = new();

    /// <summary>The first active, enabled mask of the loaded scenes, or null.</summary>
    public static MaskCreator? FindActive()
    {
        foreach (var m in FindObjectsOfType<MaskCreator>())
            if (m.IsAlive() && m.Enabled && m.SceneObject.ActiveInHierarchy) return m;
        return null;
    }

    public void Create()
    {
        trigger = true;
        doomed.Clear();
        foreach (var child in Transform.Children) doomed.Add(child.SceneObject);
        foreach (var d in doomed) DestroyImmediate(d);
        doomed.Clear();
        CreateMask();
        sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Enabled = true;
    }

    public void CreateMask()
    {
        float s = Transform.LocalScale.X;
        if (s == 0f) s = 1f;
        float r = range / s;
        var points = positions ?? Array.Empty<Vector2>();
        for (int k = 0; k < points.Length; k++)
        {
            var hole = Part(k.ToString(CultureInfo.InvariantCulture), circl, new Vector3(points[k], 0f));
            hole.Transform.LocalScale = new Vector3(FarScale / s, FarScale / s, 0f);
            Eased(hole.Transform.ScaleTo(new Vector3(r, r, 0f), timeMove));
        }
        if (mode != Mode.capsul || points.Length < 2) return;
        for (int k = 0; k < points.Length - 1; k++)
        {
            var a = points[k];
            var b = points[k + 1];
            var d = b - a;
            var band = Part(k.ToString(CultureInfo.InvariantCulture) + nameof(Mode.capsul), square, new Vector3((a + b) / 2f, 0f));
            band.Transform.Rotation = HintMath.AboutZ(MathF.Atan2(d.Y, d.X) * 57.29578f);
            band.Transform.LocalScale = new Vector3(d.Length() / s, FarScale / s, 0f);
            Eased(band.Transform.ScaleYTo(r, timeMove));
        }
    }

    public void Done()
    {
        trigger = false;
        foreach (var child in Transform.Children)
            child.ScaleTo(child.LocalScale * 100f, timeMove);
        Invoke(nameof(SetActiveFalse), timeMove);
    }

    public void SetActiveFalse()
    {
        if (!trigger && sr is not null) sr.Enabled = false;
    }

    private SceneObject Part(string name, Sprite? sprite, Vector3 globalPosition)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(Transform, false);
        so.Transform.Position = globalPosition;
        so.Layer = SceneObject.Layer;
        so.AddComponent<SpriteMask>().Sprite = sprite;
        return so;
    }

    private void Eased(Tween t)
    {
        if (curve is not null && curve.Length > 0) t.SetEase(curve);
    }
}
