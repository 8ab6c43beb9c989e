// How commands find their objects: the line's own object (after object substitution), the
// objects of its sub-lines, each expanded through its object group into the group's members.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Stage;

public partial class Stage
{
    /// <summary>
    /// A plain cast: unlike GatherObjects it looks up no component and expands no group, so an
    /// object of another type gives null.
    /// </summary>
    public T? MainObject<T>() where T : class => SubstituteObj(Source) as T;

    /// <summary>
    /// Runs lazily, so substitution happens while the caller enumerates. Elements may be null where
    /// an object has no T, and only direct sub-lines are visited.
    /// </summary>
    public IEnumerable<T?> GatherObjects<T>(bool includeThis = true, bool includeNested = true, bool useGroup = true) where T : class
    {
        if (Source is null) yield break;
        if (includeThis)
            foreach (var o in IterateGroup<T>(SubstituteObj(Source), useGroup)) yield return o;
        if (!includeNested) yield break;
        foreach (var sub in Source.Subentries)
            foreach (var o in IterateGroup<T>(SubstituteObj(sub), useGroup)) yield return o;
    }

    public IEnumerable<T?> IterateGroup<T>(EngineObject? obj, bool useGroup = true) where T : class
    {
        // Besides null, an object that fails the engine's own truth test is passed over.
        if (obj is null || !obj) yield break;
        Transform? tfm = obj switch
        {
            Transform t => t,
            SceneObject so => so.Transform,
            Component c => c.Transform,
            _ => null,
        };
        if (useGroup && tfm is not null && tfm.SceneObject.GetComponent<SceneObjectGroup>() is { } group)
        {
            // Passes null for the object so that the member's own transform decides the result.
            foreach (var t in group.FilteredChildren()) yield return ObjOrTfmTo<T>(null, t);
            yield break;
        }
        yield return ObjOrTfmTo<T>(obj, tfm);
    }

    /// <summary>
    /// Tries the cheapest match first: the object itself, its transform, its scene object, and last
    /// a component lookup, which may find none and return null.
    /// </summary>
    public T? ObjOrTfmTo<T>(EngineObject? targetObj, Transform? tfm) where T : class
    {
        if (targetObj is T a) return a;
        if (tfm is T b) return b;
        if (tfm is null) return null;
        if (tfm.SceneObject is T c) return c;
        return tfm.SceneObject.GetComponent<T>();
    }
}
