/*
 * Checks that AddAnimationFromBundleFood copies the clips it names from the food1 bundle's
 * apple_green prefab onto the food that carries it, then removes itself. The constructor writes
 * the clips and the bundle, and Food writes a template and instantiates it through a container
 * that supplies the asset provider. Tests then step the host and look at the clips, or use
 * CountingAssets to see what was requested from the bundle.
 */
using System;
using System.Linq;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Zoriri.Tests;

/// <summary>A food object that borrows clips from the bundle's green apple when it is made.</summary>
public sealed class BundleAnimationsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public BundleAnimationsTests()
    {
        foreach (var clip in new[] { "Hop", "Spin", "Blink", "Own" })
            kit.Content.Write($"Resources/Clips/{clip}.anim.yaml", "wrapMode: Once\ncurves:\n  - { type: Transform, property: localScale.x, keys: [[0, 1], [0.2, 0]] }\n");
        // The old apple comes first and holds only Blink, so a loose name match that picked it
        // would lose Hop and Spin. The real apple keeps its clips on the Body child, so a search
        // of the root alone would find none.
        kit.Bundle("food1",
            ("assets/food1/apple_green_old.prefab", "name: OLD\ncomponents:\n  - { type: ClipAnimation, playAutomatically: false, clips: [{ asset: Clips/Blink }] }\n"),
            ("assets/food1/apple_green.prefab", """
                name: APPLE_GREEN
                children:
                  - name: Body
                    components:
                      - { type: ClipAnimation, playAutomatically: false, clips: [{ asset: Clips/Hop }, { asset: Clips/Spin }, { asset: Clips/Blink }] }
                """));
    }

    public void Dispose() => kit.Dispose();

    /// <summary>A copy of a food template carrying the component, made as the scene's container makes it.</summary>
    private SceneObject Food(string needs, string ownAnimation = "", IAssetProvider? assets = null)
    {
        // The braces are written as interpolated strings to come out literally in the YAML.
        // ownAnimation is pasted in at column zero, so a caller must supply its two-space list
        // indent.
        kit.Resource("Foods/Pear", $"""
            name: PEAR
            components:
              - {"{"} type: AddAnimationFromBundleFood, NeedAnimations: [{needs}] {"}"}
            {ownAnimation}
            """);
        // Instantiating through the container is what hands the component its provider; a plain
        // Instantiate does not go through these bindings.
        var container = new DiContainer();
        container.Bind<IAssetProvider>().FromInstance(assets ?? new AssetProvider());
        return container.InstantiatePrefab(Resources.Load<SceneObject>("Foods/Pear")!);
    }

    private static string[] Clips(SceneObject food) => food.GetComponent<ClipAnimation>()!.Select(s => s.Name).ToArray();

    [Fact]
    public void The_named_clips_of_the_bundles_green_apple_join_the_food_and_the_component_leaves()
    {
        // Spin is named before Hop, yet the result is Hop, Spin: the apple's order counts, not the
        // request's. The unknown name is skipped without stopping the others.
        var food = Food("Spin, Missing, Hop");
        kit.Host.Step();

        Assert.Equal(new[] { "Hop", "Spin" }, Clips(food));
        Assert.Null(food.GetComponent<AddAnimationFromBundleFood>());
    }

    [Fact]
    public void A_food_with_its_own_animation_keeps_its_clips_beside_the_borrowed_ones()
    {
        // The food's own clip stays first and Blink is added to the same ClipAnimation, not to a
        // second one.
        var food = Food("Blink", "  - { type: ClipAnimation, playAutomatically: false, clips: [{ asset: Clips/Own }] }");
        kit.Host.Step();

        Assert.Single(food.GetComponents<ClipAnimation>());
        Assert.Equal(new[] { "Own", "Blink" }, Clips(food));
    }

    [Fact]
    public void Nothing_to_borrow_or_nothing_to_borrow_with_leaves_the_component_waiting_and_adds_no_animation()
    {
        var asked = new CountingAssets();
        // Food also writes the Foods/Pear template that the next line loads, so this call must
        // come first; the plain copy has the same empty list.
        var empty = Food("", assets: asked);
        var unserved = EngineObject.Instantiate(Resources.Load<SceneObject>("Foods/Pear")!);
        kit.Host.Step();

        Assert.Equal(0, asked.BundleLoads);
        foreach (var food in new[] { empty, unserved })
        {
            Assert.NotNull(food.GetComponent<AddAnimationFromBundleFood>());
            Assert.Null(food.GetComponent<ClipAnimation>());
        }
    }

    [Fact]
    public void The_clips_are_asked_of_the_food1_bundle_in_the_streaming_assets()
    {
        var asked = new CountingAssets();
        // No frame is stepped before the check, so the bundle request has to happen while the food
        // is being made.
        Food("Hop", assets: asked);
        Assert.Equal((Application.StreamingAssetsPath + "/AssetBundles/food1", "apple_green.prefab"), asked.Last);
    }

    /// <summary>
    /// Records only LoadFormBundle calls and passes everything to a real provider, so foods still
    /// get their clips.
    /// </summary>
    private sealed class CountingAssets : IAssetProvider
    {
        private readonly AssetProvider real = new();
        public int BundleLoads;
        public (string Path, string Name) Last;

        public T? Load<T>(string path) where T : EngineObject => real.Load<T>(path);
        public T? LoadData<T>(string path) where T : class => real.LoadData<T>(path);
        public T[] LoadAll<T>(string path) where T : EngineObject => real.LoadAll<T>(path);

        public T? LoadFormBundle<T>(string path, string name) where T : EngineObject
        {
            BundleLoads++;
            Last = (path, name);
            return real.LoadFormBundle<T>(path, name);
        }

        public AssetBundle? LoadBundle(string path) => real.LoadBundle(path);
        public T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject => real.LoadFromLoadedBundle<T>(bundle, name);
        public void UnloadBundle(AssetBundle assetBundle) => real.UnloadBundle(assetBundle);
    }
}
