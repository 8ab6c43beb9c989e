// Strips the television-only pieces from a scene on any other device: the menus, navigable
// buttons and hover and toggle reactions of its object and all descendants (inactive ones
// too), and every descendant named "OnIt". It cleans when its object is created, or, without
// cleanOnCreate, when it starts; the removal is immediate, so nothing of it lives a frame.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.ToolKit.LegacyInput;

public class CleanTVComponents : Behaviour
{
    public const string HighlightObjectName = "OnIt";

    public bool cleanOnCreate;

    protected override void Awake()
    {
        if (cleanOnCreate) CleanIfNotTV();
    }

    protected override void Start()
    {
        if (!cleanOnCreate) CleanIfNotTV();
    }

    private void CleanIfNotTV()
    {
        if (!SystemUtilitiesProxy.IsTV) Clean();
    }

    /// <summary>Removes the television pieces under this object.</summary>
    public virtual void Clean()
    {
        var doomed = new List<Component>();
        doomed.AddRange(SceneObject.GetComponentsInChildren<InputMTMenu>(true));
        doomed.AddRange(SceneObject.GetComponentsInChildren<InputMTButton>(true));
        doomed.AddRange(SceneObject.GetComponentsInChildren<SelectReactionBase>(true));
        doomed.AddRange(SceneObject.GetComponentsInChildren<ButtonToggleReaction>(true));
        foreach (var c in doomed) DestroyImmediate(c);
        var highlights = new List<SceneObject>();
        foreach (var t in SceneObject.GetComponentsInChildren<Transform>(true))
            if (!ReferenceEquals(t.SceneObject, SceneObject) && t.SceneObject.Name == HighlightObjectName) highlights.Add(t.SceneObject);
        foreach (var so in highlights)
            if (so) DestroyImmediate(so);
    }
}
