// Makes an object follow weighted targets after animation has moved them: as if it were a child of
// each target (Child) or by copying each target's own movement since its saved pose (Imitator).
// Position, rotation and scale blend separately; every frame's result is built afresh from the saved
// initial pose, so nothing drifts. Smooth rotation accumulates angle and axis per target with counted
// half turns instead of interpolating the shortest way.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.AnimatorsTools.Follower;

/// <summary>
/// LateUpdate takes each target entry's relative pose, a change measured from saved poses, blends
/// these changes in one reused Accumulator and writes the result onto the initial local pose. In
/// smooth mode the relative poses first pass through PoseState records kept at the same indexes as
/// the targets. The SavePose methods record the references that all of this is measured from. The
/// SnapPose methods work the other way: they move the objects into an agreeing pose and then set
/// the weights so that the next LateUpdate keeps it.
/// </summary>
public sealed class FollowerConstraint : Behaviour
{
    public RelationType RelationType = RelationType.None;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    public bool UpdateScale = true;
    public bool SmoothRotation = true;
    /// <summary>
    /// Weights multiply: a target's share of position is PositionWeight × TotalWeight here times
    /// the same pair on its entry, so 0.5 × 1 × 0.5 × 1 gives 0.25.
    /// </summary>
    public float TotalWeight = 1f;
    public float PositionWeight = 1f;
    public float RotationWeight = 1f;
    public float ScaleWeight = 1f;
    public List<TargetInfo> TargetInfos = new();
    /// <summary>
    /// Local pose that Apply builds on; on a driven channel it replaces the animated value instead
    /// of blending with it.
    /// </summary>
    public Vector3 InitialPosition = Vector3.Zero;
    public Quaternion InitialRotation = Quaternion.Identity;
    public Vector3 InitialScale = Vector3.One;

    /// <summary>
    /// Runs parallel to TargetInfos by index. After the first step of LateUpdate, null means smooth
    /// rotation is off, and the blend loop picks its way of adding by that.
    /// </summary>
    private List<PoseState>? poseStates;
    private Accumulator? accumulator;

    public Transform CachedTransform => Transform;

    public IReadOnlyList<PoseState>? PoseStates => poseStates;

    public Matrix4x4 InitialMatrix => Trs(InitialPosition, InitialRotation, InitialScale);

    public Matrix4x4 GlobalInitialMatrix => Transform.Parent is { } p ? InitialMatrix * p.LocalToWorldMatrix : InitialMatrix;

    public bool IsDriven => TargetInfos.Count > 0 && RelationType != RelationType.None && (UpdatePosition || UpdateRotation || UpdateScale);

    /// <summary>
    /// Vectors are rows, so scale acts first and translation last, and a parent's matrix is
    /// multiplied on the right.
    /// </summary>
    internal static Matrix4x4 Trs(Vector3 p, Quaternion r, Vector3 s) =>
        Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);

    public void SavePose()
    {
        InitialPosition = Transform.LocalPosition;
        InitialRotation = Transform.LocalRotation;
        InitialScale = Transform.LocalScale;
    }

    public void SavePose(int index)
    {
        if (Entry(index) is not { } info) return;
        if (info.Target.IsAlive())
        {
            info.TargetPosition = info.Target!.LocalPosition;
            info.TargetRotation = info.Target.LocalRotation;
            info.TargetScale = info.Target.LocalScale;
            // Follower to world, then world to target: multiplying this by the target's later
            // LocalToWorldMatrix gives where the follower would be as its child.
            info.FollowerMatrix = Transform.LocalToWorldMatrix * info.Target.WorldToLocalMatrix;
        }
        else
        {
            info.TargetPosition = Vector3.Zero;
            info.TargetRotation = Quaternion.Identity;
            info.TargetScale = Vector3.One;
            // Without a target, world space takes the place of the target's space, so GetChildPose
            // holds the follower at this world pose.
            info.FollowerMatrix = Transform.LocalToWorldMatrix;
        }
    }

    public void SnapPose()
    {
        ApplyInitialPose();
        // With the weight left up, the next LateUpdate would pull the follower away from the
        // initial pose again.
        if (IsDriven && Live) TotalWeight = 0f;
    }

    public void SnapPose(int index)
    {
        if (Entry(index) is not { } info) return;
        if (RelationType == RelationType.Child)
        {
            var c = info.GetChildPose(Transform.Parent);
            Transform.LocalPosition = c.Position;
            Transform.LocalRotation = c.Rotation;
            Transform.LocalScale = c.Scale;
        }
        else if (RelationType == RelationType.Imitator)
        {
            if (info.Target.IsAlive())
            {
                // Back at its saved pose the target has a movement of zero, which agrees with the
                // follower's initial pose applied below.
                info.Target!.LocalPosition = info.TargetPosition;
                info.Target.LocalRotation = info.TargetRotation;
                info.Target.LocalScale = info.TargetScale;
            }
            ApplyInitialPose();
        }
        else return;
        SnapWeight(index);
    }

    public void SnapWeight(int snapIndex)
    {
        if (!IsDriven || !Live) return;
        TotalWeight = PositionWeight = RotationWeight = ScaleWeight = 1f;
        for (int i = 0; i < TargetInfos.Count; i++)
        {
            var info = TargetInfos[i];
            if (info is null) continue;
            // Other targets are silenced by TotalWeight alone, so their separate position,
            // rotation and scale weights survive.
            info.TotalWeight = i == snapIndex ? 1f : 0f;
            if (i == snapIndex) info.PositionWeight = info.RotationWeight = info.ScaleWeight = 1f;
        }
    }

    /// <summary>Authoring reset: one default target when there is none, and the current pose saved.</summary>
    public void Reset()
    {
        TargetInfos ??= new List<TargetInfo>();
        if (TargetInfos.Count == 0) TargetInfos.Add(new TargetInfo());
        SavePose();
    }

    private bool Live => Enabled && SceneObject.ActiveInHierarchy;

    private TargetInfo? Entry(int index) => index >= 0 && index < TargetInfos.Count ? TargetInfos[index] : null;

    private void ApplyInitialPose()
    {
        Transform.LocalPosition = InitialPosition;
        Transform.LocalRotation = InitialRotation;
        Transform.LocalScale = InitialScale;
    }

    protected override void LateUpdate()
    {
        if (!SmoothRotation)
        {
            // Dropping the list also drops the counted half turns; smooth mode switched on again
            // starts counting from zero.
            poseStates = null;
        }
        else
        {
            poseStates ??= new List<PoseState>();
            PoseState.Resize(poseStates, TargetInfos.Count);
            for (int i = 0; i < TargetInfos.Count; i++)
            {
                var info = TargetInfos[i];
                if (info is null) continue;
                // Done before the IsDriven and weight checks, so half turns go on being counted
                // while a target has no influence. A turn missed here could not be recovered later
                // from the rotation alone.
                var (p, r, s) = info.GetRelativePose(this);
                poseStates[i].Update(info.Target, RelationType, p, r, s);
            }
        }
        // An undriven follower keeps its animated pose. Past this point Apply runs even when the
        // weights are zero and puts the enabled channels at their initial values.
        if (!IsDriven) return;

        var acc = accumulator ??= new Accumulator(this);
        acc.Begin();
        if (acc.AnyMainWeight)
        {
            for (int i = 0; i < TargetInfos.Count; i++)
            {
                var info = TargetInfos[i];
                // The follower itself is skipped as a target. SetWeights has to succeed before
                // either add, since both read the weights and flags it stores for this one target.
                if (info is null || ReferenceEquals(info.Target, Transform) || !acc.SetWeights(info)) continue;
                if (poseStates is not null)
                {
                    var state = poseStates[i];
                    acc.AddSmooth(state.Position, state.Axis, state.Angle, state.Scale);
                }
                else
                {
                    var (p, r, s) = info.GetRelativePose(this);
                    acc.Add(p, r, s);
                }
            }
        }
        acc.Apply();
    }

    /// <summary>The blended change of one frame.</summary>
    private sealed class Accumulator
    {
        private readonly FollowerConstraint follower;
        private Vector3 offsetPosition;
        private Quaternion offsetRotation;
        private Vector3 offsetScale;
        private float positionWeightMain, rotationWeightMain, scaleWeightMain;
        private float positionWeight, rotationWeight, scaleWeight;
        private bool processPosition, processRotation, processScale;

        public Accumulator(FollowerConstraint follower) => this.follower = follower;

        public bool AnyMainWeight => positionWeightMain != 0f || rotationWeightMain != 0f || scaleWeightMain != 0f;

        public void Begin()
        {
            var f = follower;
            offsetPosition = Vector3.Zero;
            offsetRotation = Quaternion.Identity;
            offsetScale = Vector3.One;
            // A channel switched off is left untouched by Apply, while one switched on with weight
            // 0 is held at its initial value.
            positionWeightMain = f.UpdatePosition ? f.PositionWeight * f.TotalWeight : 0f;
            rotationWeightMain = f.UpdateRotation ? f.RotationWeight * f.TotalWeight : 0f;
            scaleWeightMain = f.UpdateScale ? f.ScaleWeight * f.TotalWeight : 0f;
        }

        public bool SetWeights(TargetInfo info)
        {
            if (info.TotalWeight == 0f) return false;
            positionWeight = positionWeightMain * info.PositionWeight * info.TotalWeight;
            rotationWeight = rotationWeightMain * info.RotationWeight * info.TotalWeight;
            scaleWeight = scaleWeightMain * info.ScaleWeight * info.TotalWeight;
            processPosition = positionWeight != 0f && follower.UpdatePosition;
            processRotation = rotationWeight != 0f && follower.UpdateRotation;
            processScale = scaleWeight != 0f && follower.UpdateScale;
            return true;
        }

        public void Add(Vector3 p, Quaternion r, Vector3 s)
        {
            AddPosition(p);
            // Each target's turn is multiplied on the right, so the order of the list matters when
            // targets turn about different axes.
            if (processRotation) offsetRotation *= QuaternionMath.SlerpUnclamped(Quaternion.Identity, r, rotationWeight);
            AddScale(s);
        }

        public void AddSmooth(Vector3 p, Vector3 axis, float angle, Vector3 s)
        {
            AddPosition(p);
            // Weighting the angle keeps the long way round: 270 degrees at weight 0.5 gives 135,
            // although 270 and −90 are the same orientation.
            if (processRotation) offsetRotation *= QuaternionMath.AngleAxis(rotationWeight * angle, axis);
            AddScale(s);
        }

        private void AddPosition(Vector3 p)
        {
            // Weights are not normalised: two targets at full weight that moved 3 and 5 along x
            // shift the follower by 8.
            if (processPosition) offsetPosition += p * positionWeight;
        }

        private void AddScale(Vector3 s)
        {
            // Scale blends from 1 and multiplies across targets: a ratio of 2 at weight 0.5 gives
            // 1.5, and two such targets give 2.25. The clamp stops weights above 1 from
            // overshooting, which position and rotation allow.
            if (processScale) offsetScale *= Vector3.One + (s - Vector3.One) * Math.Clamp(scaleWeight, 0f, 1f);
        }

        public void Apply()
        {
            var f = follower;
            var t = f.Transform;
            // An infinite or NaN offset falls back to the initial value, so one bad frame does not
            // reach the transform. Each channel is checked on its own.
            if (f.UpdatePosition) t.LocalPosition = Finite(offsetPosition) ? f.InitialPosition + offsetPosition : f.InitialPosition;
            // The initial rotation on the left cancels the inverse taken in GetRelativePose: one
            // Child target at full weight gives initial × (initial⁻¹ × r) = r.
            if (f.UpdateRotation)
                t.LocalRotation = Finite(new Vector4(offsetRotation.X, offsetRotation.Y, offsetRotation.Z, offsetRotation.W))
                    ? f.InitialRotation * offsetRotation
                    : f.InitialRotation;
            // A ratio divided by a saved scale of 0 arrives here as infinity or NaN and is
            // replaced by the initial scale.
            if (f.UpdateScale) t.LocalScale = Finite(offsetScale) ? offsetScale * f.InitialScale : f.InitialScale;
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

        private static bool Finite(Vector4 v) => Finite(new Vector3(v.X, v.Y, v.Z)) && float.IsFinite(v.W);
    }
}
