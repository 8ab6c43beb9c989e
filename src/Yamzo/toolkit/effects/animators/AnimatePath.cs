// Moves and turns an object along one of several Bézier paths by an animatable distance (or a
// percentage of the path). The pose before connecting is saved and comes back when the object is
// disconnected; the path is applied only when the distance or the path index changes.
using System;
using System.Numerics;
using Engine;
using Engine.Paths;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class AnimatePath : Behaviour
{
    public BezierPath?[] pathCreators = Array.Empty<BezierPath?>();
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public int pathIndex;
    public float targetDistance;
    public float defaultAngle;
    public bool connectPosition;
    public bool connectRotation;
    public bool normalize;
    public float pathLength;

    private float lastDistance;
    private int lastIndex;
    private bool wasConnected;
    [SerializeField] private Vector3 savedLocalPosition;
    [SerializeField] private Quaternion savedLocalRotation = Quaternion.Identity;

    protected override void LateUpdate()
    {
        bool connected = connectPosition || connectRotation;
        if (connected)
        {
            if (pathIndex < 0 || pathIndex >= pathCreators.Length) return;
            if (!wasConnected)
            {
                savedLocalPosition = Transform.LocalPosition;
                savedLocalRotation = Transform.LocalRotation;
            }
            var path = pathCreators[pathIndex];
            if (path.IsAlive() && (!Mathf.Approximately(targetDistance, lastDistance) || pathIndex != lastIndex))
            {
                Vector3 point;
                Quaternion rotation;
                if (normalize)
                {
                    point = path!.GetPointAtTime(targetDistance / 100f, endOfPathInstruction);
                    rotation = path.GetRotation(targetDistance / 100f, endOfPathInstruction);
                }
                else
                {
                    point = path!.GetPointAtDistance(targetDistance, endOfPathInstruction);
                    rotation = path.GetRotationAtDistance(targetDistance, endOfPathInstruction);
                }
                if (connectPosition) Transform.Position = new Vector3(point.X, point.Y, Transform.Position.Z);
                if (connectRotation) Transform.Rotation = MathUtil.Euler(0f, 0f, PathAngle(rotation));
                lastDistance = targetDistance;
                lastIndex = pathIndex;
            }
        }
        else if (wasConnected)
        {
            Transform.LocalPosition = savedLocalPosition;
            Transform.LocalRotation = savedLocalRotation;
        }
        wasConnected = connected;
    }

    /// <summary>The turn about z for a path rotation, from its Euler x and y in [0, 360).</summary>
    public float PathAngle(Quaternion rotation)
    {
        var euler = MathUtil.ToEuler(rotation);
        float x = Wrap(euler.X), y = Wrap(euler.Y);
        return y > 0f && y < 180f ? defaultAngle - x : defaultAngle + y + x - 90f;
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
