// The mouse as fingers on a machine without a touch screen: the left button held is finger 0
// at the pointer; holding the right button as well adds finger 1 at the same point, so that
// two-finger gestures and touch counts can be made with a mouse (hold both and move). The
// right button alone is no finger: it stays the mouse's own right button.
using System.Collections.Generic;

namespace Engine;

internal static class MouseFingers
{
    public const int First = 0, Second = 1;

    /// <summary>Adds the mouse's fingers of this frame to an empty finger list.</summary>
    public static void Add(RawInput now, List<RawFinger> fingers)
    {
        if (!now.MouseButtons[0]) return;
        fingers.Add(new RawFinger(First, now.MousePosition));
        if (now.MouseButtons[1]) fingers.Add(new RawFinger(Second, now.MousePosition));
    }
}
