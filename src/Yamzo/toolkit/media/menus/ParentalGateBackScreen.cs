// The backdrop behind a gate: takes the gate backdrop colour of the GUI effect settings it was
// given; without settings, or without a colour on its material, it keeps the material's own.
using Engine;
using Tiko.Modules.ToolKit.Utilities.Gui.Settings;

namespace Tiko.ToolKit.StandardMenus.Gate;

public class ParentalGateBackScreen : Behaviour
{
    public EffectSettings? effectSettings;
    public Renderer? renderer;

    /// <summary>Gives the settings; called by whoever creates the backdrop, before it starts.</summary>
    public void Init(EffectSettings? settings) => effectSettings = settings;

    protected override void Awake() => renderer = GetComponent<Renderer>();

    protected override void Start()
    {
        if (!renderer.IsAlive() || renderer!.Material is not { } material || !material.HasProperty("_Color")) return;
        if (effectSettings.IsAlive() && effectSettings!.parentalGateBackScreen is { } backScreen)
            material.SetColor("_Color", backScreen.color);
    }
}
