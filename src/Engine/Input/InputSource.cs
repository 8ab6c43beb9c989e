// Where raw input comes from each frame: the window's devices, or a script for tests and
// replays. A source reports what is held now; Input derives down/up from two frames.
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
    /// <summary>Fingers on the screen (id, position, pressure); empty on a machine without touch.</summary>
    public readonly List<(int id, Vector2 position, float pressure)> Fingers = new();
    public bool BackRequested;

    public void Clear()
    {
        for (int i = 0; i < MouseButtons.Length; i++) MouseButtons[i] = false;
        Scroll = Vector2.Zero;
        KeysHeld.Clear();
        Fingers.Clear();
        BackRequested = false;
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
    }
}

public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with what is held in frame <paramref name="frame"/>.</summary>
    void Read(int frame, RawInput state);
}
