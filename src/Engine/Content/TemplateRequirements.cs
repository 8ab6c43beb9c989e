// What the code that uses the template at a resource path needs it to hold, said by that code: a template without it
// does not load (a ContentException naming its file), at run time and in the content check alike, so one written or
// cut without it is told at once instead of half-making what it is used for. Registered in a module initializer,
// before the first content lookup.
using System;
using System.Collections.Concurrent;

namespace Engine;

public static class TemplateRequirements
{
    private static readonly ConcurrentDictionary<string, Func<SceneObject, string?>> byPath = new(StringComparer.Ordinal);

    /// <summary>Sets the check of the template at <paramref name="resourcePath"/>: given the built template, what it
    /// lacks for its use, or null when it holds everything.</summary>
    public static void Add(string resourcePath, Func<SceneObject, string?> problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        byPath[ResourceStore.Normalize(resourcePath)] = problem;
    }

    internal static string? ProblemOf(string resourcePath, SceneObject template) =>
        byPath.TryGetValue(ResourceStore.Normalize(resourcePath), out var problem) ? problem(template) : null;
}
