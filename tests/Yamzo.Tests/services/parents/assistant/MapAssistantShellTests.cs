using System;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.StateMachine.States;
using Xunit;

namespace LegacyScripts.KidsAssistanceMap.Code.Tests;

/// <summary>The map assistant in the second edition as it starts: the map's set-up makes the carrot, the map state starts
/// it, it greets, chatters when nobody touches the screen and falls silent when a game is tapped, each in its pose.</summary>
public sealed class MapAssistantShellTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The assistant's phrase that plays now, if any.</summary>
    private static string? Speaking() =>
        ReactionConfig.AllClips().FirstOrDefault(c => Tiko.ToolKit.Audio.Audio.FindSound(c) is { IsPlaying: true });

    [Fact]
    public void TheCarrotGreetsAtTheFirstStartChattersAfterFifteenQuietSecondsAndFallsSilentAtATapOnAGame()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 20);
        rig.StepUntil(() => SceneObjects.ByName("CarrotAssistanceControl(Clone)").Any(o => o.IsAlive()), 5);
        var carrot = SceneObjects.ByName("CarrotAssistanceControl(Clone)").First(o => o.IsAlive());
        bool Shows(string face) => AssistantPoseTests.Faces(carrot).SequenceEqual(new[] { face });
        rig.StepUntil(() => Tiko.ToolKit.Audio.Audio.FindSound(MapKidsAssistanceService.Appearance) is not null, 10);
        rig.StepUntil(() => Speaking() == "WELCOM_TO_YZ_ORVEL", 10);
        Assert.Equal(1, Zoriri.PlayerPrefs.GetInt(MapKidsAssistanceEvents.FirsLaunch, 0));
        rig.StepUntil(() => Shows("Hello"), 1);
        Assert.True(Shows("Hello"), "the carrot greets in its hello pose");

        rig.StepUntil(() => Speaking() is null, 10);
        float quiet = Time.Now;
        var idle = new IdleReactionConfig().Entries.Select(e => e.Clip).ToList();
        rig.StepUntil(() => Speaking() is { } c && idle.Contains(c), 25);
        Assert.InRange(Time.Now - quiet, 14.5f, 16f);
        string chatter = AssistantPoseTests.PoseOf(typeof(IdleReactionConfig), Speaking()!);
        rig.StepUntil(() => Shows(chatter), 1);
        Assert.True(Shows(chatter), $"the carrot chatters in the {chatter} pose");

        var game = rig.Container.Resolve<LegacyScripts.Map.Services.IGameRangeCollections>().Units.First().Name;
        rig.TapOn(SecondShellRig.Find(game));
        Assert.Null(Speaking());
        rig.StepUntil(() => Shows("Smile"), 1);
        Assert.True(Shows("Smile"), "the carrot falls silent at rest");
    }
}
