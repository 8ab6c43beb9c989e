// The tap target that starts a series-4 water line once the previous line has armed it: one tap
// (on its collider, or within its circle's radius) activates the line and disarms the target.
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;

namespace Zoriri;

public sealed class QG_GAS_Collider : Behaviour
{
    public SceneObject? activatePS;
    public bool active;
    public Ray ray;

    public void ActivateCollider() => active = true;

    public void PipeActive()
    {
        if (!active || !activatePS.IsAlive()) return;
        var line = activatePS!.GetComponent<YZ4_PipeSystem>();
        if (!line.IsAlive()) return;
        line!.activated = true;
        active = false;
    }

    public bool RayCast(Vector3 screen)
    {
        var camera = Camera.Main;
        if (!camera.IsAlive()) return false;
        ray = camera!.ScreenPointToRay(screen);
        var hit = Physics2D.GetRayIntersection(ray);
        if (hit.Collider.IsAlive() && hit.Collider!.SceneObject == SceneObject) return true;
        var circle = GetComponent<CircleCollider2D>();
        if (!circle.IsAlive()) return false;
        var p = camera.ScreenToWorldPoint(screen);
        var me = Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(me.X, me.Y)) < circle!.Radius;
    }

    protected override void Update()
    {
        if (InputMT.GetMouseButtonDown(true) && RayCast(InputMT.mousePosition)) PipeActive();
        if (Input.GetMouseButtonDown(0) && RayCast(Input.MousePosition)) PipeActive();
    }

    private void OnMouseDownMT() => PipeActive();

    private void OnMouseDown() => PipeActive();
}
