// What the general-purpose actions share: whether an optional parameter is given, the object of
// an owner-or-object parameter (also for actions run from code, without a machine), and errors
// and warnings written through the engine log with the machine, state and action they come from.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime.Actions;

internal static class ActionHelpers
{
    /// <summary>A parameter that is set and not marked none.</summary>
    public static bool Given(NamedVariable? v) => v is not null && !v.IsNone;

    /// <summary>The owner or the given object; null when it is absent, destroyed, or the owner is asked for outside a machine.</summary>
    public static SceneObject? Resolve(FsmStateAction action, FsmOwnerDefault? target)
    {
        if (target is null) return null;
        if (target.OwnerOption == OwnerDefaultOption.UseOwner)
            return action.Fsm is { } f && f.Owner ? f.Owner.SceneObject : null;
        var so = target.SceneObject?.Value;
        return so ? so : null;
    }

    /// <summary>The child at that index, or null.</summary>
    public static SceneObject? ChildAt(SceneObject parent, int index) =>
        index >= 0 && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).SceneObject : null;

    public static void Error(FsmStateAction action, string message) => EngineLog.Error(Where(action) + message);

    public static void Warning(FsmStateAction action, string message) => EngineLog.Warning(Where(action) + message);

    private static string Where(FsmStateAction action) =>
        action.Fsm is { } f ? $"{f.File}: {action} in state '{action.State?.Name}' of machine '{f.Name}': " : $"{action}: ";
}
