/*
 * Plays the mushroom jump through a scene world and follows it by two state machines, one for the
 * game's phases and one for the character's animation. Each test prepares what must be set
 * beforehand, calls Load, and then alternates WaitForRow with a tap, because a tap needs a row
 * that has settled. The static properties resolve their services from the scene's container on
 * every read, so they work only once the loaded scene has published it. SolveRow joins the wait
 * and the right tap for the tests that just need to climb.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames;
using Common.Scripts.Independent.MiniGames.Mushrooms;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Character.Animation.AnimationStateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Events;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.StateMachine.States;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms;
using Common.Scripts.Modules.MiniGameLoading;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;
using Xunit;
using Tiko.ToolKit;
using LetterContainer = Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters.LetterContainer;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.LearningSystem;

namespace Yamzo.Games.Tests;

/// <summary>The mushroom jump played headless by taps on the mushrooms at their screen positions: the character falls in
/// and the letter's bubble shows; each of three rows comes in with the letter on one mushroom and other letters on the
/// rest; a wrong mushroom is jumped onto and back (heard, the character cross) and the row still takes taps; the right one
/// keeps the character up there and the camera climbs; after the third row the character leaps onto the field, the
/// letter is said and rated, it dances, and the fanfares end the game.</summary>
public sealed class MushroomsPlayTests : IDisposable
{
    /// <summary>
    /// Made here but not loaded: each test calls Load itself, so it can seed the random numbers or
    /// change the settings first.
    /// </summary>
    private readonly GameSceneWorld world = PairsWorld.Make("Mushrooms");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Throws a plain message when no scene has published a container, instead of a null reference
    /// somewhere in a helper.
    /// </summary>
    private static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    /// <summary>
    /// Both machines are registered under the same interface, so the id picks this one, and the
    /// cast gives access to its current state.
    /// </summary>
    private static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(MushroomsIds.StateMachine)).CurrentState;

    private static IExitableState? Pose => ((AnimationStateMachine)Container.ResolveId<IGameStateMachine>(MushroomsIds.AnimationStateMachine)).CurrentState;

    private static PlatformsSetUp Platforms => Container.Resolve<PlatformsSetUp>();

    private static ClickReaction Taps => Container.Resolve<ClickReaction>();

    private static string TrueLetter => Container.Resolve<LettersSetUp>().trueLetter;

    private static Transform Character => SceneObject.Find("CharacterParent")!.Transform;

    /// <summary>
    /// Lists the direct children of a row's platform, counting rows from zero. The list is new on
    /// each call but holds the live transforms, so positions and scales read from it later are
    /// current.
    /// </summary>
    private static List<Transform> Slots(int level)
    {
        var root = Platforms.Platforms[level].Transform;
        return Enumerable.Range(0, root.ChildCount).Select(root.GetChild).ToList();
    }

    private static string Letter(Transform slot) => slot.SceneObject.GetComponent<LetterContainer>()!.Letter;

    /// <summary>
    /// Looks in the English ratings, the language these tests play in; a letter missing there fails
    /// with a null reference.
    /// </summary>
    private static float Rating(string letter) => Array.Find(LSController.lsSettings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating;

    /// <summary>
    /// Gate before every tap on a row. The count is tested before the index is used, so a list not
    /// yet filled just means more waiting; it counts the platforms, which are three even when the
    /// settings ask for two rows. The mushrooms must have grown and stopped, no jump may be
    /// running, and the camera must be still, or a tap aimed at a mushroom's present place could
    /// miss it.
    /// </summary>
    private void WaitForRow(int level)
    {
        Assert.True(world.Until(() => Phase is GamePlayState && Platforms.Platforms.Count == 3 && Platforms.Platforms[level].ActiveSelf
            && Slots(level).All(s => s.LocalScale.X > 0.5f && !Tween.IsTweening(s)) && !Taps.IsInJump && !Tween.IsTweening(Camera.Main!.Transform), 1200),
            $"row {level} comes in (phase {Phase?.GetType().Name})");
    }

    // The mushroom's cap, where the letter is.
    private void Tap(Transform slot) => world.TapAt(slot.Position + new Vector3(0, 40, 0));

    [Fact]
    public void ThreeRowsAWrongMushroomIsJumpedBackFromAndTheDanceEndsTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        // Seeded before Load, so that random draws made while the scene starts are repeatable too.
        Engine.Random.InitState(7);
        world.Load();

        Assert.True(world.Until(() => Phase is GameInitializeState or GamePlayState, 300), "the game starts once the scene has handed over its letters");
        Assert.True(Container.Resolve<IMiniGameLoading>().GameLoaded, "the shell is told the game is ready");
        string letter = TrueLetter;
        Assert.False(string.IsNullOrEmpty(letter));
        // Read before the first tap and compared only after the last row, so it covers the whole
        // game.
        float before = Rating(letter);
        // Add returns false for a letter already in the set, so the check below fails for a repeat
        // on a later row and also for a letter shown twice within one row.
        var shown = new HashSet<string>();

        for (int level = 0; level < 3; level++)
        {
            WaitForRow(level);
            var slots = Slots(level);
            Assert.Equal(1, slots.Count(s => Letter(s) == letter));
            var wrong = slots.Where(s => Letter(s) != letter).ToList();
            Assert.All(wrong, s => Assert.False(string.IsNullOrEmpty(Letter(s)), "every other mushroom shows a letter"));
            // A wrong letter shown on a row is used up: no later row shows it again.
            Assert.All(wrong, s => Assert.True(shown.Add(Letter(s)), $"{Letter(s)} shows on one row only"));
            if (level == 0) Assert.Equal(letter, SceneObject.Find("StartLetter")!.GetComponentInChildren<TextMesh>()!.Text);
            // Taken while no jump is running, so it is the resting place the character must return
            // to after a miss.
            var start = Character.Position;

            if (level == 0)
            {
                // A wrong mushroom: the character jumps there, is cross, jumps back, and the row still takes taps.
                Tap(wrong[0]);
                Assert.True(Taps.IsInJump, "the tap starts a jump");
                // Remembered before the second tap: finding the same mushroom after the jump back
                // shows that the tap in the air did not replace the target.
                var mushroom = Taps.Mushroom;
                // A tap in the air starts nothing.
                Tap(wrong[^1]);
                // The landing is awaited before the end of the jump, so the cross pose is seen
                // while it lasts.
                Assert.True(world.Until(() => Pose is IndignationState, 120), "the character lands on the wrong mushroom, cross");
                Assert.True(world.Until(() => !Taps.IsInJump, 120), "the character jumps back");
                Assert.True(Vector3.Distance(start, Character.Position) < 1f, $"back where it stood ({Character.Position})");
                Assert.Same(mushroom, Taps.Mushroom);
                // The click detector marks a mushroom that takes taps: it must survive a miss on
                // every slot, and it goes from the whole row once the row is solved.
                Assert.All(slots, s => Assert.NotNull(s.SceneObject.GetComponent<ClickDetector>()));
                Assert.IsType<GamePlayState>(Phase);
            }

            // Single throws unless exactly one mushroom carries the letter, so a row without a
            // clear answer fails here.
            var right = slots.Single(s => Letter(s) == letter);
            // Measured anew on each row, since the camera has already climbed for the rows before;
            // the last row must lift it by more than 100 units as well.
            float cameraFrom = Camera.Main!.Transform.Position.Y;
            Tap(right);
            Assert.True(world.Until(() => Pose is JoyState, 120), "the character lands on the right mushroom, glad");
            // The mushroom's third child marks the spot where the character stands; the slot's own
            // position is not the one compared.
            Assert.True(Vector3.Distance(right.GetChild(2).Position, Character.Position) < 1f, "it stands on the right mushroom");
            Assert.True(world.Until(() => Slots(level).All(s => s.SceneObject.GetComponent<ClickDetector>() is null), 10), "the solved row takes no more taps");
            Assert.True(world.Until(() => Camera.Main!.Transform.Position.Y > cameraFrom + 100f, 300), "the camera climbs");
        }

        Assert.True(world.Until(() => Pose is DanceState, 600), $"the character leaps onto the field and dances (phase {Phase?.GetType().Name})");
        Assert.True(Math.Abs(Character.Position.Y - SceneObject.Find("FinalField")!.Transform.Position.Y) < 1f, "on the field at the top");
        // One point for the whole game, not one per row, and the miss on the first row takes
        // nothing off: a letter at 2.0 ends at 3.0.
        Assert.Equal(before + 1f, Rating(letter), 4);
        // The cheering state belongs to the scene's own state machine, while the phase and the
        // pose come from the container's machines, so all three are checked.
        Assert.True(world.Until(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 900), $"the fanfares start (phase {Phase?.GetType().Name})");
        Assert.IsType<FinalState>(Phase);
        Assert.IsType<EmptyState>(Pose);
        // Passed as a delegate, so the helper can read the count as it changes rather than its
        // value at the call.
        world.FanfaresEndTheGame(() => ended);
    }

    /// <summary>
    /// Returns at the landing, before the camera has climbed; the next WaitForRow sits out the rest
    /// of the movement.
    /// </summary>
    private void SolveRow(int level)
    {
        WaitForRow(level);
        Tap(Slots(level).Single(s => Letter(s) == TrueLetter));
        Assert.True(world.Until(() => Pose is JoyState, 120), $"row {level} is solved");
    }

    /// <summary>
    /// The expected rows are the smaller of the setting and the three platforms: 2 gives 2 and 5
    /// gives 3. With 0 the solving loop does not run, and the character must reach the dance
    /// without a tap.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(2u, 2)]
    [InlineData(5u, 3)]
    public void TheClimbHasTheRowsTheSettingsAskForButNoMoreThanThereArePlatforms(uint levels, int rows)
    {
        var data = Resources.Load<MushroomsGameData>(MushroomsGameData.ResourcePath)!;
        // The settings are a loaded resource that the game reads as well, so they are changed
        // before Load, and the old value is put back in the finally block even when a check fails.
        uint kept = data.Levels;
        try
        {
            data.Levels = levels;
            world.Load();
            Assert.Equal(levels, Container.Resolve<MushroomsGameData>().Levels);
            for (int level = 0; level < rows; level++) SolveRow(level);
            Assert.True(world.Until(() => Pose is DanceState, 900), $"the character leaps onto the field (phase {Phase?.GetType().Name})");
            // Counts the platforms switched on by the end, so a row that came in without being
            // asked for would show.
            Assert.Equal(rows, Platforms.Platforms.Count(p => p.ActiveSelf));
            Assert.True(world.Until(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 900), "the fanfares start");
        }
        finally { data.Levels = kept; }
    }

    /// <summary>
    /// Raises the landing event by hand while the first row is already in play, then checks that
    /// the level moves on only after that row is solved.
    /// </summary>
    [Fact]
    public void ALandingNoticedAfterTheFallBringsInNoSecondRow()
    {
        world.Load();
        WaitForRow(0);
        // The character touches the ground after its fall already started the play.
        Container.Resolve<IEventRetranslator>().HasFelt();
        // Long enough for a wrongly started second row to show itself; checking at once could pass
        // too early.
        world.Host.StepSeconds(3f);
        Assert.IsType<GamePlayState>(Phase);
        // Levels count from zero: 0 while the first row is played, 1 once the second has come in.
        Assert.Equal(0u, ((GamePlayState)Phase!).Level);
        Assert.False(Platforms.Platforms[1].ActiveSelf, "the second row waits for the first one's letter");
        SolveRow(0);
        WaitForRow(1);
        Assert.Equal(1u, ((GamePlayState)Phase!).Level);
    }

    [Fact]
    public void AWaitingChildSeesTheHandAtTheRightMushroomATapPutsItAwayAndAMissBringsItBack()
    {
        world.Load();
        WaitForRow(0);
        var slots = Slots(0);
        var right = slots.Single(s => Letter(s) == TrueLetter);
        // Used before and after the miss. Only X is compared, within 120 units, and the mushroom's
        // position is read at each call.
        void HandShowsAtTheRightMushroom(string when)
        {
            Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0.5f, 900), $"the hint hand shows {when}");
            float x = GameSceneWorld.HandObject.Transform.Position.X;
            Assert.True(Math.Abs(x - right.Position.X) < 120f, $"{when} the hand is at {x}, the right mushroom at {right.Position.X}");
        }
        HandShowsAtTheRightMushroom("while the child waits");
        Tap(slots.First(s => Letter(s) != TrueLetter));
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha < 0.05f, 120), "a tap puts the hand away");
        // The jump back has to end first, since the hand is expected again only when the child is
        // waiting once more.
        Assert.True(world.Until(() => !Taps.IsInJump, 240), "the character jumps back");
        HandShowsAtTheRightMushroom("after a miss");
    }
}

