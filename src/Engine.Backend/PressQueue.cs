// Presses and releases of buttons (mouse buttons, keys) in the order the window library reported them, played out one
// change a frame for each button. The library reports a whole frame's events at once, so a quick tap can be pressed and
// let go between two frames: read as a state it would never be held. Here it is held for the next frame and let go in
// the one after, and two taps within one frame's events become two taps over four frames.
using System.Collections.Generic;

namespace Engine.Backend;

public sealed class PressQueue
{
    private readonly Dictionary<int, Queue<bool>> pending = new();
    private readonly HashSet<int> held = new(), wentDown = new();

    /// <summary>A press (or, <paramref name="pressed"/> false, a release) of <paramref name="button"/> as reported.</summary>
    public void Add(int button, bool pressed)
    {
        if (!pending.TryGetValue(button, out var changes)) pending[button] = changes = new Queue<bool>();
        changes.Enqueue(pressed);
    }

    /// <summary>Moves on a frame: each button takes its next reported change, if it has one.</summary>
    public void Advance()
    {
        wentDown.Clear();
        foreach (var (button, changes) in pending)
            while (changes.TryDequeue(out bool pressed))
            {
                // A report of the state it already has (a release of a press the window never saw) changes nothing.
                if (pressed == held.Contains(button)) continue;
                if (pressed)
                {
                    held.Add(button);
                    wentDown.Add(button);
                }
                else held.Remove(button);
                break;
            }
    }

    /// <summary>The button reads as held in this frame.</summary>
    public bool IsHeld(int button) => held.Contains(button);

    /// <summary>The button went down in this frame.</summary>
    public bool WentDown(int button) => wentDown.Contains(button);

    /// <summary>Forgets everything: nothing is held or waiting (a new window).</summary>
    public void Clear()
    {
        pending.Clear();
        held.Clear();
        wentDown.Clear();
    }
}
