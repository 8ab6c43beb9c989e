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
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>The cafe played headless as a child plays it: a visitor drives up; a tap on an ingredient button raises the
/// curtain on a letter of pipes, lights the button's lamp and colours the letter's water; a tap on another button then
/// changes nothing; the child drags the water along each stroke, the button's tank empties into the letter; the dessert
/// of that colour is made and flies to the visitor, who cheers and drives off; the curtain comes down on the next
/// letter. After the third visitor the fanfares end the game.</summary>
public sealed class CafePlayTests : IDisposable
{
    private readonly GameSceneWorld world = PairsWorld.Make("CAFE");

    public void Dispose() => world.Dispose();

    internal static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    internal static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(CafeIds.StateMachine)).CurrentState;

    internal static IExitableState? Pose => ((AnimationStateMachine)Container.ResolveId<IGameStateMachine>(CafeIds.AnimationStateMachine)).CurrentState;

    private static ButtonClickReaction Taps => Container.Resolve<ButtonClickReaction>();

    private static Transform Letters => SceneObject.Find("Letters")!.Transform;

    private static Transform Curtain => SceneObject.Find("Curtain")!.Transform;

    private static Transform Button(int i) => SceneObject.Find("Ingredients")!.Transform.GetChild(i);

    private static Transform Bar(int i) => SceneObject.Find("Indicators")!.Transform.GetChild(i).Find("Bar")!;

    private static bool LampOn(int i) => SceneObject.Find("Lamps")!.Transform.GetChild(i).Find("LampActive")!.SceneObject.ActiveSelf;

    private void WaitForVisitor(int stage)
    {
        Assert.True(world.Until(() => Phase is GameplayState && Taps.IsWaitingForChoice && Pose is IdleState, 600),
            $"visitor {stage} stops at the counter (phase {Phase?.GetType().Name}, pose {Pose?.GetType().Name})");
    }

    /// <summary>Drags the water head along every stroke of the current letter, one after another.</summary>
    private void FillLetter()
    {
        var systems = Letters.GetChild(0).Find("PIPESYSTEMS")!;
        for (int i = 0; i < systems.ChildCount; i++)
        {
            var s = systems.GetChild(i).SceneObject.GetComponent<YZ4_PipeSystem>()!;
            Assert.True(world.Until(() => s.activated && s.ManualFlow, 300), $"stroke {i} waits for the finger");
            var from = s.PointAtProgress(s.PipeProgress);
            var to = s.PointAtProgress(s.TotalLength);
            world.Finger(new[] { from, to }, 12f);
            Assert.True(world.Until(() => s.PipeProgress >= s.TotalLength, 300), $"stroke {i} fills ({s.PipeProgress} of {s.TotalLength})");
        }
    }

    [Fact]
    public void ThreeVisitorsEachGetTheDessertOfTheColourTheChildPouredAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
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
            int chosen = stage % 4, other = (stage + 1) % 4;
            world.TapAt(Button(chosen).Position);
            Assert.False(Taps.IsWaitingForChoice);
            Assert.True(LampOn(chosen), "the chosen button's lamp lights");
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
            Assert.True(Bar(chosen).LocalScale.Y <= 0.01f, $"the tank has emptied into the letter ({Bar(chosen).LocalScale.Y})");
            Assert.True(world.Until(() => Pose is GotFoodState, 600), "the dessert lands and the visitor cheers");
            joys.Add(((GotFoodState)Pose!).LastJoy!);
            var dessert = SceneObject.Find(DesertController.TemporaryParentName)!;
            var seat = Container.Resolve<ITransportPool>().GetCurrentTransport()!.GetComponentInChildren<TransportFieldContainer>()!.PlaceForFood!;
            Assert.Same(seat.Transform, dessert.Transform.Parent);
            Assert.True(world.Until(() => stage == 2 ? Phase is FinalState : Phase is GameplayState, 900), $"the visitor drives off (phase {Phase?.GetType().Name})");
            Assert.True(world.Until(() => !dessert.IsAlive(), 10), "the dessert leaves with the car");
            Assert.False(LampOn(chosen), "the lamp goes off");
        }
        Assert.Equal(3, joys.Distinct().Count());
        Assert.True(world.Until(() => GameSceneWorld.Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }
}
