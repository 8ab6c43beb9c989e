/*
 * Plays the cafe mini-game frame by frame with scripted taps and drags, and checks what the child
 * would see and hear. Scene objects are found by name and services through the published
 * container, so these lookups work only once the cafe scene is loaded. Each round waits for a
 * visitor, taps an ingredient button, waits for the curtain, drags the water along the strokes and
 * then follows the dessert. The waiting and pouring helpers take the stepping and dragging as
 * delegates, which lets the second class reuse them while it reaches the same game through the
 * map.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.StateMachine.States;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport.AnimationStates;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>The cafe played headless as a child plays it: a visitor drives up; a tap on an ingredient button raises the
/// curtain on a letter of pipes, lights the button's lamp and colours the letter's water; a tap on another button then
/// changes nothing; the child drags the water along each stroke, the button's tank empties into the letter; the dessert
/// of that colour is made and flies to the visitor, who cheers and drives off; the curtain comes down on the next
/// letter. After the third visitor the fanfares end the game.</summary>
public sealed class CafePlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own world
    /// here and Dispose takes it down afterwards.
    /// </summary>
    private readonly GameSceneWorld world = PairsWorld.Make("CAFE");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read afresh on each use instead of being cached, because the container belongs to the
    /// running game. Phase, Pose and Taps all go through it, so using them before a game has
    /// published one throws this exception.
    /// </summary>
    internal static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    /// <summary>
    /// Two state machines are registered under the same interface and only the id tells them apart.
    /// The cast is needed to reach CurrentState; a null state simply fails the "is" checks made on
    /// it.
    /// </summary>
    internal static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(CafeIds.StateMachine)).CurrentState;

    internal static IExitableState? Pose => ((AnimationStateMachine)Container.ResolveId<IGameStateMachine>(CafeIds.AnimationStateMachine)).CurrentState;

    private static ButtonClickReaction Taps => Container.Resolve<ButtonClickReaction>();

    internal static Transform Letters => SceneObject.Find("Letters")!.Transform;

    /// <summary>
    /// LocalScale.Y tells where the curtain is: 1 means down over the letter, and the tests take
    /// 0.001 or less as raised.
    /// </summary>
    internal static Transform Curtain => SceneObject.Find("Curtain")!.Transform;

    /// <summary>
    /// The index is the child order under "Ingredients". Bar and LampOn use the same index under
    /// their own parents, so the three hierarchies must keep the same order.
    /// </summary>
    internal static Transform Button(int i) => SceneObject.Find("Ingredients")!.Transform.GetChild(i);

    private static Transform Bar(int i) => SceneObject.Find("Indicators")!.Transform.GetChild(i).Find("Bar")!;

    /// <summary>
    /// Reads the object's own active flag, so the state of its parents plays no part in the answer.
    /// </summary>
    internal static bool LampOn(int i) => SceneObject.Find("Lamps")!.Transform.GetChild(i).Find("LampActive")!.SceneObject.ActiveSelf;

    private void WaitForVisitor(int stage) => WaitForVisitor(world.Until, stage);

    /// <summary>
    /// All three conditions must hold in the same frame: the phase alone is reached while the car
    /// is still driving up, when a tap chooses nothing. The stage number only labels the message.
    /// Arguments are evaluated left to right, so the message shows the phase and pose as they are
    /// after the wait.
    /// </summary>
    internal static void WaitForVisitor(Func<Func<bool>, int, bool> until, int stage) =>
        Assert.True(until(() => Phase is GameplayState && Taps.IsWaitingForChoice && Pose is IdleState, 600),
            $"visitor {stage} stops at the counter (phase {Phase?.GetType().Name}, pose {Pose?.GetType().Name})");

    private void FillLetter() => FillLetter(world.Until, (from, to) => world.Finger(new[] { from, to }, 12f));

    /// <summary>Drags the water head along every stroke of the current letter, one after another.</summary>
    internal static void FillLetter(Func<Func<bool>, int, bool> until, Action<Vector3, Vector3> drag)
    {
        // The current letter is expected to be the first child of "Letters" at every stage, so a
        // finished letter must have left that place before this is called again.
        var systems = Letters.GetChild(0).Find("PIPESYSTEMS")!;
        for (int i = 0; i < systems.ChildCount; i++)
        {
            var s = systems.GetChild(i).SceneObject.GetComponent<YZ4_PipeSystem>()!;
            // Strokes are taken in child order, and each must be both activated and in manual flow
            // before the finger goes down; a drag made earlier would not be the one the stroke is
            // waiting for.
            Assert.True(until(() => s.activated && s.ManualFlow, 300), $"stroke {i} waits for the finger");
            // Starts from the water's present head rather than from zero, so a stroke that already
            // holds some water is picked up where it stands. Progress and TotalLength share one
            // unit.
            drag(s.PointAtProgress(s.PipeProgress), s.PointAtProgress(s.TotalLength));
            // The water may lag behind the finger, so filling is awaited after the drag instead of
            // being asserted at once.
            Assert.True(until(() => s.PipeProgress >= s.TotalLength, 300), $"stroke {i} fills ({s.PipeProgress} of {s.TotalLength})");
        }
    }

    [Fact]
    public void ThreeVisitorsEachGetTheDessertOfTheColourTheChildPouredAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        // A fixed seed, set before loading, keeps the random choices of the run repeatable.
        Engine.Random.InitState(11);
        world.Load();
        Assert.True(world.Until(() => Phase is GameplayState, 300), $"the game starts at the unfade (phase {Phase?.GetType().Name})");
        Assert.True(Container.Resolve<IMiniGameLoading>().GameLoaded, "the shell is told the game is ready");
        var colors = Container.Resolve<IngredientsColorControl>();
        var joys = new List<string>();

        for (int stage = 0; stage < 3; stage++)
        {
            WaitForVisitor(stage);
            var letter = Letters.GetChild(0);
            Assert.True(letter.SceneObject.ActiveSelf, "the stage's letter is there behind the curtain");
            Assert.Equal(1f, Curtain.LocalScale.Y, 3);
            // Gives the pairs 0 and 1, 1 and 2, then 2 and 3, so each visitor gets a different
            // button and the second tap never lands on the chosen one.
            int chosen = stage % 4, other = (stage + 1) % 4;
            world.TapAt(Button(chosen).Position);
            // Checked with no wait in between: the choice must already be closed when TapAt
            // returns, or a quick second tap could choose again.
            Assert.False(Taps.IsWaitingForChoice);
            Assert.True(LampOn(chosen), "the chosen button's lamp lights");
            Assert.True(world.Until(() => Tiko.ToolKit.Audio.Audio.FindSound(DesertFallSound.ClipName) is not null, 60), "the dessert's base lands with its fall sound");
            // Kept for the check after the second tap, so both comparisons look at the same pipes.
            // The water parameters are indexed by button number.
            var pipes = Container.Resolve<LettersController>().PipeSystems;
            Assert.All(pipes, p => Assert.Equal(colors.GetWaterParams()[chosen].ColorValue, p.WaterColorTint));
            Assert.True(world.Until(() => Curtain.LocalScale.Y <= 0.001f, 120), "the curtain rises");

            // Another button now: the hand moves on, but the colour, the lamp and the dessert stay the first choice's.
            world.TapAt(Button(other).Position);
            Assert.False(LampOn(other), "a second tap lights no other lamp");
            Assert.All(pipes, p => Assert.Equal(colors.GetWaterParams()[chosen].ColorValue, p.WaterColorTint));
            Assert.Equal(chosen, Container.Resolve<DesertController>().buttonIndex);

            FillLetter();
            Assert.True(world.Until(() => Phase is EndStepState, 60), "the full letter ends the pouring");
            // Asserted without waiting, so the tank has to be empty by the time the end step is
            // entered, not some frames later.
            Assert.True(Bar(chosen).LocalScale.Y <= 0.01f, $"the tank has emptied into the letter ({Bar(chosen).LocalScale.Y})");
            Assert.True(world.Until(() => Pose is GotFoodState, 600), "the dessert lands and the visitor cheers");
            // Must be read while the pose is still GotFoodState, since the cast fails once the
            // visitor moves on. The three values are compared after the loop, where a repeated joy
            // would leave fewer than three distinct ones.
            joys.Add(((GotFoodState)Pose!).LastJoy!);
            // This reference is held so that the later IsAlive check follows this visitor's
            // dessert and not another object found under the same name.
            var dessert = SceneObject.Find(DesertController.TemporaryParentName)!;
            var seat = Container.Resolve<ITransportPool>().GetCurrentTransport()!.GetComponentInChildren<TransportFieldContainer>()!.PlaceForFood!;
            Assert.Same(seat.Transform, dessert.Transform.Parent);
            // The first two visitors are followed by a new gameplay phase, the third (stage 2) by
            // the final one.
            Assert.True(world.Until(() => stage == 2 ? Phase is FinalState : Phase is GameplayState, 900), $"the visitor drives off (phase {Phase?.GetType().Name})");
            Assert.True(world.Until(() => !dessert.IsAlive(), 10), "the dessert leaves with the car");
            Assert.False(LampOn(chosen), "the lamp goes off");
        }
        Assert.Equal(3, joys.Distinct().Count());
        Assert.True(world.Until(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        // The count goes in as a lambda, so the helper reads its current value while the game runs
        // on, not the zero it holds now.
        world.FanfaresEndTheGame(() => ended);
    }

    /// <summary>The hand shows the ingredient tap as soon as the visitor sets off; a child who copies it before the car
    /// has stopped chooses nothing, and the hand, moved on by the tap, comes back to the button once the choice is open.</summary>
    [Fact]
    public void ATapBeforeTheVisitorStopsChoosesNothingAndTheHandShowsTheButtonAgain()
    {
        world.Load();
        // The tap has to fall in this window, with the gameplay phase begun but the car still
        // moving; once the pose is idle the same tap would choose.
        Assert.True(world.Until(() => Phase is GameplayState && Pose is GoState, 600), $"the visitor drives up (pose {Pose?.GetType().Name})");
        Assert.True(GameSceneWorld.Hand.ActiveSwitch.Value, "the hand is switched on at the start of the stage");
        world.TapAt(Button(0).Position);
        Assert.False(LampOn(0), "the early tap chooses nothing");
        Assert.True(world.Until(() => !GameSceneWorld.Hand.ActiveSwitch.Value, 10), "the tap moves the hand on");
        WaitForVisitor(0);
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0.5f, 900), "the hand shows again while the child waits");
        Assert.True(Vector2.Distance(Flat(GameSceneWorld.HandObject.Transform.Position), Flat(Button(0).Position)) < 200f,
            $"the hand is at the first button ({GameSceneWorld.HandObject.Transform.Position})");
        world.TapAt(Button(1).Position);
        Assert.True(LampOn(1), "a tap now chooses");
        Assert.True(world.Until(() => CafeHintStroke() is not null && GameSceneWorld.Hand.ActiveSwitch.Value, 300), "the hand goes on to the stroke");
    }

    /// <summary>
    /// Null when no stroke is ready for the finger. The condition is the one FillLetter waits for
    /// before it drags.
    /// </summary>
    private static YZ4_PipeSystem? CafeHintStroke() =>
        Container.Resolve<LettersController>().PipeSystems.FirstOrDefault(p => p.activated && p.ManualFlow);

    [Fact]
    public void AWaitingChildSeesTheHandTapAButtonThenDrawTheWaterAlongTheStroke()
    {
        world.Load();
        WaitForVisitor(0);
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0.5f, 900), "the hint hand shows while the child waits");
        Assert.True(Vector2.Distance(Flat(GameSceneWorld.HandObject.Transform.Position), Flat(Button(0).Position)) < 200f,
            $"the hand is at the first button ({GameSceneWorld.HandObject.Transform.Position})");
        world.TapAt(Button(2).Position);
        // The hand must be seen to vanish first, otherwise the next wait for a visible hand could
        // be met by the button hint still on screen.
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha < 0.05f, 120), "a tap puts the hand away");

        // Once the letter shows, the hand carries the finger from the water's head to the stroke's end.
        var stroke = Letters.GetChild(0).Find("PIPESYSTEMS")!.GetChild(0).SceneObject.GetComponent<YZ4_PipeSystem>()!;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0.5f, 900), "the hand shows the drag");
        var from = Flat(stroke.PointAtProgress(stroke.PipeProgress));
        var to = Flat(stroke.PointAtProgress(stroke.TotalLength));
        var path = new List<Vector2>();
        // The condition serves as a recorder that adds the hand's position each time it is
        // evaluated. The result is ignored, because only the samples matter; the checks below ask
        // that some sample came near each end, not in which order.
        world.Until(() => { path.Add(Flat(GameSceneWorld.HandObject.Transform.Position)); return path.Count > 400; }, 400);
        Assert.True(path.Min(p => Vector2.Distance(p, from)) < 120f, "the hand starts at the water's head");
        Assert.True(path.Min(p => Vector2.Distance(p, to)) < 120f, "the hand reaches the stroke's end");

        FillLetter();
        Assert.True(world.Until(() => Phase is EndStepState, 60), "the letter is full");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha < 0.05f, 240), "the hand goes when the letter is full");
        Assert.False(GameSceneWorld.Hand.ActiveSwitch.Value);
    }

    /// <summary>Said as the step begins and again when the hand comes to show it to a child who has waited a while: while
    /// the curtain is down and the hand taps a button, to feed the visitor; once the letter shows, to pour the colour
    /// along it (and then the letter, after the instruction rather than over it); at the next visitor, to feed again.</summary>
    [Theory]
    [InlineData(VorlinAppUILang.en, true)]
    [InlineData(VorlinAppUILang.ru, false)]   // the letters are Latin: the Russian alphabet has no voice for them
    public void TheVoiceAsksToFeedTheVisitorWhileTheCurtainIsDownAndToPourAlongTheLetterOnceItShows(VorlinAppUILang lang, bool letterVoiced)
    {
        // Opened before loading so that prompts spoken at the start are logged, and closed when
        // the method ends, before Dispose takes the world down.
        using var voices = new VoiceLog(lang);
        string feed = voices.Prompt("FEED_LITTLE_ONE"), pour = voices.Prompt("POUR_THE_COLOUR_ALONG_THE_LETTER");
        world.Load();
        WaitForVisitor(0);
        Assert.True(world.Until(() => voices.Count(feed) == 1, 600), $"the visitor is to be fed, at the start; heard: {voices.Said()}");
        WaitingChild.HearsItAgainAfterAWhile(world.Until, () => voices.Count(feed), voices.StartedAt(feed), GameSceneWorld.Hand.GetProces, () => voices.Said(), "to feed");
        Assert.Equal(1f, Curtain.LocalScale.Y, 3);
        Assert.True(voices.Count(pour) == 0, $"nothing of the letter while the curtain hides it; heard: {voices.Said()}");

        // A position in the voice log, not a button number as in the first test. If three prompts
        // were logged so far it is 3, and Skip(3) starts at the fourth, so earlier prompts don't
        // count.
        int chosen = voices.All.Count;
        world.TapAt(Button(0).Position);
        Assert.True(world.Until(() => Curtain.LocalScale.Y <= 0.001f, 120), "the curtain rises on the letter");
        Assert.True(world.Until(() => voices.Count(pour, chosen) == 1, 600), $"to pour along the letter once it shows; heard: {voices.Said(chosen)}");
        double toldToPour = voices.StartedAt(pour);
        static bool IsLetter(string p) => p.Contains("/_LETTERS/", StringComparison.Ordinal);
        if (letterVoiced)
        {
            Assert.True(world.Until(() => voices.All.Skip(chosen).Any(IsLetter), 900), $"the letter is said; heard: {voices.Said(chosen)}");
            // TakeWhile keeps what was said before the first letter. Instruction then letter
            // leaves the instruction in that part and passes; letter first leaves it empty and
            // fails.
            Assert.True(voices.All.Skip(chosen).TakeWhile(p => !IsLetter(p)).Contains(pour, StringComparer.OrdinalIgnoreCase),
                $"the instruction comes before the letter; heard: {voices.Said(chosen)}");
        }
        var stroke = Letters.GetChild(0).Find("PIPESYSTEMS")!.GetChild(0).SceneObject.GetComponent<YZ4_PipeSystem>()!;
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0.5f && stroke.activated && stroke.ManualFlow, 1200), "the hand comes to show the drag");
        WaitingChild.HearsItAgainAfterAWhile(world.Until, () => voices.Count(pour, chosen), toldToPour, GameSceneWorld.Hand.GetProces, () => voices.Said(chosen), "to pour");
        Assert.True(voices.Count(feed, chosen) == 0, $"nothing of feeding once the letter shows; heard: {voices.Said(chosen)}");

        FillLetter();
        Assert.True(world.Until(() => Phase is EndStepState, 60), "the letter is full");
        // A new starting position in the log, so the prompts of the first visitor can neither
        // satisfy nor spoil the checks on the second.
        int served = voices.All.Count;
        Assert.True(world.Until(() => Phase is GameplayState, 1500), "the next visitor comes");
        Assert.Equal(1f, Curtain.LocalScale.Y, 3);
        Assert.True(world.Until(() => voices.Count(feed, served) == 1, 600), $"the next visitor is to be fed; heard: {voices.Said(served)}");
        Assert.True(voices.Count(pour, served) == 0, $"nothing of pouring behind the curtain; heard: {voices.Said(served)}");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/// <summary>
/// Runs the same round as above but through the shell. It borrows the static helpers of
/// CafePlayTests and hands them its own stepping and dragging, so a change to those helpers affects
/// both classes.
/// </summary>
public sealed class CafeFromTheMapPlayTests : IDisposable
{
    private readonly Zoriri.Infrastructure.Flow.Tests.ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The child's road through the shell: from the café's tile on the map into the game, three visitors served
    /// by taps and drags, the fanfares, and the shell's debriefing after them.</summary>
    [Fact]
    public void FromItsMapIconThreeVisitorsAreServedAndTheFanfaresLeadToTheDebriefing()
    {
        Engine.Random.InitState(4);
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);
        rig.TapOn(Zoriri.Infrastructure.Flow.Tests.ShellFlowRig.MapIcon("1S"), SceneCamera("ICONS"));
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 5);
        Assert.Equal("CAFE", rig.ActiveScene);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        var debriefing = rig.Container.Resolve<IDebriefingService>();
        // Taken only now that the cafe is the active scene; the map tap went through the camera of
        // "ICONS". Screen and Drag below both rely on this camera.
        var camera = SceneCamera("CAFE");
        bool Until(Func<bool> condition, int frames)
        {
            // Tests before each step, so a condition that already holds costs no frame. It is
            // evaluated once more for the return value, and must therefore still hold when asked
            // twice in the same frame.
            for (int i = 0; i < frames && !condition(); i++) rig.Host.Step();
            return condition();
        }
        Vector2 Screen(Vector3 w) { var p = camera.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        void Drag(Vector3 from, Vector3 to)
        {
            int frame = rig.Host.NextFrame;
            rig.Host.Script.Hold(Screen(from), frame, 3);
            // At most 12 units a frame, and at least one move even for a zero distance. A drag of
            // 100 units gives 9 steps of about 11.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / 12f));
            // The press covers three frames from "frame", so the first move falls on frame + 3 and
            // the finger is never lifted in between.
            for (int k = 1; k <= steps; k++) rig.Host.Script.Hold(Screen(Vector3.Lerp(from, to, k / (float)steps)), frame + 2 + k, 1);
            // The finger is down for steps + 3 frames; the other three let the release be handled
            // before the caller checks anything.
            rig.Host.Step(steps + 6);
        }

        for (int stage = 0; stage < 3; stage++)
        {
            CafePlayTests.WaitForVisitor(Until, stage);
            rig.TapOn(CafePlayTests.Button(stage).SceneObject, camera);
            Assert.True(CafePlayTests.LampOn(stage), $"visitor {stage}: the chosen button's lamp lights");
            Assert.True(Until(() => CafePlayTests.Curtain.LocalScale.Y <= 0.001f, 120), "the curtain rises");
            CafePlayTests.FillLetter(Until, Drag);
            // The drive-off needs no wait here: the next WaitForVisitor asks for the idle pose,
            // which can't hold while this visitor is still cheering.
            Assert.True(Until(() => CafePlayTests.Pose is GotFoodState, 600), $"visitor {stage} gets the dessert");
        }
        Assert.True(Until(() => CafePlayTests.Phase is FinalState, 900), $"the last visitor drives off (phase {CafePlayTests.Phase?.GetType().Name})");
        // Checked before the fanfares so that the later wait proves the menu opened after them and
        // wasn't already showing.
        Assert.False(debriefing.IsTransferMenuShow);
        Assert.True(Until(() => EngineObject.FindObjectsOfType<Total_fanfares_move>().Count > 0, 120), "the fanfares rise");
        rig.StepUntil(() => debriefing.IsTransferMenuShow, 40);
        Assert.Equal("CAFE", rig.ActiveScene);
    }

    /// <summary>
    /// Looks among the root objects of the named scene, because a global search could return
    /// another loaded scene's "Main Camera". First throws if the scene has none.
    /// </summary>
    private static Camera SceneCamera(string scene) =>
        SceneManager.GetSceneByName(scene)!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
}
