// A state action that takes an object to a target in a given time while it makes numOfHalfs
// half-turns of the given radius around a centre that slides along the way; it lands exactly
// on the target and finishes. A target at the start position loops round in place (the
// direction then defaults to +x) instead of leaving the object at an undefined position.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public sealed class CircleMovement : FsmStateAction
{
    public FsmOwnerDefault owner = new();
    public FsmVector3 target = new();
    public FsmFloat time = new();
    public FsmFloat radius = new();
    public FsmInt numOfHalfs = new();

    private SceneObject? moved;
    private float angle;
    private float elapsed;
    private Vector2 direction;
    private Vector3 centreStart;
    private Vector3 endPosition;
    private Vector3 centreOffset;
    private Vector3 currentPosition;

    public override void Reset()
    {
        owner = new FsmOwnerDefault();
        target = new FsmVector3();
        time = 0.8f;
        radius = 100f;
        numOfHalfs = 3;
    }

    public override void OnEnter()
    {
        moved = GetOwnerDefaultTarget(owner);
        elapsed = 0f;
        if (moved is null) { Finish(); return; }
        var start = moved.Transform.Position;
        endPosition = target.Value;
        var d = endPosition - start;
        float length = d.Length();
        direction = length > 0f ? new Vector2(d.X, d.Y) / length : Vector2.UnitX;
        float r = radius.Value;
        centreStart = start - r * new Vector3(direction, 0f);
        centreOffset = numOfHalfs.Value % 2 != 0 ? endPosition + r * new Vector3(direction, 0f) - centreStart : d;
        float cos = Math.Clamp(direction.X, -1f, 1f);
        angle = direction.Y < 0f ? 2f * MathF.PI - MathF.Acos(cos) : MathF.Acos(cos);
    }

    public override void OnUpdate()
    {
        if (!moved.IsAlive()) { Finish(); return; }
        float dt = Time.DeltaTime;
        elapsed += dt;
        if (elapsed < time.Value)
        {
            var centre = centreStart + centreOffset * (elapsed / time.Value);
            angle += dt / time.Value * numOfHalfs.Value * MathF.PI;
            float r = radius.Value;
            currentPosition = centre + new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
            moved!.Transform.Position = currentPosition;
            return;
        }
        moved!.Transform.Position = endPosition;
        Finish();
    }
}
