// Listeners written in content: a target (an object or one of its components), a method name
// and an optional argument. A widget calls them before the listeners code added. The method is
// found by name through the engine's cached reflection; on an object, every behaviour that has
// it is called. A call that finds nothing is an error in the log, not a silent no-op.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;

namespace Engine.UI;

[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>The argument as text (converted to the method's parameter type); empty: the widget's own value, or none.</summary>
    public string argument = "";

    /// <summary>Calls each listener in order; a failing one is logged and the others still run.</summary>
    public static void InvokeAll(List<PersistentCall>? calls, object? value, Component owner)
    {
        if (calls is null) return;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            try { c.Invoke(value, owner); }
            catch (Exception e) { EngineLog.Exception(e, $"'{owner.Name}' listener {c.method}"); }
        }
    }

    private void Invoke(object? value, Component owner)
    {
        if (string.IsNullOrEmpty(method)) throw new InvalidOperationException($"A listener of '{owner.Name}' names no method.");
        if (!target.IsAlive()) throw new InvalidOperationException($"The listener {method} of '{owner.Name}' has no live target.");
        bool any = false;
        if (target is SceneObject so)
        {
            var comps = so.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && Call(b, value)) any = true;
        }
        else any = Call(target!, value);
        if (!any) throw new MissingMethodException($"No method {method} with a fitting parameter on '{target!.Name}' for '{owner.Name}'.");
    }

    private bool Call(object on, object? value)
    {
        var m = Messages.FindMethod(on.GetType(), method);
        if (m is null) return false;
        var ps = m.GetParameters();
        if (ps.Length == 0) { m.Invoke(on, null); return true; }
        if (ps.Length != 1) return false;
        var type = ps[0].ParameterType;
        object? arg;
        if (argument.Length > 0) arg = Convert(argument, type);
        else if (value is not null && type.IsInstanceOfType(value)) arg = value;
        else return false;
        m.Invoke(on, new[] { arg });
        return true;
    }

    private static object Convert(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type.IsEnum) return Enum.Parse(type, text, true);
        return System.Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
    }
}
