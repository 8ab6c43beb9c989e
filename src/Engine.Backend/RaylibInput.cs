// The window's mouse and keyboard as the engine's input source. Raylib polls events at the
// buffer swap, so what is read at the start of a frame is what happened during the last one.
// Positions are flipped to the engine's lower-left origin. Touches are not read: on the
// desktop the engine makes finger 0 from the left mouse button. Buttons and keys are read from
// every press and release the window heard (WindowPresses), so a tap let go before the frame
// began is still held for it; where those cannot be heard, from Raylib's state after the poll.
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Engine.Backend;

public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode key, KeyboardKey raylib)[] keys = BuildKeyTable();

    // The engine's mouse buttons 0, 1 and 2.
    private static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public void Read(int frame, RawInput state)
    {
        var p = Raylib.GetMousePosition();
        int h = Raylib.GetRenderHeight();
        state.MousePosition = new Vector2(p.X, h - p.Y);
        state.MousePresent = Raylib.IsCursorOnScreen() || state.MouseButtons[0];
        if (WindowPresses.Listen())
        {
            var mouse = WindowPresses.Mouse;
            var pressed = WindowPresses.Keys;
            mouse.Advance();
            pressed.Advance();
            for (int i = 0; i < buttons.Length; i++) state.MouseButtons[i] = mouse.IsHeld((int)buttons[i]);
            foreach (var (key, raylib) in keys)
                if (pressed.IsHeld((int)raylib)) state.KeysHeld.Add(key);
            // The desktop's stand-in for the platform's back button.
            if (pressed.WentDown((int)KeyboardKey.Escape)) state.BackRequested = true;
        }
        else
        {
            for (int i = 0; i < buttons.Length; i++) state.MouseButtons[i] = Raylib.IsMouseButtonDown(buttons[i]);
            foreach (var (key, raylib) in keys)
                if (Raylib.IsKeyDown(raylib)) state.KeysHeld.Add(key);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) state.BackRequested = true;
        }
        state.Scroll = Raylib.GetMouseWheelMoveV();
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
