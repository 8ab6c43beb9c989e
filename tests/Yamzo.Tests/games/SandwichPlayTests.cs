/*
 * Plays the sandwich scene through GameSceneWorld with a scripted finger and reads the outcome
 * from the game's own container. An installer class supplies what the scene needs from the shell,
 * either a recording of the prompts or the real voice service; ProjectContext.InstallerNames picks
 * it by type name, so it must be set before world.Load. Each test then waits for a phase or state,
 * acts with the finger and waits again, with Wait and Hears failing when the frame limit runs out.
 * The phase, the game's record and the stroke paths are resolved anew from the container published
 * for the current scene, so they can be read once a scene is loaded.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames;
using Common.Scripts.Independent.MiniGames.Sandwich;
using Common.Scripts.Independent.MiniGames.Sandwich.Actions;
using Common.Scripts.Modules.MiniGameLoading;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Injection;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Inject;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>What the sandwich game asks of the application's container: the loading flag, the voice prompts, the asset
/// provider and the routine runner, as both editions bind them.</summary>
public sealed class SandwichShellInstaller : Installer
{
    public override void InstallBindings()
    {
        // AsSingle gives one shared object per container, so the GameLoaded flag that
        // TraceTheLetter reads is on the same object the game was given.
        Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
        // This instance is shared by the whole run, not made per container, which is why the test
        // class clears its Said list before each test.
        Container.Bind<IVoicePrompt>().FromInstance(HeardPrompts.Instance);
        Container.BindMainThreadDispatcher();
    }
}

/// <summary>The application's voice prompts as the shell gives them, switched on: what a game asks for is played from the
/// prompt clips of the child's language.</summary>
public sealed class SandwichVoicedShellInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IMiniGameLoading>().To<MiniGameLoading>().AsSingle();
        // Needs a live AppState when the bindings are installed; the voiced test sets its
        // currentLang before the scene loads.
        Container.Bind<IVoicePrompt>().FromInstance(new VoicePromptService(Tiko.ToolKit.State.AppState.Instance!, new VoicePromptRemoteSettings { Enabled = true }));
        Container.BindMainThreadDispatcher();
    }
}

/// <summary>The sandwich played headless with a child's finger at the objects' screen positions: the letter traced stroke
/// by stroke (a stroke out of turn takes no finger), the bowls, the sauce and the bowls again, the sandwich closed once,
/// a wrong character offered the sandwich pulls a face and the game goes on, the right one eats, dances and rejoices,
/// then the fanfares and the shell's end.</summary>
public sealed class SandwichPlayTests : IDisposable
{
    private readonly GameSceneWorld world;

    public SandwichPlayTests()
    {
        world = new GameSceneWorld("Sandwich");
        HeardPrompts.Instance.Said.Clear();
        // The list holds type names, and nameof keeps it in step with renames. A test that wants
        // other bindings replaces the whole list before world.Load.
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller), nameof(SandwichShellInstaller) };
    }

    private readonly List<string> errors = new();

    /// <summary>
    /// Keeps errors, exceptions and failed asserts; warnings and plain messages are let through, so
    /// they do not fail a test.
    /// </summary>
    private void Logged(LogType type, string message, string _)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert) errors.Add(message);
    }

    public void Dispose()
    {
        // The log event is static and outlives the test object, so the handler must come off here.
        // Removing one that was not added does nothing, which suits the tests that do not
        // subscribe.
        EngineLog.MessageLogged -= Logged;
        world.Dispose();
    }

    /// <summary>
    /// Read afresh on every use, because leaving the scene clears it and loading again publishes
    /// another. Code that needs a container after its scene has gone must keep its own reference.
    /// </summary>
    private static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    private static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(SandwichIds.StateMachine)).CurrentState;

    private static InfoContainer Info => Container.Resolve<InfoContainer>();

    /// <summary>
    /// Looks in the English table by exact match; a letter missing from it ends the test with a
    /// null reference.
    /// </summary>
    private static float Rating(string letter) =>
        Array.Find(Zoriri.LearningSystem.LSController.lsSettings.charsRating[Tiko.ToolKit.VorlinAppUILang.en], r => r.chr == letter)!.rating;

    private static Vector3 At(Transform t) => t.Position;

    /// <summary>
    /// The children of Points, in their order in the hierarchy, are the finger's path, so
    /// reordering them in the scene changes the stroke drawn.
    /// </summary>
    private void Trace(Transform stroke)
    {
        var points = stroke.Find("Points")!;
        var path = Enumerable.Range(0, points.ChildCount).Select(i => points.GetChild(i).Position).ToList();
        world.Finger(path, 20f);
    }

    private void Drag(Vector3 from, Vector3 to) => world.Finger(new[] { from, to }, 25f);

    private string Wait(Func<bool> condition, int frames, string what)
    {
        // The message is built after the wait, even when it succeeds, so it names the phase at the
        // end of the wait and needs a published container. At 60 frames a second a limit of 600 is
        // ten seconds.
        Assert.True(world.Until(condition, frames), $"{what} (phase {Phase?.GetType().Name})");
        return what;
    }

    /// <summary>Waits for the letter and traces it stroke by stroke; a stroke out of turn takes no finger.</summary>
    private void TraceTheLetter()
    {
        // The phase alone is not enough: the strokes must also be registered in Paths, since the
        // checks below count them.
        Wait(() => Phase is CookingPhaseState && Container.Resolve<PathController>().Paths.Count > 0, 600, "the letter is spawned and the cooking begins");
        Assert.True(Container.Resolve<IMiniGameLoading>().GameLoaded, "the game tells the shell it is ready");
        var letter = Info.Letter!;
        // Instantiating a prefab adds "(Clone)" to its name, so "A(Clone)" is compared as "A".
        Assert.Equal(Info.TrueLetter, letter.Name.Replace("(Clone)", ""));
        // One right food and two false ones, no two the same, make three.
        Assert.Equal(3, new[] { Info.TrueFood }.Concat(Info.FalseFoods).Distinct().Count());
        // Child 0 is left out of the strokes: with four children the list holds children 1, 2 and
        // 3.
        var strokes = Enumerable.Range(1, letter.Transform.ChildCount - 1).Select(i => letter.Transform.GetChild(i)).ToList();
        var paths = Container.Resolve<PathController>();

        // A stroke that is not next takes no finger.
        if (strokes.Count > 1)
        {
            // With two or more strokes the last cannot be the next one, so tracing it must leave
            // the count of paths as it was. With a single stroke it would be the next, hence the
            // condition.
            Trace(strokes[^1]);
            Assert.Equal(strokes.Count, paths.Paths.Count);
        }
        foreach (var stroke in strokes)
        {
            // An enabled collider is the sign that a stroke's turn has come; tracing earlier would
            // be ignored like the one above.
            Wait(() => stroke.GetComponent<CircleCollider2D>()!.Enabled, 60, "the next stroke takes the finger");
            Trace(stroke);
            // A finished stroke leaves Paths; its collider must then be off and every piece of its
            // ink shown.
            Wait(() => !paths.Paths.Contains(stroke), 30, "the stroke is traced");
            Assert.False(stroke.GetComponent<CircleCollider2D>()!.Enabled);
            Assert.All(Enumerable.Range(0, stroke.Find("Ink")!.ChildCount), i => Assert.True(stroke.Find("Ink")!.GetChild(i).SceneObject.ActiveSelf));
        }
    }

    [Fact]
    public void TheLetterIsTracedTheSandwichDecoratedAndTheRightCharacterFedAWrongOneIsSeenAndTheGameGoesOn()
    {
        // Subscribed before the scene loads, so that errors logged during loading count too.
        EngineLog.MessageLogged += Logged;
        int ended = 0, musicOff = 0, musicOn = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        MessageBus.AddListener(DanceFoodState.MusicOff, () => musicOff++);
        MessageBus.AddListener(DanceFoodState.MusicOn, () => musicOn++);
        // A fixed seed makes the random choices repeat from run to run.
        Engine.Random.InitState(5);
        world.Load();

        // A child who waits is shown the ingredients: the hand comes at the second slot after four seconds.
        Wait(() => Phase is CookingPhaseState, 600, "the cooking begins");
        var hand = SceneObject.Find("HandIngredient")!;
        var handPicture = hand.GetComponent<MeshRenderer>()!;
        var waitedFrom = world.Host.NextFrame;
        Wait(() => handPicture.Material.Color.A > 0.5f, 600, "the hint hand shows itself");
        // Frames are turned into seconds at 60 a second: 240 frames are 4.0, and the range lets
        // through 210 to 276.
        Assert.InRange((world.Host.NextFrame - waitedFrom) / 60.0, 3.5, 4.6);
        var slot = SceneObject.Find("Tray/Slot2")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(slot.X, slot.Y), new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y)) < 60f, "the hand shows the second slot");

        TraceTheLetter();

        // Decoration: a bowl, a sauce, a bowl again.
        var bowls = Enumerable.Range(1, 2).Select(i => SceneObject.Find("Bowls")!.Transform.Find($"Bowl{i}")!.SceneObject).ToList();
        // Taken before the first topping lands. Each of the three taps uses three places, so the
        // checks below expect 3, 6 and then 9 fewer.
        int places = Info.PlaceDecors.Count;
        // The bowls are in once they are active and within one unit of x = -900; tapping sooner
        // would aim at a moving target.
        Wait(() => Phase is DecorationPhaseState && bowls.All(b => b.ActiveSelf && Math.Abs(b.Transform.Position.X + 900f) < 1f), 300, "the bowls slide in");
        world.TapAt(At(bowls[0].Transform));
        Wait(() => Info.PlaceDecors.Count == places - 3, 200, "the bowl's toppings fly onto the slice");
        var sauces = Enumerable.Range(1, 3).Select(i => SceneObject.Find("Sauces")!.Transform.Find($"Sauce{i}")!.SceneObject).ToList();
        // Also waits for the bowls to be switched off, so the exchange is complete before a sauce
        // is tapped.
        Wait(() => sauces.All(s => s.ActiveSelf && Math.Abs(s.Transform.Position.X + 900f) < 1f) && bowls.All(b => !b.ActiveSelf), 300, "the sauces slide in");
        world.TapAt(At(sauces[1].Transform));
        Wait(() => Info.PlaceDecors.Count == places - 6, 60, "three blots");
        Wait(() => bowls.All(b => b.ActiveSelf && Math.Abs(b.Transform.Position.X + 900f) < 1f) && sauces.All(s => !s.ActiveSelf), 300, "the bowls come again");
        world.TapAt(At(bowls[1].Transform));
        Wait(() => Phase is FeedingPhaseState, 600, "the sandwich is closed");
        Assert.Equal(places - 9, Info.PlaceDecors.Count);
        Assert.Same(Info.BottomBread!.Transform, Info.TopBread!.Transform.Parent);

        // Feeding: the characters at their places, the sandwich free to drag.
        var sandwich = SceneObject.Find("Plate/Sandwich")!;
        Wait(() => sandwich.GetComponent<SandwichMover>()!.Enabled && Info.FalseFoods.All(f => f.Transform.Position.Y > -1000f), 300, "the characters stand at the table");
        // The sandwich was closed once, however many bowls came back: the plate shrank once.
        Assert.Equal(1f / Container.Resolve<DataSandwich>().plateScale, SceneObject.Find("Plate")!.Transform.LocalScale.X, 3);
        var wrong = Info.FalseFoods[0];
        var wrongMachine = wrong.GetComponent<FoodStateMachine>()!;
        Drag(sandwich.Transform.Position, wrong.Transform.GetChild(0).Position);
        Wait(() => wrongMachine.CurrentState is WrongFoodState, 30, "the wrong character pulls a face");
        // The next drag starts from the sandwich's current position, so it has to be back at its
        // start first.
        Wait(() => (sandwich.Transform.Position - sandwich.GetComponent<SandwichMover>()!.StartPosition).Length() < 1f, 120, "the sandwich slides back");
        Wait(() => wrongMachine.CurrentState is IdleFoodState, 300, "the wrong character waits again");
        // The music goes off for the dance, which a wrong character must not set going.
        Assert.Equal(0, musicOff);

        // The starting value for the comparison made once the fanfares have begun; it must be read
        // before the right character is fed.
        float rating = Rating(Info.TrueLetter!);
        Drag(sandwich.Transform.Position, Info.TrueFood!.Transform.Position);
        var trueMachine = Info.TrueFood.GetComponent<FoodStateMachine>()!;
        Wait(() => trueMachine.CurrentState is EatFoodState, 30, "the right character eats");
        // The engine object tests false once it is destroyed, although the C# reference itself is
        // not null.
        Wait(() => !sandwich, 120, "the sandwich is gone into the mouth");
        Wait(() => trueMachine.CurrentState is DanceFoodState, 300, "it dances");
        Assert.Equal(1, musicOff);
        Wait(() => trueMachine.CurrentState is JoyFoodState, 600, "it rejoices");
        Assert.Equal(1, musicOn);
        Assert.All(Info.FalseFoods, f => Assert.IsType<StopFoodState>(f.GetComponent<FoodStateMachine>()!.CurrentState));
        Wait(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 600, "the fanfares start");
        Assert.True(Rating(Info.TrueLetter!) > rating, "the letter's rating rose");
        world.FanfaresEndTheGame(() => ended);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>Waits until the child has heard the telling.</summary>
    private void Hears(string what, VoiceTellings voices, params Func<string, bool>[] clips)
    {
        // Once the telling has been heard the flag stays set, and voices is not asked again during
        // this wait.
        bool told = false;
        Assert.True(world.Until(() => told || (told = voices.Told(clips)), 1200), $"{what}: heard only [{voices.Said}] (phase {Phase?.GetType().Name})");
    }

    /// <summary>
    /// The hint must be the first action of the hand's active state; any other action there makes
    /// the cast throw.
    /// </summary>
    private static SandwichHintHand HintOf(string hand) =>
        (SandwichHintHand)SceneObject.Find(hand)!.GetComponent<Engine.StateMachines.FsmComponent>()!.Fsm!.ActiveState!.Actions[0];

    /// <summary>Waits for a hint hand to show itself with the step's prompt, and for the rest of the telling.</summary>
    private void HearsWithTheHand(string hand, VoiceTellings voices, AudioClipNames prompt, params Func<string, bool>[] then)
    {
        Hears($"{hand} says the step again", voices, voices.Prompt(prompt.ToString()));
        // Checked with no frame stepped since the prompt was heard, which ties the voice to the
        // hand's appearance.
        Assert.True(HintOf(hand).Showing, $"the prompt came as {hand} showed itself");
        Hears($"{hand}: after the prompt", voices, then);
    }

    [Theory]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.en)]
    [InlineData(Tiko.ToolKit.VorlinAppUILang.ru)]
    public void EachStepIsSaidInTheChildsLanguageWithItsLetterAsItStartsAndAgainWhenTheHintHandShowsIt(Tiko.ToolKit.VorlinAppUILang lang)
    {
        // Replaces the constructor's list, so the real voice service is bound instead of the
        // recorder. This and the language must be set before the load.
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller), nameof(SandwichVoicedShellInstaller) };
        Tiko.ToolKit.State.AppState.Instance!.currentLang = lang;
        Engine.Random.InitState(5);
        world.Load();
        using var voices = new VoiceTellings(lang);
        Func<string, bool> Prompt(AudioClipNames id) => voices.Prompt(id.ToString());

        Wait(() => Phase is CookingPhaseState, 600, "the cooking begins");
        // The letter's clip is looked up by its transliteration, so the taught letter is first
        // found by name in the food collection.
        string translit = Array.Find(Zoriri.QA_LoadFoodByLang.foodCollection.Letters, l => l.LetterName == Info.TrueLetter)!.LetterTranslit;
        var letter = voices.Letter(translit);
        Hears("the tracing is asked for as it begins", voices, Prompt(AudioClipNames.DRAW_ALONG_THE_DOTS_FROM_THE_YELLOW_RING), letter);
        HearsWithTheHand("HandIngredient", voices, AudioClipNames.DRAW_ALONG_THE_DOTS_FROM_THE_YELLOW_RING, letter);

        TraceTheLetter();
        var bowls = Enumerable.Range(1, 2).Select(i => SceneObject.Find("Bowls")!.Transform.Find($"Bowl{i}")!.SceneObject).ToList();
        var sauce = SceneObject.Find("Sauces")!.Transform.Find("Sauce2")!.SceneObject;
        // The prompt is awaited before the bowls have settled, since it is due as they come; their
        // final place matters just for the tap further down.
        Hears("the toppings are asked for as the bowls come", voices, Prompt(AudioClipNames.PUT_DIFFERENT_TOPPINGS), letter);
        HearsWithTheHand("HandDecor", voices, AudioClipNames.PUT_DIFFERENT_TOPPINGS, letter);
        Wait(() => bowls.All(b => b.ActiveSelf && Math.Abs(b.Transform.Position.X + 900f) < 1f), 300, "the bowls are in");
        world.TapAt(At(bowls[0].Transform));
        Hears("the sauce is asked for as the sauces come", voices, Prompt(AudioClipNames.ADD_A_FINISHING_TOUCH), letter);
        Wait(() => sauce.ActiveSelf && Math.Abs(sauce.Transform.Position.X + 900f) < 1f, 300, "the sauces are in");
        world.TapAt(At(sauce.Transform));
        Hears("the toppings again as the bowls come again", voices, Prompt(AudioClipNames.PUT_DIFFERENT_TOPPINGS), letter);
        Wait(() => bowls.All(b => b.ActiveSelf && Math.Abs(b.Transform.Position.X + 900f) < 1f), 300, "the bowls are in again");
        world.TapAt(At(bowls[1].Transform));

        // The feeding: the rule and its letter; the hand, dragging the sandwich to the right character, names it too.
        Hears("the feeding is asked for as the characters stand at the table", voices, Prompt(AudioClipNames.TAP_THE_FOOD_THAT_STARTS_WITH_THIS_LETTER), letter);
        Assert.IsType<FeedingPhaseState>(Phase);
        // Here the hand's telling is longer than in the earlier steps: prompt, letter, then the
        // name of the right food.
        HearsWithTheHand("HandFeed", voices, AudioClipNames.TAP_THE_FOOD_THAT_STARTS_WITH_THIS_LETTER, letter, voices.NameOf(Info.TrueFood!));
    }

    [Fact]
    public void LeftWhileTheToppingsFlyAndOpenedAgainTheFirstVisitIsGone()
    {
        // This list and the local Logged hide the class members of the same names. Dispose takes
        // off the class's handler, not this one, so the finally block must do it.
        var errors = new List<string>();
        void Logged(LogType type, string message, string _)
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) errors.Add(message);
        }
        EngineLog.MessageLogged += Logged;
        try
        {
            world.Load();
            TraceTheLetter();
            var bowl = SceneObject.Find("Bowls")!.Transform.Find("Bowl1")!.SceneObject;
            Wait(() => Phase is DecorationPhaseState && bowl.ActiveSelf && Math.Abs(bowl.Transform.Position.X + 900f) < 1f, 300, "the bowls slide in");
            // Kept because Container and Info follow the current scene and could no longer reach
            // the first visit once it is left.
            var first = Container;
            var firstInfo = Info;
            int places = firstInfo.PlaceDecors.Count, heard = 0;
            var firstEvents = Container.Resolve<SandwichEventService>();
            firstEvents.ResetBowl += () => heard++;
            firstEvents.EndDecoration += () => heard++;
            world.TapAt(bowl.Transform.Position);
            // The tap is counted at once, while its toppings have yet to take their places; that
            // is the moment the test leaves the scene.
            Assert.Equal(1, firstInfo.NumberIterationDecoration);

            // The child leaves while the toppings are still to fly and the bowls to come back, and stays away.
            SceneManager.LoadScene("ScenarioDemo");
            world.Host.Step(3);
            Assert.True(first.IsDisposed, "the game's container ends with its scene");
            // From here to the next load Phase, Info and Wait would throw, so the checks use the
            // kept references and step the host directly.
            Assert.Null(FsmInjectSceneContext.Container);
            // 25 seconds are 1500 frames, far beyond the 200 and 300 allowed elsewhere for
            // toppings to land and sauces to come, so a surviving wait would have fired.
            world.Host.StepSeconds(25f);
            Assert.Equal(places, firstInfo.PlaceDecors.Count);
            Assert.True(heard == 0, "no wait of the first visit goes on after it");

            // Opened again: the new scene's own container and record, and the game starts from its beginning.
            world.Load();
            Wait(() => Phase is CookingPhaseState && Container.Resolve<PathController>().Paths.Count > 0, 600, "the letter is spawned again");
            Assert.NotSame(first, Container);
            Assert.Same(SceneContext.ContainerFor(SceneManager.GetActiveScene()), Container);
            // The first visit's record stood at 1, so a zero shows that its count was not carried
            // over.
            Assert.Equal(0, Info.NumberIterationDecoration);
            // Gives leftovers of the first visit time to log an error while the second one runs,
            // before the list is checked.
            world.Host.StepSeconds(5f);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally { EngineLog.MessageLogged -= Logged; }
    }
}
