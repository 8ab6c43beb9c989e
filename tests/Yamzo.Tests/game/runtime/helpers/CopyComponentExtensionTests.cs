/*
 * Checks how component values are copied onto another object's new component and by GetCopyOf.
 * Plate and its subclass DeepPlate carry a field, a property over a private field and a property
 * that cannot be read, which separates own members from inherited and failing ones.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public class Plate : Behaviour
{
    public string food = "";
    private int bites;
    public int Bites { get => bites; set => bites = value; }
    /// <summary>
    /// Reading throws while writing does nothing, so a copy fails here at the read.
    /// </summary>
    public int ThrowingProperty { get => throw new InvalidOperationException("no"); set { } }
}

public sealed class DeepPlate : Plate
{
    public float depth;
}

public sealed class CopyComponentExtensionTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheCopyTakesTheExactTypesOwnMembersAndSkipsFailingProperties()
    {
        var source = new SceneObject("Source").AddComponent<DeepPlate>();
        source.food = "soup";
        source.Bites = 3;
        source.depth = 2.5f;
        var copy = new SceneObject("Target").AddComponent(source);
        Assert.NotNull(copy);
        Assert.Equal(2.5f, copy!.depth);
        Assert.Equal("", copy.food); // declared by the base type: not copied
        Assert.Equal(0, copy.Bites);

        var plate = new SceneObject("Plate").AddComponent<Plate>();
        plate.food = "rice";
        plate.Bites = 4;
        var plateCopy = new SceneObject("Other").AddComponent(plate)!;
        Assert.Equal(("rice", 4), (plateCopy.food, plateCopy.Bites)); // the throwing property did not stop the rest

        // DeepPlate derives from Plate, yet the result is null because the types must be equal.
        Assert.Null(plateCopy.GetCopyOf<Plate>(source)); // different exact types
    }
}
