// What the built-in actions share: errors that name the file, machine, state and action;
// types named by content (any type, or component types); and the component of a type on the
// action's target object. A target object that is missing or destroyed is skipped quietly; an
// object without the component is an error, and the action finishes for this visit so that an
// action running every frame reports it once.
using System;

namespace Engine.StateMachines;

internal static class ActionSupport
{
    public static void Error(FsmStateAction action, string message) =>
        EngineLog.Error($"{action.Fsm.File}: {action} in state '{action.State.Name}' of machine '{action.Fsm.Name}': {message}");

    /// <summary>The type (or component type) of a short or full name; null with the reason when none or several.</summary>
    public static Type? FindType(string name, bool component, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(name)) { problem = "No type name is given."; return null; }
        Type? t;
        try { t = component ? TypeRegistry.Resolve<Component>(name) : TypeRegistry.Resolve(name); }
        catch (AmbiguousTypeException e) { problem = e.Message; return null; }
        if (t is null) problem = component ? $"No component type named '{name}' is known." : $"No type named '{name}' is known.";
        return t;
    }

    /// <summary>The target object's component of that type; null when there is no object, or (logged, action finished) no such component.</summary>
    public static Component? ComponentOf(FsmStateAction action, FsmOwnerDefault target, Type type)
    {
        var so = action.GetOwnerDefaultTarget(target);
        if (so is null) return null;
        var c = so.GetComponent(type);
        if (c is not null) return c;
        Error(action, $"'{so.Name}' has no {type.Name} component.");
        action.Finish();
        return null;
    }

    public static T? ComponentOf<T>(FsmStateAction action, FsmOwnerDefault target) where T : Component =>
        (T?)ComponentOf(action, target, typeof(T));
}
