/*
 * Checks two authoring tools that work on object hierarchies: one renames a whole tree, the other
 * copies objects into the matching place of another tree. Both tests use Rig, which builds the
 * same root, Hips, Hand chain under a given root name, so paths below the root agree between two
 * rigs.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.AnimatorsTools.Tests;

public sealed class HierarchyToolsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static SceneObject Rig(string name)
    {
        var root = new SceneObject(name);
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(hips.Transform, false);
        return root;
    }

    /// <summary>
    /// An empty search text puts the new text in front of the name. Otherwise the found part is
    /// replaced: Ha in Hand becomes Fo, giving Fond, while rig and Hips do not contain it and stay.
    /// </summary>
    [Theory]
    [InlineData("", "L_", "L_rig", "L_Hips", "L_Hand")]
    [InlineData("Ha", "Fo", "rig", "Hips", "Fond")]
    public void RenameWalksTheWholeHierarchy(string from, string to, string root, string hips, string hand)
    {
        var rig = Rig("rig");
        var renamer = rig.AddComponent<SceneObject_Rename>();
        (renamer.from, renamer.to) = (from, to);
        renamer.rename();
        var h = rig.Transform.GetChild(0);
        Assert.Equal((root, hips, hand), (rig.Name, h.SceneObject.Name, h.GetChild(0).SceneObject.Name));
    }

    [Fact]
    public void CopiesLandAtTheSamePlaceWithTheTargetsBones()
    {
        var source = Rig("source");
        var target = Rig("target");
        var hand = source.Transform.Find("Hips/Hand")!;
        var glove = new SceneObject("Glove", typeof(SkinnedMeshRenderer));
        glove.Transform.SetParent(hand, false);
        glove.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The bone belongs to the source rig, so a plain copy would go on following the source's
        // hand.
        glove.GetComponent<SkinnedMeshRenderer>()!.Bones = new Transform?[] { hand };

        var tools = source.AddComponent<CopyObjectsInHierarhyTools>();
        tools.example = source;
        tools.objects = new SceneObject?[] { glove };
        tools.targets = new SceneObject?[] { target };
        // The path runs from the parent upwards and leaves out both the glove and the example
        // root, which is why rigs with different root names can match.
        Assert.Equal(new[] { "Hand", "Hips" }, tools.GetPath(glove));
        tools.CopyMany();

        var copy = target.Transform.Find("Hips/Hand/Glove");
        Assert.NotNull(copy);
        // The local offset must survive the move under the new parent.
        Assert.Equal(new Vector3(0.5f, 0, 0), copy!.LocalPosition);
        // The bone is replaced by the transform at the same path in the target; Single also
        // requires that there is just one.
        Assert.Same(target.Transform.Find("Hips/Hand"), copy.GetComponent<SkinnedMeshRenderer>()!.Bones.Single());
    }
}
