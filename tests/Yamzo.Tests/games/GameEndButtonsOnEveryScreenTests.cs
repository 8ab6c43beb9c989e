using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput.Internal;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;
using Common.Scripts.Independent.Helpers.Extensions;

namespace Yamzo.Games.Tests;

/// <summary>In every game of the shipped map, on a 16:9, a squarer 4:3 and a wide 21:9 screen: the end buttons stand
/// whole on screen and finger-sized; the back button keeps its upper-left corner, a tap on it reaches it and nothing
/// of the game and a finger held on it leads back to the map; and every balloon of each set of fanfares
/// flies upright as the game's camera sees it.</summary>
public sealed class GameEndButtonsOnEveryScreenTests : IDisposable
{
    private const float FingerShare = 0.04f;
    // The balloons' own sway, and a little more.
    private const float Wobble = 10f;

    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>(category, entry) of each game of the shipped map once, at three shapes of screen.</summary>
    public static IEnumerable<object[]> GamesOnScreens()
    {
        foreach (var game in Games())
            foreach (var (w, h) in new[] { (960, 540), (1024, 768), (1260, 540) })
                yield return new[] { game[0], game[1], w, h };
    }

    public static IEnumerable<object[]> Games()
    {
        var seen = new HashSet<string>();
        // A cartoon's place opens the player, with its own controls, not a game with end buttons.
        foreach (var icon in EveryGameFromItsIconTests.Icons())
            if (!((string)icon[1]).IsCartoonIcon() && seen.Add((string)icon[1])) yield return icon;
    }

    [Theory]
    [MemberData(nameof(GamesOnScreens))]
    public void TheButtonsAreOnScreenFingerSizedAndAnswer(string category, string entry, int width, int height)
    {
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        rig.OpenFromTheMap(category, entry);
        rig.Host.Step(2);
        string game = rig.ActiveScene!;
        var camera = SceneCamera.GetMainCamera()!;
        var buttons = Buttons();
        // Replay and next as the debriefing shows them.
        foreach (var name in new[] { "Replay", "Next" }) buttons.Transform.Find(name)!.SceneObject.SetActive(true);
        rig.Host.Step(2);

        foreach (var name in new[] { "Back", "Replay", "Next" })
        {
            var button = buttons.Transform.Find(name)!.SceneObject;
            var (at, radius) = OnScreen(camera, button);
            string where = $"{game} at {width}x{height}: {name} at {at.X:0},{at.Y:0} radius {radius:0.#}";
            Assert.True(at.X - radius >= 0f && at.Y - radius >= 0f && at.X + radius <= width && at.Y + radius <= height, where + " leaves the screen");
            Assert.True(radius > FingerShare * height, where + " is smaller than a finger");
            if (name != "Back") continue;
            // Back is there while the game plays: nothing of the game takes a finger put on it.
            var hit = new RaycastUtility().Raycast(new Vector3(at.X, at.Y, 0f));
            Assert.True(hit is not null && hit.Transform.IsChildOf(button.Transform), $"{where}: a tap on it reaches {hit?.Name ?? "nothing"}");
            Assert.True(at.X < 0.15f * width && at.Y > 0.8f * height, where + " is not in the upper-left corner");
        }
        foreach (var name in new[] { "Replay", "Next" }) buttons.Transform.Find(name)!.SceneObject.SetActive(false);

        rig.HoldOn(buttons.Transform.Find("Back")!.SceneObject, camera);
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 10);
        Assert.Equal("ICONS", rig.ActiveScene);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryBalloonOfEveryFanfareFliesUpright(string category, string entry)
    {
        Graphics.Device = new NullGraphicsDevice(1024, 768) { RecordDraws = false };
        rig.OpenFromTheMap(category, entry);
        string game = rig.ActiveScene!;
        var camera = SceneCamera.GetMainCamera()!;
        var fanfares = rig.Container.Resolve<ITotal_fanfares_controller>();
        int sets = Resources.Load<Total_fanfares_Data>(Total_fanfares_Data.ResourcePath)!.fanfareList.Count;
        Assert.True(sets > 0);
        for (int set = 0; set < sets; set++)
        {
            // The sets take their turns, one per run.
            fanfares.Initialize(Buttons().Transform, null, null, false, false);
            fanfares.PlayFanfare();
            int seen = 0;
            for (int look = 0; look < 16; look++)
            {
                rig.Host.StepSeconds(0.25f);
                foreach (var balloon in EngineObject.FindObjectsOfType<Total_fanfares_move>())
                {
                    var body = balloon.Transform.GetChild(0);
                    var from = camera.WorldToScreenPoint(body.Position);
                    var up = camera.WorldToScreenPoint(body.Position + body.Up) - from;
                    float tilt = MathF.Atan2(up.X, up.Y) * 180f / MathF.PI;
                    Assert.True(MathF.Abs(tilt) <= Wobble, $"{game}, set {set}: {balloon.SceneObject.Name} leans {tilt:0}°");
                    seen++;
                }
            }
            Assert.True(seen > 0, $"{game}, set {set}: no balloon flew");
            fanfares.StopFanfare();
            rig.Host.Step(2);
        }
    }

    /// <summary>The button's middle and its collider's radius in screen pixels.</summary>
    private static (Vector3 at, float radius) OnScreen(Camera camera, SceneObject button)
    {
        var at = camera.WorldToScreenPoint(button.Transform.Position);
        var collider = button.GetComponent<CircleCollider2D>()!;
        var edge = camera.WorldToScreenPoint(button.Transform.Position + new Vector3(collider.Radius * button.Transform.LossyScale.X, 0f, 0f));
        return (at, edge.X - at.X);
    }

    private static SceneObject Buttons() => SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "Buttons");
}
