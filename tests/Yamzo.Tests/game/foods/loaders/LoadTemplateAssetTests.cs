/*
 * Exercises template loading, which searches Resources first and then an asset bundle. KeyOf turns
 * the path into a key, MatchAssetName picks the bundle's asset name for it, and
 * LoadTemplateFromBundle returns the template, an instance of it, or null with a logged error.
 * Most tests call these directly; the last two go through state machine actions that store the
 * result in a global variable. Test templates carry a first child named after their source, so
 * that two templates of the same name can be told apart.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

public sealed class LoadTemplateAssetTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// A missing, destroyed or childless object reads as "none", so a failed load shows up as a
    /// plain mismatch.
    /// </summary>
    private static string MarkOf(SceneObject? o) => o.IsAlive() && o!.Transform.ChildCount > 0 ? o.Transform.GetChild(0).SceneObject.Name : "none";

    /// <summary>
    /// When both places hold APPLE, the Resources copy wins and the bundle must not even be loaded.
    /// </summary>
    [Theory]
    [InlineData(true, true, "FromResources", false)]
    [InlineData(false, true, "FromBundle", true)]
    [InlineData(true, false, "FromResources", false)]
    public void ATemplateComesFromTheResourcesFirstThenFromTheNamedBundle(bool inResources, bool inBundle, string mark, bool bundleLoaded)
    {
        if (inResources) kit.Resource("Prefabs/FOOD4/APPLE", LoaderTestKit.Marked("APPLE", "FromResources"));
        if (inBundle) kit.Bundle("food4", ("assets/food4/apple.prefab", LoaderTestKit.Marked("APPLE", "FromBundle")));

        var template = LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/FOOD4/APPLE", "food4", instantiate: false, isTemplatePath: true);

        Assert.Equal(mark, MarkOf(template));
        Assert.Equal(bundleLoaded, AssetBundle.GetLoaded("food4") is not null);
    }

    [Fact]
    public void ATemplateFoundNowhereGivesNullWithAnErrorNamingTheBundleAndTheKey()
    {
        // This bundle exists but holds only a pear, so the error names the key that no asset
        // contains. The food9 bundle below was never made, and there the error reports the bundle
        // file instead.
        kit.Bundle("food4", ("assets/food4/pear.prefab", LoaderTestKit.Marked("PEAR", "Pear")));

        Assert.Null(LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/FOOD4/APPLE", "food4", false, true));
        Assert.True(kit.Logged(LogLevel.Error, "Bundle name: food4\nPrefab path: \nno asset name of the bundle contains 'food4/apple.prefab'"));

        Assert.Null(LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/FOOD4/APPLE", "food9", false, true));
        Assert.True(kit.Logged(LogLevel.Error, "Bundle name: food9\nBundle file: "));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void NoBundleNameMeansTheCharacterBundle(string? bundle)
    {
        kit.Bundle("pers", ("assets/animals/tiger.prefab", LoaderTestKit.Marked("TIGER", "Pers")));

        Assert.Equal("Pers", MarkOf(LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/ANIMALS/TIGER", bundle!, false, true)));
    }

    /// <summary>
    /// A whole match begins at a path separator, so melon.prefab passes over watermelon although
    /// that is listed first. Failing that, a name that merely contains the key is taken, as
    /// pineapple is for apple.prefab; no match gives an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("melon.prefab", "assets/food1/watermelon.prefab,assets/food1/melon.prefab", "assets/food1/melon.prefab")]
    [InlineData("food4/apple.prefab", "assets/food4/apple_green.prefab,assets/food4/apple.prefab", "assets/food4/apple.prefab")]
    [InlineData("apple.prefab", "assets/x/pineapple.prefab", "assets/x/pineapple.prefab")]
    [InlineData("/kiwi.prefab", "a/bigkiwi.prefab,b/kiwi.prefab", "b/kiwi.prefab")]
    [InlineData("plum.prefab", "a/pear.prefab", "")]
    public void AnAssetNamedByTheWholeKeyWinsOverOneThatOnlyContainsIt(string key, string names, string expected)
    {
        Assert.Equal(expected, LoadTemplateAsset.MatchAssetName(names.Split(','), key));
    }

    /// <summary>
    /// A template path loses "Prefabs/" wherever it occurs and gains ".prefab". The path marked
    /// false already has its extension and is only lowercased; its leading slash is kept, which is
    /// what stops /kiwi.prefab from matching bigkiwi.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/FOOD4/Apple", true, "food4/apple.prefab")]
    [InlineData("Prefabs/MELON", true, "melon.prefab")]
    [InlineData("Prefabs/A/Prefabs/B", true, "a/b.prefab")]
    [InlineData("/Kiwi.prefab", false, "/kiwi.prefab")]
    public void TheKeyDropsEveryTemplateFolderAndIsLowerCase(string path, bool isTemplatePath, string key)
    {
        Assert.Equal(key, LoadTemplateAsset.KeyOf(path, isTemplatePath));
    }

    [Fact]
    public void AnInstanceOfABundleTemplateIsActiveAndTheTemplateStaysUntouched()
    {
        // The template is stored inactive, so the instance has to be switched on without touching
        // the template.
        kit.Bundle("food1", ("assets/food1/kiwi.prefab", LoaderTestKit.Marked("KIWI", "Kiwi", active: false)));

        var template = LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/KIWI", "food1", false, true)!;
        var instance = LoadTemplateAsset.LoadTemplateFromBundle("Prefabs/KIWI", "food1", true, true)!;

        Assert.False(template.ActiveSelf);
        Assert.NotSame(template, instance);
        Assert.True(instance.ActiveSelf);
        // The loader leaves the "(Clone)" suffix in place; the load-by-name actions store their
        // instances without it.
        Assert.Equal("KIWI(Clone)", instance.Name);
    }

    [Fact]
    public void LoadByNameActionsStoreTheTemplateOrAnInstanceNamedExactlyLikeIt()
    {
        kit.Resource("Prefabs/_FOOD/FIG", LoaderTestKit.Marked("FIG", "Fig"));
        kit.Bundle("food1", ("assets/food1/lemon.prefab", LoaderTestKit.Marked("LEMON", "Lemon")));
        // The YZ3 action names no bundle, so LEMON is not found even though food1 holds it. The
        // file loader takes a bare name rather than a Prefabs path.
        kit.Run("""
            - { type: YZ1_QB_LoadTemplateByName, templateName: "Prefabs/LEMON", assetName: food1, isInstantiate: true, storeResult: { global: "T/Lemon" } }
            - { type: YZ2_QB_LoadTemplateByName, templateName: "Prefabs/_FOOD/FIG", isInstantiate: false, storeResult: { global: "T/Fig" } }
            - { type: YZ3_QB_LoadTemplateByName, templateName: "Prefabs/LEMON", isInstantiate: true, storeResult: { global: "T/NoLemon" } }
            - { type: QB_LoadTemplateByName, templateName: "Prefabs/_FOOD/FIG", isInstantiate: true, storeResult: { global: "T/FigCopy" } }
            - { type: QA_LoadTemplateFromAssetBundle, assetBundleName: food1, translitLetterNames: LEMON, instantiate: false, go: { global: "T/ByFile" } }
            """);

        var lemon = LoaderTestKit.GlobalObject("T/Lemon")!;
        Assert.Equal("LEMON", lemon.Name);
        Assert.True(lemon.Scene is not null, "the instance is in the scene");
        var fig = LoaderTestKit.GlobalObject("T/Fig")!;
        // Without instantiating, the action stores the very object that Resources returns, so a
        // change made through the variable would reach the shared template.
        Assert.Same(Resources.Load<SceneObject>("Prefabs/_FOOD/FIG"), fig);
        Assert.Null(LoaderTestKit.GlobalObject("T/NoLemon"));
        Assert.Equal("FIG", LoaderTestKit.GlobalObject("T/FigCopy")!.Name);
        Assert.NotSame(fig, LoaderTestKit.GlobalObject("T/FigCopy"));
        Assert.Equal("Lemon", MarkOf(LoaderTestKit.GlobalObject("T/ByFile")));
    }

    [Fact]
    public void AnActionWhoseTemplateIsMissingKeepsTheOldResultButTheFileLoaderClearsIt()
    {
        kit.Bundle("food1", ("assets/food1/lemon.prefab", LoaderTestKit.Marked("LEMON", "Lemon")));
        var old = new SceneObject("Old");
        FsmVariables.Global.Add(new FsmSceneObject { Name = "T/Kept", Value = old });
        FsmVariables.Global.Add(new FsmSceneObject { Name = "T/Lost", Value = old });
        // PLUM is in neither place. Both variables start with the same object, so the difference
        // afterwards comes from the actions: the by-name one leaves its variable alone on failure,
        // while the file loader stores null.
        kit.Run("""
            - { type: YZ1_QB_LoadTemplateByName, templateName: "Prefabs/PLUM", assetName: food1, isInstantiate: true, storeResult: { global: "T/Kept" } }
            - { type: QA_LoadTemplateFromAssetBundle, assetBundleName: food1, translitLetterNames: PLUM, instantiate: true, go: { global: "T/Lost" } }
            """);

        Assert.Same(old, LoaderTestKit.GlobalObject("T/Kept"));
        Assert.Null(LoaderTestKit.GlobalObject("T/Lost"));
    }
}
