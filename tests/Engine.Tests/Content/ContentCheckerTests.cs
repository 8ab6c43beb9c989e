/*
 * Runs ContentChecker.Check over small content folders and compares what it reports with what
 * loading the same content does. ContentCheckerTests covers whole folders, clean and broken, and
 * that a check leaves no objects behind. OneSceneContent sets up a folder with the single scene
 * "Map" and collects log messages of one kind; the sound and picture tests derive from it, damage
 * a file the scene names, load the scene and then run the check. The two can differ on purpose: a
 * load may go on without a damaged file and log it, while the check still returns an error.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ContentCheckerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    /// <summary>
    /// Runs once per process, before the first test here. The loader throws for each .probebad file
    /// it is given, which stands for a decoder failing with an exception that is not a
    /// ContentException.
    /// </summary>
    static ContentCheckerTests()
    {
        AssetLoaders.Register(".probebad", req => throw new InvalidOperationException("not a picture: " + req.ResourcePath));
    }

    /// <summary>
    /// ContentProbe counts in static fields, which outlive a test, so they are cleared before the
    /// content is written.
    /// </summary>
    public ContentCheckerTests()
    {
        ContentProbe.Awakened = 0;
        ContentProbe.Made.Clear();
        content.Write("build.yaml", """
            first:
              identifier: com.example.first
              productName: First
              version: "1.0"
              scenes: [Good, Broken]
            second:
              identifier: com.example.second
              productName: Second
              version: "1.0"
              scenes:
                - Good
                - Missing
            """);
        // Root refers to a child that is declared below it and built from a template, so the ref
        // resolves only if the whole tree exists first.
        content.Write("Scenes/Good.scene.yaml", """
            objects:
              - name: Root
                components:
                  - type: ContentProbe
                    other: { ref: Root/Child }
                children:
                  - name: Child
                    instance: Prefabs/Good
            """);
        content.Write("Resources/Prefabs/Good.template.yaml", "name: Good\ncomponents:\n  - type: ProbeLink\n    childObject: { ref: . }\n");
        content.Write("Resources/Texts/readme.txt", "not checked: plain text");
    }

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void CleanContentHasNoErrorsAndLeavesNoObjects()
    {
        content.Write("Scenes/Broken.scene.yaml", "objects: []\n");
        // The build list says "Missing" and the file "missing": the test expects no error, so
        // scene names must match without regard to case.
        content.Write("Scenes/missing.scene.yaml", "objects: []\n");
        // Comparing the messages rather than the exceptions makes a failure print what was wrong.
        Assert.Empty(ContentChecker.Check(content.Dir).Select(e => e.Message));
        // Both editions list Good, yet a single probe is made, so a shared scene is built once.
        // The probe is destroyed afterwards and never awakened: a check must not run the content's
        // own code.
        Assert.Single(ContentProbe.Made);
        Assert.False(ContentProbe.Made[0].IsAlive());
        Assert.Equal(0, ContentProbe.Awakened);
        Assert.Empty(host.Scene.GetRootObjects());
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("# The scene's comments, and nothing after them.\n")]
    public void ASceneFileWithoutObjectsIsAnError(string text)
    {
        // Emptied or cut short before its objects; an empty scene says 'objects: []'.
        content.Write("Scenes/Broken.scene.yaml", text);
        content.Write("Scenes/missing.scene.yaml", "objects: []\n");
        var e = Assert.Single(ContentChecker.Check(content.Dir));
        // The message goes straight from the path to the text, with no line number, as an empty
        // file has no line to point at.
        Assert.StartsWith("Scenes/Broken.scene.yaml: the scene file is empty", e.Message);
    }

    [Fact]
    public void EveryErrorIsCollectedWithItsFileAndLine()
    {
        content.Write("Scenes/Broken.scene.yaml", """
            objects:
              - name: A
                components:
                  - type: ContentProbe
                    speed: quick
            """);
        content.Write("Scenes/Other.scene.yaml", "objects:\n  - instance: Prefabs/Dangling\n");
        content.Write("Resources/Prefabs/Dangling.template.yaml", "name: D\ncomponents:\n  - type: ProbeLink\n    childObject: { ref: Nope }\n");
        content.Write("Resources/Settings/Odd.asset.yaml", "type: ProbeSettings\nlevel: high\n");
        content.Write("Resources/Pics/face.probebad", "garbage");

        var errors = ContentChecker.Check(content.Dir);
        // Sorted so that the result does not depend on the order of checking. Ordinal order puts
        // capitals before small letters, hence build.yaml comes last.
        var found = errors.Select(e => (e.File, e.Line)).OrderBy(x => x.File, StringComparer.Ordinal).ThenBy(x => x.Line).ToArray();
        Assert.Equal(new[]
        {
            ("Resources/Pics/face.probebad", 0),
            ("Resources/Prefabs/Dangling.template.yaml", 4),
            ("Resources/Settings/Odd.asset.yaml", 2),
            ("Scenes/Broken.scene.yaml", 5),
            ("build.yaml", 12),
        }, found);
        Assert.Contains(errors, e => e.File == "build.yaml" && e.Message.Contains("scene 'Missing' of edition 'second' does not exist"));
        Assert.Contains(errors, e => e.File.EndsWith("face.probebad") && e.Message.Contains("not a picture: Pics/face"));
        Assert.Contains(errors, e => e.File.EndsWith("Dangling.template.yaml") && e.Message.Contains("ref 'Nope' finds nothing"));
        // Broken content must leave as little behind as clean content does.
        Assert.Equal(0, ContentProbe.Awakened);
        Assert.Empty(host.Scene.GetRootObjects());
    }
}

/// <summary>A content folder whose one scene "Map" is given, and the log lines of one kind written while it is used.</summary>
public abstract class OneSceneContent : IDisposable
{
    protected readonly EngineTestHost host = new();
    protected readonly ContentFolder content = new();
    protected readonly System.Collections.Generic.List<string> logged = new();
    /// <summary>
    /// The kind of message to collect; others are dropped in Keep.
    /// </summary>
    private readonly LogType kept;

    /// <summary>
    /// The folder is put to use once build.yaml and the scene are written. Derived tests may still
    /// add or rewrite files until they load the scene.
    /// </summary>
    protected OneSceneContent(string scene, LogType kept)
    {
        this.kept = kept;
        content.Write("build.yaml", "first:\n  identifier: com.example.first\n  productName: First\n  version: \"1.0\"\n  scenes: [Map]\n");
        content.Write("Scenes/Map.scene.yaml", scene);
        content.Use();
        EngineLog.MessageLogged += Keep;
    }

    /// <summary>
    /// Unhooks first, so that messages logged while the host shuts down are not collected.
    /// MessageLogged is static: a handler left on it would hold this instance and go on collecting
    /// during later tests.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageLogged -= Keep;
        host.Dispose();
        content.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Keep(LogType type, string message, string stack)
    {
        if (type == kept) logged.Add(message);
    }
}

/// <summary>A sound that content names but that is missing or cannot be decoded.</summary>
public sealed class BrokenSoundTests : OneSceneContent
{
    private System.Collections.Generic.List<string> warnings => logged;

    public BrokenSoundTests()
        : base("objects:\n  - name: Music\n    components:\n      - type: AudioSource\n        clip: { asset: Sounds/MapMusic }\n", LogType.Warning) { }

    [Theory]
    [InlineData("MapMusic.ogg", "truncated ogg")]
    [InlineData("MapMusic.ogg", "garbage")]
    [InlineData("MapMusic.wav", "garbage")]
    [InlineData(null, "missing")]
    public void The_scene_loads_silent_with_a_warning_and_the_check_reports_the_sound(string? file, string damage)
    {
        // With no file, nothing is written and the damage text merely labels the case.
        if (file is not null)
        {
            // The truncated case keeps the first 300 bytes of a real recording, so it begins as a
            // proper Ogg file and then breaks off; garbage is wrong from the first byte.
            var bytes = damage == "garbage" ? System.Text.Encoding.ASCII.GetBytes("not a sound at all")
                : SoundFixtures.Stored("Spoken.ogg")[..300];
            // Write makes the file and returns its full path; the empty text is then replaced by
            // the raw bytes.
            System.IO.File.WriteAllBytes(content.Write("Resources/Sounds/" + file, ""), bytes);
        }

        SceneManager.LoadScene("Map");
        host.Step();
        var source = SceneManager.GetSceneByName("Map")!.GetRootObjects()[0].GetComponent<AudioSource>()!;
        Assert.Null(source.Clip);
        Assert.Contains(warnings, w => w.Contains("Sounds/MapMusic", StringComparison.Ordinal) && w.Contains("silent", StringComparison.Ordinal));

        // The check is stricter than the load: what plays on with a warning is an error here, at
        // the scene's line and, if the sound file exists, at that file as well.
        var errors = ContentChecker.Check(content.Dir);
        Assert.Contains(errors, e => e.File == "Scenes/Map.scene.yaml" && e.Line == 5);
        if (file is not null) Assert.Contains(errors, e => e.File == "Resources/Sounds/" + file && e.Message.Contains("cannot be decoded", StringComparison.Ordinal));
    }
}

/// <summary>A scene naming a picture or material whose file is damaged: the scene loads without it and says so; one
/// it names that is not there at all still stops the load; the content check fails on both.</summary>
public sealed class BrokenPictureTests : OneSceneContent
{
    private System.Collections.Generic.List<string> errors => logged;

    public BrokenPictureTests()
        : base("objects:\n  - name: Badge\n    components:\n      - type: SpriteRenderer\n        sprite: { asset: Sprites/Badge }\n  - name: Tile\n", LogType.Error) { }

    private const string GoodBadge = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\"/></svg>";

    /// <summary>
    /// The damage is in the picture itself, in the settings file beside it or in a material. The
    /// pivot case is well-formed YAML whose value .nan is no usable number, so it gets past the
    /// parser and must be refused later.
    /// </summary>
    [Theory]
    [InlineData("sprite", "Badge.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\"", "Resources/Sprites/Badge.svg")]
    [InlineData("sprite", "Badge.png", "not a picture", "Resources/Sprites/Badge.png")]
    [InlineData("sprite", "Badge.svg.yaml", "pixelsPerUnit: [1, 2", "Resources/Sprites/Badge.svg.yaml")]
    [InlineData("mesh", "Badge.svg.yaml", "pivot: [.nan, 0.5]", "Resources/Sprites/Badge.svg.yaml")]
    [InlineData("material", "Badge.mat.yaml", "shader: \"Sprites/Default\"\ntextures: { _MainTex: { asset: Sprites/Badge.svg", "Resources/Sprites/Badge.mat.yaml")]
    public void The_scene_loads_without_it_and_says_which_file_is_damaged(string field, string file, string text, string named)
    {
        // The second line of each text carries eight spaces to line up with "type" after the "
        // - " it is placed behind.
        var component = field switch
        {
            "sprite" => "type: SpriteRenderer\n        sprite: { asset: Sprites/Badge }",
            "mesh" => "type: MeshFilter\n        mesh: { asset: Sprites/Badge }",
            _ => "type: MeshRenderer\n        sharedMaterials: [{ asset: Sprites/Badge }]",
        };
        content.Write("Scenes/Map.scene.yaml", $"objects:\n  - name: Badge\n    components:\n      - {component}\n  - name: Tile\n");
        // When the damaged file is a .yaml, a sound picture is written as well, so the .yaml alone
        // is at fault.
        if (!file.EndsWith(".svg", StringComparison.Ordinal) && !file.EndsWith(".png", StringComparison.Ordinal)) content.Write("Resources/Sprites/Badge.svg", GoodBadge);
        content.Write("Resources/Sprites/" + file, text);

        SceneManager.LoadScene("Map");
        host.Step();

        var roots = SceneManager.GetSceneByName("Map")!.GetRootObjects();
        // Tile comes after the damaged object and must still be there: the damage costs one
        // reference, not the rest of the scene.
        Assert.Equal(new[] { "Badge", "Tile" }, roots.Select(r => r.Name));
        object? loaded = field switch
        {
            "sprite" => roots[0].GetComponent<SpriteRenderer>()!.Sprite,
            "mesh" => roots[0].GetComponent<MeshFilter>()!.SharedMesh,
            _ => roots[0].GetComponent<MeshRenderer>()!.SharedMaterial,
        };
        Assert.Null(loaded);
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal) && e.Contains("what it draws is left out", StringComparison.Ordinal));
        // The error may be filed under the damaged file or under the one that uses it, as long as
        // it names the damaged one.
        Assert.Contains(ContentChecker.Check(content.Dir), e => e.File == named || e.Message.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_that_is_not_there_still_stops_the_scene_at_its_line()
    {
        // Both calls are inside, so the exception counts whichever of them throws it.
        var e = Assert.Throws<ContentException>(() =>
        {
            SceneManager.LoadScene("Map");
            host.Step();
        });
        Assert.Equal(("Scenes/Map.scene.yaml", 5), (e.File, e.Line));
    }
}
