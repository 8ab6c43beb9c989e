// The scene-path codec of documents and the comment test of scenario lines. Restoring a path
// looks relative to the reader's root first; only when that finds nothing does it fall back
// to a search of the loaded scenes, and it reports when that search is ambiguous.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Scenario.Extensions;

public static class ScenePathExtensions
{
    public const char UpMark = '\u263A';
    private static readonly ILog Log = LogFactory.CreateFor<ScenarioPlayer>();

    public static string[] SplitPath(string path) => path.Contains('/') ? path.Split('/') : new[] { path };

    /// <summary>
    /// A null path means no object and an empty one means the root itself. Otherwise "2☺D" climbs
    /// two parents from the root and then looks for a child D; a path without the mark only goes
    /// down.
    /// </summary>
    public static SceneObject? RestorePath(SceneObject? root, string? path)
    {
        if (path is null) return null;
        if (path.Length == 0) return root;
        SceneObject? current = root;
        string down = path;
        int mark = path.IndexOf(UpMark);
        if (mark >= 0)
        {
            var parts = path.Split(UpMark);
            // An unreadable count is taken as zero levels, which leaves the search at the root.
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int up)) up = 0;
            down = parts[1];
            // Climbing past the top leaves current null. The relative search is then skipped and
            // the global one decides.
            for (int i = 0; i < up && current is not null; i++)
                current = current.Transform.Parent?.SceneObject;
        }
        // A path such as "2☺" names an ancestor, so there is nothing to search for below it.
        if (down.Length == 0) return current;
        if (current is not null && current)
        {
            var found = FindRelative(current.Transform, down, path);
            if (found is not null) return found;
        }
        return FindGlobal(root, down, path);
    }

    // Children of the same name under one parent make a relative path ambiguous: take the first, say so.
    private static SceneObject? FindRelative(Transform from, string down, string path)
    {
        var level = new List<Transform> { from };
        foreach (var name in SplitPath(down))
        {
            var next = new List<Transform>();
            foreach (var t in level)
                foreach (var c in t.Children)
                    if (c.SceneObject.Name == name) next.Add(c);
            if (next.Count == 0) return null;
            if (next.Count > 1) Log.Warning("Scenario object path '{0}' is ambiguous: {1} objects named '{2}' under '{3}'; the first is used", path, next.Count, name, from.SceneObject.GetFullName());
            // The walk commits to one object per level. If the first "Arm" has no "Hand", a second
            // "Arm" is not tried and the result is null, which sends RestorePath to the global
            // search.
            level = next.Count > 1 ? new List<Transform> { next[0] } : next;
        }
        return level[0].SceneObject;
    }

    private static SceneObject? FindGlobal(SceneObject? root, string down, string path)
    {
        var candidates = new List<SceneObject>();
        string lastName = SplitPath(down)[^1];
        foreach (var o in SceneObjects.ByName(lastName, includeInactive: true))
        {
            string full = o.GetFullName();
            // The added slash makes the suffix match whole names: "B/C" fits "A/B/C" but not
            // "A/XB/C".
            if (full == down || full.EndsWith("/" + down, StringComparison.Ordinal) || o.Name == down) candidates.Add(o);
        }
        if (candidates.Count == 0) return null;
        if (candidates.Count == 1) return candidates[0];
        // Prefer the candidate that shares the most ancestry with the reader, so a copy elsewhere does not win.
        var best = candidates.OrderByDescending(c => SharedDepth(c, root)).ThenByDescending(c => c.ActiveInHierarchy).First();
        Log.Warning("Scenario object path '{0}' is ambiguous: {1} objects match ({2}); '{3}' is used", path, candidates.Count,
            string.Join(", ", candidates.Select(c => c.GetFullName())), best.GetFullName());
        return best;
    }

    /// <summary>
    /// Counts equal names from the top: "A/B/C" against "A/B/D/E" gives 2. Without a root every
    /// candidate scores 0, and the choice falls to active objects, then to search order.
    /// </summary>
    private static int SharedDepth(SceneObject a, SceneObject? b)
    {
        if (b is null) return 0;
        var pa = a.GetFullName().Split('/');
        var pb = b.GetFullName().Split('/');
        int n = 0;
        while (n < pa.Length && n < pb.Length && pa[n] == pb[n]) n++;
        return n;
    }

    /// <summary>
    /// Inverse of RestorePath, built from full names. For root "A/B/C" and value "A/D", the paths
    /// part at B, giving two levels up and "D" down: "2☺D". Null stands for a missing or destroyed
    /// object on either side.
    /// </summary>
    public static string? GeneratePath(SceneObject? value, SceneObject? root)
    {
        if (value is null || !value || root is null || !root) return null;
        string fv = value.GetFullName(), fr = root.GetFullName();
        if (fv == fr) return "";
        var sv = fv.Split('/');
        var sr = fr.Split('/');
        int n = 0;
        var collected = new List<string>();
        bool diff = false;
        for (int i = 0; i < Math.Max(sv.Length, sr.Length); i++)
        {
            // Once the paths part, equal names no longer count as shared. For value "A/B/X" and
            // root "A/C/X" the result is "2☺B/X"; without the flag the last X would be skipped and
            // the path would end at B.
            if (!diff && i < sv.Length && i < sr.Length && sv[i] == sr[i]) continue;
            diff = true;
            if (i < sv.Length) collected.Add(sv[i]);
            if (i < sr.Length) n++;
        }
        return n.ToString(CultureInfo.InvariantCulture) + UpMark + string.Join("/", collected);
    }
}

public static class StringExtensions
{
    private const string CommentChars = "@!'/*\\\"$%^;&~";

    /// <summary>
    /// The first character that is not white space decides: "  // note" is a comment, "say !" is
    /// not. Null, empty and blank lines are not comments.
    /// </summary>
    public static bool IsScenarioComment(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            return CommentChars.IndexOf(c) >= 0;
        }
        return false;
    }
}
