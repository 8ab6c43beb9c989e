// One button of the toolkit's pointer: held, pressed in this refresh, released in this refresh.
using Engine;

namespace Tiko.ToolKit.LegacyInput.Internal;

public sealed class MouseButtonState
{
    public MouseButtonState(string name) => Name = name;

    public string Name { get; }
    public bool IsHeld { get; set; }
    public bool IsDown { get; set; }
    public bool IsUp { get; set; }

    public void Press()
    {
        IsDown = !IsHeld;
        IsHeld = true;
        IsUp = false;
    }

    public void Unpress()
    {
        IsUp = IsHeld;
        IsHeld = false;
        IsDown = false;
    }

    /// <summary>Takes the three states from the engine's mouse button.</summary>
    public void Read(int button)
    {
        IsHeld = Input.GetMouseButton(button);
        IsDown = Input.GetMouseButtonDown(button);
        IsUp = Input.GetMouseButtonUp(button);
    }

    internal void Clear() => IsHeld = IsDown = IsUp = false;
}
