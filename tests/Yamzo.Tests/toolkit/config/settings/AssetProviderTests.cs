/*
 * These tests check AssetProvider against real files: built-in resources in a content folder, and
 * a packed bundle named "foods". The constructor writes both into the host's data folder, and each
 * test then loads through the provider by name and type. For bundles the tests follow two ways in,
 * a bundle already loaded and one known only by its file, and check after each call which bundles
 * remain loaded. Assets have to outlive the bundle they came from.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Configuration.Tests;

public sealed class AssetProviderTests : IDisposable
{
    private const string Dot = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\" width=\"8\" height=\"8\"><circle cx=\"4\" cy=\"4\" r=\"3\" fill=\"#e04a2f\"/></svg>";

    private readonly EngineTestHost host = new();
    private readonly AssetProvider provider = new();
    private readonly string bundlePath;

    // Built-in resources: a text and two pictures. A bundle file named "foods" (a zip without
    // extension, so its file name is the bundle's name): a picture and a template with a renderer.
    public AssetProviderTests()
    {
        var content = Path.Combine(host.DataDir, "content");
        Write(content, "Resources/Greeting.txt", "hello");
        Write(content, "Resources/Pics/Dot.svg", Dot);
        Write(content, "Resources/Pics/Ring.svg", Dot.Replace("fill=\"#e04a2f\"", "fill=\"none\" stroke=\"#333\""));
        // The content root is set once the files exist. Resource names are then relative to its
        // Resources folder and have no extension, such as "Pics/Dot".
        Resources.SetContentRoot(content);

        var bundleContent = Path.Combine(host.DataDir, "foods-content");
        Write(bundleContent, "Resources/Apple.svg", Dot);
        Write(bundleContent, "Resources/Basket.template.yaml", "components:\n  - type: SpriteRenderer\n");
        // The last part of this path must equal the name given to the packer, since a loaded
        // bundle is looked up by the path's file name.
        bundlePath = Path.Combine(host.DataDir, "downloads", "foods");
        Directory.CreateDirectory(Path.GetDirectoryName(bundlePath)!);
        BundlePacker.Pack(bundleContent, bundlePath, "foods");
    }

    public void Dispose() => host.Dispose();

    private static void Write(string root, string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Built_in_resources_load_by_type_and_give_null_when_missing_or_of_another_type()
    {
        Assert.Equal("hello", provider.Load<TextAsset>("Greeting")!.Text);
        Assert.Null(provider.Load<TextAsset>("Farewell"));
        // "Greeting" exists, but as a text. A wrong type gives null just like a missing name,
        // without an exception.
        Assert.Null(provider.Load<Sprite>("Greeting"));

        // Load and LoadData return the same object for the same name, so a change made through one
        // would be visible through the other.
        Assert.Same(provider.Load<TextAsset>("Greeting"), provider.LoadData<TextAsset>("Greeting"));
        Assert.Null(provider.LoadData<Sprite>("Greeting"));
        Assert.Null(provider.LoadData<TextAsset>("Farewell"));

        var sprites = provider.LoadAll<Sprite>("Pics");
        // The names are sorted first, so the test does not depend on the order in which a folder
        // is read.
        Assert.Equal(new[] { "Dot", "Ring" }, sprites.Select(s => s.Name).OrderBy(n => n));
        Assert.Empty(provider.LoadAll<Sprite>("Nowhere"));
        // The folder exists and holds only pictures, so asking for texts gives an empty result,
        // not null.
        Assert.Empty(provider.LoadAll<TextAsset>("Pics"));
    }

    /// <summary>
    /// Attribute data cannot supply a type argument, so a word chooses the generic call. The shared
    /// base type lets one test check all kinds.
    /// </summary>
    private static EngineObject? AssetOf(IAssetProvider p, string kind, string path, string name) => kind switch
    {
        "sprite" => p.LoadFormBundle<Sprite>(path, name),
        "renderer" => p.LoadFormBundle<SpriteRenderer>(path, name),
        "object" => p.LoadFormBundle<SceneObject>(path, name),
        "text" => p.LoadFormBundle<TextAsset>(path, name),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // Each asset asked for by type, from the bundle when it is loaded already and when only its file is there.
    [Theory]
    [InlineData(true, "sprite", "Apple", true)]
    [InlineData(false, "sprite", "Apple", true)]
    [InlineData(true, "renderer", "Basket", true)]
    [InlineData(false, "renderer", "Basket", true)]
    [InlineData(false, "object", "Basket", true)]
    [InlineData(true, "text", "Apple", false)]
    [InlineData(false, "text", "Apple", false)]
    [InlineData(true, "sprite", "Pear", false)]
    [InlineData(false, "sprite", "Pear", false)]
    public void Assets_of_a_bundle_come_by_name_and_type_and_the_bundle_stays_as_it_was(bool loadedFirst, string kind, string name, bool found)
    {
        var loaded = loadedFirst ? AssetBundle.LoadFromFile(bundlePath) : null;
        // A loaded bundle is found by the path's file name alone: this folder holds no file.
        var path = loadedFirst ? "a/b/foods" : bundlePath;

        // "renderer" asks for a component, not for the stored asset: "Basket" is a template, and
        // the provider has to find the SpriteRenderer on it. The same name as "object" gives the
        // template itself.
        var asset = AssetOf(provider, kind, path, name);

        Assert.Equal(found, asset.IsAlive());
        // The provider leaves things as they were: a bundle loaded beforehand stays loaded and is
        // not loaded twice, and one it opened for this call is unloaded again.
        if (loadedFirst) Assert.Same(loaded, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
        else Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        host.Step(2);
        Assert.Equal(found, asset.IsAlive()); // still usable once its bundle is gone
    }

    [Fact]
    public void A_loaded_bundle_is_reused_and_unloading_it_keeps_its_assets()
    {
        // Nothing named "foods" is loaded yet and this path has no file, so the result is null.
        // After the next line, a path with a different folder finds the loaded bundle.
        Assert.Null(provider.LoadBundle("a/b/foods"));
        var bundle = provider.LoadBundle(bundlePath)!;
        Assert.Equal("foods", bundle.Name);
        Assert.Same(bundle, provider.LoadBundle("elsewhere/foods"));
        Assert.Null(provider.LoadBundle("elsewhere/Foods")); // names compare exactly

        var apple = provider.LoadFromLoadedBundle<Sprite>(bundle, "Apple");
        var basket = provider.LoadFromLoadedBundle<SpriteRenderer>(bundle, "Basket");
        Assert.True(apple.IsAlive() && basket.IsAlive());
        // "Apple" is in the bundle as a picture, so a request for text gives null, as does the
        // unknown name below.
        Assert.Null(provider.LoadFromLoadedBundle<TextAsset>(bundle, "Apple"));
        Assert.Null(provider.LoadFromLoadedBundle<Sprite>(bundle, "Pear"));

        provider.UnloadBundle(bundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        host.Step(2);
        Assert.True(apple.IsAlive() && basket.IsAlive());
        // The sprite depends on its texture, so that has to survive the unloading as well.
        Assert.True(apple!.Texture.IsAlive());
    }

    /// <summary>
    /// The second value says what to put at the path: empty means no file, "zip" means an archive
    /// without a manifest, and anything else is written as it is.
    /// </summary>
    public static TheoryData<string, string> UnreadableBundles => new()
    {
        { "missing", "" },
        { "not a zip", "these bytes are no bundle" },
        { "no manifest", "zip" },
    };

    [Theory]
    [MemberData(nameof(UnreadableBundles))]
    public void A_bundle_file_that_cannot_be_read_gives_null(string name, string contents)
    {
        var path = Path.Combine(host.DataDir, "broken", "crate");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (contents == "zip")
        {
            var folder = Path.Combine(host.DataDir, "loose");
            Write(folder, "Resources/Apple.svg", Dot);
            // The archive is made by the plain zip library and not by BundlePacker, so it is
            // readable as a zip but has no bundle manifest.
            System.IO.Compression.ZipFile.CreateFromDirectory(folder, path);
        }
        else if (contents.Length > 0) File.WriteAllText(path, contents);

        Assert.True(provider.LoadBundle(path) is null, name);
        Assert.True(provider.LoadFormBundle<Sprite>(path, "Apple") is null, name);
        // A failed load must not leave a half-opened bundle in the loaded list, where a later
        // lookup by name could find it.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
