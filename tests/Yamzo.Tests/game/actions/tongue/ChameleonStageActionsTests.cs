/*
 * Runs the chameleon game's actions inside small scenes written as text, where state names and
 * machine variables show what an action did. LoadLetters and Fly3 fill in a scene template, and
 * Load builds it and already steps two frames, which the flight tests have to count. A pick is one
 * "Pick" event and one step, and the machine's own variables carry the last letter on to the next
 * pick. The particle test needs no machine and enters its action directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;
using static Zoriri.Runtime.Tests.SceneMachines;

namespace Zoriri.GameActions.Tongue.Tests;

/// <summary>The letter and spot picker, the stage table and the arc flight, each run by a machine of a small scene.</summary>
public sealed class ChameleonStageActionsTests : MachineSceneTest
{
    /// <summary>
    /// Spliced into the scene text as it stands. The spots are 100 apart, like the letters, so
    /// letter number i stands exactly on spot i and a count of 4 leaves no spot free.
    /// </summary>
    private const string Spots = "[[0, 0, 0], [100, 0, 0], [200, 0, 0], [300, 0, 0]]";

    /// <summary>Letters L0.. at the first spots under a machine that picks on "Pick" and records the pick.</summary>
    private void LoadLetters(int count, bool random)
    {
        // The six leading spaces matter: once the template's margin is trimmed, its "children:"
        // line stands at four, and the letters must be indented below it.
        var children = string.Concat(Enumerable.Range(0, count).Select(i => $"      - name: L{i}\n        transform: {{ position: [{i * 100}, 0, 0] }}\n"));
        // FINISHED leads back to "Idle", so one event gives one pick. The action only writes the
        // letter and its destination to variables; no letter is moved, and the occupied spots stay
        // the same from pick to pick.
        Load("Pick", $$"""
              - name: Letters
                components:
                  - type: FsmComponent
                    fsm:
                      name: Fly
                      start: Idle
                      variables:
                        old: { sceneObject: { none: true } }
                        to: { vector3: [0, 0, 0] }
                        spots: { array: {{Spots}}, of: vector3 }
                      events: [Pick]
                      states:
                        - name: Idle
                          transitions: { Pick: Choose }
                        - name: Choose
                          actions:
                            - type: QG_CHAMELEON_RandomMoveLetter
                              arrayPositionLetter: { var: spots }
                              random: {{(random ? "true" : "false")}}
                              oldLetter: { var: old }
                              positionMove: { var: to }
                          transitions: { FINISHED: Idle }
                children:
            """ + "\n" + children);
    }

    private static FsmComponent Fly => SceneObject.Find("Letters")!.GetComponent<FsmComponent>()!;

    private (string Letter, Vector3 Spot) Pick()
    {
        // The event enters "Choose", and the step lets the machine finish it before the two
        // results are read.
        Fly.SendEvent("Pick");
        host.Step();
        var v = Fly.Fsm!.Variables;
        return (v.Get<FsmSceneObject>("old")!.Value!.Name, v.GetFsmVector3("to").Value);
    }

    [Fact]
    public void InTurnTheLettersComeInSiblingOrderAndTheFirstFollowsTheLast()
    {
        LoadLetters(3, random: false);
        // Five picks from three letters are enough to show the order and the return to the first.
        Assert.Equal(new[] { "L0", "L1", "L2", "L0", "L1" }, Enumerable.Range(0, 5).Select(_ => Pick().Letter).ToArray());
    }

    [Fact]
    public void AtRandomNoLetterComesTwiceInARowAndOnlyFreeSpotsAreChosen()
    {
        LoadLetters(3, random: true);
        // No letter has an empty name, so the first pick is free and later ones are compared with
        // the pick before.
        string last = "";
        var spots = new HashSet<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            var (letter, spot) = Pick();
            Assert.NotEqual(last, letter);
            last = letter;
            spots.Add(spot);
        }
        // Three letters stand on the first three spots: only the fourth is free.
        Assert.Equal(new[] { new Vector3(300f, 0f, 0f) }, spots.ToArray());
    }

    [Fact]
    public void ALoneLetterWithEverySpotTakenStaysWhereItIs()
    {
        LoadLetters(4, random: true);
        // Naming L2 as the previous letter rules it out, so one of the other three must come.
        Fly.Fsm!.Variables.Get<FsmSceneObject>("old")!.Value = SceneObject.Find("L2");
        var (letter, spot) = Pick();
        Assert.NotEqual("L2", letter);
        // With all four spots occupied, the destination is the chosen letter's own position.
        Assert.Equal(SceneObject.Find(letter)!.Transform.LocalPosition, spot);
    }

    /// <summary>
    /// The table has three stages, numbered 0 to 2. Stage 2 reads the last entries, 4 and 3, while
    /// -1 and 3 lie just outside on either side.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, false)]
    [InlineData(2, 4, 3, false)]
    [InlineData(-1, 0, 0, true)]
    [InlineData(3, 0, 0, true)]
    public void TheStageTableGivesItsCountsOrZerosAndTheEventOutsideIt(int stage, int letters, int catches, bool outside)
    {
        // Both counts start at -5, so the zeros expected outside the table must have been written
        // by the action. The state reached tells whether the default event or FINISHED left
        // "Count".
        Load("Stage", Listener("Heard", "", "Outside") + $$"""
              - name: Game
                components:
                  - type: FsmComponent
                    fsm:
                      start: Count
                      variables: { letters: { int: -5 }, catches: { int: -5 } }
                      events: [Outside]
                      states:
                        - name: Count
                          actions:
                            - type: QG_CHAMELEON_CountPlatformController
                              arrayLatter: [2, 3, 4]
                              arrayInteractiv: [1, 2, 3]
                              indexGame: {{stage}}
                              countLatter: { var: letters }
                              countInteractiv: { var: catches }
                              defaultEvent: Outside
                          transitions: { FINISHED: Done, Outside: Out }
                        - name: Done
                        - name: Out
            """ + "\n");
        var game = SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;
        Assert.Equal(letters, game.Fsm!.Variables.GetFsmInt("letters").Value);
        Assert.Equal(catches, game.Fsm.Variables.GetFsmInt("catches").Value);
        Assert.Equal(outside ? "Out" : "Done", game.ActiveStateName);
    }

    /// <summary>
    /// The range argument is a piece of scene text with its own trailing comma, such as "range: 0,
    /// "; an empty one leaves the field out, and the action's default applies.
    /// </summary>
    private QG_TEF_Beziers_Move_Pow3 Fly3(string range, float min, float max, float time, float frame)
    {
        // Has to come before Load, whose own frames already move the ball by this time step.
        host.FrameDelta = frame;
        Load("Arc", $$"""
              - name: Ball
                components:
                  - type: FsmComponent
                    fsm:
                      start: Fly
                      states:
                        - name: Fly
                          actions:
                            - { type: QG_TEF_Beziers_Move_Pow3, startPos: [0, 0, 0], finishPos: [10, 0, 0], minHeight: {{min}}, maxHeight: {{max}}, {{range}}timeMove: {{time}} }
                          transitions: { FINISHED: Arrived }
                        - name: Arrived
            """ + "\n");
        return (QG_TEF_Beziers_Move_Pow3)Machine("Ball").Fsm!.States.First(s => s.Name == "Fly").Actions[0];
    }

    private static FsmComponent Machine(string name) => SceneObject.Find(name)!.GetComponent<FsmComponent>()!;

    [Fact]
    public void TheParticleControlPlaysPausesAndStopsTheObjectsParticles()
    {
        // A system that waits to be played, with nothing alive yet.
        var holder = new SceneObject("Splash");
        // Inactive while it is set up, so that PlayOnAwake is already off when the system wakes.
        holder.SetActive(false);
        var particles = holder.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Emission.RateOverTime = 60f;
        // Ten seconds outlast the whole test, so no drop dies of age and a change in the count
        // comes from the control.
        particles.Main.StartLifetime = 10f;
        holder.SetActive(true);
        host.Step();
        Assert.False(particles.IsPlaying);
        void Enter(QG_CHAMELEON_ParticleControl.OPTIONS option)
        {
            var a = new QG_CHAMELEON_ParticleControl { particleObject = new FsmSceneObject { Value = holder }, options = option };
            a.OnEnter();
            Assert.True(a.Finished, "it finishes in the entry that starts it");
        }

        Enter(QG_CHAMELEON_ParticleControl.OPTIONS.Play);
        host.Step(10);
        Assert.True(particles.IsPlaying);
        int played = particles.ParticleCount;
        Assert.True(played > 0, "playing, it emits");

        // Paused, the drops stay as they are: none new, none gone.
        Enter(QG_CHAMELEON_ParticleControl.OPTIONS.Pause);
        host.Step(10);
        Assert.True(particles.IsPaused);
        Assert.Equal(played, particles.ParticleCount);

        // Stopped, it emits no more.
        Enter(QG_CHAMELEON_ParticleControl.OPTIONS.Play);
        Enter(QG_CHAMELEON_ParticleControl.OPTIONS.Stop);
        int stopped = particles.ParticleCount;
        host.Step(10);
        Assert.False(particles.IsPlaying);
        // At most as many, not exactly as many: the check holds whether the living drops stay or
        // go.
        Assert.True(particles.ParticleCount <= stopped, "a stopped system emits no more");
    }

    [Fact]
    public void WithoutRangeTheArcIsBowedByThreeQuartersOfTheHeightAtHalfTime()
    {
        var arc = Fly3("range: 0, ", 2f, 2f, 1f, 0.25f);
        // Load stepped two frames of 0.25 s (the first placed the start); the next is half time.
        host.Step();
        var ball = SceneObject.Find("Ball")!.Transform.Position;
        Assert.Equal(5f, ball.X, 3);
        // Both inner points lie at the full height, and at half time a cubic curve weighs each by
        // 3/8: 2 * (3/8 + 3/8) = 1.5. The side it bows to is left open.
        Assert.Equal(1.5f, MathF.Abs(ball.Y), 3);
        Assert.Equal(arc.Point2, arc.Point3);
        // Two more frames of 0.25 s complete the second, and the third leaves room for the change
        // of state.
        host.Step(3);
        Assert.Equal("Arrived", Machine("Ball").ActiveStateName);
        Assert.Equal(new Vector3(10f, 0f, 0f), SceneObject.Find("Ball")!.Transform.Position);
    }

    [Fact]
    public void WithTheDefaultRangeTheFlightOvershootsFallsBackAndArrivesExactlyOnTime()
    {
        Fly3("", 1f, 1f, 1f, 0.01f);
        var xs = new List<float> { SceneObject.Find("Ball")!.Transform.Position.X };
        int frames = 0;
        // The limit of 200 frames, twice the flight's 100, keeps a flight that never arrives from
        // hanging the test.
        while (Machine("Ball").ActiveStateName == "Fly" && frames++ < 200)
        {
            host.Step();
            xs.Add(SceneObject.Find("Ball")!.Transform.Position.X);
        }
        Assert.Equal(new Vector3(10f, 0f, 0f), SceneObject.Find("Ball")!.Transform.Position);
        // Only the first fifty samples, because the final x of 10 is higher than this early peak.
        float peak = xs.Take(50).Max();
        Assert.InRange(peak, 8.4f, 8.8f);
        Assert.InRange(xs.IndexOf(peak), 22, 30);
        // The first forty samples are left out, as the start at 0 would otherwise be the minimum.
        // The ball has fallen back to about 1.4 before it goes on to 10.
        Assert.InRange(xs.Skip(40).Min(), 1.2f, 1.6f);
        // One second in frames of 0.01 s is 100 steps, with a small allowance for the frames Load
        // used and for the change of state.
        Assert.InRange(frames, 99, 103);
    }

    [Fact]
    public void AFlightOfNoTimeArrivesAtOnce()
    {
        // Nothing is stepped after this, so the frames inside Load must be enough to arrive,
        // exactly at the end point.
        Fly3("", 1f, 2f, 0f, 0.02f);
        Assert.Equal("Arrived", Machine("Ball").ActiveStateName);
        Assert.Equal(new Vector3(10f, 0f, 0f), SceneObject.Find("Ball")!.Transform.Position);
    }
}
