// A group of navigable buttons. The enabled menu of highest priority is the one the keyboard
// or remote drives; it registers with the pointer layer while it is enabled. Its buttons are
// the enabled InputMTButtons of its own subtree and of its extra hierarchies, down to the
// first nested menu, which owns the buttons below it.
using System;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

public sealed class InputMTMenu : Behaviour
{
    public enum ResetSelectionMode
    {
        Never = 0,
        AtStart = 1,
        Always = 2,
    }

    public int Priority;
    public bool LoopX;
    public bool LoopY;
    public float AngleLimit = 45f;
    public float RepeatDelay = 0.35f;
    public float RepeatTime = 0.15f;
    public SceneObject? FistItem;
    public bool FirstImplicit;
    public ResetSelectionMode ResetSelection = ResetSelectionMode.Never;
    public string ButtonName = "Submit";
    public SceneObject? Selected;
    public bool EmulateMouse;
    public Transform[]? ExtraHierarchies;
    [SerializeField] private bool wasActivated;

    protected override void OnEnable() => InputMT.AddMenu(this);

    protected override void OnDisable() => InputMT.RemoveMenu(this);

    public void OnActivation()
    {
        if (ResetSelection == ResetSelectionMode.Always || (ResetSelection == ResetSelectionMode.AtStart && !wasActivated)) Selected = FistItem;
        wasActivated = true;
    }

    /// <summary>Calls the processor for each button of the menu.</summary>
    public void Process(Action<InputMTButton> buttonProcessor)
    {
        Visit(Transform, buttonProcessor);
        if (ExtraHierarchies is null) return;
        foreach (var root in ExtraHierarchies)
            if (root.IsAlive()) Visit(root, buttonProcessor);
    }

    private void Visit(Transform node, Action<InputMTButton> processor)
    {
        var so = node.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var button = so.GetComponent<InputMTButton>();
        if (button.IsAlive() && button!.Enabled) processor(button);
        if (!ReferenceEquals(so, SceneObject) && so.GetComponent<InputMTMenu>() is { Enabled: true } nested && nested.IsAlive()) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], processor);
    }
}
