/*
 * Checks two groups of messages that the engine sends to components: changes in the transform
 * hierarchy, and the notice that a camera is about to draw an object. Small private behaviours
 * write what they receive into one static log, and the theories compare it, joined by spaces, with
 * an expected string, so order and repeats count. Hierarchy tests start from the tree made by
 * BuildTree; drawing tests install a NullGraphicsDevice, place cameras and sprites, and step the
 * host. The log is cleared before each test and once setup has produced its own entries.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ObjectMessagesTests : IDisposable
{
    private static readonly List<string> log = new();

    private sealed class HierarchyLog : Behaviour
    {
        private void OnTransformChildrenChanged() => log.Add(Name + ":children");
        private void OnTransformParentChanged() => log.Add(Name + ":parent");
    }

    private sealed class ThrowingHierarchyLog : Behaviour
    {
        private void OnTransformChildrenChanged() => throw new InvalidOperationException("boom");
    }

    private sealed class WillRenderLog : Behaviour
    {
        public Color Tint = Color.White;
        public bool Hide;
        /// <summary>
        /// Logs the object and the camera now drawing it, such as "s@Low", then changes the
        /// renderer, so a test can see whether the change reaches the draw that follows.
        /// </summary>
        private void OnWillRenderObject()
        {
            log.Add(Name + "@" + (Camera.Current?.Name ?? "none"));
            var r = GetComponent<SpriteRenderer>()!;
            r.Color = Tint;
            if (Hide) r.Enabled = false;
        }
    }

    private readonly EngineTestHost host = new();
    /// <summary>
    /// Filled by BuildTree; T looks names up here and throws for a name that wasn't built.
    /// </summary>
    private readonly Dictionary<string, SceneObject> objects = new();

    public ObjectMessagesTests() => log.Clear();

    public void Dispose() => host.Dispose();

    // A and B are roots; A has children C (with a child G) and D.
    private void BuildTree()
    {
        foreach (var name in new[] { "A", "B", "C", "D", "G" })
        {
            var so = host.Create(name);
            so.AddComponent<HierarchyLog>();
            objects[name] = so;
        }
        T("C").SetParent(T("A"));
        T("D").SetParent(T("A"));
        T("G").SetParent(T("C"));
        // The parenting above sends messages as well, so they are dropped here to leave just those
        // of the change under test.
        log.Clear();
    }

    private Transform T(string name) => objects[name].Transform;

    /// <summary>
    /// Each row pairs a change with the expected log. For "reparent", C hears first, then its child
    /// G, then the old parent A and last the new parent B. An empty string means that nobody is
    /// told.
    /// </summary>
    public static IEnumerable<object[]> HierarchyCases() => new[]
    {
        new object[] { "reparent", "C:parent G:parent A:children B:children" },
        new object[] { "reparent to root", "C:parent G:parent A:children" },
        new object[] { "same parent", "" },
        new object[] { "reorder", "A:children" },
        new object[] { "reorder in place", "" },
        new object[] { "last sibling already last", "" },
        new object[] { "detach children", "D:parent C:parent G:parent A:children" },
        new object[] { "destroy child at once", "A:children" },
        new object[] { "destroy parent at once", "" },
        new object[] { "instantiate under", "B:children" },
        new object[] { "new object parented", "B:children" },
        new object[] { "inactive old parent", "C:parent G:parent B:children" },
        new object[] { "disabled receiver", "C:parent G:parent A:children B:children" },
    };

    [Theory]
    [MemberData(nameof(HierarchyCases))]
    public void HierarchyChangesAreSentAtOnceToTheObjectsTheyConcern(string change, string expected)
    {
        BuildTree();
        switch (change)
        {
            case "reparent": T("C").SetParent(T("B")); break;
            case "reparent to root": T("C").SetParent(null); break;
            case "same parent": T("C").SetParent(T("A")); break;
            // C stands at index 0 and D at 1, so index 1 is a real move, while index 0 in the next
            // case changes nothing and stays silent.
            case "reorder": T("C").SetSiblingIndex(1); break;
            case "reorder in place": T("C").SetSiblingIndex(0); break;
            case "last sibling already last": T("D").SetAsLastSibling(); break;
            // The expected log shows the last child leaving first, with A told once at the end and
            // not once per child.
            case "detach children": T("A").DetachChildren(); break;
            case "destroy child at once": EngineObject.DestroyImmediate(objects["D"]); break;
            // The children go down together with A, and none of them reports a change.
            case "destroy parent at once": EngineObject.DestroyImmediate(objects["A"]); break;
            case "instantiate under": EngineObject.Instantiate(objects["D"], T("B")); break;
            // N carries no logging component, so B's entry is the only one expected.
            case "new object parented": new SceneObject("N").Transform.SetParent(T("B")); break;
            case "inactive old parent":
                // An inactive object gets no hierarchy message, so A's entry is missing. C and G
                // do hear, being active again under B.
                objects["A"].SetActive(false);
                T("C").SetParent(T("B"));
                break;
            case "disabled receiver":
                // Disabling the component doesn't silence hierarchy messages: the expected log
                // equals that of the plain reparent. The will-render message behaves differently
                // and skips a disabled listener.
                foreach (var so in objects.Values) so.GetComponent<HierarchyLog>()!.Enabled = false;
                T("C").SetParent(T("B"));
                break;
            // A misspelled row fails here; otherwise one expecting an empty log would pass without
            // testing anything.
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void DeferredDestroyTellsTheParentWhenTheChildIsRemoved()
    {
        BuildTree();
        EngineObject.Destroy(objects["D"]);
        // Destroy alone tells nobody; the parent hears when the child is really removed during the
        // step.
        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "A:children" }, log);
        Assert.Equal(1, T("A").ChildCount);
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillHear()
    {
        BuildTree();
        objects["B"].AddComponent<ThrowingHierarchyLog>();
        // B now has a logging component on each side of the throwing one, so two "B:children"
        // entries prove that the exception didn't cut off the later receiver.
        objects["B"].AddComponent<HierarchyLog>();
        T("C").SetParent(T("B"));
        Assert.Contains(EngineLog.Errors, e => e.Contains("OnTransformChildrenChanged") && e.Contains("boom"));
        Assert.Equal(new[] { "C:parent", "G:parent", "A:children", "B:children", "B:children" }, log);
    }

    // Will-render: two cameras (depth 0 and 1) looking at the origin; sprites by position.

    private readonly NullGraphicsDevice device = new(800, 600);

    /// <summary>
    /// The default mask of -1 has all bits set, so the camera draws every layer unless a test
    /// narrows it.
    /// </summary>
    private Camera AddCamera(string name, float depth, int mask = -1)
    {
        var so = host.Create(name);
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = so.AddComponent<Camera>();
        cam.Depth = depth;
        cam.CullingMask = mask;
        return cam;
    }

    /// <summary>
    /// With listen off, the sprite is drawn without a WillRenderLog, which gives a test a silent
    /// object for comparison.
    /// </summary>
    private SpriteRenderer AddSprite(string name, Vector3 position, bool listen = true)
    {
        var so = host.Create(name);
        so.Transform.Position = position;
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture2D(100, 100), new Vector2(0.5f, 0.5f), 100f);
        if (listen) so.AddComponent<WillRenderLog>();
        return r;
    }

    public static IEnumerable<object[]> WillRenderCases() => new[]
    {
        new object[] { "in view", "s@Low s@High" },
        new object[] { "out of view", "" },
        new object[] { "renderer disabled", "" },
        new object[] { "listener disabled", "" },
        new object[] { "layer culled by one camera", "s@Low" },
        new object[] { "no sprite", "" },
        new object[] { "camera off", "s@High" },
        new object[] { "empty viewport", "s@High" },
    };

    [Theory]
    [MemberData(nameof(WillRenderCases))]
    public void WillRenderObjectIsSentPerCameraThatDrawsTheObject(string situation, string expected)
    {
        Graphics.Device = device;
        var low = AddCamera("Low", 0f);
        var high = AddCamera("High", 1f);
        high.ClearFlags = CameraClearFlags.Depth;
        var s = AddSprite("s", Vector3.Zero);
        switch (situation)
        {
            case "in view": break;
            case "out of view": s.Transform.Position = new Vector3(50f, 0f, 0f); break;
            case "renderer disabled": s.Enabled = false; break;
            case "listener disabled": s.GetComponent<WillRenderLog>()!.Enabled = false; break;
            case "layer culled by one camera":
                s.SceneObject.Layer = 8;
                // Clears bit 8 alone, so High skips the sprite's layer while Low, with its full
                // mask, still draws it.
                high.CullingMask = ~(1 << 8);
                break;
            case "no sprite": s.Sprite = null; break;
            case "camera off": low.Enabled = false; break;
            // A width of zero leaves Low nothing to draw into, so it sends no message although it
            // is enabled.
            case "empty viewport": low.Rect = new Rect(0f, 0f, 0f, 1f); break;
            default: throw new ArgumentException(situation);
        }
        host.Step();
        Assert.Equal(expected, string.Join(" ", log));
        // The current camera is set only while drawing and must be cleared again after the frame.
        Assert.Null(Camera.Current);
    }

    [Fact]
    public void ChangesMadeInWillRenderObjectShowInThatDrawAndHandRendersCountToo()
    {
        Graphics.Device = device;
        var cam = AddCamera("Main", 0f);
        var s = AddSprite("s", Vector3.Zero);
        var quiet = AddSprite("quiet", new Vector3(1f, 0f, 0f), listen: false);
        var hidden = AddSprite("hidden", new Vector3(-1f, 0f, 0f));
        // The tints work as tags: red must turn up among the recorded draws, and blue must not,
        // because that sprite hides itself in the same call.
        s.GetComponent<WillRenderLog>()!.Tint = new Color(1f, 0f, 0f, 1f);
        hidden.GetComponent<WillRenderLog>()!.Tint = new Color(0f, 0f, 1f, 1f);
        hidden.GetComponent<WillRenderLog>()!.Hide = true;
        host.Step();
        Assert.Equal(new[] { "s@Main", "hidden@Main" }, log);
        // Changes made in the call show in the draw that follows: the new tint; a renderer hidden there is not drawn.
        Assert.Contains(device.Draws, d => d.Tint == new Color(1f, 0f, 0f, 1f));
        Assert.DoesNotContain(device.Draws, d => d.Tint == new Color(0f, 0f, 1f, 1f));
        // A sprite without a listener is still drawn and counts as visible.
        Assert.True(quiet.IsVisible);
        Assert.False(hidden.IsVisible);

        log.Clear();
        cam.Render();
        // Rendering by hand sends the message without a step. The hidden sprite is missing because
        // its renderer was switched off in the earlier frame and stays off.
        Assert.Equal(new[] { "s@Main" }, log);

        EngineObject.Destroy(s.GetComponent<WillRenderLog>());
        // The listener is removed during this step, so the log is cleared afterwards and just the
        // following frame is judged.
        host.Step();
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }
}
