/*
 * Loads animation clips and animator controllers from YAML text and checks the objects they give
 * and the errors that bad text raises. xUnit builds a new instance for each test case, so a case
 * gets its own temporary content root, which the constructor creates and Dispose removes. Load
 * writes the text below that root and asks Resources for it by path. The content root is static
 * engine state, so Dispose has to clear it before the next test runs.
 */
using System;
using System.IO;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class AnimationClipFileTests : IDisposable
{
    private readonly Engine.Testing.EngineTestHost host = AnimationTestClips.Host(0.25f);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "yamzo-anim-" + Guid.NewGuid().ToString("N"));

    public AnimationClipFileTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Anim"));
        Resources.SetContentRoot(dir);
    }

    public void Dispose()
    {
        Resources.SetContentRoot(null);
        host.Dispose();
        // A file still held open must not fail a finished test, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The resource path ends at the first dot, so "Wave.anim.yaml" is loaded as "Anim/Wave". A
    /// name without a dot makes the range throw.
    /// </summary>
    private T Load<T>(string name, string yaml) where T : EngineObject
    {
        File.WriteAllText(Path.Combine(dir, "Resources", "Anim", name), yaml);
        Resources.SetContentRoot(dir);
        return Resources.Load<T>("Anim/" + name[..name.IndexOf('.')]) ?? throw new InvalidOperationException("nothing loaded");
    }

    [Fact]
    public void A_clip_file_gives_curves_events_and_wrap_mode()
    {
        var clip = Load<AnimationClip>("Wave.anim.yaml", """
            wrapMode: Loop
            curves:
              - type: Transform
                property: localPosition.x
                keys: [[0, 0], [1, 4]]
              - path: Arm
                type: SpriteRenderer
                property: alpha
                tangents: flat
                keys: [{ time: 0, value: 1 }, [2, 0]]
            events:
              - { time: 0.5, function: Mark, string: half }
            """);
        Assert.Equal("Wave", clip.Name);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        // The first curve ends at 1 s and the second at 2 s; the longer one sets the clip's
        // length.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(2f, clip.Curves[0].Curve.Evaluate(0.5f), 4);
        // Halfway between 1 at 0 s and 0 at 2 s. Flat tangents ease evenly on both sides, so the
        // middle is still 0.5.
        Assert.Equal(0.5f, clip.Curves[1].Curve.Evaluate(1f), 4);
        var e = Assert.Single(clip.Events);
        Assert.Equal(("Mark", "half", 0.5f), (e.FunctionName, e.StringParameter, e.Time));
    }

    /// <summary>
    /// Lines count from 1. A bad value is reported on its own line (the property on 3, the keys on
    /// 4), a missing 'keys' on the line where the curve's entry begins.
    /// </summary>
    [Theory]
    [InlineData("curves:\n  - type: Transform\n    property: localPosition.q\n    keys: [[0, 1]]\n", 3, "no animatable property")]
    [InlineData("curves:\n  - type: Nope\n    property: x\n    keys: [[0, 1]]\n", 2, "Nope")]
    [InlineData("curves:\n  - type: Transform\n    property: localScale.x\n    keys: [[0, 1], [0, 2]]\n", 4, "forward in time")]
    [InlineData("curves:\n  - type: Transform\n    property: localScale.x\n    keys: [[0, 1, 2]]\n", 4, "a list of 3")]
    [InlineData("curves:\n  - type: Transform\n    property: localScale.x\n    keys: [[0, abc]]\n", 4, "number")]
    [InlineData("curves:\n  - type: Transform\n    property: localScale.x\n", 2, "needs 'keys'")]
    [InlineData("events:\n  - { time: 1, function: A, string: s, int: 2 }\n", 2, "one argument")]
    [InlineData("events:\n  - { time: -1, function: A }\n", 2, "zero or more")]
    [InlineData("wrapMode: Sometimes\n", 1, "Sometimes")]
    [InlineData("lenght: 2\n", 1, "unknown key 'lenght'")]
    public void Clip_file_errors_name_the_line(string yaml, int line, string fragment)
    {
        var e = Assert.Throws<ContentException>(() => Load<AnimationClip>("Bad.anim.yaml", yaml));
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
        Assert.Contains("Bad.anim.yaml", e.Message);
    }

    [Fact]
    public void A_controller_file_plays_its_states_and_transitions()
    {
        // The controller below names Anim/Hop, so that clip has to be on disk first.
        Load<AnimationClip>("Hop.anim.yaml", "curves:\n  - type: Transform\n    property: localPosition.y\n    keys: [[0, 0], [1, 1]]\n");
        var c = Load<AnimatorController>("Hopper.controller.yaml", """
            parameters: { Go: trigger, Mood: { int: 2 } }
            states:
              - name: Idle
                transitions: [{ to: Hop, when: [Go, "Mood == 2"] }]
              - name: Hop
                clip: Anim/Hop
            """);
        var a = host.Add<Animator>("H");
        a.Controller = c;
        // Mood already starts at 2 from the file, so the trigger is the only condition still
        // missing.
        a.SetTrigger("Go");
        host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hop"));
        // The first frame takes the transition and enters Hop at 0 s; the other two add 0.25 s
        // each, and y equals the seconds.
        Assert.Equal(0.5f, a.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// A transition with neither a condition nor an exit is refused, as is == on a float. A
    /// repeated state name is reported at the second declaration.
    /// </summary>
    [Theory]
    [InlineData("states:\n  - name: A\n    transitions: [{ to: B, when: [Go] }]\n", 3, "no such state")]
    [InlineData("parameters: { Go: trigger }\nstates:\n  - name: A\n    transitions: [{ to: A }]\n", 4, "never be taken")]
    [InlineData("parameters: { F: float }\nstates:\n  - name: A\n    transitions: [{ to: A, when: [\"F == 1\"] }]\n", 4, "compared with > or <")]
    [InlineData("parameters: { Go: sometimes }\nstates:\n  - name: A\n", 1, "unknown kind")]
    [InlineData("states:\n  - name: A\n  - name: A\n", 3, "declared twice")]
    public void Controller_file_errors_name_the_line(string yaml, int line, string fragment)
    {
        var e = Assert.Throws<ContentException>(() => Load<AnimatorController>("Bad.controller.yaml", yaml));
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
    }
}
