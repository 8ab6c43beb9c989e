/*
 * Checks how scene and template files become live objects, and how broken ones fail. Each test
 * gets a new host and a temporary content folder, which the constructor fills with two scenes and
 * two templates; a test then writes any further files it needs and loads through SceneManager, or
 * builds through ContentSceneSource directly. A load only builds the scene and the next EngineLoop
 * step makes it active, so a test that looks at the active scene must step first. Two statics of
 * ContentProbe, Awakened and Made, record which probes woke and which were constructed, so they
 * must be reset before each test.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ContentSceneSourceTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    /// <summary>
    /// Holds one value for each kind of field on ContentProbe, so a new field kind needs a line
    /// here and an assertion in the test that loads it. Root has two children named Hand; the refs
    /// through Root/Hand must find the first, the only one with a child and a probe. Several refs
    /// on Hand point at Finger, which is listed further down, so they cannot be resolved while Hand
    /// itself is being read.
    /// </summary>
    private const string MainScene = """
        objects:
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -10], rotation: [0, 0, 90], scale: 2 }
            components:
              - type: ContentProbe
                title: camera
          - name: Root
            layer: Water
            children:
              - name: Hand
                layer: 5
                active: false
                transform: { position: [1, 2], scale: [3, 4] }
                components:
                  - type: ContentProbe
                    enabled: false
                    flag: true
                    count: -3
                    big: 9000000000
                    speed: 2.5
                    precise: 0.1
                    title: "Hello: world"
                    letter: x
                    mood: veryhappy
                    maybe: ~
                    offset: [1, 2]
                    where: { x: 1, y: 2, z: 3 }
                    quad: [1, 2, 3, 4]
                    turn: [0, 90, 0]
                    tint: [1, 0.5, 0, 1]
                    hexTint: "#FF8000"
                    bytes: "#10203040"
                    area: [1, 2, 3, 4]
                    cell: [3, -4]
                    numbers: [1, 2, 3]
                    words: [a, "b c"]
                    palette: ["#0000FF80", [0, 1, 0, 1]]
                    record: { label: rec, count: 2, points: [[1, 2], [3, 4]], target: { ref: Main Camera } }
                    pair: { a: 5, b: 0.5 }
                    records: [{ label: one }, { label: two, target: { ref: Root } }]
                    secret: 42
                    other: { ref: Root/Hand/Finger }
                    peer: { ref: "Root/Hand/Finger:ContentProbe" }
                    anchor: { ref: Main Camera }
                    peers: [{ ref: "Root/Hand:ContentProbe" }, { none: true }, { ref: Root/Hand/Finger }]
                    notes: { asset: texts/NOTES }
                    prefab: { asset: Prefabs/MAP/Icon }
                children:
                  - name: Finger
                    transform: { rotation: [0, 0, 0.7071068, 0.7071068] }
                    components:
                      - type: ContentProbe
                        title: ~
                        mood: 2
                        peer: { none: true }
              - name: Hand
        """;

    /// <summary>
    /// Refs in a template are paths from its own root: Label is the child, and a dot is the root
    /// itself, here reached from the child. They name nothing in a scene, so each instance has to
    /// resolve them within its own copy.
    /// </summary>
    private const string IconTemplate = """
        name: Icon
        components:
          - type: ProbeLink
            label: base
            childObject: { ref: Label }
            childLink: { ref: "Label:ProbeLink" }
          - type: ContentProbe
            record: { label: template }
        children:
          - name: Label
            components:
              - type: ProbeLink
                label: inner
                childObject: { ref: . }
        """;

    /// <summary>
    /// The first instance changes nearly everything an instance can change, and the second changes
    /// nothing, so the second shows whether a change leaked. An override key reads PATH:Type.field,
    /// where an empty path or a dot means the root of the instance, and the field part may go
    /// deeper, as in record.label. Refs given in the scene are scene paths and use the instance's
    /// new name, as in Root/Sandwich/Extra.
    /// </summary>
    private const string InstanceScene = """
        objects:
          - name: Root
            children:
              - instance: prefabs/map/ICON
                name: Sandwich
                transform: { position: [5, 0, 0] }
                overrides:
                  "Label:ProbeLink.label": Sandwich label
                  ":ProbeLink.label": root label
                  ".:ContentProbe.record.label": patched
                  ":ContentProbe.pair.b": 2.5
                  "Label:SceneObject.active": false
                  "Label:Transform.position": [0, 1]
                  ":ContentProbe.peer": { ref: "Root/Icon:ContentProbe" }
                components:
                  - type: ProbeLink
                    label: extra
                    childObject: { ref: Root/Sandwich/Extra }
                children:
                  - name: Extra
              - instance: Prefabs/MAP/Icon
        """;

    /// <summary>
    /// xUnit constructs the class anew for each test case, but the probe's counter and list are
    /// static and would carry over from the case before. Without the reset, counts such as the
    /// three probes of the half-built scene would depend on which tests ran earlier.
    /// </summary>
    public ContentSceneSourceTests()
    {
        ContentProbe.Awakened = 0;
        ContentProbe.Made.Clear();
        content.Use();
        content.Write("Resources/Texts/Notes.txt", "some notes");
        content.Write("Resources/Prefabs/MAP/Icon.template.yaml", IconTemplate);
        content.Write("Resources/Prefabs/Bad.template.yaml", "name: Bad\ncomponents:\n  - type: ContentProbe\n    speed: fast\n");
        content.Write("Scenes/Main.scene.yaml", MainScene);
        content.Write("Scenes/Instances.scene.yaml", InstanceScene);
    }

    /// <summary>
    /// The host goes first, so the engine has let go before the folder it read from is removed.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Returns the scene only after one step, since until then the active scene is still the
    /// previous one. The name check catches a load that did not take effect; it ignores case
    /// because scenes may be asked for in any case.
    /// </summary>
    private static Scene LoadNow(string name)
    {
        SceneManager.LoadScene(name);
        EngineLoop.Current.Step(1f / 60);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(name, scene.Name, ignoreCase: true);
        return scene;
    }

    /// <summary>
    /// Goes through MainScene value by value. The load and the step are kept apart here, rather
    /// than using LoadNow, so that the time between them can be checked: the probes exist but none
    /// has woken.
    /// </summary>
    [Fact]
    public void SceneBuildsObjectsTransformsAndEveryKindOfField()
    {
        SceneManager.LoadScene("MAIN"); // names in any case
        Assert.Equal(0, ContentProbe.Awakened); // built, not live
        EngineLoop.Current.Step(1f / 60);
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(1, ContentProbe.Awakened); // only the camera's probe is on an active object

        var roots = scene.GetRootObjects();
        Assert.Equal(new[] { "Main Camera", "Root" }, roots.Select(r => r.Name));
        var cam = roots[0];
        var root = roots[1];
        Assert.Equal("MainCamera", cam.Tag);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.LocalPosition);
        // Rotations are compared by the angle between them, because turning degrees into a
        // quaternion rounds and an exact comparison could fail. The three numbers in the file are
        // degrees about x, y and z.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 0, 90), cam.Transform.LocalRotation) < 0.01f);
        // A single number scales all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2, 2, 2), cam.Transform.LocalScale);

        // The file names this layer Water, which is number 4; Hand gives its layer as the number 5
        // directly.
        Assert.Equal(4, root.Layer);
        Assert.Equal(new[] { "Hand", "Hand" }, root.Transform.Children.Select(c => c.Name));
        var hand = root.Transform.GetChild(0).SceneObject;
        var finger = hand.Transform.GetChild(0).SceneObject;
        Assert.Equal(5, hand.Layer);
        Assert.False(hand.ActiveSelf);
        Assert.True(finger.ActiveSelf);
        // Finger is active itself but lies under the inactive Hand, which is why its probe did not
        // wake above.
        Assert.False(finger.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 0), hand.Transform.LocalPosition);
        // An axis left out of a transform takes the neutral value: 0 for the position, so [1, 2]
        // gives (1, 2, 0), but 1 for the scale, so [3, 4] gives (3, 4, 1). A scale of 0 would
        // flatten the object.
        Assert.Equal(new Vector3(3, 4, 1), hand.Transform.LocalScale);

        var p = hand.GetComponent<ContentProbe>()!;
        var fp = finger.GetComponent<ContentProbe>()!;
        Assert.False(p.Enabled);
        Assert.True(p.flag);
        Assert.Equal(-3, p.count);
        Assert.Equal(9000000000L, p.big);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(0.1, p.precise);
        Assert.Equal("Hello: world", p.title);
        Assert.Equal('x', p.letter);
        // The file says veryhappy, so enum names match in any case.
        Assert.Equal(ProbeMood.VeryHappy, p.mood);
        // The field starts as 7, so null here proves that the tilde was written to it and not
        // skipped as a missing value.
        Assert.Null(p.maybe);
        Assert.Equal(new Vector2(1, 2), p.offset);
        Assert.Equal(new Vector3(1, 2, 3), p.where);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.quad);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), p.turn) < 0.01f);
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.tint);
        // Hex 80 is 128, and a channel is its byte divided by 255, so green is 128 / 255 and not
        // exactly 0.5. With only six digits given, alpha is 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), p.hexTint);
        Assert.Equal(new Color32(0x10, 0x20, 0x30, 0x40), p.bytes);
        Assert.Equal(new Rect(1, 2, 3, 4), p.area);
        Assert.Equal(new Vector2Int(3, -4), p.cell);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b c" }, p.words);
        // The two entries use different notations in one list. In the eight-digit form the last
        // pair is alpha, so 80 gives 128 / 255.
        Assert.Equal(new[] { new Color(0, 0, 1, 128 / 255f), new Color(0, 1, 0, 1) }, p.palette);
        Assert.Equal("rec", p.record.label);
        Assert.Equal(2, p.record.count);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, p.record.points);
        Assert.Same(cam, p.record.target);
        Assert.Equal(new ProbePair { a = 5, b = 0.5f }, p.pair);
        Assert.Equal(new[] { "one", "two" }, p.records.Select(r => r.label));
        Assert.Null(p.records[0].target);
        Assert.Same(root, p.records[1].target);
        // The field behind this property is private and can be set from content because it carries
        // SerializeField.
        Assert.Equal(42, p.Secret);

        // References, forward ones included, and inside lists.
        Assert.Same(finger, p.other);
        Assert.Same(fp, p.peer);
        // The ref names only an object, yet the field wants a Transform: the component is then
        // taken from that object by the type of the field. The third entry of peers finds its
        // probe in the same way.
        Assert.Same(cam.Transform, p.anchor);
        Assert.Equal(3, p.peers.Count);
        Assert.Same(p, p.peers[0]);
        // An explicit none keeps its place in the list as null. If it were dropped, the list would
        // have two entries and the next probe would move to index 1.
        Assert.Null(p.peers[1]);
        Assert.Same(fp, p.peers[2]);
        Assert.Null(fp.peer);
        Assert.Null(fp.title);
        // Written as the number 2 in the file; counting from Calm as 0, that is VeryHappy.
        Assert.Equal(ProbeMood.VeryHappy, fp.mood);
        // Four numbers are read as the quaternion itself, not as degrees. Half of 90 degrees has a
        // sine and cosine of about 0.7071, so (0, 0, 0.7071, 0.7071) is a quarter turn about z.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 0, 90), finger.Transform.LocalRotation) < 0.01f);
        Assert.Equal("some notes", p.notes!.Text);
        // An asset field holds the loaded template itself, the same object Resources hands out,
        // and not an instance of it.
        Assert.Same(Resources.Load<SceneObject>("Prefabs/MAP/Icon"), p.prefab);
    }

    /// <summary>
    /// Compares the changed instance, the plain one and the template they both came from, to show
    /// that each change reached only the copy it was meant for.
    /// </summary>
    [Fact]
    public void TemplateInstancesAreCopiesWithOverridesAndReferencesIntoTheCopy()
    {
        var scene = LoadNow("Instances");
        var root = scene.GetRootObjects().Single();
        Assert.Equal(new[] { "Sandwich", "Icon" }, root.Transform.Children.Select(c => c.Name));
        var sandwich = root.Transform.GetChild(0).SceneObject;
        var plain = root.Transform.GetChild(1).SceneObject;
        Assert.Equal(new[] { "Label", "Extra" }, sandwich.Transform.Children.Select(c => c.Name));
        var label = sandwich.Transform.GetChild(0).SceneObject;
        var extra = sandwich.Transform.GetChild(1).SceneObject;

        // The template's references to its own parts now point into this copy.
        var links = sandwich.GetComponents<ProbeLink>();
        // One link comes from the template and one is added by the instance. The added one comes
        // second, so the override of label, which names only the type, lands on the template's
        // link at index 0 and leaves "extra" at index 1.
        Assert.Equal(2, links.Count);
        Assert.Same(label, links[0].childObject);
        Assert.Same(label.GetComponent<ProbeLink>(), links[0].childLink);
        Assert.Same(sandwich, label.GetComponent<ProbeLink>()!.childObject);
        Assert.Equal("extra", links[1].label);
        Assert.Same(extra, links[1].childObject);

        Assert.Equal(new Vector3(5, 0, 0), sandwich.Transform.LocalPosition);
        Assert.Equal("root label", links[0].label);
        Assert.Equal("Sandwich label", label.GetComponent<ProbeLink>()!.label);
        var probe = sandwich.GetComponent<ContentProbe>()!;
        Assert.Equal("patched", probe.record.label);
        Assert.Equal(2.5f, probe.pair.b);
        // The ref in this override points at the second instance, which is listed after this one,
        // so overrides with refs also wait until the whole scene is built.
        Assert.Same(plain.GetComponent<ContentProbe>(), probe.peer);
        Assert.False(label.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), label.Transform.LocalPosition);

        // The other instance and the template itself are untouched.
        Assert.Equal("base", plain.GetComponent<ProbeLink>()!.label);
        Assert.Equal("template", plain.GetComponent<ContentProbe>()!.record.label);
        // Nested records must be copied too. If both instances shared one ProbeRecord, patching
        // the label of one would change the other.
        Assert.NotSame(probe.record, plain.GetComponent<ContentProbe>()!.record);
        Assert.Same(plain.Transform.GetChild(0).SceneObject, plain.GetComponent<ProbeLink>()!.childObject);
        var template = Resources.Load<SceneObject>("Prefabs/MAP/Icon")!;
        // A template belongs to no scene; its parts still have the values of the file, so
        // overrides were applied to the copy and not before copying.
        Assert.Null(template.Scene);
        Assert.Equal("base", template.GetComponent<ProbeLink>()!.label);
        Assert.Equal("inner", template.Transform.GetChild(0).SceneObject.GetComponent<ProbeLink>()!.label);
        Assert.True(template.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Loading the same scene twice must give separate objects. The first root is dead once the
    /// second scene has taken over, and the overrides show again on the second build, so the first
    /// build did not use up or alter what the second one reads.
    /// </summary>
    [Fact]
    public void EveryBuildMakesNewObjects()
    {
        var first = LoadNow("Instances").GetRootObjects().Single();
        var second = LoadNow("Instances").GetRootObjects().Single();
        Assert.False(first.IsAlive());
        Assert.NotSame(first, second);
        Assert.Equal("Sandwich label", second.Transform.Find("Sandwich/Label")!.SceneObject.GetComponent<ProbeLink>()!.label);
    }

    // Built in a method of its own, so that nothing of the build stays on the test's stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string BuiltLabel(ContentSceneSource source)
    {
        var scene = new Scene("Instances", -1, "");
        // Builds straight into a scene made here, without SceneManager, so no other source or
        // loaded scene takes part. The label returned is a plain string and keeps neither the
        // objects nor the parsed file reachable.
        source.Build("Instances", scene);
        return scene.GetRootObjects().Single().Transform.Find("Sandwich/Label")!.SceneObject.GetComponent<ProbeLink>()!.label;
    }

    [Fact]
    public void AScenesParsedFileIsNotHeldOnceBuiltAndABuildAfterThatReadsItAgain()
    {
        var source = new ContentSceneSource(content.Dir);
        Assert.Equal("Sandwich label", BuiltLabel(source));
        // The first collection finds what is unreachable, the wait lets finalizers run, and the
        // second collection frees what they still held. Only then does the count say what the
        // source itself keeps.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The tree of every scene ever loaded would otherwise stay for the whole run.
        Assert.Equal(0, source.DocumentsHeld);
        Assert.Equal("Sandwich label", BuiltLabel(source));
    }

    /// <summary>
    /// Each case gives the line counted within its own text, starting at 1; the test adjusts it
    /// where needed. Fragments are parts of the message that matter to someone mending the file, so
    /// the rest of the wording may change freely.
    /// </summary>
    public static IEnumerable<object[]> BrokenScenes()
    {
        const string scene = "Scenes/Broken.scene.yaml";
        // name, scene text, file at fault, line, fragments of the message
        yield return Case("malformed YAML", "objects:\n  - name: A\n    tag: [x, y\n  - name: B\n", scene, 4, "malformed YAML");
        yield return Case("unknown type", "objects:\n  - name: A\n    components:\n      - type: NoSuchThing\n", scene, 4, "unknown component type 'NoSuchThing'");
        // ProbeTwin exists in two namespaces, so the short name cannot be decided; the message
        // must list both full names for the writer to choose from.
        yield return Case("ambiguous short name", "objects:\n  - name: A\n    components:\n      - type: ProbeTwin\n", scene, 4,
            "ambiguous", "Engine.Tests.ContentTwinsA.ProbeTwin", "Engine.Tests.ContentTwinsB.ProbeTwin");
        yield return Case("not a component", "objects:\n  - name: A\n    components:\n      - type: ProbeRecord\n", scene, 4, "is not a component");
        yield return Case("unknown field", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        count: 1\n        foo: 2\n", scene, 6,
            "unknown field 'foo' on ContentProbe", "known: flag, count, big");
        yield return Case("text for a number", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        count: many\n", scene, 5, "expected a whole number, got 'many'");
        yield return Case("fraction for an integer", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        count: 1.5\n", scene, 5, "1.5 is not a whole number");
        // The largest double is about 1.8e308, so 1e309 would become infinity if it were simply
        // parsed.
        yield return Case("number too large for a double", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        precise: 1e309\n", scene, 5, "1e309 is out of range", "must be finite");
        // The largest float is about 3.4e38. This number fits a double, so the range has to be
        // checked against the type of the field and not only when the text is parsed.
        yield return Case("number too large for a float", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        speed: -1e39\n", scene, 5, "-1e39 is out of range for a Single");
        yield return Case("infinity", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        speed: .inf\n", scene, 5, ".inf is not a finite number");
        yield return Case("NaN in a vector", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        where: [1, NaN, 3]\n", scene, 5, "NaN is not a finite number");
        yield return Case("list for a bool", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        flag: [true]\n", scene, 5, "expected true or false");
        yield return Case("unknown enum name", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        mood: sad\n", scene, 5, "'sad' is not a ProbeMood", "Calm, Happy, VeryHappy");
        yield return Case("wrong vector size", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        where: [1, 2, 3, 4, 5]\n", scene, 5, "Vector3 takes 1 or 3 numbers, got 5");
        yield return Case("object field given a number", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        other: 3\n", scene, 5, "{ ref: PATH }");
        // The message tells how far the path got: Root was found and its child Nope was not.
        yield return Case("dangling ref", "objects:\n  - name: Root\n    components:\n      - type: ContentProbe\n        other: { ref: Root/Nope }\n", scene, 5,
            "ref 'Root/Nope' finds nothing", "'Root' has no child named 'Nope'");
        yield return Case("ref to a missing component", "objects:\n  - name: Root\n    components:\n      - type: ContentProbe\n        peers:\n          - { ref: \"Root:ProbeLink\" }\n", scene, 6,
            "'Root' has no ProbeLink");
        yield return Case("missing asset", "objects:\n  - name: A\n    components:\n      - type: ContentProbe\n        notes: { asset: Texts/Missing }\n", scene, 5, "asset 'Texts/Missing' not found");
        yield return Case("missing template", "objects:\n  - name: A\n    children:\n      - instance: Prefabs/Nope\n", scene, 4, "template 'Prefabs/Nope' not found");
        yield return Case("unknown layer", "objects:\n  - name: A\n    layer: Lava\n", scene, 3, "unknown layer 'Lava'", "Default");
        yield return Case("unknown object key", "objects:\n  - name: A\n    colour: red\n", scene, 3, "unknown key 'colour'");
        yield return Case("override that finds nothing", "objects:\n  - instance: Prefabs/MAP/Icon\n    overrides:\n      \"Nope:ProbeLink.label\": x\n", scene, 4,
            "override 'Nope:ProbeLink.label' finds nothing");
        yield return Case("override of an unknown field", "objects:\n  - instance: Prefabs/MAP/Icon\n    overrides:\n      \":ProbeLink.colour\": x\n", scene, 4,
            "unknown field 'colour' on ProbeLink");
        // The fault is in the template the scene uses, so the error must name the template's file
        // and line, not the scene's instance line.
        yield return Case("error inside a template", "objects:\n  - name: A\n    children:\n      - instance: Prefabs/Bad\n", "Resources/Prefabs/Bad.template.yaml", 4,
            "expected a number, got 'fast'");
    }

    /// <summary>
    /// Packs one row in the order of the test's parameters, which xUnit matches by position. The
    /// fragments stay together as one string array, the fifth argument, and are not spread over the
    /// row.
    /// </summary>
    private static object[] Case(string name, string yaml, string file, int line, params string[] fragments) => new object[] { name, yaml, file, line, fragments };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenContentFailsWithFileLineAndReason(string name, string yaml, string file, int line, string[] fragments)
    {
        // The name goes in as a YAML comment on a line of its own, which moves every line of the
        // scene down by one.
        content.Write("Scenes/Broken.scene.yaml", "# " + name + "\n" + yaml);
        var before = SceneManager.SceneCount;
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Broken"));
        Assert.Equal(file, e.File);
        Assert.Equal(file == "Scenes/Broken.scene.yaml" ? line + 1 : line, e.Line);
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        Assert.StartsWith($"{e.File}:{e.Line}:", e.Message);

        // Nothing of the failed build is left: no scene, and every object made so far is gone.
        EngineLoop.Current.Step(1f / 60);
        Assert.Equal(before, SceneManager.SceneCount);
        Assert.Null(SceneManager.GetSceneByName("Broken"));
        // A live probe is allowed if it has no scene, because the override cases load the Icon
        // template and its probe may rightly stay with the template.
        Assert.DoesNotContain(ContentProbe.Made, p => p.IsAlive() && p.SceneObject.Scene is not null);
        Assert.Equal(0, ContentProbe.Awakened);
    }

    /// <summary>
    /// The only fault is a ref on the last object, so everything before it has been built by the
    /// time the load fails.
    /// </summary>
    [Fact]
    public void AFailedLoadAfterPartOfTheSceneWasBuiltLeavesNothing()
    {
        content.Write("Scenes/Half.scene.yaml", """
            objects:
              - name: Built
                components:
                  - type: ContentProbe
                children:
                  - name: Child
                    components:
                      - type: ContentProbe
              - name: Fails
                components:
                  - type: ContentProbe
                    other: { ref: Nowhere }
            """);
        Assert.Throws<ContentException>(() => SceneManager.LoadScene("Half"));
        EngineLoop.Current.Step(1f / 60);
        // Built, Child and Fails each made a probe: the missing ref was only noticed after all
        // three existed, so there really was something to clean up.
        Assert.Equal(3, ContentProbe.Made.Count);
        Assert.All(ContentProbe.Made, p => Assert.False(p.IsAlive()));
        Assert.Null(SceneObject.Find("Built"));
        // Only the scene that was there before the load remains; the half-built one was taken out
        // of the list.
        Assert.Equal(new[] { "Test" }, Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }

    [Fact]
    public void ATemplateThatContainsItselfIsAnError()
    {
        content.Write("Resources/Prefabs/Loop.template.yaml", "name: Loop\nchildren:\n  - instance: Prefabs/Loop\n");
        content.Write("Scenes/Looping.scene.yaml", "objects:\n  - instance: Prefabs/Loop\n");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Looping"));
        Assert.Equal("Resources/Prefabs/Loop.template.yaml", e.File);
        Assert.Equal(3, e.Line);
        Assert.Contains("contains an instance of itself", e.Message);
    }

    [Fact]
    public void ReadersRegisteredForAKeyReadItInsteadOfAField()
    {
        var seen = new List<string>();
        // The reader is called with the node under the key script, though ProbeLink has no such
        // field. It takes a list of two: a ref for childObject and a text for label.
        ContentReaders.Register(typeof(ProbeLink), "script", (ctx, node, component) =>
        {
            var link = (ProbeLink)component;
            seen.Add(ctx.File);
            var items = (YamlDotNet.RepresentationModel.YamlSequenceNode)node;
            link.label = ctx.ReadValue<string>(items.Children[1])!;
            // The ref must wait: B is listed after A, so it does not exist yet while A's component
            // is being read. The callback sets the field once the ref can be resolved, whereas
            // plain text can be read at once.
            ctx.DeferValue(items.Children[0], typeof(SceneObject), v => link.childObject = (SceneObject?)v);
        });
        const string yaml = """
            objects:
              - name: A
                components:
                  - type: ProbeLink
                    script: [{ ref: TARGET }, C]
              - name: B
            """;
        content.Write("Scenes/Scripted.scene.yaml", yaml.Replace("TARGET", "B"));
        var scene = LoadNow("Scripted");
        var a = scene.GetRootObjects()[0].GetComponent<ProbeLink>()!;
        Assert.Equal("C", a.label);
        Assert.Same(scene.GetRootObjects()[1], a.childObject);
        // Checked before the second load below, which runs the reader again and would add to the
        // list.
        Assert.Equal(new[] { "Scenes/Scripted.scene.yaml" }, seen);

        // Errors of values read through the context carry the reader's file and line.
        content.Write("Scenes/Scripted.scene.yaml", yaml.Replace("TARGET", "Nope"));
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Scripted"));
        Assert.Equal(5, e.Line);
        Assert.Contains("ref 'Nope' finds nothing", e.Message);
    }
}
