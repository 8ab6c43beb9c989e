// Every engine loader over damaged copies of the files it reads: it may end well or fail with its
// own error (the exception its header documents, or a logged error and defaults); any other
// exception, or a case past the deadline, fails the test with the seed and the input.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.External;
using Engine.External.RemoteConfig;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests;

/// <summary>
/// Two theories pick a target by name, pass it to FuzzRunner.Verify and assert that no failure text
/// came back. A target holds a number, the starting files, an action that runs one damaged input
/// through the loader, and a predicate that says which exceptions count as the loader's own. An
/// action that returns normally has passed, so a loader that logs and falls back needs no predicate
/// beyond one that rejects everything. xUnit makes a new instance for each theory row, so the
/// folders below are shared by the cases of one target but not between targets.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    // Enough to reach every kind of mutation on every file many times over, with the whole fuzz run
    // (this and the toolkit's) well under a minute.
    private const int CasesPerTarget = 600;

    /// <summary>
    /// Also lends its DataDir to the zip bundle and preferences targets, which keep their seed and
    /// case files there.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly ITestOutputHelper output;

    /// <summary>
    /// Fills the content folder before a target runs: the repository's sprites under their own
    /// relative paths, plus a template and a text in Resources/Fuzz beside the files LoadResource
    /// writes.
    /// </summary>
    public LoaderFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        // Files are copied as text, which suits SVG and YAML; a binary picture put in this folder
        // would be changed by the decoding. Resources/Sprites/Splash/Apple.svg keeps exactly that
        // path in the copy.
        foreach (var f in Directory.GetFiles(Path.Combine(RepoContent.Folder, "Resources", "Sprites"), "*", SearchOption.AllDirectories))
            content.Write(Path.GetRelativePath(RepoContent.Folder, f), File.ReadAllText(f));
        content.Write("Resources/Fuzz/Icon.template.yaml", FuzzSeeds.IconTemplate);
        content.Write("Resources/Fuzz/Notes.txt", "notes");
        content.Use();
    }

    /// <summary>
    /// Released in the reverse of the order the fields were created, so the host outlives the
    /// content folder.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Each name must match an arm of Target: a name without an arm throws ArgumentException, and
    /// an arm whose name is missing here is not run.
    /// </summary>
    public static TheoryData<string> Targets => new()
    {
        "scene", "template", "machine", "settings asset", "mixer", "picture", "picture import settings", "build",
        "desktop settings", "localisation", "input script", "remote values", "preferences", "animation clip", "material",
        "bundle manifest", "catalogue", "shader",
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_damaged_file_fails_only_with_the_loaders_own_error(string name)
    {
        // The result is null when the cases passed and otherwise the report, which is passed on as
        // the assertion message so that the test output shows it.
        var failure = FuzzRunner.Verify(name, Target(name), CasesPerTarget, output.WriteLine);
        Assert.True(failure is null, failure);
    }

    // Binary files are larger and each case decodes, lays out or unpacks the whole file.
    private const int BinaryCasesPerTarget = 200;

    /// <summary>
    /// The names must match the arms of BinaryTarget, as Targets does for Target.
    /// </summary>
    public static TheoryData<string> BinaryTargets => new() { "font", "png picture", "zip bundle" };

    [Theory]
    [MemberData(nameof(BinaryTargets))]
    public void A_damaged_binary_file_fails_only_with_the_loaders_own_error(string name)
    {
        var failure = FuzzRunner.Verify(name, BinaryTarget(name), BinaryCasesPerTarget, output.WriteLine);
        Assert.True(failure is null, failure);
    }

    /// <summary>
    /// Builds the targets whose input is bytes. Accepted errors differ by arm: the font arm catches
    /// its own around the load and rejects the rest, while the picture arm accepts
    /// InvalidDataException from loading and from reading pixels alike.
    /// </summary>
    private BinaryFuzzTarget BinaryTarget(string name) => name switch
    {
        "font" => new(30000, FuzzCorpus.OfBytes(("Fonts/Andika-Regular.ttf", null), ("Fonts/NotoSansArabic-Regular.ttf", null),
            ("Fonts/NotoSansDevanagari-Regular.ttf", null)), bytes =>
        {
            // Declared outside the try so that only the load is covered by the catch. An
            // InvalidDataException thrown later, during layout, still reaches the predicate, which
            // rejects it.
            Font font;
            try { font = Font.Load(content.WriteBytes("Fonts/Case.ttf", bytes)); }
            catch (InvalidDataException) { return; }
            // Shaping and rasterising read the tables the header only points at.
            var text = host.Create("text").AddComponent<TextMesh>();
            // The host lives through all the cases of the target, so the finally removes the text
            // object even when layout throws; otherwise objects would pile up from case to case.
            try
            {
                text.Font = font;
                // The lines cover different work on the tables: plain Latin, right-to-left Arabic
                // mixed with digits, Devanagari with a virama that joins consonants, and markup
                // followed by a combining accent and the replacement character.
                foreach (var line in new[] { "Hello, Ada!", "\u0645\u0631\u062D\u0628\u0627 123", "\u0928\u092E\u0938\u094D\u0924\u0947", "<b>x</b>\u0301\uFFFD" })
                {
                    text.Text = line;
                    // Both values are thrown away; the properties are read for the layout work
                    // behind them.
                    _ = text.TextInfo;
                    _ = text.PreferredSize;
                }
            }
            finally { text.SceneObject.RemoveNow(); }
        }, _ => false),
        "png picture" => new(31000, FuzzCorpus.OfBytes(("Resources/GAMES/CafePainting/Zones/heart.png", null), ("Resources/GAMES/CafePainting/Zones/cream.png", null)), bytes =>
        {
            // The cases reuse one path, so a sprite remembered from the case before must not
            // answer for the new bytes.
            Pictures.ClearCache();
            var sprite = Pictures.LoadSprite(content.WriteBytes("Fuzz/Case.png", bytes));
            // Asking for the pixels takes the case past the header and into the image data.
            _ = sprite.Texture.GetPixels32();
        }, e => e is InvalidDataException),
        "zip bundle" => ZipBundleTarget(),
        _ => throw new ArgumentException($"no fuzz target '{name}'", nameof(name)),
    };

    // A bundle as the packer makes it: a picture, a text, a template and a scene.
    private BinaryFuzzTarget ZipBundleTarget()
    {
        // The seed bundle is packed once, when the target is made; the cases then damage copies of
        // its bytes in memory and leave this folder alone.
        var source = Path.Combine(host.DataDir, "bundle-seed");
        // Writes one seed file, making its folders first. Each rel passed below has a folder part,
        // so GetDirectoryName does not return null here.
        void Put(string rel, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(source, rel))!);
            File.WriteAllText(Path.Combine(source, rel), text);
        }
        Put("Resources/Icons/Apple.svg", File.ReadAllText(Path.Combine(RepoContent.Folder, "Resources/Sprites/Splash/Apple.svg")));
        Put("Resources/Texts/Notes.txt", "notes");
        Put("Resources/Props/Crate.template.yaml", FuzzSeeds.IconTemplate);
        Put("Scenes/Orchard.scene.yaml", "objects:\n  - name: Tree\n  - name: Fence\n");
        var zip = Path.Combine(host.DataDir, "seed.zip");
        BundlePacker.Pack(source, zip, "foods");
        // Captured by the action and raised once per case, giving case-0.zip, case-1.zip and so
        // on, so no case opens a path that an earlier one used.
        int n = 0;
        return new BinaryFuzzTarget(32000, new[] { new KeyValuePair<string, byte[]>("foods.zip", File.ReadAllBytes(zip)) }, bytes =>
        {
            var path = content.WriteBytes($"Bundles/case-{n++}.zip", bytes);
            try
            {
                var bundle = AssetBundle.LoadFromFile(path);
                // Opening the bundle may read only part of it, so each listed asset is loaded too.
                // One that loads as a SceneObject is removed at once; a null or any other type is
                // passed over by the pattern.
                foreach (var asset in bundle.GetAllAssetNames())
                    if (bundle.LoadAsset(asset) is SceneObject root) root.RemoveNow();
                foreach (var scene in bundle.GetAllSceneNames())
                {
                    var target = new Scene("Fuzz", -1, scene);
                    // A damaged scene can throw after some of its objects exist, so the roots are
                    // removed in a finally and do not leak into the next case.
                    try { SceneManager.BuildInto(target, () => AssetBundle.SceneSource.Build(scene, target)); }
                    finally
                    {
                        foreach (var root in target.GetRootObjects()) root.RemoveNow();
                    }
                }
            }
            finally
            {
                // Bundles are unloaded before the file is deleted, so none is still registered for
                // a path that is gone, and the next case starts with none loaded. This runs on
                // failure too.
                AssetBundle.UnloadAllAssetBundles(true);
                File.Delete(path);
            }
        }, e => e is ContentException);
    }

    /// <summary>
    /// Builds the text targets. Most predicates ask for more than the right exception type: the
    /// error must also name the file the case was given, through Own or a message prefix, so an
    /// error that blames another file fails the test.
    /// </summary>
    private FuzzTarget Target(string name) => name switch
    {
        "scene" => new(1000, FuzzCorpus.Of(("Scenes/Splash.scene.yaml", null)), text =>
        {
            content.Write("Scenes/Fuzz.scene.yaml", text);
            var scene = new Scene("Fuzz", -1, SceneManager.ScenePathOf("Fuzz"));
            // The finally also covers a build that throws halfway, when the roots made so far are
            // already in the scene.
            try { SceneManager.BuildInto(scene, () => new ContentSceneSource(content.Dir).Build("Fuzz", scene)); }
            finally
            {
                foreach (var root in scene.GetRootObjects()) root.RemoveNow();
            }
        }, Own("Scenes/Fuzz.scene.yaml")),
        "template" => new(2000, FuzzCorpus.Of(("Icon.template.yaml", FuzzSeeds.IconTemplate), ("Probe.template.yaml", FuzzSeeds.ProbeTemplate)),
            text => LoadResource("Case.template.yaml", text, typeof(SceneObject)), Own("Resources/Fuzz/Case.template.yaml")),
        "machine" => new(3000, FuzzCorpus.Of(("Door.fsm.yaml", FuzzSeeds.DoorMachine)),
            text => LoadResource("Case.fsm.yaml", text, typeof(FsmTemplate)), Own("Resources/Fuzz/Case.fsm.yaml")),
        "settings asset" => new(4000, FuzzCorpus.Of(("Bouncy.asset.yaml", FuzzSeeds.BouncyMaterial), ("Probe.asset.yaml", FuzzSeeds.ProbeSettings)),
            text => LoadResource("Case.asset.yaml", text, typeof(SettingsAsset)), Own("Resources/Fuzz/Case.asset.yaml")),
        "mixer" => new(5000, FuzzCorpus.Of(("Resources/AudioMixers/VorlinAudioMixer.mixer.yaml", null)),
            text => AudioMixer.Parse(text, "Fuzz.mixer.yaml", "Fuzz"), Own("Fuzz.mixer.yaml")),
        "picture" => new(6000, FuzzCorpus.Of(("Resources/Sprites/Splash/Apple.svg", null), ("Resources/Sprites/Splash/Banana.svg", null),
                ("Resources/Sprites/Splash/Carrot.svg", null), ("Resources/Sprites/Splash/Ground.svg", null)), text =>
            {
                // Same path in each case, so the cache is emptied first, as for the PNG pictures.
                Pictures.ClearCache();
                Pictures.LoadSprite(content.Write("Fuzz/Case.svg", text));
            }, e => e is InvalidDataException),
        "picture import settings" => new(7000, FuzzCorpus.Of(("Resources/Sprites/Splash/Ground.svg.yaml", null), ("Resources/Sprites/Splash/Apple.svg.yaml", null)),
            text => PictureImportSettings.Parse(text, "Fuzz.svg.yaml"), e => e is InvalidDataException && e.Message.StartsWith("Fuzz.svg.yaml:", StringComparison.Ordinal)),
        "build" => new(8000, FuzzCorpus.Of(("build.yaml", null)), text =>
        {
            content.Write(BuildConfig.FileName, text);
            BuildConfig.Load(content.Dir);
        }, Own(BuildConfig.FileName)),
        "desktop settings" => new(10000, FuzzCorpus.Of(("desktop.yaml", null)), text =>
        {
            // The path is static state, so the getters below read this case's file. The predicate
            // rejects every exception: a damaged value has to be answered by each getter without
            // throwing.
            DesktopSettings.FilePath = content.Write("desktop.yaml", text);
            // ToList copies the key names first, so the loop does not depend on the key table
            // staying unchanged while the getters run.
            foreach (var key in DesktopSettings.Keys.Keys.ToList())
            {
                DesktopSettings.GetString(key);
                DesktopSettings.GetInt(key);
                DesktopSettings.GetLong(key);
                DesktopSettings.GetFloat(key);
                DesktopSettings.GetBool(key);
                DesktopSettings.GetList(key);
            }
        }, _ => false),
        "localisation" => new(11000, FuzzCorpus.Of(("Localization/Languages.yaml", null), ("Terms.yaml", FuzzSeeds.Terms)), text =>
        {
            // Parsing is only the first half. Each language found, disabled ones included, is then
            // selected and asked for terms, once through the current language and once by its
            // code, so damage that survives parsing still has to be read. Whether TrySetLanguage
            // succeeds does not matter.
            LocalizationManager.LoadText((text, "Localization/Fuzz.yaml"));
            foreach (var code in LocalizationManager.GetAllLanguagesCode(onlyEnabled: false))
            {
                LocalizationManager.TrySetLanguage(code);
                LocalizationManager.GetTranslation("Push/Welcome");
                LocalizationManager.GetTranslation("Menu/Play", languageCode: code);
            }
        }, Own("Localization/Fuzz.yaml")),
        "input script" => new(12000, FuzzCorpus.Of(("input.yaml", FuzzSeeds.InputScript)), text =>
        {
            var script = ScriptedInput.Parse(text, "input.yaml");
            // One state object is carried through frames 1 to 120, so each frame is applied on top
            // of what the earlier ones left. An error found only while playing must carry the same
            // input.yaml prefix as a parse error.
            var state = new RawInput();
            for (int frame = 1; frame <= 120; frame++) script.Read(frame, state);
        }, e => e is InvalidDataException && e.Message.StartsWith("input.yaml:", StringComparison.Ordinal)),
        "remote values" => new(13000, FuzzCorpus.Of(("RemoteConfig/cloud.json", null), ("RemoteConfig/engine.json", null), ("RemoteConfig/settings.json", null)),
            ReadRemoteValues, _ => false),
        "preferences" => PreferencesTarget(),
        "shader" => new(9000, FuzzCorpus.Of(("Shaders/Sprites/Default.glsl", null), ("Shaders/Unlit/TintedTexture.glsl", null),
                ("Shaders/Text/DistanceField.glsl", null), ("Fuzz.glsl", FuzzSeeds.Shader)),
            text => Shader.FromSource(text), e => e is ContentException),
        "animation clip" => new(15000, FuzzCorpus.Of(("Walk.anim.yaml", FuzzSeeds.WalkClip)),
            text => LoadResource("Case.anim.yaml", text, typeof(AnimationClip)), Own("Resources/Fuzz/Case.anim.yaml")),
        "material" => new(16000, FuzzCorpus.Of(("Tint.mat.yaml", FuzzSeeds.TintMaterial)),
            text => LoadResource("Case.mat.yaml", text, typeof(Material)), Own("Resources/Fuzz/Case.mat.yaml")),
        "bundle manifest" => new(17000, FuzzCorpus.Of(("bundle.yaml", FuzzSeeds.BundleManifest)),
            text => BundleManifest.Parse(text, "bundle.yaml"), Own("bundle.yaml")),
        "catalogue" => new(18000, FuzzCorpus.Of(("catalog.yaml", FuzzSeeds.Catalogue), ("catalog.json", CatalogueAsJson)),
            text => Catalogue.Parse(text, "catalog.yaml", new Uri("https://example.com/content/catalog.yaml")), Own("catalog.yaml")),
        _ => throw new ArgumentException($"no fuzz target '{name}'", nameof(name)),
    };

    // JSON reads as YAML: the same catalogue in the form a server is likelier to send.
    private const string CatalogueAsJson = """
        { "bundles": { "games": { "url": "games.zip", "hash": "0123456789abcdef0123456789abcdef", "size": 10, "dependencies": [] } },
          "addresses": { "Orchard": { "bundle": "games", "scene": "Orchard" } } }
        """;

    /// <summary>
    /// Writes the case under Resources/Fuzz and loads it by its resource path. The caller's Own
    /// predicate must therefore name Resources/Fuzz/ plus the same file name.
    /// </summary>
    private void LoadResource(string fileName, string text, Type type)
    {
        content.Write("Resources/Fuzz/" + fileName, text);
        // Cuts at the first dot, so both extensions go: Case.template.yaml becomes Fuzz/Case. A
        // file name without a dot would make the range throw.
        var path = "Fuzz/" + fileName[..fileName.IndexOf('.')];
        // A new store for each case, since the path is the same each time and an asset held by an
        // earlier store must not be returned for it.
        var asset = new ResourceStore(content.Dir).Load(path, type);
        if (asset is SceneObject root) root.RemoveNow();
    }

    /// <summary>
    /// A refused document is reported through Succeeded and ends the case well. Otherwise each
    /// value is read twice over: through RemoteValue, whose typed views may throw FormatException,
    /// and through RuntimeConfig, whose getters may not throw at all because the target's predicate
    /// rejects everything.
    /// </summary>
    private static void ReadRemoteValues(string text)
    {
        var result = RemoteValueSource.Parse(text, "values.json");
        if (!result.Succeeded) return;
        var config = new RuntimeConfig(result.Values, ConfigOrigin.Remote);
        foreach (var (key, token) in result.Values)
        {
            var value = new RemoteValue(token, ValueSource.RemoteValue);
            _ = value.StringValue;
            // The typed views say a value they cannot read with a FormatException.
            OwnFormatError(() => value.BooleanValue);
            OwnFormatError(() => value.LongValue);
            OwnFormatError(() => value.DoubleValue);
            // These calls are outside OwnFormatError on purpose of the check: a FormatException
            // from one of them fails the case.
            config.GetString(key);
            config.GetInt(key);
            config.GetLong(key);
            config.GetFloat(key);
            config.GetBool(key);
            config.GetJson(key);
        }
    }

    /// <summary>
    /// Runs one typed view, drops its value and swallows FormatException only. Anything else, such
    /// as an OverflowException from a huge number, goes on to fail the case.
    /// </summary>
    private static void OwnFormatError<T>(Func<T> view)
    {
        try { view(); }
        catch (FormatException) { }
    }

    /// <summary>
    /// Checks a round trip as well as the reading: a damaged file must open, answer the getters,
    /// save, and reopen with the same keys.
    /// </summary>
    private FuzzTarget PreferencesTarget()
    {
        // The starting file is one the store wrote itself.
        var seedFolder = Path.Combine(host.DataDir, "prefs-seed");
        // The store is static: Open chooses the folder that the Set calls and Save below work on.
        PlayerPrefsStore.Open(seedFolder);
        PlayerPrefsStore.SetInt("coins", 12);
        PlayerPrefsStore.SetFloat("volume", 0.5f);
        // JSON has no number for NaN, so this entry, like the quotes, the non-ASCII letters and
        // the empty string below, puts a less common written form into the seed.
        PlayerPrefsStore.SetFloat("odd", float.NaN);
        PlayerPrefsStore.SetString("name", "Ada \"the\" \u00E9\u0645");
        PlayerPrefsStore.SetString("empty", "");
        PlayerPrefsStore.Save();
        var seed = File.ReadAllText(Path.Combine(seedFolder, PlayerPrefsStore.FileName));
        int n = 0;
        return new FuzzTarget(14000, new[] { new KeyValuePair<string, string>("prefs.json", seed) }, text =>
        {
            // A folder of its own for each case (prefs-0, prefs-1, ...), so nothing saved by one
            // case can be loaded by another.
            var folder = Path.Combine(host.DataDir, "prefs-" + n++);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, PlayerPrefsStore.FileName), text);
            PlayerPrefsStore.Open(folder);
            // Taken before the new key is added, and sorted because the comparison below goes
            // position by position and should not depend on the order the store lists keys in.
            var keys = PlayerPrefsStore.Keys().OrderBy(k => k, StringComparer.Ordinal).ToList();
            foreach (var key in keys)
            {
                // Each key is read as all three types whatever it holds, so a mismatch such as
                // GetInt on a string must not throw.
                PlayerPrefsStore.GetInt(key);
                PlayerPrefsStore.GetFloat(key);
                PlayerPrefsStore.GetString(key);
            }
            PlayerPrefsStore.SetInt("after", 1);
            PlayerPrefsStore.Save();
            // What loaded is what the next run finds, besides the new key.
            PlayerPrefsStore.Open(Path.Combine(host.DataDir, "prefs-seed"));
            // The store was moved to the seed folder just before, so this is a real change of
            // folder and the keys have to come from the saved file.
            PlayerPrefsStore.Open(folder);
            var again = PlayerPrefsStore.Keys().Where(k => k != "after").OrderBy(k => k, StringComparer.Ordinal).ToList();
            // The added key is left out on both sides, in case the damaged file already held it.
            // With an undamaged seed both lists are coins, empty, name, odd, volume. A difference
            // throws an exception that the predicate rejects, which turns it into a reported
            // failure.
            if (!keys.Where(k => k != "after").SequenceEqual(again))
                throw new InvalidOperationException($"keys before saving [{string.Join(", ", keys)}], after reopening [{string.Join(", ", again)}]");
            Directory.Delete(folder, true);
        }, _ => false);
    }

    /// <summary>
    /// Makes the predicate for loaders that throw ContentException. The file must equal the given
    /// name exactly, letter case included, so the expected string has to be the same relative path
    /// the loader reports.
    /// </summary>
    private static Func<Exception, bool> Own(string file) => e => e is ContentException c && c.File == file;
}
