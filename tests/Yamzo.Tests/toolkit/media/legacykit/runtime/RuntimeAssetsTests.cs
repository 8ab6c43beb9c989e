/*
 * Checks the marking and sweeping of objects made at run time, and the ordering helper for object
 * lists. The name itself is the mark: MarkGC sets it, GCCollect destroys what carries it, and
 * renaming an object withdraws it from the sweep.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class RuntimeAssetsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void MarkerNameIsThirteenCharactersBetweenBells()
    {
        // Each \a is one bell character, so two bells plus the eleven characters between them make
        // 13.
        Assert.Equal(13, RuntimeAssets.GC_NAME.Length);
        Assert.Equal("\a DELETE ME \a", RuntimeAssets.GC_NAME);
    }

    [Fact]
    public void OnlyObjectsMadeAtRunTimeAreMarked()
    {
        using var content = new ContentFolder().Use();
        content.Write("Resources/Notes/recipe.txt", "soup");
        var loaded = Resources.Load<TextAsset>("Notes/recipe")!;
        var made = new Texture2D(2, 2) { Name = "tile" };

        // MarkGC returns its argument so that calls can be chained, and passes null through. The
        // loaded asset keeps its name, which protects it from a sweep.
        Assert.Same(loaded, RuntimeAssets.MarkGC(loaded));
        Assert.Equal("recipe", loaded.Name);
        Assert.Same(made, RuntimeAssets.MarkGC(made));
        Assert.Equal(RuntimeAssets.GC_NAME, made.Name);
        Assert.Null(RuntimeAssets.MarkGC<Texture2D>(null));
    }

    [Fact]
    public void SweepDestroysMarkedObjectsOnly()
    {
        var texture = RuntimeAssets.MarkGC(new Texture2D(2, 2))!;
        var material = RuntimeAssets.MarkGC(new Material(Shader.Find(Shader.SpriteDefaultName)))!;
        var renamed = RuntimeAssets.MarkGC(new Texture2D(2, 2))!;
        renamed.Name = "kept by its owner";
        // Never passed to MarkGC, yet it is destroyed too, because the sweep goes by name alone
        // and includes scene objects.
        var sceneObject = new SceneObject(RuntimeAssets.GC_NAME);
        var plain = new Texture2D(2, 2);

        RuntimeAssets.GCCollect();
        host.Step();

        Assert.False(texture.IsAlive());
        Assert.False(material.IsAlive());
        Assert.False(sceneObject.IsAlive());
        Assert.True(renamed.IsAlive());
        Assert.True(plain.IsAlive());
    }

    [Fact]
    public void OrderBringsTheTypeToTheFrontInItsOwnOrder()
    {
        var m1 = new Material(Shader.Find(Shader.SpriteDefaultName)) { Name = "m1" };
        var m2 = new Material(Shader.Find(Shader.SpriteDefaultName)) { Name = "m2" };
        var t1 = new Texture2D(1, 1);
        var t2 = new Texture2D(1, 1);
        var list = new List<EngineObject> { t1, m1, t2, m2 };
        RuntimeAssets.Order<Material>(list);
        // Only the materials have a guaranteed order, m1 before m2 as in the input. The textures
        // are checked for presence alone, so their order may change.
        Assert.Equal(new EngineObject[] { m1, m2 }, list.GetRange(0, 2));
        Assert.Equal(4, list.Count);
        Assert.Contains(t1, list);
        Assert.Contains(t2, list);
    }
}
