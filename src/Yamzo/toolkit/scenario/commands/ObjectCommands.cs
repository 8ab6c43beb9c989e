// Object commands that change the scene in one go: destroy, setactive, show / hide (switch the
// components, the objects stay active), parent, getparent / getscenario (store objects in
// variables) and filter (change the filters of object groups).
using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

[Stage("destroy")]
public sealed class StageDestroy : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageDestroy().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        string path = ArgAt(args, 0);
        // Without a path the listed objects themselves are destroyed. With one, they only serve as
        // starting points for the search and stay in the scene.
        if (path.Length == 0)
        {
            // The list is copied first, so that destroying an object cannot disturb the sequence
            // being walked. A Transform is swapped for its scene object, so the whole object goes;
            // any other component is passed to Destroy as it is.
            foreach (var o in GatherObjects<EngineObject>().ToList())
                if (o is not null && o) EngineObject.Destroy(o is Transform t ? t.SceneObject : o);
            return;
        }
        // Each listed object destroys the one object that Find returns for the path, and an object
        // without a match is left alone.
        foreach (var o in GatherObjects<SceneObject>().ToList())
            if (o is not null && o && o.Transform.Find(path) is { } found) EngineObject.Destroy(found.SceneObject);
    }
}

[Stage("setactive")]
public sealed class StageSetActive : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSetActive().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // A missing word counts as 1, so a bare setactive activates; 0 deactivates and any other
        // number activates.
        bool active = IntArgAt(args, 0, 1) != 0;
        foreach (var o in GatherObjects<SceneObject>().ToList())
            if (o is not null && o) o.SetActive(active);
    }
}

[Stage("show")]
[Stage("hide")]
public sealed class StageShowHide : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageShowHide().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        bool state = commandName == "show";
        bool all = ArgsContain(args, "all", 0);
        // Both kinds of component are included unless switched off by a 0: "hide B=0" passes state
        // false, nonBehaviours true and behaviours false.
        bool nonBehaviours = FindIntArg(args, "NB", 1) != 0;
        bool behaviours = FindIntArg(args, "B", 1) != 0;
        foreach (var o in GatherObjects<SceneObject>().ToList())
            if (o is not null && o) o.EnableAllComponents(state, all, nonBehaviours, behaviours);
    }
}

[Stage("parent", true)]
public sealed class StageParent : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageParent().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // The main object becomes the parent, and includeThis: false is passed when the children
        // are gathered below. Without a main object the parent is null, and SetParent receives
        // that null for every gathered object.
        var parent = MainObject<SceneObject>()?.Transform;
        foreach (var o in GatherObjects<SceneObject>(includeThis: false).ToList())
            if (o is not null && o) o.Transform.SetParent(parent, true);
    }
}

/// <summary>
/// Init does the storing for both getparent and getscenario; a subclass only replaces Value to
/// supply another object.
/// </summary>
[Stage("getparent", true)]
public class StageGetParent : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageGetParent().Setup(stage, source);

    /// <summary>
    /// Gives null when there is no main object or when it has no parent. Init stores that null too,
    /// so the variable does not keep an older object.
    /// </summary>
    protected virtual EngineObject? Value() => MainObject<SceneObject>()?.Transform.Parent?.SceneObject;

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        string name = ArgAt(args, 0);
        // Global is the default: "getparent p" writes to the scenario player, while "getparent p
        // 0" writes to the parent stage, or to this stage if it has no parent.
        bool global = IntArgAt(args, 1, 1) != 0;
        var value = Value();
        if (global) Scenario.ScenarioPlayer.SetObjVar(name, value, true);
        else (ParentStage ?? this).SetObjVar(name, value, true);
    }
}

[Stage("getscenario", true)]
public sealed class StageGetScenario : StageGetParent
{
    /// <summary>
    /// Hides the inherited factory, which would build a StageGetParent and so store the parent
    /// instead of the player's object.
    /// </summary>
    public static new Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageGetScenario().Setup(stage, source);

    protected override EngineObject? Value() => ScenarioPlayer?.SceneObject;
}

[Stage("filter")]
public sealed class StageFilter : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageFilter().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // Null means that the option was not on the line, which is what lets the loop at the end
        // leave that filter of the group untouched. An empty "name=" is different: it gives an
        // empty string, and that is written.
        string? name = null, tag = null;
        int? layers = null;
        bool? children = null, inverse = null, regex = null, path = null;
        // Text that is not a number falls back to 0 and so reads as false; "children=1" is cut at
        // 9, leaving "1", which is true.
        static bool Flag(string w, int at) => ParseIntDefault(w.Substring(at), 0) != 0;
        foreach (var w in args)
        {
            if (w.StartsWith("name=", StringComparison.Ordinal)) name = w.Substring(5);
            else if (w.StartsWith("tag=", StringComparison.Ordinal)) tag = w.Substring(4);
            else if (w.StartsWith("layers=", StringComparison.Ordinal))
            {
                // Starts from the mask built so far, so several layers= words add up, whereas a
                // repeated word of another kind replaces the earlier one.
                int mask = layers ?? 0;
                foreach (var layerName in w.Substring(7).Split('+'))
                {
                    int layer = LayerMask.NameToLayer(layerName);
                    // Each known layer sets its own bit, so layers 3 and 5 give 8 | 32 = 40. A
                    // negative index marks an unknown name, which is skipped; if all names are
                    // unknown, the mask is still written, as 0.
                    if (layer >= 0) mask |= 1 << layer;
                }
                layers = mask;
            }
            else if (w.StartsWith("children=", StringComparison.Ordinal)) children = Flag(w, 9);
            else if (w.StartsWith("inverse=", StringComparison.Ordinal)) inverse = Flag(w, 8);
            else if (w.StartsWith("regex=", StringComparison.Ordinal)) regex = Flag(w, 6);
            else if (w.StartsWith("path=", StringComparison.Ordinal)) path = Flag(w, 5);
        }
        foreach (var g in GatherObjects<SceneObjectGroup>(useGroup: false).ToList())
        {
            if (g is null) continue;
            if (name is not null) g.FilterName = name;
            if (tag is not null) g.FilterTag = tag;
            if (layers is int l) g.FilterLayers = l;
            if (children is bool c) g.FilterChildren = c;
            if (inverse is bool i) g.FilterInverse = i;
            if (regex is bool r) g.FilterRegex = r;
            if (path is bool p) g.FilterPath = p;
        }
    }
}
