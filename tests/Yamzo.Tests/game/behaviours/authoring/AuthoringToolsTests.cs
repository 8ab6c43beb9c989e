/*
 * Runs two authoring tools against small object trees built in code and checks what they write,
 * either into the tree or into a settings asset. Each test hangs a character under a row, gives
 * the row to a tool component and calls the tool directly, with no frame stepped. The calls are
 * repeated because the second run is where the tools differ: recording refuses, masks pile up and
 * the cloak is reused.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class AuthoringToolsTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the host exists before the content folder is put to use,
    /// and Dispose releases them in reverse.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void CookiesAreRecordedInHierarchyOrderAndADuplicateRecordsNothing()
    {
        var row = new SceneObject("cookies");
        var star = Tree.Child(row, "STAR");
        // The "top" object has no particle system, and the list checked below starts with sparkle,
        // so a part without one gets no entry.
        var sparkle = Tree.Child(Tree.Child(star, "top"), "sparkle");
        sparkle.Transform.LocalPosition = new Vector3(1, 2, 0);
        sparkle.AddComponent<ParticleSystem>();
        var crumbs = Tree.Child(star, "crumbs");
        crumbs.SetActive(false); // inactive ones count too
        crumbs.Transform.LocalScale = new Vector3(2, 2, 2);
        crumbs.AddComponent<ParticleSystem>();
        Tree.Child(row, "ROUND");
        var asset = SettingsAsset.CreateInstance<QD_CreateDataCookies>();
        var tool = new SceneObject("tool").AddComponent<QD_GetPartPos>();
        tool.scrObj = asset;
        tool.parent = row;

        Assert.True(tool.getPos());
        var list = asset.dicPartPos["STAR"].list;
        Assert.Equal(new Vector3(1, 2, 0), list[0].position);
        Assert.Equal(new Vector3(2, 2, 2), list[1].scale);
        Assert.Empty(asset.dicPartPos["ROUND"].list);

        Tree.Child(row, "MOON");
        Assert.False(tool.getPos()); // STAR is there already: no entry is added, MOON included
        Assert.False(asset.dicPartPos.ContainsKey("MOON"));
    }

    private static (SceneObject row, SceneObject body) Character(string name, Vector3 left, Vector3 right)
    {
        var row = new SceneObject("row");
        // The body starts with two children, the eye controls, and the child counts checked below
        // build on that.
        var body = Tree.Child(Tree.Child(row, name), "body");
        Tree.Child(body, "GLAZ_L_CONTROL").Transform.Position = left;
        Tree.Child(body, "GLAZ_R_CONTROL").Transform.Position = right;
        return (row, body);
    }

    /// <summary>
    /// Eyes at (0, 0) and (10, -10) slope by -45 degrees, yet 45 is expected; the mask goes to
    /// their midpoint (5, -5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-10f, 45f)] // the right eye lower: the angle is still positive
    public void MasksSitBetweenTheEyesAndAreAddedEachRun(float rightEyeY, float angle)
    {
        var (row, body) = Character("TOMATO", new Vector3(0, 0, 0), new Vector3(10, rightEyeY, 0));
        var tool = new SceneObject("tool").AddComponent<QG_CreateScriptObject>();
        tool.par = row.Transform;
        tool.maskaPef = new SceneObject("mask");
        tool.AddMaska();
        var mask = body.Transform.GetChild(body.Transform.ChildCount - 1);
        Assert.Equal(new Vector3(5, rightEyeY / 2, 40), mask.Position);
        Assert.Equal(angle, mask.EulerAngles.Z, 3);
        tool.AddMaska();
        Assert.Equal(4, body.Transform.ChildCount);
    }

    [Fact]
    public void CloaksAreReusedAndMaskPlacementsSurviveASaveAndLoad()
    {
        var (row, body) = Character("PEAR", new Vector3(1, 1, 0), new Vector3(3, 1, 0));
        var tool = new SceneObject("tool").AddComponent<QG_CreateScriptObject>();
        tool.par = row.Transform;
        tool.cloak = new SceneObject("cape").Transform;
        tool.x = 2;
        tool.AddCloAK();
        tool.AddCloAK();
        Assert.Equal(3, body.Transform.ChildCount);
        Assert.Equal("CLOAK", body.Transform.GetChild(2).SceneObject.Name);

        tool.maska = SettingsAsset.CreateInstance<QG_MASK_DATA>();
        // No mask was added here, so among the eye controls and the cloak the second-to-last child
        // is GLAZ_R_CONTROL.
        Assert.True(tool.RecordMasks()); // the body's second-to-last child
        tool.maska.Save();
        // Loading into a second instance shows that the placement comes from what was saved.
        var again = SettingsAsset.CreateInstance<QG_MASK_DATA>();
        again.Load();
        Assert.Equal(tool.maska.dictionaryTransformMask["PEAR"], again.dictionaryTransformMask["PEAR"]);
        Assert.False(tool.RecordMasks()); // PEAR is recorded already
    }
}
