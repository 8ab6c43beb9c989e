// How the menu slider's panel snaps to a point: the series-2 straight-line mover is added to the
// panel and removes itself on arrival; the slider only adds one and asks whether one is still on
// the panel. The seam lets a test or a scene put another mover in its place.
using System.Numerics;
using Engine;
using Zoriri.Behaviours;

namespace Zoriri.Runtime;

public interface IPanelMover
{
    void MoveTo(SceneObject panel, Vector3 destination, float speed);

    bool IsMoving(SceneObject panel);
}

public sealed class SpeedPanelMover : IPanelMover
{
    public void MoveTo(SceneObject panel, Vector3 destination, float speed)
    {
        var mover = panel.AddComponent<YZ2_QH_MoveToBySpeed>();
        mover.destinationPosition = destination;
        mover.speed = speed;
    }

    public bool IsMoving(SceneObject panel) => panel.GetComponent<YZ2_QH_MoveToBySpeed>() is { } m && m.IsAlive();
}
