/*
 * Checks when FrameRate reports the loop as idle and which rate Choose then returns for a full and
 * an idle rate. The tests play time and input through the host, then read FrameRate, which is
 * static, so what one step notes is still there for the next assertion. Input is scheduled for
 * host.NextFrame and counts only once a Step has played that frame. Most tests first idle past
 * ActiveSeconds, so that a later full rate can only come from the action under test.
 */
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class FrameRateTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private void IdleFor(double seconds) => host.StepSeconds((float)seconds);

    [Fact]
    public void TheLoopSlowsOnlyWhenNothingWasTouchedForAWhile()
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        Assert.True(FrameRate.IsIdle);
        Assert.Equal(30, FrameRate.Choose(60, 30));

        host.Tap(new Vector2(10, 20), frame: host.NextFrame);
        host.Step();
        Assert.False(FrameRate.IsIdle);
        Assert.Equal(60, FrameRate.Choose(60, 30));

        // The moment after the touch still counts as acting (what it set going ends smoothly), then the rate drops.
        IdleFor(FrameRate.ActiveSeconds - 0.5);
        Assert.False(FrameRate.IsIdle);
        // Together with the wait above this makes ActiveSeconds + 0.5 since the touch, just past
        // the window.
        IdleFor(1.0);
        Assert.True(FrameRate.IsIdle);
    }

    [Fact]
    public void AMovedPointerOrAHeldKeyCountsAsActingToo()
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        host.Script.Drag(new Vector2(0, 0), new Vector2(30, 0), frame: host.NextFrame, frames: 3);
        host.Step();
        Assert.False(FrameRate.IsIdle);

        // The rest of the three-frame drag plays out inside this wait, so the spare half second
        // has to cover it.
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        Assert.True(FrameRate.IsIdle);
        host.PressKey(KeyCode.Space, frame: host.NextFrame);
        host.Step();
        Assert.False(FrameRate.IsIdle);
    }

    /// <summary>
    /// Holds are counted by handle, and disposing one twice must not release the other. Once the
    /// last is gone the loop is idle at once, without a step, because the last input is long past.
    /// </summary>
    [Fact]
    public void AHoldKeepsTheFullRateUntilReleasedOnce()
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        var first = FrameRate.HoldFull();
        var second = FrameRate.HoldFull();
        IdleFor(5);
        Assert.False(FrameRate.IsIdle);
        first.Dispose();
        first.Dispose(); // released once: the other hold still stands
        Assert.False(FrameRate.IsIdle);
        second.Dispose();
        Assert.True(FrameRate.IsIdle);
    }

    /// <summary>
    /// The idle rate is used only when the loop is idle and that rate lies above zero and below the
    /// full one: 60 and 30 give 30, while 24 and 30 stay at 24.
    /// </summary>
    [Theory]
    [InlineData(60, 30, true, 30)]
    [InlineData(60, 30, false, 60)]
    [InlineData(60, 0, true, 60)]   // no idle rate
    [InlineData(30, 30, true, 30)]  // an idle rate not below the full one changes nothing
    [InlineData(24, 30, true, 24)]
    [InlineData(0, 30, true, 0)]    // uncapped stays uncapped
    public void TheRateChosen(int full, int idle, bool idleNow, int expected)
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        if (!idleNow) FrameRate.KeepFull(10);
        Assert.Equal(expected, FrameRate.Choose(full, idle));
    }

    /// <summary>
    /// NoteMotion takes pixels per frame and the frame rate, and their product decides: 1.5 × 15 =
    /// 22.5 is slow, 3 × 15 = 45 is fast.
    /// </summary>
    [Fact]
    public void WhileOnlySlowMotionIsDrawnTheIdleRateHalvesAndAFasterMotionBringsItBackForASecond()
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        Assert.Equal(30, FrameRate.Choose(60, 30));   // nothing drawn yet: the idle rate itself

        FrameRate.NoteMotion(1.5f, 15);               // 22 px a second
        Assert.Equal(15, FrameRate.Choose(60, 30));
        FrameRate.NoteMotion(0f, 15);
        Assert.Equal(15, FrameRate.Choose(60, 30));

        FrameRate.NoteMotion(3f, 15);                 // 45 px a second
        Assert.Equal(30, FrameRate.Choose(60, 30));
        FrameRate.NoteMotion(0.5f, 30);
        // The slow motion just noted doesn't cut the hold short. This wait ends 0.3 s before the
        // hold does, the next one 0.2 s after it.
        IdleFor(FrameRate.FastMotionHold - 0.3);
        Assert.Equal(30, FrameRate.Choose(60, 30));
        IdleFor(0.5);
        Assert.Equal(15, FrameRate.Choose(60, 30));

        // A picture nothing could be compared with counts as fast; the full rate is untouched by motion.
        FrameRate.NoteMotion(float.PositiveInfinity, 15);
        Assert.Equal(30, FrameRate.Choose(60, 30));
        // Five seconds must outlast the wait below, or the loop would be idle again and 60 would
        // not be chosen.
        FrameRate.KeepFull(5);
        FrameRate.NoteMotion(0f, 60);
        IdleFor(FrameRate.FastMotionHold + 0.5);
        Assert.Equal(60, FrameRate.Choose(60, 30));
    }

    [Fact]
    public void AFreshSceneRunsAtTheFullRateForItsFirstMoments()
    {
        IdleFor(FrameRate.ActiveSeconds + 0.5);
        SceneManager.RegisterScene("Next", _ => new SceneObject("NextRoot"));
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.False(FrameRate.IsIdle);
        IdleFor(1.5);
        Assert.True(FrameRate.IsIdle);
    }
}
