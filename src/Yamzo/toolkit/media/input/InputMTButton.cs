// A button the menu navigation can select. Its screen box comes from the enabled renderers
// under its bounds object (inactive branches skipped), projected through its own camera or the
// main camera; connection lists limit which buttons it links with per axis, and fixed
// transitions name its neighbour per direction.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

public sealed class InputMTButton : Behaviour
{
    private static Camera? mainCamera;

    public string? ButtonName;
    public bool Selectable = true;
    public bool ReactToDefault = true;
    public bool ReactToSelection;
    public Camera? OwnerCamera;
    public SceneObject? BoundsObject;
    public List<SceneObject> HorizontalConnections = new();
    public List<SceneObject> VerticalConnections = new();
    public SceneObject? TransitionLeft;
    public SceneObject? TransitionRight;
    public SceneObject? TransitionUp;
    public SceneObject? TransitionDown;
    public Bounds bounds;

    static InputMTButton() => EngineLoop.AddResetAction(static () => mainCamera = null);

    public bool bounds_initialized { get; private set; }

    /// <summary>The nearest menu on this object or above it.</summary>
    public InputMTMenu? Menu => SceneObject.GetComponentInParent<InputMTMenu>(true);

    public bool CanConnect(SceneObject? other, bool canGoX, bool canGoY)
    {
        if (!other.IsAlive()) return true;
        return (canGoY && (VerticalConnections.Count == 0 || VerticalConnections.Contains(other!)))
            || (canGoX && (HorizontalConnections.Count == 0 || HorizontalConnections.Contains(other!)));
    }

    /// <summary>The fixed target for a direction: x first, then y.</summary>
    public SceneObject? GetTransition(int moveX, int moveY)
    {
        if (moveX < 0) return TransitionLeft;
        if (moveX > 0) return TransitionRight;
        if (moveY < 0) return TransitionDown;
        if (moveY > 0) return TransitionUp;
        return null;
    }

    /// <summary>Recomputes the box and, when renderers gave it, merges it into the total.</summary>
    public void UpdateBounds(ref Bounds total, ref bool totalInitialized)
    {
        if (!CalcBounds()) return;
        if (totalInitialized) total.Encapsulate(bounds);
        else
        {
            total = bounds;
            totalInitialized = true;
        }
    }

    /// <summary>Recomputes the screen box; whether any renderer was found.</summary>
    public bool CalcBounds()
    {
        var camera = OwnerCamera.IsAlive() ? OwnerCamera : MainCamera;
        bool found = false;
        bounds = ScreenBox(BoundsObject.IsAlive() ? BoundsObject! : SceneObject, camera, ref found);
        bounds_initialized = found;
        return found;
    }

    /// <summary>The screen box of any object through the main camera (its projected position when it has no renderer).</summary>
    public static Bounds CalcBounds(SceneObject? obj)
    {
        if (!obj.IsAlive()) return default;
        bool found = false;
        return ScreenBox(obj!, MainCamera, ref found);
    }

    private static Camera? MainCamera
    {
        get
        {
            if (!mainCamera.IsAlive() || !mainCamera!.CompareTag(Camera.MainCameraTag)) mainCamera = Camera.Main;
            return mainCamera;
        }
    }

    private static Bounds ScreenBox(SceneObject root, Camera? camera, ref bool found)
    {
        var box = new Bounds(Project(camera, root.Transform.Position), Vector3.Zero);
        Merge(root.Transform, camera, ref box, ref found);
        return box;
    }

    private static void Merge(Transform node, Camera? camera, ref Bounds box, ref bool found)
    {
        var so = node.SceneObject;
        if (!so.ActiveSelf) return;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || !r.Enabled || !r.IsAlive()) continue;
            var projected = ProjectBox(camera, r.Bounds);
            if (found) box.Encapsulate(projected);
            else
            {
                box = projected;
                found = true;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Merge(children[i], camera, ref box, ref found);
    }

    private static Bounds ProjectBox(Camera? camera, Bounds world)
    {
        if (camera is null) return world;
        var min = world.Min;
        var max = world.Max;
        var result = new Bounds(Project(camera, min), Vector3.Zero);
        for (int corner = 1; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            result.Encapsulate(Project(camera, p));
        }
        return result;
    }

    private static Vector3 Project(Camera? camera, Vector3 world) => camera is null ? world : camera.WorldToScreenPoint(world);
}
