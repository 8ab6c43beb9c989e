// Pointer messages on colliders. Once per frame, right after the frame's input is read, the
// pointer (finger 0 while a touch reports it, else the mouse and its left button) is cast into
// the scene through each camera that draws to the screen and covers the pointer, the top one
// first (highest depth; on equal depths the one enabled last, which draws over the others). The
// first camera that hits something decides: its nearest 3D collider (ray cast) or 2D collider
// (the ray crosses the collider's plane inside its shape). Layers: the camera's culling mask
// without Ignore Raycast; triggers count while the physics queries hit triggers.
// Messages, to the behaviours of the collider's object, in this order within a frame:
//   OnMouseExit        the pointer left the collider it was over (or the collider went away)
//   OnMouseEnter       the pointer came over a collider
//   OnMouseOver        every frame the pointer is over it, the entering frame included
//   OnMouseDown        the button went down over it: it becomes the pressed collider
//   OnMouseDrag        every later frame the button stays held (to the pressed one, wherever the pointer is)
//   OnMouseUp          the button came up (to the pressed one, wherever the pointer is)
//   OnMouseUpAsButton  after OnMouseUp, when the button came up over the pressed collider
// The pass casts only while some woken behaviour declares one of these messages; otherwise it
// forgets the colliders it tracked and follows the button alone, so a listener that arrives
// while the button is held sees no press it did not witness.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

internal static class MouseEvents
{
    public const int Enter = 0, Over = 1, Exit = 2, Down = 3, Drag = 4, Up = 5, UpAsButton = 6;

    public static readonly BehaviourMessageTable Messages = new(
        "OnMouseEnter", "OnMouseOver", "OnMouseExit", "OnMouseDown", "OnMouseDrag", "OnMouseUp", "OnMouseUpAsButton");

    private static readonly List<Camera> cameras = new();
    private static Behaviour? hovered, pressed;
    private static bool wasHeld;
    private static int listeners;
    private static bool hooked;

    /// <summary>The collider (Collider or Collider2D) under the pointer after this frame's pass, or null.</summary>
    public static Behaviour? Hovered => hovered.IsAlive() ? hovered : null;

    /// <summary>The collider the button went down on, while it is held; else null.</summary>
    public static Behaviour? Pressed => pressed.IsAlive() ? pressed : null;

    /// <summary>Counts a woken behaviour with pointer messages; the first one installs the pass.</summary>
    public static void AddListener()
    {
        listeners++;
        if (hooked) return;
        hooked = true;
        // The loop runs the pass at the start of the update phase, after this frame's input read.
        Input.EnsureHooked();
        EngineLoop.AddResetAction(Reset);
    }

    public static void RemoveListener()
    {
        if (listeners > 0) listeners--;
    }

    private static void Reset()
    {
        listeners = 0;
        Forget();
    }

    private static void Forget()
    {
        hovered = pressed = null;
        wasHeld = false;
        cameras.Clear();
    }

    internal static void Run()
    {
        if (!hooked) return; // no behaviour ever listened: nothing to track
        if (listeners == 0)
        {
            hovered = pressed = null;
            ReadPointer(out _, out wasHeld);
            return;
        }
        bool present = ReadPointer(out var position, out bool held);
        var hit = present ? ColliderAt(position) : null;

        var before = hovered;
        hovered = hit;
        if (before is not null && !ReferenceEquals(before, hit)) Send(before, Exit);
        if (hit is not null)
        {
            if (!ReferenceEquals(before, hit)) Send(hit, Enter);
            Send(hit, Over);
        }

        bool down = held && !wasHeld, up = !held && wasHeld;
        wasHeld = held;
        if (down)
        {
            pressed = hit;
            if (hit is not null) Send(hit, Down);
        }
        else if (held)
        {
            if (pressed is not null) Send(pressed, Drag);
        }
        else if (up)
        {
            var p = pressed;
            pressed = null;
            if (p is not null)
            {
                Send(p, Up);
                if (ReferenceEquals(p, hit)) Send(p, UpAsButton);
            }
        }
    }

    // A collider that was removed still ends its messages on its object (exit, drag, up); an
    // object that was removed hears nothing more.
    private static void Send(Behaviour collider, int message)
    {
        if (!collider.IsAttached) return;
        Messages.Send(collider.SceneObject, message);
    }

    private static bool ReadPointer(out Vector2 position, out bool held)
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            position = t.Position;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            return true;
        }
        held = Input.GetMouseButton(0);
        var m = Input.MousePosition;
        position = new Vector2(m.X, m.Y);
        return Input.MousePresent;
    }

    /// <summary>The collider under a screen point, seen through the cameras top first; null when none.</summary>
    internal static Behaviour? ColliderAt(Vector2 screen)
    {
        CollectCameras();
        try
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var hit = NearestThrough(cameras[i], screen);
                if (hit is not null) return hit;
            }
            return null;
        }
        finally { cameras.Clear(); }
    }

    private static Behaviour? NearestThrough(Camera cam, Vector2 screen)
    {
        if (!cam.PixelRect.Contains(screen)) return null;
        var ray = cam.ScreenPointToRay(screen);
        // From the near plane to the far plane, measured along this ray.
        float along = Vector3.Dot(ray.Direction, cam.Transform.Forward);
        if (!(along > 1e-6f)) return null;
        float reach = (cam.FarClipPlane - cam.NearClipPlane) / along;
        if (!(reach > 0f)) return null;
        int mask = cam.CullingMask & Physics.DefaultRaycastLayers;

        Behaviour? best = null;
        float bestDistance = float.PositiveInfinity;
        if (Physics.Raycast(ray, out var hit3, reach, mask) && hit3.Collider is { } c3)
        {
            best = c3;
            bestDistance = hit3.Distance;
        }
        var hit2 = Physics2D.GetRayIntersection(ray, reach, mask);
        if (hit2 && hit2.Distance < bestDistance) best = hit2.Collider;
        return best;
    }

    // Screen cameras by depth, highest first; equal depths: the later enabled first.
    private static void CollectCameras()
    {
        cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && !c.TargetTexture.IsAlive()) cameras.Add(c);
        }
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth < c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }
}
