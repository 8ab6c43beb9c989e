// components_add / _enable / _disable / _remove by type name. Adding resolves a name only among
// the engine's and the toolkit's own component types: a script (downloaded ones too) cannot make
// an object carry an arbitrary type of the process.
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

/// <summary>
/// Adds the named component types to each gathered object, passing each name through
/// ResolveComponentType first. The enable, disable and remove commands below look names up on the
/// object itself instead, so they reach whatever components it already carries. All of them do
/// their work in Init and finish at once.
/// </summary>
[Stage("components_add")]
public sealed class StageComponentsAdd : Stage.Stage
{
    private static readonly ILog Log = LogFactory.CreateFor<StageComponentsAdd>();

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageComponentsAdd().Setup(stage, source);

    /// <summary>The component type of that name when it is one of the engine's or the system's; otherwise none.</summary>
    public static Type? ResolveComponentType(string name)
    {
        Type? t;
        // A name that fits several types is treated like an unknown one, so the caller logs it and
        // goes on.
        try { t = TypeRegistry.Resolve<Component>(name); }
        catch (AmbiguousTypeException) { return null; }
        // An abstract type can't be instantiated, so it is turned down before AddComponent sees
        // it.
        if (t is null || t.IsAbstract) return null;
        // The two permitted assemblies are those that define Component and Stage; a component type
        // living in another one resolves to null.
        return t.Assembly == typeof(Component).Assembly || t.Assembly == typeof(Stage.Stage).Assembly ? t : null;
    }

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // Listed first, so that changing the objects can't disturb the sequence being walked.
        foreach (var o in GatherObjects<SceneObject>().ToList())
        {
            if (o is null || !o) continue;
            foreach (var name in args)
            {
                // A component already present is left alone, so repeating the command or a name
                // adds no second one. This check precedes the type lookup, so such a name causes
                // no warning.
                if (o.GetComponent(name) is not null) continue;
                var type = ResolveComponentType(name);
                if (type is null)
                {
                    Log.Warning("Line: {0}, components_add: '{1}' is not a component type of the game; skipped", Line, name);
                    // One bad name doesn't stop the others.
                    continue;
                }
                o.AddComponent(type);
            }
        }
    }
}

[Stage("components_enable")]
[Stage("components_disable")]
public sealed class StageComponentsEnable : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageComponentsEnable().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // "components_disable" ends in "isable", not "enable", so it gives false.
        bool enabled = commandName.EndsWith("enable", StringComparison.Ordinal);
        foreach (var o in GatherObjects<SceneObject>().ToList())
            if (o is not null && o)
                foreach (var name in args) o.GetComponent(name).SetEnabled(enabled);
    }
}

[Stage("components_remove")]
public sealed class StageComponentsRemove : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageComponentsRemove().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // GetComponent yields a single component, so one is destroyed per name and object; names
        // the object doesn't carry are passed over silently.
        foreach (var o in GatherObjects<SceneObject>().ToList())
            if (o is not null && o)
                foreach (var name in args)
                    if (o.GetComponent(name) is { } c) EngineObject.Destroy(c);
    }
}
