/*
 * Checks how Resources finds, loads, keeps and drops assets: texts, templates, settings and a file
 * type with a loader registered by the tests. Each test starts with a new host and a temporary
 * folder holding the files the constructor writes, and some tests write more. Paths are relative
 * to the Resources folder, carry no extension and match in any case. Loaded assets are kept, so a
 * test that wants a file read again must unload first or move the content root.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ResourcesTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    /// <summary>
    /// Counts the calls in which the loader below made a picture, to show whether a load came from
    /// the file or from what is kept.
    /// </summary>
    private static int pictureLoads;

    /// <summary>
    /// A static constructor runs once per process, so the loader is registered once however many
    /// tests run, while the counter is reset for each test.
    /// </summary>
    static ResourcesTests()
    {
        AssetLoaders.Register(".probepic", req =>
        {
            // Returns null when a picture would not fit the type asked for, and does so before
            // counting. This lets A.txt and A.probepic share a path: a request for a TextAsset
            // gets no picture.
            if (!req.RequestedType.IsAssignableFrom(typeof(ProbePicture))) return null;
            pictureLoads++;
            return new ProbePicture { FilePath = req.FilePath, ResourcePath = req.ResourcePath, Requested = req.RequestedType, Name = "pic" };
        });
    }

    public ResourcesTests()
    {
        ContentProbe.Awakened = 0;
        pictureLoads = 0;
        content.Use();
        // The template gives no name, so its object must take the name Icon from the file.
        content.Write("Resources/Prefabs/MAP/Icon.template.yaml", """
            components:
              - type: ProbeLink
                label: base
                childObject: { ref: Label }
            children:
              - name: Label
                components:
                  - type: ContentProbe
            """);
        content.Write("Resources/Texts/a.txt", "alpha");
        content.Write("Resources/Texts/Sub/B.json", "{ \"b\": 1 }");
        content.Write("Resources/Texts/Sub/c.csv", "x,y");
        content.Write("Resources/Texts/pic.probepic", "picture");
        content.Write("Resources/Texts/pic.probepic.yaml", "pixelsPerUnit: 50\n");
        content.Write("Resources/Textures/t.txt", "not in Texts");
        content.Write("Resources/Other/D.TXT", "delta");
        content.Write("Resources/Things/A.txt", "text a");
        content.Write("Resources/Things/A.probepic", "picture a");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("Prefabs/MAP/Icon")]
    [InlineData("prefabs/map/icon")]
    [InlineData("PREFABS/Map/ICON")]
    [InlineData("/Prefabs//MAP/Icon/")]
    [InlineData("Prefabs\\MAP\\Icon")]
    public void PathsMatchInAnyCase(string asked)
    {
        var template = Resources.Load<SceneObject>(asked);
        Assert.NotNull(template);
        // The name keeps the case of the file, whichever way the path was written. Doubled,
        // leading and trailing slashes and backslashes must not matter either.
        Assert.Equal("Icon", template!.Name);
        Assert.Equal("delta", Resources.Load<TextAsset>("other/d")!.Text);
    }

    [Fact]
    public void MissingPathsAndUnfitTypesGiveNull()
    {
        Assert.Null(Resources.Load<TextAsset>("Texts/nope"));
        // The path exists but holds a template, so a wrong type gives null, just as a missing file
        // does, and does not throw.
        Assert.Null(Resources.Load<TextAsset>("Prefabs/MAP/Icon"));
        Assert.Null(Resources.Load<ProbeSettings>("Texts/a"));
        Assert.Null(Resources.Load<TextAsset>("Texts/a.txt")); // paths carry no extension
    }

    [Fact]
    public void FilesSharingAPathAreToldApartByType()
    {
        Assert.Equal("text a", Resources.Load<TextAsset>("Things/A")!.Text);
        var pic = Resources.Load<ProbePicture>("Things/A")!;
        Assert.Equal("Things/A", pic.ResourcePath);
        Assert.Equal(Path.Combine(content.Dir, "Resources", "Things", "A.probepic"), pic.FilePath);
        Assert.Equal(typeof(ProbePicture), pic.Requested);
        // Loaded once, then kept.
        Assert.Same(pic, Resources.Load<ProbePicture>("things/a"));
        // The second request used another case and still got the kept object, so kept assets are
        // also found without regard to case.
        Assert.Equal(1, pictureLoads);
    }

    [Fact]
    public void LoadAllWalksTheFolderRecursivelyInPathOrder()
    {
        // Case is ignored in the order too: a comes before Sub. By character code, the capital S
        // would come first.
        Assert.Equal(new[] { "alpha", "{ \"b\": 1 }", "x,y" }, Resources.LoadAll<TextAsset>("texts").Select(t => t.Text));
        Assert.Equal(new[] { "a", "B", "c" }, Resources.LoadAll<TextAsset>("Texts").Select(t => t.Name));
        // A path that names a file and not a folder gives just that file.
        Assert.Equal(new[] { "x,y" }, Resources.LoadAll<TextAsset>("TEXTS/sub/c").Select(t => t.Text));
        Assert.Empty(Resources.LoadAll<TextAsset>("Tex")); // a folder, not a name prefix
        Assert.Single(Resources.LoadAll<ProbePicture>("Texts")); // the import settings beside it are no asset
        // The texts are a, B, c, t, D and A from four folders; an empty path means the whole
        // Resources folder. A new text file in the constructor changes this number.
        Assert.Equal(6, Resources.LoadAll<TextAsset>("").Length);
    }

    [Fact]
    public void TemplatesAreKeptDetachedAndInstancesAreNewLiveCopies()
    {
        var template = Resources.Load<SceneObject>("Prefabs/MAP/Icon")!;
        Assert.Same(template, Resources.Load<SceneObject>("Prefabs/MAP/Icon"));
        // Asking for a component type at a template's path gives the component on the template's
        // root.
        Assert.Same(template.GetComponent<ProbeLink>(), Resources.Load<ProbeLink>("Prefabs/MAP/Icon"));
        Assert.Null(template.Scene);
        // Two frames go by to show that the probe inside the template does not wake merely because
        // the engine runs.
        host.Step(2);
        Assert.Equal(0, ContentProbe.Awakened);
        Assert.DoesNotContain(template, host.Scene.GetRootObjects());

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Equal("Icon(Clone)", a.Name);
        Assert.Same(host.Scene, a.Scene);
        // Each copy has one probe, on its Label, and both have woken without a further step.
        Assert.Equal(2, ContentProbe.Awakened);
        // The copy's link points at the copy's own child, while the template's link still points
        // at the template's.
        Assert.Same(a.Transform.GetChild(0).SceneObject, a.GetComponent<ProbeLink>()!.childObject);
        Assert.Same(template.Transform.GetChild(0).SceneObject, template.GetComponent<ProbeLink>()!.childObject);

        a.GetComponent<ProbeLink>()!.label = "changed";
        Assert.Equal("base", template.GetComponent<ProbeLink>()!.label);

        Resources.UnloadAsset(template);
        var reloaded = Resources.Load<SceneObject>("Prefabs/MAP/Icon")!;
        Assert.NotSame(template, reloaded);
        Resources.UnloadUnusedAssets();
        // The local variable still refers to the old template, yet the next load makes a new one:
        // unloading drops what Resources keeps, whoever else holds it.
        Assert.NotSame(reloaded, Resources.Load<SceneObject>("Prefabs/MAP/Icon"));
    }

    /// <summary>
    /// Big starts from a copy of Icon and adds its own changes. Its ref to Label is a path from its
    /// own root and must find the copied child, not the one in Icon. The name comes from Big's file
    /// and not from Icon.
    /// </summary>
    [Fact]
    public void TemplatesMayBeMadeFromOtherTemplates()
    {
        content.Write("Resources/Prefabs/Big.template.yaml", """
            instance: Prefabs/MAP/Icon
            transform: { scale: 2 }
            overrides:
              ":ProbeLink.label": big
            components:
              - type: ContentProbe
                other: { ref: Label }
            """);
        var big = Resources.Load<SceneObject>("Prefabs/Big")!;
        var icon = Resources.Load<SceneObject>("Prefabs/MAP/Icon")!;
        Assert.Equal("Big", big.Name);
        Assert.Null(big.Scene);
        Assert.Equal("big", big.GetComponent<ProbeLink>()!.label);
        Assert.Equal("base", icon.GetComponent<ProbeLink>()!.label);
        var label = big.Transform.GetChild(0).SceneObject;
        Assert.NotSame(icon.Transform.GetChild(0).SceneObject, label);
        Assert.Same(label, big.GetComponent<ProbeLink>()!.childObject);
        Assert.Same(label, big.GetComponent<ContentProbe>()!.other);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), big.Transform.LocalScale);
    }

    [Fact]
    public void TemplatesAndSettingsKeepTheDotsOfTheirNames()
    {
        // For settings and templates the whole ending, .asset.yaml or .template.yaml, is cut off
        // and the rest is the name, so asking for the part before the first dot finds nothing.
        content.Write("Resources/LangData/Zoriri.LanguageData.asset.yaml", "type: ProbeSettings\nlevel: 7\n");
        content.Write("Resources/Prefabs/Menu.Small.template.yaml", "components: []\n");
        content.Write("Resources/Texts/v1.2.txt", "first dot");

        var settings = Resources.Load<ProbeSettings>("LangData/Zoriri.LanguageData")!;
        Assert.Equal(7, settings.level);
        Assert.Equal("Zoriri.LanguageData", settings.Name);
        Assert.Equal("Menu.Small", Resources.Load<SceneObject>("Prefabs/Menu.Small")!.Name);
        Assert.Null(Resources.Load<ProbeSettings>("LangData/Zoriri"));
        Assert.Equal("first dot", Resources.Load<TextAsset>("Texts/v1")!.Text); // other files still end at their first dot
    }

    [Fact]
    public void SettingsAssetsLoadOnceWithTheHookAfterTheFieldsAndSaveBack()
    {
        // Write returns the path of the file, which is needed below to save over it.
        var file = content.Write("Resources/Settings/Game.asset.yaml", """
            type: ProbeSettings
            level: 3
            greeting: hi
            steps: [0.5, 1]
            record: { label: r, points: [[1, 2]] }
            notes: { asset: Texts/a }
            mood: happy
            """);
        var s = Resources.Load<ProbeSettings>("Settings/Game")!;
        Assert.Equal("Game", s.Name);
        Assert.Equal(3, s.level);
        Assert.Equal("hi", s.greeting);
        Assert.Equal(new[] { 0.5f, 1f }, s.steps);
        Assert.Equal("r", s.record.label);
        Assert.Equal("alpha", s.notes!.Text);
        Assert.Equal(ProbeMood.Happy, s.mood);
        Assert.Equal(1, s.AfterLoadCalls);
        // The hook noted the level it saw: 3 from the file, not the default 1, so it ran after the
        // fields were set.
        Assert.Equal(3, s.LevelSeenAfterLoad);
        // Asking by the base type and in another case gives the same object, and the hook does not
        // run again.
        Assert.Same(s, Resources.Load<SettingsAsset>("settings/game"));
        Assert.Equal(1, s.AfterLoadCalls);

        s.level = 9;
        // Saved without quotes, this text would be read back as a null value. The largest float
        // added next must also survive: rounded up when written, it would be out of range when
        // read.
        s.greeting = "null";
        s.steps.Add(float.MaxValue);
        s.SaveTo(file);
        Assert.Equal(1, s.BeforeSaveCalls);
        // Without this, the next load would return the object in memory and the saved file would
        // never be read.
        Resources.UnloadUnusedAssets();
        var again = Resources.Load<ProbeSettings>("Settings/Game")!;
        Assert.NotSame(s, again);
        Assert.Equal(9, again.level);
        Assert.Equal("null", again.greeting);
        Assert.Equal(new[] { 0.5f, 1f, float.MaxValue }, again.steps);
        Assert.Equal(new[] { new System.Numerics.Vector2(1, 2) }, again.record.points);
        Assert.Equal("alpha", again.notes!.Text);
        Assert.Equal(ProbeMood.Happy, again.mood);
    }

    [Theory]
    [InlineData("level: 3\n", 1, "needs a 'type:'")]
    [InlineData("type: NoSuchSettings\n", 1, "unknown settings type 'NoSuchSettings'")]
    [InlineData("type: ContentProbe\n", 1, "is not a settings asset")]
    [InlineData("type: ProbeSettings\nlevel: 3\nlevle: 4\n", 3, "unknown field 'levle' on ProbeSettings")]
    [InlineData("type: ProbeSettings\nnotes: { ref: Root }\n", 2, "only in scenes and templates")]
    [InlineData("type: ProbeSettings\nnotes: { asset: Texts/zzz }\n", 2, "asset 'Texts/zzz' not found")]
    public void BrokenSettingsAssetsFailWithFileAndLine(string yaml, int line, string fragment)
    {
        content.Write("Resources/Settings/Bad.asset.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => Resources.Load<ProbeSettings>("Settings/Bad"));
        Assert.Equal("Resources/Settings/Bad.asset.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void TextAssetsKeepTheBytesAndDecodeTheText()
    {
        var data = new byte[] { 0xEF, 0xBB, 0xBF, 0x68, 0xC3, 0xA9, 0x00, 0xFF };
        File.WriteAllBytes(Path.Combine(content.Dir, "Resources", "Texts", "raw.bytes"), data);
        Resources.UnloadUnusedAssets(); // files added after the first look are found again
        var raw = Resources.Load<TextAsset>("Texts/raw")!;
        Assert.Equal("raw", raw.Name);
        // The bytes must come back exactly as they are in the file, while the text is only checked
        // at its start, which includes a zero character that must not end it.
        Assert.Equal(data, raw.Bytes);
        Assert.StartsWith("h\u00e9\0", raw.Text);

        var made = new TextAsset("caf\u00e9");
        Assert.Equal("caf\u00e9", made.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("caf\u00e9"), made.Bytes);
    }

    /// <summary>
    /// Changing the root must also drop what was found under the old one: the same path now gives
    /// the new folder's text, and a path that exists only in the old folder gives null.
    /// </summary>
    [Fact]
    public void TheContentRootFollowsSetContentRoot()
    {
        Assert.Equal(Path.Combine(content.Dir, "Resources"), Resources.Root);
        using var other = new ContentFolder();
        other.Write("Resources/Texts/a.txt", "other alpha");
        Resources.SetContentRoot(other.Dir);
        Assert.Equal("other alpha", Resources.Load<TextAsset>("Texts/a")!.Text);
        Assert.Null(Resources.Load<TextAsset>("Other/D"));
    }
}
