/*
 * Checks that the letter hand raises the global force flag on a first play and stores that this
 * has happened. The test runs the action, steps past its second tick, then enters the state again
 * to see that the stored key keeps the flag down.
 */
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Hints.Tests;

public sealed class QG_GAS_LetterHelpHandTests : ActionSceneTest
{
    private const string Action = """
        - type: QG_GAS_LetterHelpHand
          pipesObject: { ref: Strokes }
          ActiveSwitch: { var: active }
        """;

    private static FsmBool Force => FsmVariables.Global.GetFsmBool(QG_GAS_LetterHelpHand.ForceHandVariable);

    [Fact]
    public void AFirstPlayCallsTheHandAtTheSecondTickAndOnlyOnce()
    {
        // The global variable has to exist before Run, since both the action and Force look it up
        // by name.
        FsmVariables.Global.Add(new FsmBool { Name = QG_GAS_LetterHelpHand.ForceHandVariable });
        host.FrameDelta = 0.02f;
        Run("  - name: Strokes\n", Action, "{ active: { bool: true } }");
        Assert.False(Force.Value);
        // At 0.02 seconds a frame, 0.12 seconds is six frames.
        host.StepSeconds(0.12f);
        Assert.True(Force.Value);
        Assert.Equal("true", Zoriri.ActionPrefs.GetString(QG_GAS_LetterHelpHand.FirstPlayKey));

        // The flag is cleared by hand so that a second call would be visible after the state is
        // entered again.
        Force.Value = false;
        Machine("Runner").SetState("Done");
        Machine("Runner").SetState("Run");
        host.StepSeconds(0.3f);
        Assert.False(Force.Value);
    }
}
