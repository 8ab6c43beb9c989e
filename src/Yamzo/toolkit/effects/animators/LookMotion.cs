// What looking parts share (an eye's Looker, a food's FaceLooker): the matrix of the two axes of
// the range of motion, the offset toward a target inside their ellipse along the offset curve,
// and the pointer as a global point with its first button (the scene's mouse emulator, or the
// real pointer projected by the main camera).
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.AnimatorsTools;

public static class LookMotion
{
    /// <summary>The offset curve of a part that has none: 0 to 1 with flat tangents.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The axes as a matrix (row-vector storage: the images of x and y) and its inverse (zero when singular).</summary>
    public static void Axes(Vector2 axisX, Vector2 axisY, out Matrix4x4 axes, out Matrix4x4 inverse)
    {
        axes = Matrix4x4.Identity;
        axes.M11 = axisX.X;
        axes.M12 = axisX.Y;
        axes.M21 = axisY.X;
        axes.M22 = axisY.Y;
        if (!Matrix4x4.Invert(axes, out inverse)) inverse = new Matrix4x4();
    }

    /// <summary>The offset from the rest point toward <paramref name="d"/> (the target less the rest point, in the parent's space).</summary>
    public static Vector3 Offset(Vector3 d, Transform? parent, float reactionRange, AnimationCurve curve, in Matrix4x4 axes, in Matrix4x4 inverse)
    {
        var w = parent is null ? d : Vector3.TransformNormal(d, parent.LocalToWorldMatrix);
        float t = Math.Clamp(w.Length() / reactionRange, 0f, 1f);
        float k = curve.Evaluate(t);
        var u = Normalized(Vector3.TransformNormal(t * Normalized(d), inverse));
        return Vector3.TransformNormal(k * u, axes);
    }

    /// <summary>The pointer as a global point, and whether its first button is held; the emulator is looked up again once gone.</summary>
    public static bool Pointer(bool useMouseEmulator, ref MouseEmulator? emulator, out Vector3 global)
    {
        global = Vector3.Zero;
        if (useMouseEmulator)
        {
            if (!emulator.IsAlive()) emulator = MouseEmulator.Instance;
            if (!emulator.IsAlive()) return false;
            global = emulator!.Transform.Position;
            return emulator.GetButton(0);
        }
        var camera = Camera.Main;
        if (!camera.IsAlive()) return false;
        global = camera!.ScreenToWorldPoint(Input.MousePosition);
        return Input.GetMouseButton(0);
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
}
