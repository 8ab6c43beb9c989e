using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput.Internal;
using Common.Scripts.Independent.Helpers.Extensions;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Debriefing;
using Zoriri.Infrastructure.Debriefing.Tests;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.SceneInfo;
using Zoriri.Infrastructure.StateMachine;

namespace Yamzo.Games.Tests;

/// <summary>After every game of the shipped map, opened from its icon and ended through the shell (the done star's
/// fanfares, then their end), the transfer menu fits the screen, wide or squarer, whatever the size of the game's
/// camera: each plate whole on screen and at least a finger's size, no plate under the carrot or under anything of
/// the game, and a tap on a plate's middle reaching that plate's game; the game's load and the way back to the
/// map log neither a second input singleton nor missing meeting settings.</summary>
public sealed class TransferMenuAfterEveryGameTests : IDisposable
{
    private const float FingerShare = 0.12f;
    private static readonly string[] ShellErrors = { "instance already exists", "The meeting settings for" };

    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>(category, entry) of each game of the shipped map once, at a 16:9 and a 4:3 screen.</summary>
    public static IEnumerable<object[]> Games()
    {
        var seen = new HashSet<string>();
        foreach (var icon in EveryGameFromItsIconTests.Icons())
        {
            // A cartoon's place opens the player, which ends on its own controls, not the transfer menu.
            if (((string)icon[1]).IsCartoonIcon() || !seen.Add((string)icon[1])) continue;
            yield return new[] { icon[0], icon[1], 960, 540 };
            yield return new[] { icon[0], icon[1], 1024, 768 };
        }
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void TheMenuFitsTheScreenAndTheCarrotLeavesEveryPlateFree(string category, string entry, int width, int height)
    {
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        int errorsBefore = EngineLog.Errors.Count;
        rig.OpenFromTheMap(category, entry);
        string game = rig.ActiveScene;

        // The shell's end of a game: the done star plays the fanfares, and their end starts the debriefing.
        var win = Buttons().Transform.Find("Win")!.SceneObject;
        win.SetActive(true);
        rig.Host.Step(2);
        win.GetComponent<FsmComponent>()!.SendEvent("MouseMT/UpAsButton");
        var debriefing = (DebriefingService)rig.Container.Resolve<IDebriefingService>();
        rig.StepUntil(() => debriefing.IsTransferMenuShow, 60);
        var menu = Assert.IsType<DebriefingTransferMenu>(debriefing.DebriefingType);
        Assert.InRange(menu.FilledSlots, 2, 3); // the shipped rating's three games, but the one just played
        rig.StepUntil(() => menu.Carrot is TransferMenuCarrotBase c && c.CarrotRect.IsAlive() && c.CarrotRect!.AnchoredPosition == menu.CarrotLandingPlace, 20);

        // The carrot waves and blinks where it landed; look through its moves.
        var camera = SceneCamera.GetMainCamera()!;
        Assert.Equal(game, camera.SceneObject.Scene!.Name);
        var carrot = ((TransferMenuCarrotBase)menu.Carrot!).CarrotRect!.SceneObject;
        var container = menu.TransferMenuContainer!.Transform;
        for (int look = 0; look < 12; look++)
        {
            var play = camera.SceneObject.Scene!.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<Renderer>())
                .Where(r => r.IsActiveAndEnabled && !r.Transform.IsChildOf(container)).ToList();
            for (int i = 0; i < menu.FilledSlots; i++)
            {
                var plateRenderer = DebriefingWorld.Plate(menu, i);
                var plate = DebriefingWorld.ScreenRect(camera, plateRenderer);
                string where = $"{game} at {width}x{height}: plate {i} at {plate}";
                Assert.True(plate.XMin >= 0f && plate.YMin >= 0f && plate.XMax <= width && plate.YMax <= height, where + " leaves the screen");
                Assert.True(plate.Height >= FingerShare * height, where + " is smaller than a finger");
                foreach (var part in carrot.GetComponentsInChildren<SpriteRenderer>())
                    Assert.False(DebriefingWorld.ScreenRect(camera, part).Overlaps(plate), $"{where}: the carrot's {part.SceneObject.Name} at {DebriefingWorld.ScreenRect(camera, part)} covers it");
                foreach (var other in play)
                    Assert.False(other.SortingOrder >= plateRenderer.SortingOrder && DebriefingWorld.ScreenRect(camera, other).Overlaps(plate),
                        $"{where}: the game's {other.SceneObject.Name} (order {other.SortingOrder}) draws over it (order {plateRenderer.SortingOrder})");
                var hit = new RaycastUtility().Raycast(new Vector3(plate.Center, 0f));
                Assert.True(hit is not null && hit.Transform.IsChildOf(menu.LayoutElements[i].Transform), $"{where}: a tap on its middle reaches {hit?.Name ?? "nothing"}");
            }
            rig.Host.StepSeconds(0.25f);
        }

        ButtonClickListener.BackClicked();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1f);
        var errors = EngineLog.Errors.Skip(errorsBefore).Where(e => ShellErrors.Any(s => e.Contains(s, StringComparison.Ordinal))).ToList();
        Assert.True(errors.Count == 0, $"{game}: " + string.Join("\n", errors.Select(e => e.Split('\n')[0])));
    }

    private static SceneObject Buttons() => SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Buttons");

}
