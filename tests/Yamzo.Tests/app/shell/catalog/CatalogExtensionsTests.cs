/*
 * Builds a small object tree in a test scene and checks the order in which two scene extensions
 * return objects and components. A is the parent of A1 and the inactive A2, A1 holds A1a, and B
 * holds B1.
 */
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Independent.Helpers.Extensions.Tests;

public sealed class CatalogExtensionsTests
{
    [Fact]
    public void ASceneIsWalkedBreadthFirstAndSearchedDepthFirstInactiveObjectsIncluded()
    {
        using var host = new EngineTestHost();
        var a = new SceneObject("A");
        var a1 = new SceneObject("A1");
        a1.Transform.SetParent(a.Transform);
        new SceneObject("A1a").Transform.SetParent(a1.Transform);
        var a2 = new SceneObject("A2");
        a2.Transform.SetParent(a.Transform);
        a2.SetActive(false);
        var b = new SceneObject("B");
        foreach (var o in new[] { a1, a2 }) o.AddComponent<AudioSource>();
        new SceneObject("B1").Transform.SetParent(b.Transform);

        // Level by level: roots A and B, then their children A1, A2 and B1, then the grandchild
        // A1a. A2 is listed although it is inactive.
        Assert.Equal(new[] { "A", "B", "A1", "A2", "B1", "A1a" }, host.Scene.GetAllSceneObjects().Select(o => o.Name));
        Assert.Equal(new[] { "A1", "A2" }, host.Scene.GetComponents<AudioSource>().Select(c => c.SceneObject.Name));
    }
}
