// The window's mouse and keyboard as the engine's input source. Raylib polls events at the
// buffer swap, so what is read at the start of a frame is what happened during the last one.
// Positions are flipped to the engine's lower-left origin. Touches are not read: on the
// desktop the engine makes finger 0 from the left mouse button.
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode key, KeyboardKey raylib)[] keys = BuildKeyTable();

    public void Read(int frame, RawInput state)
    {
        var p = Raylib.GetMousePosition();
        int h = Raylib.GetRenderHeight();
        state.MousePosition = new Vector2(p.X, h - p.Y);
        state.MousePresent = Raylib.IsCursorOnScreen() || state.MouseButtons[0];
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.Scroll = Raylib.GetMouseWheelMoveV();
        foreach (var (key, raylib) in keys)
            if (Raylib.IsKeyDown(raylib)) state.KeysHeld.Add(key);
        // The desktop's stand-in for the platform's back button.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) state.BackRequested = true;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
