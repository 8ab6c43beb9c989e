/*
 * Checks the sandwich game's placing, choosing, sound and feeding rules, from single calculations
 * up to characters that play through their states. The calculation tests make an EngineTestHost,
 * build the object under test and compare its result with the row's numbers. The feeding tests
 * share the Table fixture, which wires three characters, a sandwich and a distance checker into
 * one scene. They offer the sandwich by position or enter a state directly, then step frames until
 * the state machines have moved on by themselves. The content root of Resources is static, so the
 * code here that sets it puts it back to null when done.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Xunit;

namespace Common.Scripts.Independent.MiniGames.Sandwich.Tests;

/// <summary>The sandwich game's rules that stand alone: the camera adaptation and the characters' places, their size,
/// the bread and tablecloth that never come twice in a row, where the dragged sandwich is judged, the food characters'
/// reactions, and the sounds the loader must find.</summary>
public sealed class SandwichRulesTests
{
    /// <summary>
    /// Needs a live EngineTestHost, which both callers create first. In an orthographic camera the
    /// size is half the view's height, so size times aspect is half its width.
    /// </summary>
    private static Camera MakeCamera(float aspect, float size)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.Aspect = aspect;
        return camera;
    }

    /// <summary>
    /// The rows at 4/3 and 1.5 end at size 1000 with offsets 400 and 250, whatever size they began
    /// with. The rows at 1.3, 1.6 and 16/9 keep their size and get 250 and 420, so 1.3 counts as
    /// outside the adapted range although it is squarer than 4/3.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 768f, 1000f, 400f, 250f)]
    [InlineData(1.3f, 768f, 768f, 250f, 420f)]
    [InlineData(1.6f, 768f, 768f, 250f, 420f)]
    [InlineData(16f / 9f, 768f, 768f, 250f, 420f)]
    [InlineData(1.5f, 900f, 1000f, 400f, 250f)]
    public void SquarerScreensSeeMoreAndStandTheCharactersFurtherIn(float aspect, float size, float sizeAfter, float offsetX, float offsetY)
    {
        using var host = new EngineTestHost();
        var camera = MakeCamera(aspect, size);
        // Building these two objects is all it takes to resize the camera. The order matters: the
        // screen service must read the camera before the adaptation widens its view.
        var screen = new ScreenService(camera);
        var adaptation = new ScreenSandwichAdaptation(screen);
        Assert.Equal(sizeAfter, camera.OrthographicSize, 3);
        Assert.Equal((offsetX, offsetY), (adaptation.OffsetFoodX, adaptation.OffsetFoodY));
        // The measure was taken before the size changed.
        Assert.Equal(size, screen.Height, 3);
        // Width and Height are half extents: at 4/3 and size 768 the width is 1024, not 2048.
        Assert.Equal(size * aspect, screen.Width, 2);
    }

    /// <summary>
    /// The outer places lie half the half-width plus the X offset from the camera, and y is the Y
    /// offset above the lower edge. At 16/9 and size 1000 that is 1777.8 / 2 + 250 = 1138.9 and
    /// -1000 + 420 = -580. At 4/3 and 768 it is 1024 / 2 + 400 = 912 and -768 + 250 = -518, so the
    /// places follow the measure from before the camera was widened to 1000.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 1000f, 0f, 1138.9f, -580f)]
    [InlineData(16f / 9f, 1000f, 300f, 1438.9f, -580f)]
    [InlineData(4f / 3f, 768f, 0f, 912f, -518f)]
    public void ThreePlacesAtTheTablesLowerEdgeEachTakenOnce(float aspect, float size, float cameraX, float outerX, float y)
    {
        using var host = new EngineTestHost();
        var camera = MakeCamera(aspect, size);
        camera.Transform.Position = new Vector3(cameraX, 0f, -1000f);
        var screen = new ScreenService(camera);
        var places = new PositionFoodCalculation(screen, new ScreenSandwichAdaptation(screen));
        Engine.Random.InitState(3);
        // Exactly as many draws as there are places: a place given twice would leave one of the
        // three expected x values missing below.
        var drawn = Enumerable.Range(0, 3).Select(_ => places.CalculateRandomPosition()).ToList();
        var xs = drawn.Select(p => p.X).OrderBy(x => x).ToList();
        // Mirrors the right place about the camera: with the camera at 300 and the right place at
        // 1438.9, the left one is at 300 - 1138.9 = -838.9.
        Assert.Equal(cameraX - (outerX - cameraX), xs[0], 1);
        Assert.Equal(cameraX, xs[1], 1);
        Assert.Equal(outerX, xs[2], 1);
        Assert.All(drawn, p => Assert.Equal((y, -50f), (MathF.Round(p.Y, 1), p.Z)));
        Assert.Empty(places.FreePositions);
    }

    /// <summary>
    /// The 601 square measures 849.9 across its points but half of that in the scene at scale 0.5,
    /// so this row starts from a scale other than 1. The 850 by 0 row is a flat outline whose
    /// diagonal is just its width.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, 1f)]      // diagonal 424.3: about doubled
    [InlineData(601f, 601f, 0.5f)]
    [InlineData(850f, 0f, 1f)]
    public void ACharacterIsSizedSoItsOutlinesDiagonalIs850(float width, float height, float startScale)
    {
        using var host = new EngineTestHost();
        var food = new SceneObject("Food");
        food.Transform.LocalScale = new Vector3(startScale, startScale, 1f);
        var collider = food.AddComponent<PolygonCollider2D>();
        collider.Points = new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(width, height), new Vector2(0, height) };
        new ScaleFoodSetter().SetScale(food);
        // Compared to the nearest whole unit, so a rounding error in the scale does not matter.
        Assert.Equal(850f, ScaleFoodSetter.CalculateDiagonalFood(food), 0);
    }

    /// <summary>
    /// A stored name is left out of the draw only if it is one of the breads: "Rye" and a missing
    /// key both leave all three possible.
    /// </summary>
    [Theory]
    [InlineData("Toast", new[] { "Biscuit", "Bread" })]
    [InlineData("Bread", new[] { "Biscuit", "Toast" })]
    [InlineData("Rye", new[] { "Biscuit", "Bread", "Toast" })]
    [InlineData(null, new[] { "Biscuit", "Bread", "Toast" })]
    public void TheBreadNeverComesTwiceInARowAndEachOtherIsAsLikely(string? stored, string[] possible)
    {
        using var host = new EngineTestHost();
        Engine.Random.InitState(9);
        var seen = new Dictionary<string, int>();
        const int runs = 3000;
        for (int i = 0; i < runs; i++)
        {
            // Put back on each run because Choose overwrites the key with its own choice;
            // otherwise each draw would exclude the previous result instead of the row's name.
            if (stored is null) PlayerPrefsStore.DeleteKey(BreadFactory.Key);
            else PlayerPrefsStore.SetString(BreadFactory.Key, stored);
            var chosen = NoRepeatFactory.Choose(BreadFactory.Key, BreadFactory.Names);
            Assert.Equal(chosen, PlayerPrefsStore.GetString(BreadFactory.Key));
            seen[chosen] = seen.GetValueOrDefault(chosen) + 1;
        }
        Assert.Equal(possible.OrderBy(s => s), seen.Keys.OrderBy(s => s));
        // Each bread may stray a tenth from an even share: 1350 to 1650 of 3000 runs with two
        // possible, 900 to 1100 with three. The fixed seed keeps the counts the same from run to
        // run.
        Assert.All(seen.Values, n => Assert.InRange(n, runs / possible.Length * 0.9, runs / possible.Length * 1.1));
    }

    [Fact]
    public void PlayingASoundThatBreaksWhenNothingPlayedAbortsNothingAndEveryNamedSoundIsFound()
    {
        using var host = new EngineTestHost();
        Resources.SetContentRoot(global::Yamzo.Tests.ShippedContent.DefaultRoot);
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        try
        {
            var audio = new SandwichAudioService();
            // This is the first sound of a new service, so the request to break off the current
            // one finds nothing to stop. The name recorded next shows that the call still ran
            // through.
            audio.PlayAudioClip(SandwichAudioEnum.Slip, true);
            Assert.Equal("Sounds/S_button_arrow", audio.NameSound);
            // Win is left out because it has no sound name, as the last assertion of this test
            // states, and the dance tunes are checked from their own list.
            foreach (var value in Enum.GetValues<SandwichAudioEnum>().Where(v => v is not SandwichAudioEnum.Win and not SandwichAudioEnum.Dance))
                Assert.True(SandwichAudioService.Load(SandwichAudioService.SoundName(value)) is not null, $"{value} is found");
            // The three dance tunes, one of which was named under a doubled "Sounds/".
            foreach (var tune in SandwichAudioService.Dances) Assert.True(SandwichAudioService.Load(tune) is not null, $"{tune} is found");
            // These sounds are named outside the service's enum, so the loop over its values would
            // not notice one going missing.
            foreach (var name in new[] { FoodAnimations.EatSound, SoundIngredient.Sound, "GAMES/Sandwich/PERS_NEDOVOLEN", "GAMES/Sandwich/PERS_SUPERradost" })
                Assert.True(SandwichAudioService.Load(name) is not null, $"{name} is found");
            Assert.Null(SandwichAudioService.SoundName(SandwichAudioEnum.Win));
        }
        finally { Resources.SetContentRoot(null); }
    }

    /// <summary>The routine runner of the project, as the game is given it.</summary>
    private sealed class GlobalRunner : IRoutineRunner
    {
        public Routine StartRoutine(IEnumerator routine) => Routine.StartGlobal(routine);
        public void StopRoutine(Routine? routine) => Routine.StopGlobal(routine);
    }

    /// <summary>
    /// A feeding scene whose middle character is the right one and whose outer two are wrong. Tests
    /// reach them through Foods as 1, 0 and 2.
    /// </summary>
    private sealed class Table : IDisposable
    {
        /// <summary>
        /// Must stay the first field: initializers run from top to bottom, and the scene objects
        /// below are created in this host.
        /// </summary>
        public readonly EngineTestHost Host = new();
        public readonly InfoContainer Info = new();
        public readonly SandwichEventService Events = new();
        public readonly DataSandwich Data = ScriptableObjectOf<DataSandwich>();
        public readonly SceneObject Sandwich = new("Sandwich");
        public readonly SceneObject Hand = new("Hand");
        public readonly DistanceFoodChecker Checker;
        public readonly List<SceneObject> Foods;
        /// <summary>
        /// Counts how often the end of feeding was raised, so a test can wait for it.
        /// </summary>
        public int Ended;

        public Table(bool withClips)
        {
            Resources.SetContentRoot(global::Yamzo.Tests.ShippedContent.DefaultRoot);
            Zoriri.Tests.FoodsTestApp.Start(Host, Tiko.ToolKit.VorlinAppUILang.en);
            var runner = new GlobalRunner();
            var audio = new SandwichAudioService();
            Foods = new[] { -600f, 0f, 600f }.Select(x => Character(x, runner, audio, withClips)).ToList();
            Info.TrueFood = Foods[1];
            Info.FalseFoods = new() { Foods[0], Foods[2] };
            // Starts 1500 above the middle character, well outside the distances the tests use, so
            // nobody reacts before the first HoldAt.
            Sandwich.Transform.Position = new Vector3(0, 1000, 0);
            Sandwich.AddComponent<SandwichMover>();
            Checker = Sandwich.AddComponent<DistanceFoodChecker>();
            Checker.Construct(Info, new FeedingFoodService(Data, Events), Data, Sandwich, Hand);
            Events.EndFeeding += () => Ended++;
        }

        private static T ScriptableObjectOf<T>() where T : SettingsAsset => SettingsAsset.CreateInstance<T>();

        /// <summary>
        /// The visuals must be the first child, since HoldAt measures from child 0.
        /// </summary>
        private static SceneObject Character(float x, IRoutineRunner runner, SandwichAudioService audio, bool withClips)
        {
            var food = new SceneObject($"Food{x}");
            food.Transform.Position = new Vector3(x, -500, 0);
            var visuals = new SceneObject("PERS");
            visuals.Transform.SetParent(food.Transform, false);
            for (int i = 0; i < 5; i++) new SceneObject($"Part{i}").Transform.SetParent(visuals.Transform, false);
            food.AddComponent<FoodStatesFactory>().Construct(runner, audio);
            food.AddComponent<FoodAnimations>().Construct(runner);
            food.AddComponent<FoodStateMachine>().Construct();
            // Without clips the visuals lack the ClipAnimation component as well, not only its
            // contents.
            if (withClips)
            {
                var animation = visuals.AddComponent<ClipAnimation>();
                var factory = new FoodAnimationFactory();
                foreach (var name in InitializeState.TemplateClips) animation.AddClip(factory.Create(name)!, name);
                // These clips are created from one name and registered under another, unlike the
                // template clips, which keep their own.
                foreach (var (clip, name) in InitializeState.Clips) animation.AddClip(factory.Create(clip)!, name);
            }
            return food;
        }

        /// <summary>
        /// Null until the machine has entered a state, which is how a test sees that a character
        /// did not react.
        /// </summary>
        public IFoodState? StateOf(SceneObject food) => food.GetComponent<FoodStateMachine>()!.CurrentState;

        /// <summary>The sandwich held at a distance from a character's visuals, for a frame.</summary>
        public void HoldAt(SceneObject food, float distance)
        {
            var at = food.Transform.GetChild(0).Position;
            // The offset is straight up, so the distance to the visuals equals the argument. The
            // sandwich jumps there without passing the points between.
            Sandwich.Transform.Position = new Vector3(at.X, at.Y + distance, 0);
            Host.Step();
        }

        /// <summary>
        /// Tests the condition before each step, counting a step as 1/60 second, and once more at
        /// the end. A condition that already holds costs no frame, and one that is always false
        /// makes this a plain wait: 0.3 seconds is about 18 frames.
        /// </summary>
        public bool Until(Func<bool> condition, float seconds)
        {
            for (float t = 0; t < seconds && !condition(); t += 1f / 60f) Host.Step();
            return condition();
        }

        public void Dispose()
        {
            Resources.SetContentRoot(null);
            Host.Dispose();
        }
    }

    [Fact]
    public void AWrongCharacterReactsOnceAndNothingReactsUntilTheSandwichHasBeenTakenWellAway()
    {
        using var table = new Table(withClips: true);
        var wrong = table.Foods[0];
        table.HoldAt(wrong, 90f);
        Assert.True(table.Checker.IsUsed);
        Assert.IsType<WrongFoodState>(table.StateOf(wrong));
        // Away to 150 and back, then straight to the right character: nothing, the ring was not passed.
        table.HoldAt(wrong, 150f);
        table.HoldAt(wrong, 95f);
        // The jump lands about 600 from the wrong character, beyond the ring's outer edge of 500,
        // so the check stays disarmed even 20 from the right one.
        table.HoldAt(table.Foods[1], 20f);
        Assert.Null(table.StateOf(table.Foods[1]));
        Assert.True(table.Sandwich.GetComponent<SandwichMover>() is not null, "the sandwich can still be dragged");
        // Between 300 and 500 from a wrong character the check is armed again.
        table.HoldAt(wrong, 350f);
        // At 350 above the left character the sandwich is about 695 from the middle one, so only
        // the left one can have armed the check.
        Assert.False(table.Checker.IsUsed);
        table.HoldAt(table.Foods[1], 20f);
        Assert.IsType<EatFoodState>(table.StateOf(table.Foods[1]));
        Assert.True(table.Sandwich.GetComponent<SandwichMover>() is null, "the fed sandwich can no longer be dragged");
        Assert.True(table.Until(() => table.Ended == 1, 2f), "the sandwich reaches the mouth");
        // The field still holds a reference; the object's conversion to bool turns false once the
        // engine has destroyed it.
        Assert.True(table.Until(() => !table.Sandwich, 1f), "and is gone");
    }

    [Fact]
    public void ASecondWrongOfferDuringTheFaceStartsNothingAndTheCharacterIsIdleWhenTheFaceEnds()
    {
        using var table = new Table(withClips: true);
        var wrong = table.Foods[2];
        var machine = wrong.GetComponent<FoodStateMachine>()!;
        var animations = wrong.GetComponent<FoodAnimations>()!;
        machine.Enter<WrongFoodState>();
        Assert.True(table.Until(() => !animations.IsActive, 1f), "the face plays and may not be interrupted");
        machine.Enter<WrongFoodState>();
        // The second offer does become the current state, but its Started stays null through the
        // wait because the first face still holds the animations. The return to idle is therefore
        // the first face's doing.
        var second = (WrongFoodState)machine.CurrentState!;
        table.Until(() => false, 0.3f);
        Assert.Null(second.Started);
        Assert.True(table.Until(() => machine.CurrentState is IdleFoodState, 3f), "idle again when the first face ends");
        Assert.True(animations.IsActive);
        // Leaving the idle state stops its loop and plays the rest pose once.
        table.Until(() => animations.CurrentAnimation is { AnimName: "Idle", IsPlaying: true }, 2f);
        machine.Enter<StopFoodState>();
        Assert.Equal("Reset", animations.CurrentAnimation!.AnimName);
        // Waits about 90 frames so that an idle loop still running would have replaced the rest
        // pose by now.
        table.Until(() => false, 1.5f);
        Assert.Equal("Reset", animations.CurrentAnimation!.AnimName);
    }

    [Fact]
    public void TheFedCharacterEatsFastDancesWithTheMusicOffAndRejoices()
    {
        using var table = new Table(withClips: true);
        int off = 0, onWhileDancing = 0;
        var fed = table.Foods[1];
        var machine = fed.GetComponent<FoodStateMachine>()!;
        var animations = fed.GetComponent<FoodAnimations>()!;
        Engine.Messaging.MessageBus.AddListener(DanceFoodState.MusicOff, () => off++);
        // Counts only a music-on message sent while the dance clip is still playing; one sent
        // after the clip has ended is allowed.
        Engine.Messaging.MessageBus.AddListener(DanceFoodState.MusicOn, () => { if (machine.CurrentState is DanceFoodState && animations.CurrentAnimation!.IsPlaying) onWhileDancing++; });
        machine.Enter<EatFoodState>();
        Assert.True(table.Until(() => animations.CurrentAnimation is { AnimName: "Eat" }, 1f), "it eats");
        Assert.Equal((1.8f, 0.8f), (animations.SpeedAnimation, animations.SpeedSound));
        Assert.True(table.Until(() => machine.CurrentState is DanceFoodState, 3f), "then dances");
        Assert.Equal(1, off);
        Assert.True(table.Until(() => machine.CurrentState is JoyFoodState, 5f), "then rejoices");
        Assert.Equal(0, onWhileDancing);
    }

    [Fact]
    public void ACharacterWithoutItsClipsIsNeverLockedAndTheFedOneStillEndsTheGame()
    {
        using var table = new Table(withClips: false);
        var fed = table.Foods[1];
        var machine = fed.GetComponent<FoodStateMachine>()!;
        var wrong = table.Foods[0].GetComponent<FoodStateMachine>()!;
        wrong.Enter<WrongFoodState>();
        Assert.True(table.Until(() => wrong.CurrentState is IdleFoodState, 1f), "a face that cannot play leaves the character waiting");
        Assert.True(table.Foods[0].GetComponent<FoodAnimations>()!.IsActive);
        machine.Enter<EatFoodState>();
        // One second covers the whole chain here, since there are no clips to wait for; the test
        // with clips allows several seconds for the same states.
        Assert.True(table.Until(() => machine.CurrentState is JoyFoodState, 1f), "eating, dancing and joy go on without clips");
        Assert.True(fed.GetComponent<FoodAnimations>()!.IsActive);
    }

    /// <summary>The start-game action raises the start of the game once and finishes in its state's step, with no
    /// record touched; the ingredient action hands the scene's machine the record's chosen ingredient, and none
    /// before one is chosen.</summary>
    [Fact]
    public void TheStartGameActionRaisesTheStartOnceAndTheIngredientActionReadsTheChosenIngredient()
    {
        using var host = new EngineTestHost();
        var events = new SandwichEventService();
        int started = 0, filled = 0;
        events.StartGame += () => started++;
        events.FinishFilling += () => filled++;
        var start = new Actions.SendEventStartGame();
        start.Construct(events);
        start.OnEnter();
        // The second counter shows that the action did not raise the end of filling too.
        Assert.Equal((1, 0), (started, filled));
        Assert.True(start.Finished);

        var info = new InfoContainer();
        // Begins with a live leftover object, so the first OnEnter must clear the value actively;
        // an action that skipped an unchosen ingredient would leave "Stale" behind.
        var transmitter = new Actions.IngredientTransmitter { CurrentIngredient = new Engine.StateMachines.FsmSceneObject { Value = new SceneObject("Stale") } };
        transmitter.Construct(info);
        transmitter.OnEnter();
        Assert.False(transmitter.CurrentIngredient.Value.IsAlive());
        var cheese = new SceneObject("Cheese");
        info.CurrentIngredient = cheese;
        transmitter.OnEnter();
        Assert.Same(cheese, transmitter.CurrentIngredient.Value);
        Assert.True(transmitter.Finished);
    }
}
