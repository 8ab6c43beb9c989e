/*
 * Checks the real shipped content against what the food and character loaders expect to find. The
 * food identifiers come from the English alphabet, and each one is loaded through its resource
 * folders and bundles, then passed to AssertFood, which walks the template's hierarchy, mesh,
 * texture and face parts. Characters are checked the same way from four sources. The engine host
 * and the content are set up per test case and taken down in reverse order, after the bundles have
 * been unloaded.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Zoriri.Tests;

/// <summary>The program's own foods and characters: a template with its picture at every path the loaders read.</summary>
public sealed class ShippedFoodContentTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        // Loaded bundles are kept statically, not by this instance, so they would stay loaded into
        // the next test case if they were not dropped here.
        AssetBundle.UnloadAllAssetBundles(false);
        content.Dispose();
        host.Dispose();
    }

    private static string[] FoodIds()
    {
        // Theory data is gathered from a static member, before any instance and its content exist,
        // so the path is built from the test binaries' folder instead of content.Root.
        var alphabet = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "StreamingAssets", "en_FoodAlphabet.json");
        return LetterContainer.Load(alphabet).Letters.Select(l => l.FoodName).ToArray();
    }

    public static TheoryData<string> Foods() => new(FoodIds());

    /// <summary>
    /// The where text names the source in the failure message, as the same identifier is checked
    /// from several places.
    /// </summary>
    private static void AssertFood(SceneObject? food, string id, string where)
    {
        Assert.True(food.IsAlive(), $"{where}: no template for {id}");
        var body = food!.Transform.GetChild(0);
        var head = body.Find(FoodHierarchy.Head)!.SceneObject;
        var mesh = head.GetComponent<MeshFilter>()!.SharedMesh!;
        // Four vertices make one flat quad that shows the whole picture.
        Assert.Equal(4, mesh.VertexCount);
        var material = head.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The texture is named after the food, so a template that carries another food's picture
        // fails here.
        Assert.Equal(id, material.MainTexture!.Name);
        Assert.Equal(512, material.MainTexture.Width);
        foreach (var control in DestroyFace.FaceControls) Assert.NotNull(food.FindChildOrNull(control));
        var looker = food.GetComponentInChildren<FaceLooker>(includeInactive: true)!;
        // Counts live entries only, so empty or destroyed slots in the array are allowed here,
        // unlike in the character test, which checks the array's length.
        Assert.Equal(3, looker.childTransforms.Count(t => t.IsAlive()));
    }

    [Theory]
    [MemberData(nameof(Foods))]
    public void EveryFoodOfTheAlphabetHasItsPictureAtEveryTemplatePath(string id)
    {
        foreach (var path in new[] { "Prefabs/FOOD4/", "Prefabs/_FOOD/", "Prefabs/FOOD/", "Prefabs/" })
            AssertFood(Resources.Load<SceneObject>(path + id), id, path);
        // The same template must also be found by the lookup that is given a resource path
        // together with a bundle name.
        AssertFood(LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/FOOD4/" + id, "food4", false, true), id, "food4 lookup");
        Assert.True(File.Exists(Path.Combine(content.Root, "Resources", "Foods", "Pictures", id + ".svg")));
    }

    [Fact]
    public void TheFood1BundleGivesEveryFoodByItsAssetFileName()
    {
        var provider = new AssetProvider();
        var bundle = provider.LoadBundle(YZ3_QB_FoodsLoad.BundlePath)!;
        // The asset names in the bundle are lower case while the alphabet's are upper case.
        // Invariant lowering keeps the result independent of the machine's culture.
        foreach (var id in FoodIds())
            AssertFood(provider.LoadFromLoadedBundle<SceneObject>(bundle, id.ToLowerInvariant() + YZ3_QB_FoodsLoad.AssetExtension), id, "food1");
    }

    [Fact]
    public void EveryCharacterHasItsHeadBodyAndFaceWhereTheCharacterLoadersLook()
    {
        // Loaded once for the whole loop and released by Dispose.
        var animals = AssetBundle.LoadFromFile(LoadTemplateAsset.BundlePath("animals"));
        foreach (var name in PersNames.All)
        {
            foreach (var pers in new[]
            {
                Resources.Load<SceneObject>(QD_LoadPers.TemplateFolder + name), Resources.Load<SceneObject>("Prefabs/ANIMALS/" + name),
                Resources.Load<SceneObject>("Prefabs/PERS/" + name), animals.LoadAsset<SceneObject>(name.ToLowerInvariant() + ".prefab"),
            })
            {
                // Checked first, so that a missing template is reported with the character's name
                // instead of as a null error below.
                Assert.True(pers.IsAlive(), name);
                Assert.Equal("Animal", pers!.Tag);
                var head = pers.FindChild(FoodHierarchy.Head)!;
                Assert.Equal(name + "_HEAD", head.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
                Assert.NotNull(head.GetComponent<MeshFilter>()!.SharedMesh);
                // The body is drawn by a sprite, unlike the head, which uses a mesh and a
                // material; the picture is therefore reached in a different way.
                Assert.Equal(name + "_BODY", pers.FindChild(PersNames.Body)!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Name);
                Assert.NotNull(pers.FindChild(PersNames.HeadDecorations));
                // Existing somewhere in the character is not enough: each face control must be a
                // direct child of the head.
                foreach (var control in DestroyFace.FaceControls) Assert.Same(head.Transform, pers.FindChild(control)!.Transform.Parent);
                Assert.Equal(3, head.GetComponentInChildren<FaceLooker>(includeInactive: true)!.childTransforms.Length);
            }
        }
    }
}
