/*
 * Checks the highlight effects and the control that picks among them, by running their routines on
 * a HighlightRunner while the test host steps time. Wrap turns the end of a routine into a
 * callback, so a test can tell whether it has finished at a given moment. NotingHighlight stands
 * for a real effect in the control's tests and writes its index and start time to a log shared by
 * the whole test, from which order and spacing are checked.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Effects.Tests;

/// <summary>Runs routines for a test.</summary>
public sealed class HighlightRunner : Behaviour
{
}

/// <summary>A highlight that notes when it ran and lasts one frame.</summary>
internal sealed class NotingHighlight : Highlight
{
    private readonly int index;
    private readonly List<(int Index, float Time)> log;

    public NotingHighlight(int index, List<(int, float)> log)
    {
        this.index = index;
        this.log = log;
    }

    /// <summary>
    /// The entry is written when the routine starts, so gaps between log times include the one
    /// frame the highlight lasts.
    /// </summary>
    public override IEnumerator DoHighlight()
    {
        log.Add((index, Time.Now));
        yield return null;
    }
}

public sealed class HighlightsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly HighlightRunner runner;
    private readonly List<(int Index, float Time)> log = new();

    public HighlightsTests() => runner = host.Add<HighlightRunner>("runner");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps the host for the given time and tells whether the routine ended within it. A routine
    /// that never ends by itself is simply left running, with its picks in the log.
    /// </summary>
    private bool Run(IEnumerator routine, float seconds)
    {
        bool done = false;
        runner.StartRoutine(Wrap(routine, () => done = true));
        host.StepSeconds(seconds);
        return done;
    }

    /// <summary>
    /// The callback runs only after the nested routine has ended, because the outer one waits on
    /// it.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    private RandomHighlightControl Control(int count, double pauseSeconds) =>
        new(Enumerable.Range(0, count).Select(i => (Highlight)new NotingHighlight(i, log)).ToList(), TimeSpan.FromSeconds(pauseSeconds));

    [Fact]
    public void ABounceScalesUpAndBackTwiceInAboutOnePointFourSeconds()
    {
        var icon = new SceneObject("icon");
        // The uneven z shows that the bounce returns to the object's own scale and not to a
        // uniform 1.
        icon.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        var bounce = new HighlightByTween(icon.Transform);
        float peak = 0f;
        runner.StartRoutine(Watch(icon.Transform, s => peak = MathF.Max(peak, s)));

        bool done = false;
        runner.StartRoutine(Wrap(bounce.DoHighlight(), () => done = true));
        // Not done at 1.3 s but done at 1.45 s brackets the duration of about 1.4 s.
        host.StepSeconds(1.3f);
        Assert.False(done);
        host.StepSeconds(0.15f);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 0.5f), icon.Transform.LocalScale);
        // The scale is sampled once a frame and can miss the exact top, hence the small margin
        // below 1.1; going above 1.1 would be an overshoot.
        Assert.InRange(peak, 1.09f, 1.1f);
    }

    [Fact]
    public void ABounceWhoseObjectGoesDuringTheRiseEndsWithoutTheFall()
    {
        var icon = new SceneObject("icon");
        var bounce = new HighlightByTween(icon.Transform);
        bool done = false;
        runner.StartRoutine(Wrap(bounce.DoHighlight(), () => done = true));
        // Two frames put the destruction inside the first rise. The routine must then end within
        // 0.15 s, far sooner than a full bounce.
        host.Step(2);
        EngineObject.Destroy(icon);
        host.StepSeconds(0.15f);
        Assert.True(done);
    }

    /// <summary>
    /// Reports the x scale once a frame and ends by itself when the transform is destroyed.
    /// </summary>
    private static IEnumerator Watch(Transform t, Action<float> scale)
    {
        while (t.IsAlive())
        {
            scale(t.LocalScale.X);
            yield return null;
        }
    }

    [Fact]
    public void AnAnimationHighlightLastsAsLongAsItsAnimationPlays()
    {
        using var content = new ContentFolder().Use();
        // The last key is at 0.5 s and the clip plays once, so the highlight is still running at
        // 0.4 s and over by 0.6 s.
        content.Write("Resources/Clips/Wiggle.anim.yaml", "wrapMode: Once\ncurves:\n  - { type: Transform, property: localEulerAngles.z, keys: [[0, 0], [0.25, 10], [0.5, 0]] }\n");
        var clip = Resources.Load<AnimationClip>("Clips/Wiggle")!;
        var icon = new SceneObject("icon");
        icon.AddComponent<ClipAnimation>().AddClip(clip);
        bool done = false;
        runner.StartRoutine(Wrap(new HighlightByAnimation(icon.Transform, clip).DoHighlight(), () => done = true));
        host.StepSeconds(0.4f);
        Assert.False(done);
        Assert.True(icon.GetComponent<ClipAnimation>()!.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.True(done);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void APickNeverRepeatsEitherOfTheTwoBeforeIt(int count, int window)
    {
        Run(Control(count, 0.1).HighlightObjects(), 6f);
        var picks = log.Select(l => l.Index).ToList();
        Assert.True(picks.Count > 20);
        // With a window of 3 each pick is compared with the one and two places before it; the
        // check on i stops the second pick from looking back past the start.
        for (int i = 0; i < picks.Count; i++)
            for (int back = 1; back < window && back <= i; back++) Assert.NotEqual(picks[i - back], picks[i]);
        // Barring the last two of three leaves a single choice, so the first three picks fix the
        // rest: 2, 0, 1 must go on as 2, 0, 1.
        if (count == 3)
            for (int i = 3; i < picks.Count; i++) Assert.Equal(picks[i - 3], picks[i]); // a fixed rotation
    }

    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 1, 0 })]
    public void OneOrTwoHighlightsStillTakeTurns(int count, int[] pattern)
    {
        Run(Control(count, 0.1).HighlightObjects(), 1f);
        var picks = log.Select(l => l.Index).ToList();
        Assert.True(picks.Count >= 5, $"only {picks.Count} picks");
        // Two highlights must alternate, whichever comes first, while a single one can only repeat
        // index 0.
        if (count == 2)
            for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        else Assert.All(picks, p => Assert.Equal(pattern[0], p));
    }

    /// <summary>
    /// The pause is 1 s but the run must end within 0.05 s, so an empty list ends without pausing.
    /// </summary>
    [Fact]
    public void NoHighlightsEndAtOnce() => Assert.True(Run(Control(0, 1).HighlightObjects(), 0.05f));

    [Fact]
    public void ThePauseIsTheWholeTimeSpan()
    {
        Run(Control(3, 1.5).HighlightObjects(), 5f);
        Assert.True(log.Count >= 3);
        // Each highlight lasts a frame, then the pause: 1.5 s, not the span's seconds component (1).
        for (int i = 1; i < log.Count; i++) Assert.InRange(log[i].Time - log[i - 1].Time, 1.5f, 1.56f);
    }

    [Fact]
    public void AStopDuringAPauseEndsTheRunWhenThePauseIsOver()
    {
        var control = Control(3, 1);
        bool done = false;
        runner.StartRoutine(Wrap(control.HighlightObjects(), () => done = true));
        host.StepSeconds(0.5f);
        // The stop lands at 0.5 s, inside the 1 s pause. The routine is still waiting at 0.9 s and
        // has ended by 1.2 s, with no second highlight logged.
        control.StopHighlight();
        host.StepSeconds(0.4f);
        Assert.False(done);
        host.StepSeconds(0.3f);
        Assert.True(done);
        Assert.Single(log);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void AComponentHighlightsItsObjectAgainUnlessOnce(bool once, int bounces)
    {
        var icon = new SceneObject("icon");
        // Inactive while the component is set up, so its fields are filled in before activation
        // starts the highlighting.
        icon.SetActive(false);
        var component = icon.AddComponent<HighlightByTweenComponent>();
        component.Highlight = new HighlightByTween(icon.Transform) { Cycles = 1 };
        component.waitSecondsBetweenHighlight = 0.3f;
        component.onceHighlight = once;
        int rises = 0;
        bool wasUp = false;
        runner.StartRoutine(Watch(icon.Transform, s =>
        {
            // Counts upward crossings of 1.05, not frames above it: scales of 1.00, 1.06, 1.09,
            // 1.04 make one rise.
            bool up = s > 1.05f;
            if (up && !wasUp) rises++;
            wasUp = up;
        }));
        icon.SetActive(true);
        // One cycle takes about 0.7 s, half of the double bounce, and the pause 0.3 s, so rises
        // begin near 0, 1 and 2 s and a fourth would come only after 2.6 s.
        host.StepSeconds(2.6f);
        Assert.Equal(bounces, rises);
    }
}
