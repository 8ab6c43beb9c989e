// A pointer that code can drive: three buttons with their change in this frame, and a
// position in the scene (the position of the component's own object). While UserInput is on
// it mirrors the real pointer once per frame (buttons always, the position while button 0 or
// 1 is held); with it off, only the setters change it, and a delta stays as it was set.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.LegacyInput;

[SceneSingleton(AutoCreate = true)]
public sealed class MouseEmulator : SceneSingleton<MouseEmulator>
{
    public bool UserInput = true;
    public bool Button0, Button1, Button2;
    public int Button0_Delta, Button1_Delta, Button2_Delta;
    private int frameCount = -1;
    private Camera? cameraForTouch;

    public Camera? CameraForTouch
    {
        get
        {
            if (!cameraForTouch.IsAlive()) cameraForTouch = Camera.Main;
            return cameraForTouch;
        }
        set => cameraForTouch = value;
    }

    /// <summary>The real pointer as a scene point, at the depth of its z; the screen point itself without a camera.</summary>
    public Vector3 ActualMousePos3D
    {
        get
        {
            var screen = InputMT.mousePosition;
            var camera = CameraForTouch;
            return camera.IsAlive() ? camera!.ScreenToWorldPoint(screen) : screen;
        }
    }

    public bool GetButton(int index)
    {
        Refresh();
        return index switch { 0 => Button0, 1 => Button1, 2 => Button2, _ => false };
    }

    public bool GetButtonDown(int index)
    {
        Refresh();
        return DeltaOf(index) > 0;
    }

    public bool GetButtonUp(int index)
    {
        Refresh();
        return DeltaOf(index) < 0;
    }

    public void SetButton(int index, bool value)
    {
        switch (index)
        {
            case 0: Button0 = value; break;
            case 1: Button1 = value; break;
            case 2: Button2 = value; break;
        }
    }

    public void ButtonOn(int id) => SetButton(id, true);

    public void ButtonOff(int id) => SetButton(id, false);

    public void SetButtonDelta(int index, int value)
    {
        int sign = Math.Sign(value);
        switch (index)
        {
            case 0: Button0_Delta = sign; break;
            case 1: Button1_Delta = sign; break;
            case 2: Button2_Delta = sign; break;
        }
    }

    public Vector3 GetPos()
    {
        Refresh();
        return Transform.Position;
    }

    public void SetPos(Vector3 position) => Transform.Position = position;

    protected override void Update() => Refresh();

    private int DeltaOf(int index) => index switch { 0 => Button0_Delta, 1 => Button1_Delta, 2 => Button2_Delta, _ => 0 };

    private void Refresh()
    {
        if (!UserInput || frameCount == Time.FrameCount) return;
        frameCount = Time.FrameCount;
        Mirror(0, ref Button0, ref Button0_Delta);
        Mirror(1, ref Button1, ref Button1_Delta);
        Mirror(2, ref Button2, ref Button2_Delta);
        if (Button0 || Button1) Transform.Position = ActualMousePos3D;
    }

    private static void Mirror(int index, ref bool held, ref int delta)
    {
        bool now = InputMT.GetMouseButton(index);
        delta = (now ? 1 : 0) - (held ? 1 : 0);
        held = now;
    }
}
