// How the menu slider's panel snaps to a point: the series-2 straight-line return mover is added
// to the panel and removes itself on arrival. The slider only adds a mover and asks whether one
// is still on the panel; until the game-behaviours subsystem brings its mover, the built-in one
// below does exactly that (speed in units per second, landing when within one step).
using System.Numerics;
using Engine;

namespace Zoriri.Runtime;

public interface IPanelMover
{
    void MoveTo(SceneObject panel, Vector3 destination, float speed);

    bool IsMoving(SceneObject panel);
}

public sealed class StraightPanelMover : IPanelMover
{
    public void MoveTo(SceneObject panel, Vector3 destination, float speed)
    {
        var mover = panel.AddComponent<PanelReturnMover>();
        mover.destinationPosition = destination;
        mover.speed = speed;
    }

    public bool IsMoving(SceneObject panel) => panel.GetComponent<PanelReturnMover>() is { } m && m.IsAlive() && !m.Arrived;
}

/// <summary>Moves its object straight to the destination at a fixed speed, then removes itself.</summary>
public sealed class PanelReturnMover : Behaviour
{
    public Vector3 destinationPosition;
    public float speed;

    public bool Arrived { get; private set; }

    protected override void Update()
    {
        if (Arrived) return;
        var position = Transform.Position;
        float step = speed * Time.DeltaTime;
        if (Vector3.Distance(position, destinationPosition) <= step)
        {
            Transform.Position = destinationPosition;
            Arrived = true;
            Destroy(this);
            return;
        }
        Transform.Position = position + Vector3.Normalize(destinationPosition - position) * step;
    }
}
