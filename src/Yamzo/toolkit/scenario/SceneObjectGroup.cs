// A filter over a scene object's children (name or regular expression or path, tag, layers,
// depth, inversion) that lets one scenario line address a whole set of objects.
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Scenario.Utils;

public sealed class SceneObjectGroup : Behaviour
{
    // A filter written in a script must not stall a frame on a runaway pattern.
    private static readonly System.TimeSpan MatchTimeout = System.TimeSpan.FromMilliseconds(50);

    public string FilterName = "";
    public string FilterTag = "";
    public int FilterLayers = -1;
    public bool FilterChildren;
    public bool FilterInverse;
    public bool FilterRegex;
    public bool FilterPath;

    public bool CanPass(SceneObject obj)
    {
        if ((FilterLayers & (1 << obj.Layer)) == 0) return FilterInverse;
        if (FilterTag.Length > 0 && obj.Tag != FilterTag) return FilterInverse;
        if (FilterName.Length == 0) return !FilterInverse;
        string subject = FilterPath ? obj.Transform.GetHierarchyPath() ?? obj.Name : obj.Name;
        bool match = FilterRegex ? Regex.IsMatch(subject, FilterName, RegexOptions.None, MatchTimeout) : FilterPath ? subject.Contains(FilterName) : subject == FilterName;
        return match != FilterInverse;
    }

    public void WalkFiltered(System.Action<Transform> callback, Transform? from = null)
    {
        foreach (var t in FilteredChildren(from)) callback(t);
    }

    public IEnumerable<Transform> FilteredChildren(Transform? from = null) => Walk(from ?? Transform);

    private IEnumerable<Transform> Walk(Transform start)
    {
        int count = start.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = start.GetChild(i);
            if (CanPass(child.SceneObject)) yield return child;
            if (!FilterChildren) continue;
            foreach (var deeper in Walk(child)) yield return deeper;
        }
    }
}
