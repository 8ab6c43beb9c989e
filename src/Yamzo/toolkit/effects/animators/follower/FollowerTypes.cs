// The follower's relation kinds, its per-target records and the per-target rotation state of smooth
// mode, which accumulates angle and axis with counted half turns so that a target spinning past half a
// turn keeps turning the follower the same way.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools.Follower;

/// <summary>
/// TargetInfo turns the saved references and the target's current transform into a relative pose,
/// by a matrix for Child and by differences of local values for Imitator. In smooth mode
/// FollowerConstraint hands that pose to the PoseState of the same index, which compares its
/// rotation with the one stored the frame before to keep the half-turn count. PoseState.Update
/// therefore has to run once per frame without gaps, and Resize has to match the list to the
/// targets first.
/// </summary>
public enum RelationType
{
    None = 0,
    Imitator = 1,
    Child = 2,
}

[Serializable]
public sealed class TargetInfo
{
    public Transform? Target;
    public float TotalWeight = 1f;
    public float PositionWeight = 1f;
    public float RotationWeight = 1f;
    public float ScaleWeight = 1f;
    /// <summary>
    /// The target's saved local pose, from which Imitator measures movement; Child relies on
    /// FollowerMatrix instead.
    /// </summary>
    public Vector3 TargetPosition = Vector3.Zero;
    public Quaternion TargetRotation = Quaternion.Identity;
    public Vector3 TargetScale = Vector3.One;
    /// <summary>The follower's global matrix in the target's space when the pose was saved.</summary>
    public Matrix4x4 FollowerMatrix = Matrix4x4.Identity;

    public Matrix4x4 TargetMatrix => FollowerConstraint.Trs(TargetPosition, TargetRotation, TargetScale);

    /// <summary>
    /// Without a live target this is the all-zero matrix, not identity.
    /// </summary>
    public Matrix4x4 GlobalTargetMatrix =>
        !Target.IsAlive() ? default : Target!.Parent is { } p ? TargetMatrix * p.LocalToWorldMatrix : TargetMatrix;

    public Matrix4x4 GlobalFollowerMatrix => Target.IsAlive() ? FollowerMatrix * Target!.LocalToWorldMatrix : FollowerMatrix;

    /// <summary>
    /// A zero in b gives infinity or NaN, which the constraint's Apply catches.
    /// </summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    /// <summary>The follower's pose as a child of the target, in <paramref name="parent"/>'s space (world without one).</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) GetChildPose(Transform? parent)
    {
        var m = FollowerMatrix;
        if (Target.IsAlive()) m *= Target!.LocalToWorldMatrix;
        if (parent.IsAlive()) m *= parent!.WorldToLocalMatrix;
        // With row vectors the first three rows are the images of the axes, so their lengths are
        // the scale, and the fourth row is the position.
        var c0 = new Vector3(m.M11, m.M12, m.M13);
        var c1 = new Vector3(m.M21, m.M22, m.M23);
        var c2 = new Vector3(m.M31, m.M32, m.M33);
        var scale = new Vector3(c0.Length(), c1.Length(), c2.Length());
        var cross = Vector3.Cross(c0, c1);
        // A mirrored matrix has no pure rotation, so the mirroring is moved to Z. A scale of (−1,
        // 1, 1) comes out as (1, 1, −1) with a half turn about Y, which is the same matrix.
        if (Vector3.Dot(c2, cross) < 0f)
        {
            c2 = -c2;
            scale.Z = -scale.Z;
        }
        // When the x or y axis has collapsed or they are parallel, no orientation can be read from
        // them.
        var rotation = cross != Vector3.Zero ? MathUtil.LookRotation(c2, c1) : Quaternion.Identity;
        return (new Vector3(m.M41, m.M42, m.M43), rotation, scale);
    }

    /// <summary>The target's movement as the follower takes it: (0, identity, 1) when it does not drive it.</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) GetRelativePose(FollowerConstraint follower)
    {
        var none = (Vector3.Zero, Quaternion.Identity, Vector3.One);
        if (ReferenceEquals(Target, follower.CachedTransform) || follower.RelationType == RelationType.None) return none;
        if (follower.RelationType == RelationType.Child)
        {
            var c = GetChildPose(follower.CachedTransform.Parent);
            // Differences from the initial pose, in the parent's space, so that Apply gets the
            // child pose back by adding them on.
            return (c.Position - follower.InitialPosition, Quaternion.Inverse(follower.InitialRotation) * c.Rotation,
                Divide(c.Scale, follower.InitialScale));
        }
        // Only Imitator gets here; with no target there is no movement to copy.
        if (!Target.IsAlive()) return none;
        return (Target!.LocalPosition - TargetPosition, Quaternion.Inverse(TargetRotation) * Target.LocalRotation,
            Divide(Target.LocalScale, TargetScale));
    }
}

public sealed class PoseState
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    public Transform? Target;
    public RelationType RelationType;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>Counted half turns.</summary>
    public int Turns;
    public Vector3 Axis;
    /// <summary>Degrees.</summary>
    public float Angle;

    public void Update(Transform? target, RelationType relationType, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float angle;
        // The count holds only for the same target and relation. After a change, or when a removed
        // entry shifts the list, it restarts at zero.
        if (ReferenceEquals(target, Target) && relationType == RelationType)
        {
            // Reads Rotation as the previous frame's value, so it must run before Rotation is
            // overwritten below.
            angle = UpdateAngleAxis(rotation);
        }
        else
        {
            Target = target;
            RelationType = relationType;
            Turns = 0;
            (Axis, angle) = ToAxisAngle(rotation);
        }
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Angle = angle * 57.29578f;
    }

    /// <summary>Angle (radians, 0 to π) and unnormalised axis, taking the quaternion with w ≥ 0.</summary>
    public static (Vector3 Axis, float Angle) ToAxisAngle(Quaternion q)
    {
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        // The clamp keeps Acos from returning NaN when rounding pushes w past 1. The axis has
        // length sin(angle / 2), so it is zero for no rotation.
        return (new Vector3(q.X, q.Y, q.Z), 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)));
    }

    private float UpdateAngleAxis(Quaternion rotation)
    {
        var (a1, α1) = ToAxisAngle(Rotation);
        var (a2, α2) = ToAxisAngle(rotation);
        bool odd = (Turns & 1) != 0;
        if (Vector3.Dot(a1, a2) < 0f)
        {
            // An axis that flips between frames means the spin crossed a half turn if the two
            // angles sum to more than π, or a full turn if less. From 170 to 200 degrees, the
            // second reads as 160 about the opposite axis: 330 > 30, so Turns becomes 1. Crossing
            // zero with Turns at 0 counts nothing, so Turns never goes negative.
            if (α1 + α2 > TwoPi - (α1 + α2)) Turns += odd ? -1 : 1;
            else if (Turns != 0) Turns += odd ? 1 : -1;
        }
        if ((Turns & 1) != 0)
        {
            // On an odd count the axis is flipped back and the angle measured from the half turn:
            // 160 read with Turns = 1 gives 20 + 180 = 200 degrees.
            Axis = -a2;
            return MathF.Abs(Pi - α2) + Turns * Pi;
        }
        Axis = a2;
        return α2 + Turns * Pi;
    }

    internal static IList<PoseState> Resize(List<PoseState> states, int count)
    {
        // Trims and adds at the end only, so the states that stay keep their turn counts.
        if (states.Count > count) states.RemoveRange(count, states.Count - count);
        while (states.Count < count) states.Add(new PoseState());
        return states;
    }
}
