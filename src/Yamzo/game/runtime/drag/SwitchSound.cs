// Drags an object with the finger between limits (a switch knob, a slider): along y only, along
// x only, or both, in the parent's local or the scene's global coordinates, keeping the grab
// offset. Lifting the finger within ten frames of entering the state is a tap, later a drag's end.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri.Runtime;

/// <summary>A range of a coordinate.</summary>
[Serializable]
public struct Extr
{
    public float min;
    public float max;
}

[Serializable]
public struct QH_Extr
{
    public float min;
    public float max;
}

public abstract class SwitchSoundBase : FsmStateAction
{
    public const int TapFrames = 10;

    public FsmOwnerDefault movementGO = new();
    public FsmEvent? onMouseUp;
    public FsmEvent? onTap;
    public FsmBool axisX = false;
    public FsmBool axisY = false;
    public Space space = Space.Self;

    private Transform? moved;
    private Vector3 grab;
    private Vector3 move;
    private Vector3 current;
    private int frames;

    protected abstract (float Min, float Max) RangeX { get; }

    protected abstract (float Min, float Max) RangeY { get; }

    public override void OnEnter()
    {
        frames = 1;
        moved = GetOwnerDefaultTarget(movementGO)?.Transform;
        if (moved is null) return;
        current = Read();
        var p = PointerPoint();
        grab = new Vector3(p.X - current.X, p.Y - current.Y, 0f);
    }

    public override void OnUpdate()
    {
        frames++;
        if (moved is null || !moved.SceneObject.IsAlive()) return;
        if (InputMT.GetMouseButton(0))
        {
            current = Read();
            move = PointerPoint() - grab;
            if (axisX.Value) current.Y = Limit(move.Y, RangeY);
            else if (axisY.Value) current.X = Limit(move.X, RangeX);
            else
            {
                current.X = Limit(move.X, RangeX);
                current.Y = Limit(move.Y, RangeY);
            }
            Write(current);
        }
        if (InputMT.GetMouseButtonUp(0)) SendEvent(frames <= TapFrames ? onTap : onMouseUp);
    }

    /// <summary>Below min becomes min, then above max becomes max.</summary>
    private static float Limit(float v, (float Min, float Max) range)
    {
        if (v < range.Min) v = range.Min;
        if (v > range.Max) v = range.Max;
        return v;
    }

    private Vector3 Read() => space == Space.World ? moved!.Position : moved!.LocalPosition;

    private void Write(Vector3 v)
    {
        if (space == Space.World) moved!.Position = v;
        else moved!.LocalPosition = v;
    }

    /// <summary>The origin of the main camera's ray through the pointer.</summary>
    private static Vector3 PointerPoint()
    {
        var camera = Zoriri.SceneCamera.GetMainCamera();
        return camera.IsAlive() ? camera!.ScreenPointToRay(InputMT.mousePosition).Origin : Vector3.Zero;
    }
}

public class QB_SwitchSound : SwitchSoundBase
{
    public Extr extrX;
    public Extr extrY;

    protected override (float Min, float Max) RangeX => (extrX.min, extrX.max);

    protected override (float Min, float Max) RangeY => (extrY.min, extrY.max);
}

public class QH_SwitchSound : SwitchSoundBase
{
    public QH_Extr extrX;
    public QH_Extr extrY;

    protected override (float Min, float Max) RangeX => (extrX.min, extrX.max);

    protected override (float Min, float Max) RangeY => (extrY.min, extrY.max);
}
