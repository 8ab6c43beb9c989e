using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Map;
using Zoriri.Infrastructure.StateMachine;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Yamzo.Tests;

namespace Yamzo.Games.Tests;

/// <summary>Every icon the shipped map lays out, in every category it stands in, starts the game its number names:
/// the catalogue, the layout strings, the icon templates and the build list agree. A cartoon's place starts the
/// partner cartoon player with the cartoon of its number in the shipped cartoon list.</summary>
public sealed class EveryGameFromItsIconTests : IDisposable
{
    private readonly ShellFlowRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>(category key of the layout, entry) for every entry of the shipped cloud layout.</summary>
    public static IEnumerable<object[]> Icons()
    {
        var text = File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, "Resources", "RemoteSettingsFillData.asset.yaml"));
        var cloud = text[text.IndexOf("cloudAndroidDefaultValues:", StringComparison.Ordinal)..];
        cloud = cloud[..cloud.IndexOf("engineIosDefaultValues:", StringComparison.Ordinal)];
        foreach (Match m in Regex.Matches(cloud, @"app_categoryGamesNew_(\w+), StringValue: ""([^""]*)"""))
            foreach (var entry in m.Groups[2].Value.Split('_', StringSplitOptions.RemoveEmptyEntries))
                // A promotion place holds another program's icon, not a game.
                if (!entry.Contains('C')) yield return new object[] { m.Groups[1].Value, entry };
        // The cartoons row is laid out by the default catalogue document itself.
        foreach (var entry in DefaultDocument("FreeLevels")!["Game"]!["Yamzo"]!["Subscription"]!["Category"]!["Cartoons"]!.GetValue<string>().Split(','))
            if (!entry.Contains('C')) yield return new object[] { "Cartoons", entry };
    }

    /// <summary>One of the shipped default remote documents.</summary>
    private static System.Text.Json.Nodes.JsonNode? DefaultDocument(string name)
    {
        var text = File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, "Resources", "Prefabs", "RemoteDefaultInitializeAndroid.template.yaml"));
        return System.Text.Json.Nodes.JsonNode.Parse(Regex.Match(text, $@"^\s*{name}: '(.*)'\s*$", RegexOptions.Multiline).Groups[1].Value);
    }

    private const string CartoonPlayer = "BOBUN_CARTOON_PLAYER";

    /// <summary>The shipped default cartoon list, in its order: (type, id) by cartoon number.</summary>
    private static List<(string Type, string Id)> ShippedCartoons()
    {
        var files = DefaultDocument("Cartoons")!["Game"]!["Yamzo"]!["FilesOnServer"]!.AsObject();
        return files.SelectMany(f => f.Value!.GetValue<string>().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(id => (f.Key, id))).ToList();
    }

    /// <summary>Puts the cartoon of that number on the device as its download leaves it, so its place plays at once.</summary>
    private static void CartoonOnTheDevice(int number)
    {
        var cartoons = ShippedCartoons();
        Assert.True(number < cartoons.Count, $"the shipped cartoon list has no cartoon {number} for its place ({cartoons.Count} listed)");
        var (type, id) = cartoons[number];
        var film = new Tiko.CrossPromotion.Cartoons.CartoonData(id, type, number, Tiko.CrossPromotion.Cartoons.CartoonStorageState.Local).LocalCachePath;
        Directory.CreateDirectory(Path.GetDirectoryName(film)!);
        File.Copy(Path.Combine(ShippedContent.DefaultRoot, "Cartoons", "app-files", "cartoons", type, id), film);
        PlayerPrefs.SetString(Tiko.CrossPromotion.Cartoons.CartoonCatalogue.StatesKey, $"{{\"{id}\":2}}");
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void TheIconStartsItsGame(string category, string entry)
    {
        bool cartoon = entry.IsCartoonIcon();
        int index = int.Parse(entry.TrimEnd('S', 'H', 'L', 'V'), System.Globalization.CultureInfo.InvariantCulture);
        if (cartoon) CartoonOnTheDevice(index);
        // What the log says meanwhile: a game that fails in its first seconds is left for the map with the cause.
        var said = new List<string>();
        void Heard(LogType type, string text, string stack)
        {
            lock (said) said.Add($"{type} on thread {Environment.CurrentManagedThreadId}: {(text.Length > 400 ? text[..400] : text)}");
        }
        EngineLog.MessageLogged += Heard;
        TapTheIcon(category, entry);
        try { rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15); }
        catch (TimeoutException e)
        {
            var scenes = string.Join(", ", Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
            // What refuses an icon's tap: the one-tap-a-second gate (also shut while the map's forms queue has entries),
            // the medal's blocker, a resting game.
            var refusing = $"icons clickable {Zoriri.Infrastructure.MiniGameLaucnh.GameIconButton.Clickable}, medal blocker "
                + $"{Common.Scripts.Modules.ParentZone.QE_ParentZoneMedalBlockUIContainer.BlockUIContainer is not null}, resting games {Zoriri.Infrastructure.SceneLoader.RestingGames.Any}";
            string log;
            lock (said) log = string.Join(" | ", said.TakeLast(8));
            throw new TimeoutException($"{entry} did not start its game: shell state {rig.ActiveState}, fade {FadeDispatcher.CurrentState}, scenes {scenes}; {refusing}; the log meanwhile (main thread {Environment.CurrentManagedThreadId}): {log}", e);
        }
        finally { EngineLog.MessageLogged -= Heard; }
        if (cartoon)
        {
            Assert.Equal(CartoonPlayer, rig.ActiveScene);
            Assert.Equal(ShippedCartoons()[index].Id, Tiko.CrossPromotion.Cartoons.CartoonController.Instance!.SelectedCartoon.CartoonId);
        }
        else Assert.Equal(GameIconHelper.GamesOrder.vs[index], rig.ActiveScene);
        rig.Host.Step(2);
        BackButtonIsInTheCornerAndFingerSized(rig.ActiveScene!);
    }

    /// <summary>A letter game starts over a damaged file of letter ratings, as over none: the file is set aside for the
    /// ratings to start again, and the game is played on past its first seconds, not left for the map.</summary>
    [Fact]
    public void ALetterGameStartsOverADamagedRatingsFile()
    {
        var ratings = Zoriri.LearningSystem.LSController.PersistentDataPath();
        Directory.CreateDirectory(Path.GetDirectoryName(ratings)!);
        File.WriteAllText(ratings, "{\"en\": [{\"chr\": \"A\", \"rat");
        TapTheIcon("Letters", "25S");
        rig.StepUntil(() => rig.ActiveState is MiniGameSceneState, 15);
        // The shell watches a game's first seconds through the log; the test looks on once it has stopped.
        rig.StepUntil(() => EngineLog.LogHandler is not Zoriri.Infrastructure.SceneLoader.GameStartWatch, 15);
        Assert.Equal("SANDWICH_LETTERS", rig.ActiveScene);
        Assert.IsType<MiniGameSceneState>(rig.ActiveState);
        Assert.False(Zoriri.Infrastructure.SceneLoader.RestingGames.IsResting("SANDWICH_LETTERS"));
        Assert.False(File.Exists(ratings));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(ratings)!, Path.GetFileName(ratings) + "*"));
    }

    // From the start of the program to a tap on the entry's icon in its category's row.
    private void TapTheIcon(string category, string entry)
    {
        bool cartoon = entry.IsCartoonIcon();
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.1f);

        // Rows are named by the category in capitals with underscores between its words.
        string row = Regex.Replace(category, "(?<=[a-z])(?=[A-Z])", "_").ToUpperInvariant();
        if (ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name != row)
        {
            EngineObject.FindObjectsOfType<ScrollMenuControll>().Single().ChangeCategories(row, true);
            rig.Host.StepSeconds(1.5f);
        }
        Assert.Equal(row, ShellFlowRig.Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name);

        var camera = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        rig.BringOnScreen(ShellFlowRig.MapIcon(entry), camera);
        // A cartoon's place plays from its play symbol.
        var target = cartoon ? ShellFlowRig.MapIcon(entry).Transform.Find("Play/PlayIcon")!.SceneObject : ShellFlowRig.MapIcon(entry);
        rig.TapOn(target, camera);
    }

    /// <summary>The way back to the map: the game's back button in the view's upper-left corner, big enough for a
    /// finger, whatever the size of the game's camera; no star that ends a real game at once.</summary>
    private static void BackButtonIsInTheCornerAndFingerSized(string scene)
    {
        var roots = SceneManager.GetSceneByName(scene)!.GetRootObjects();
        var camera = roots.First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        var buttons = roots.FirstOrDefault(o => o.Name == "Buttons");
        Assert.True(buttons is not null, $"{scene} has no end buttons");
        var back = buttons!.Transform.Find("Back")!.SceneObject;
        var at = camera.WorldToScreenPoint(back.Transform.Position);
        var collider = back.GetComponent<CircleCollider2D>()!;
        var edge = camera.WorldToScreenPoint(back.Transform.Position + new System.Numerics.Vector3(collider.Radius * back.Transform.LossyScale.X, 0, 0));
        float w = camera.PixelWidth, h = camera.PixelHeight;
        Assert.True(at.X < 0.15f * w && at.Y > 0.8f * h, $"{scene}: the back button stands at {at.X:0},{at.Y:0} of {w}x{h}");
        Assert.True(edge.X - at.X > 0.04f * h, $"{scene}: the back button's radius is {edge.X - at.X:0.#} pixels of {h}");
        // A star that ends the game would let the child skip the play.
        Assert.False(buttons.Transform.Find("Win")!.SceneObject.ActiveInHierarchy, $"{scene} shows the star that ends it");
    }
}
