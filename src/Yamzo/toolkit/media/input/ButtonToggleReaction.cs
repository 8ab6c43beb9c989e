// Switches between an "on" and an "off" object (or their renderers) at every press.
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

/// <summary>
/// Keeps two objects in opposite states: SetState stores the flag, then shows one and hides the
/// other. Enabling reapplies the stored flag, so the value set beforehand is the starting state.
/// </summary>
public sealed class ButtonToggleReaction : Behaviour
{
    public bool isOn;
    public SceneObject? objOn;
    public SceneObject? objOff;
    public bool toggleRenderer;

    protected override void OnEnable() => SetState(isOn);

    private void OnMouseDownMT() => SetState(!isOn);

    public void SetState(bool on)
    {
        isOn = on;
        // Renderer mode leaves both objects active and changes only their visibility; a missing
        // object or renderer is skipped.
        if (toggleRenderer)
        {
            SetRenderer(objOn, on);
            SetRenderer(objOff, !on);
        }
        else
        {
            if (objOn.IsAlive()) objOn!.SetActive(on);
            if (objOff.IsAlive()) objOff!.SetActive(!on);
        }
    }

    private static void SetRenderer(SceneObject? obj, bool enabled)
    {
        var renderer = obj.IsAlive() ? obj!.GetComponent<Renderer>() : null;
        if (renderer.IsAlive()) renderer!.Enabled = enabled;
    }
}
