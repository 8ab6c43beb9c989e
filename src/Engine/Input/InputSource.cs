// Where raw input comes from each frame: the window's devices, or a script for tests and
// replays. A source reports what is held now; Input derives down/up from two frames.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Raw input of one frame: positions in screen pixels from the lower-left corner.</summary>
public sealed class RawInput
{
    public Vector2 MousePosition;
    public bool MousePresent = true;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Scroll;
    public readonly HashSet<KeyCode> KeysHeld = new();
    /// <summary>Fingers (or styluses) on the screen; empty on a machine without touch.</summary>
    public readonly List<RawFinger> Fingers = new();
    public bool BackRequested;
    /// <summary>The device's acceleration in g; null: none reported (the desktop tilts with the arrow keys).</summary>
    public Vector3? Acceleration;
    /// <summary>The touch device reports pressure (a stylus or a pressure screen).</summary>
    public bool PressureSupported;

    public void Clear()
    {
        for (int i = 0; i < MouseButtons.Length; i++) MouseButtons[i] = false;
        Scroll = Vector2.Zero;
        KeysHeld.Clear();
        Fingers.Clear();
        BackRequested = false;
        Acceleration = null;
        PressureSupported = false;
    }

    public void CopyFrom(RawInput other)
    {
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        other.MouseButtons.CopyTo(MouseButtons, 0);
        Scroll = other.Scroll;
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        Fingers.Clear();
        Fingers.AddRange(other.Fingers);
        BackRequested = other.BackRequested;
        Acceleration = other.Acceleration;
        PressureSupported = other.PressureSupported;
    }
}

/// <summary>One finger or stylus contact as a source reports it. Angles in radians: altitude π/2 is upright.</summary>
public readonly record struct RawFinger(int Id, Vector2 Position, float Pressure = 1f, TouchType Type = TouchType.Direct,
    float Altitude = RawFinger.Upright, float Azimuth = 0f)
{
    public const float Upright = MathF.PI / 2f;
}

public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with what is held in frame <paramref name="frame"/>.</summary>
    void Read(int frame, RawInput state);
}
