// Turns an eye's pupil (or any part) toward a target: the pointer while it is held and/or an object.
// Each frame the object moves within its parent toward the rest point plus an offset that grows with
// the target's distance along a curve up to the reaction range and lies inside the ellipse of its two
// axes; the movement is smoothed per frame, a lost target is kept for a while, then the object heads
// back to where it started. The pointer is the scene's mouse emulator (looked up once, again when
// the one found is destroyed) or the real pointer projected by the main camera.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.AnimatorsTools;

public enum LookModes
{
    Mouse = 0,
    Object = 1,
    MouseAndObject = 2,
}

public sealed class Looker : Behaviour
{
    public float reactionRange = 100f;
    public Vector2 initialOffset = Vector2.Zero;
    public Vector2 axisX = new(1f, 0f);
    public Vector2 axisY = new(0f, 1f);
    public AnimationCurve? offsetDependency;
    public LookModes lookMode = LookModes.Mouse;
    public Transform? lookObject;
    public Vector3 lookPosition;
    public float lookLag = 5f;
    public bool UseMouseEmulator = true;
    public float residualTime = 2f;

    private MouseEmulator? mouseEmulator;
    private float lastObservationTime = -1f;
    private Vector3 lastTargetPosition;
    private Vector3 startingPosition;
    private Vector3 zeroPosition;
    private Matrix4x4 axesMatrix = Matrix4x4.Identity;
    private Matrix4x4 axesMatrixInverse = Matrix4x4.Identity;
    private Vector3 previousPosition;
    private bool shouldReturnToStartingPosition;
    private Transform cachedTransform = null!;

    public Vector3 StartingPosition => startingPosition;
    public Vector3 ZeroPosition => zeroPosition;

    protected override void Awake() => cachedTransform = Transform;

    protected override void Start()
    {
        startingPosition = cachedTransform.LocalPosition;
        zeroPosition = startingPosition + new Vector3(initialOffset, 0f);
        lastTargetPosition = previousPosition = startingPosition;
        if (offsetDependency is null || offsetDependency.Length == 0) offsetDependency = LookMotion.DefaultCurve();
        LookMotion.Axes(axisX, axisY, out axesMatrix, out axesMatrixInverse);
    }

    protected override void Update()
    {
        var target = FindTarget();
        var d = new Vector3(target.X - zeroPosition.X, target.Y - zeroPosition.Y, 0f);
        Vector3 offset;
        if (shouldReturnToStartingPosition)
        {
            offset = d;
        }
        else
        {
            offset = LookMotion.Offset(d, cachedTransform.Parent, reactionRange, offsetDependency!, axesMatrix, axesMatrixInverse);
        }
        float lag = lookLag;
        var position = (zeroPosition + offset + previousPosition * lag) / (lag + 1f);
        previousPosition = position;
        cachedTransform.LocalPosition = position;
    }

    // The frame's target in the parent's space.
    private Vector3 FindTarget()
    {
        shouldReturnToStartingPosition = false;
        bool counts = false;
        var global = Vector3.Zero;
        if (lookMode != LookModes.Object) counts = Pointer(out global);
        if (!counts && lookMode != LookModes.Mouse && lookObject.IsAlive())
        {
            global = lookObject!.TransformPoint(lookPosition);
            counts = true;
        }

        Vector3 target;
        if (counts)
        {
            var parent = cachedTransform.Parent;
            target = parent is null ? global : parent.InverseTransformPoint(global);
            lastObservationTime = Time.Now;
        }
        else if (lastObservationTime < 0f || Time.Now > lastObservationTime + residualTime)
        {
            target = startingPosition;
            shouldReturnToStartingPosition = true;
        }
        else
        {
            target = lastTargetPosition;
        }
        lastTargetPosition = target;
        return target;
    }

    private bool Pointer(out Vector3 global) => LookMotion.Pointer(UseMouseEmulator, ref mouseEmulator, out global);
}
