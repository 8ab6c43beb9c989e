/*
 * Checks the cafe game's rules on small hand-built objects, mostly without the shipped content.
 * Asset and Desert build the colour data and the dessert controller, and Dispenser builds the node
 * tree they work on, which the tests then read by child index. Several rules draw at random, so
 * those tests seed the static Engine.Random before anything is drawn and then check what must hold
 * for any draw. Controls and pools must be initialized before use, as Initialize makes the draw or
 * fills the pool.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.CameraService;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Transport;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Xunit;

namespace Yamzo.MiniGames.Cafe.Tests;

/// <summary>The cafe's rules that stand alone: the draw of the scene's four colours, the progress bar of the letter,
/// the camera's adaptation to a squarer screen, the cocktail's umbrella and the dessert parts' return, and the vehicles
/// of a game longer than the templates.</summary>
public sealed class CafeRulesTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Green = new(0f, 1f, 0f, 1f), Blue = new(0f, 0f, 1f, 1f), Yellow = new(1f, 1f, 0f, 1f);

    /// <summary>
    /// Builds the three lists in parallel: index i in each describes the same entry. HueValue of
    /// the water is set to that index, not to a real hue, so a test can tell from a drawn water
    /// record which entry it came from.
    /// </summary>
    private static IngredientsColor Asset(Color[] colors, float[] hues)
    {
        var asset = ScriptableAsset<IngredientsColor>();
        asset.ColorsList = colors.ToList();
        asset.Hue = hues.ToList();
        asset.WaterParameters = colors.Select((c, i) => new WaterParameters { ColorValue = c, HueValue = i }).ToList();
        return asset;
    }

    private static T ScriptableAsset<T>() where T : SettingsAsset => SettingsAsset.CreateInstance<T>();

    /// <summary>
    /// Hues stand at the same index as their colours. In the second row entries 0 and 1 are both
    /// red, with hues 0 and 0.5, so finding a hue by its colour would give entry 1 the hue of entry
    /// 0; entries 2 and 4 share the hue 0.3 and catch the opposite mistake.
    /// </summary>
    public static IEnumerable<object[]> Draws => new[]
    {
        // Four different colours: the four, in some order.
        new object[] { new[] { Red, Green, Blue, Yellow }, new[] { 0f, 0.3f, 0.6f, 0.15f } },
        // One colour twice with two hues, and one hue twice with two colours: every drawn entry keeps its own hue and water.
        new object[] { new[] { Red, Red, Green, Blue, Yellow }, new[] { 0f, 0.5f, 0.3f, 0.6f, 0.3f } },
        new object[] { new[] { Red, Green, Green, Green, Blue, Yellow }, new[] { 0.1f, 0.1f, 0.2f, 0.1f, 0.6f, 0.2f } },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheFourColoursAreFourEntriesOfTheAssetEachWithItsOwnHueAndWater(Color[] colors, float[] hues)
    {
        var asset = Asset(colors, hues);
        // Forty fixed seeds give many different draws that repeat exactly from run to run. A new
        // control per seed keeps one draw from reaching the next.
        for (int seed = 0; seed < 40; seed++)
        {
            Engine.Random.InitState(seed);
            var control = new IngredientsColorControl(asset);
            control.Initialize();
            // The water record says which entry it is; its colour and hue must be that entry's.
            var entries = Enumerable.Range(0, 4).Select(i => (int)control.GetWaterParams()[i].HueValue).ToList();
            // Entries must differ, not colours: two reds with different indexes may both be drawn.
            Assert.Equal(4, entries.Distinct().Count());
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(colors[entries[i]], control.GetColor(i));
                Assert.Equal(hues[entries[i]], control.GetColorHue(i));
            }
            // With just four entries the draw can only reorder them, so sorted they read 0, 1, 2,
            // 3.
            if (colors.Length == 4) Assert.Equal(new[] { 0, 1, 2, 3 }, entries.OrderBy(e => e));
        }
    }

    [Fact]
    public void FewerThanFourColoursAreRefusedBeforeAnythingIsDrawn()
    {
        // Three entries cannot fill four places. Initialize throws, and the empty water list shows
        // that no partial draw was left behind.
        var control = new IngredientsColorControl(Asset(new[] { Red, Green, Blue }, new[] { 0f, 0.3f, 0.6f }));
        Assert.Throws<InvalidOperationException>(control.Initialize);
        Assert.Empty(control.GetWaterParams());
    }

    // length, counted, filled, full, along y, expected scale (x, y), done
    [Theory]
    [InlineData(100f, 100f, 0f, 1f, true, 1f, 1f, false)]     // reverse along y: the tank starts full...
    [InlineData(100f, 40f, 60f, 1f, true, 1f, 0.4f, false)]   // ...and shrinks as the letter fills...
    [InlineData(100f, 0f, 100f, 1f, true, 1f, 0f, true)]      // ...to nothing when all the water is in
    [InlineData(100f, 0f, 0f, 1f, true, 1f, 0f, false)]       // along y counting the water in: empty at the start, not done
    [InlineData(100f, 100f, 100f, 1f, true, 1f, 1f, true)]    // ...and done when full
    [InlineData(200f, 100f, 100f, 2f, false, 1f, 1f, false)]  // along x: half the letter, half the full scale
    [InlineData(200f, 200f, 200f, 2f, false, 2f, 1f, true)]
    [InlineData(200f, 200f, 0f, 2f, false, 2f, 1f, false)]    // along x counting the missing water: full width, not done
    public void TheBarFollowsTheWaterAndTheLetterIsDoneOnlyWhenAllTheWaterIsIn(float length, float counted, float filled, float full, bool byY,
        float x, float y, bool done)
    {
        // The rows fit a scale of counted / length * full along the chosen axis, with the other
        // axis at 1: 200 long, 100 counted and full 2 give x = 1. Done follows filled, not the
        // scale: a reversed bar with 100 counted and 0 filled is at full size yet not done, and
        // with 0 counted and 100 filled it has shrunk to nothing and is done.
        var bar = ProgressBarController.Bar(length, counted, filled, full, byY);
        Assert.NotNull(bar);
        Assert.Equal(x, bar!.Value.Scale.X, 4);
        Assert.Equal(y, bar.Value.Scale.Y, 4);
        Assert.Equal(done, bar.Value.Done);
    }

    /// <summary>
    /// A length of zero gives null instead of a division by zero, so a caller has to test for null
    /// before it reads Scale or Done.
    /// </summary>
    [Fact]
    public void ALetterNotMeasuredYetShowsNoBarAndIsNotDone() => Assert.Null(ProgressBarController.Bar(0f, 0f, 0f, 1f, false));

    /// <summary>
    /// The rows show a band with two ends, not a single limit: 1.3 and 1.5 are adapted, while 1.2
    /// and 1 below it and 1.6 and 16:9 above it leave the camera where it was.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.3f, true)]
    [InlineData(1.2f, false)]
    [InlineData(1.6f, false)]
    [InlineData(16f / 9f, false)]
    [InlineData(1f, false)]
    public void ASquarerScreenMovesTheCameraAndBringsTheVehiclesNearerTheEdges(float aspect, bool narrow)
    {
        using var host = new EngineTestHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1080f;
        camera.Aspect = aspect;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -500f);
        var data = ScriptableAsset<CafeGameData>();
        // The constructor does all the work, so the camera must be tagged, sized and placed before
        // this line. Height is the orthographic size, which is half the view, and Width is that
        // times the aspect: 1.5 gives 1620.
        var service = new CameraService(data);
        Assert.Equal(1080f, service.Height);
        Assert.Equal(1080f * aspect, service.Width, 2);
        Assert.Equal(narrow ? new Vector3(95f, 0f, -500f) : new Vector3(0f, 0f, -500f), cameraObject.Transform.Position);
        // The offsets are read from the data asset that was passed in, because the service adapts
        // that object itself. A new asset for each row keeps the rows independent.
        Assert.Equal(narrow ? 100f : 400f, data.OffsetStart);
        Assert.Equal(narrow ? 400f : 600f, data.OffsetFinish);
    }

    /// <summary>A dispenser laid out as the game expects, with three umbrellas in the nested group.</summary>
    private static Transform Dispenser()
    {
        // Attaches with worldPositionStays false, so a node's local position does not depend on
        // where its parent stands.
        Transform Node(string name, Transform? parent, bool active = true)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.SetActive(active);
            return o.Transform;
        }
        // The order of creation is part of the layout, since nodes are found by child index: 0
        // Bases, 1 Tops, 2 Machine, 3 Cocktail.
        var d = Node("Dispenser", null);
        var bases = Node("Parts", Node("Bases", d));
        var tops = Node("Parts", Node("Tops", d));
        for (int i = 0; i < 3; i++)
        {
            // Every part gets its own height, so a part put back in another's place is noticed:
            // Base1 lies at -101 and Top1 at -51.
            Node("Base" + i, bases).LocalPosition = new Vector3(0f, -100f - i, 0f);
            var top = Node("Top" + i, tops);
            top.LocalPosition = new Vector3(0f, -50f - i, 0f);
            top.SceneObject.AddComponent<SpriteRenderer>();
        }
        Node("Machine", d);
        // Below the group the indexes are 0 Glass, 1 Juice, 2 Umbrella, 3 Tubes. The umbrellas
        // themselves sit two levels further down, in Holder and List.
        var group = Node("Group", Node("Cocktail", d));
        Node("Glass", group, false);
        var juice = Node("Juice", group, false);
        Node("Drink", juice).SceneObject.AddComponent<SpriteRenderer>();
        var umbrella = Node("Umbrella", group);
        var list = Node("List", Node("Holder", umbrella));
        for (int i = 0; i < 3; i++) Node("Umbrella" + i, list, false);
        Node("Cherry", umbrella, false);
        var tubes = Node("Tubes", group);
        Node("Tube0", tubes, false);
        Node("Tube1", tubes, false);
        return d;
    }

    /// <summary>
    /// The colours are drawn in here, so a test that wants a repeatable draw must seed
    /// Engine.Random before it calls this.
    /// </summary>
    private static (DesertController Desert, IngredientsColorControl Colors) Desert(Transform dispenser)
    {
        var colors = new IngredientsColorControl(Asset(new[] { Red, Green, Blue, Yellow }, new[] { 0f, 0.3f, 0.6f, 0.15f }));
        colors.Initialize();
        var pool = new DesertPool(dispenser);
        pool.Initialize();
        return (new DesertController(new DesertAnimationController(), dispenser, pool, colors), colors);
    }

    [Fact]
    public void EveryUmbrellaOfTheNestedGroupCanTopTheCocktailAndTheJuiceTakesTheFourthColour()
    {
        using var host = new EngineTestHost();
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        Engine.Random.InitState(5);
        var dispenser = Dispenser();
        var (desert, colors) = Desert(dispenser);
        // Walks Cocktail, Group, Umbrella, Holder, List.
        var list = dispenser.GetChild(3).GetChild(0).GetChild(2).GetChild(0).GetChild(0);
        var seen = new HashSet<int>();
        // One umbrella is picked per round; thirty rounds from a fixed seed are enough for all
        // three to turn up.
        for (int round = 0; round < 30; round++)
        {
            int finished = 0;
            desert.animationFinished += () => finished++;
            desert.EnableBase(DesertController.CocktailIndex);
            desert.EnableColor();
            host.Step(3);
            Assert.Equal(1, finished);
            var shown = Enumerable.Range(0, list.ChildCount).Where(i => list.GetChild(i).SceneObject.ActiveSelf).ToList();
            Assert.Single(shown);
            seen.Add(shown[0]);
            // The path is Cocktail, Group, Juice, Drink. Index 3 is the fourth drawn colour.
            Assert.Equal(colors.GetColor(3), dispenser.GetChild(3).GetChild(0).GetChild(1).GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color);
            // The reset has to hide the umbrella again, or the next round would find two shown and
            // could not tell which one it picked.
            desert.ResetDesert();
            Assert.All(Enumerable.Range(0, list.ChildCount), i => Assert.False(list.GetChild(i).SceneObject.ActiveSelf));
            desert.animationFinished -= () => finished++;
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(i => i));
    }

    [Fact]
    public void TheSameDessertTwiceReusesItsPartsAtTheirPlaces()
    {
        using var host = new EngineTestHost();
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        var dispenser = Dispenser();
        var (desert, colors) = Desert(dispenser);
        SceneObject? first = null;
        for (int stage = 0; stage < 2; stage++)
        {
            desert.EnableBase(1);
            desert.EnableColor();
            // The topping takes only the hue of its colour.
            Assert.Equal(colors.GetColorHue(1), desert.CurrentColor!.GetComponent<SpriteRenderer>()!.Material.GetFloat("_H"));
            var parent = desert.ReparentDesert();
            Assert.Equal(DesertController.TemporaryParentName, parent.SceneObject.Name);
            Assert.Same(parent, desert.CurrentBase!.Transform.Parent);
            // Moves and shrinks the temporary parent while the parts hang on it. Parts that kept
            // their world position on the way back would then miss the local positions checked
            // below.
            parent.Position = new Vector3(900f, 300f, 0f);
            parent.LocalScale = new Vector3(0.8f, 0.8f, 0.1f);
            desert.ResetDesert();
            Assert.Same(dispenser.GetChild(0).GetChild(0), desert.CurrentBase.Transform.Parent);
            Assert.Same(dispenser.GetChild(1).GetChild(0), desert.CurrentColor!.Transform.Parent);
            // Part 1 was placed at -100 - 1 and its topping at -50 - 1.
            Assert.Equal(new Vector3(0f, -101f, 0f), desert.CurrentBase.Transform.LocalPosition);
            Assert.Equal(new Vector3(0f, -51f, 0f), desert.CurrentColor.Transform.LocalPosition);
            Assert.False(desert.CurrentBase.ActiveSelf);
            Assert.False(desert.CurrentColor.ActiveSelf);
            Assert.Equal("Base1", desert.CurrentBase.Name);
            // The first pass remembers the base and the second must bring back the very same
            // object, not a copy.
            first ??= desert.CurrentBase;
            Assert.Same(first, desert.CurrentBase);
        }
    }

    /// <summary>The shipped dispenser clips call the fall sound on the dispenser where a part lands; the juice's pour
    /// lands nothing.</summary>
    [Theory]
    [InlineData(DesertAnimName.CafeIngrBase, 0.2f)]
    [InlineData(DesertAnimName.CafeIngrIngredient, 0.3f)]
    [InlineData(DesertAnimName.CocktailBase, 0.2f)]
    [InlineData(DesertAnimName.CocktailTube, 0.25f)]
    [InlineData(DesertAnimName.CocktailJuice, -1f)]
    public void ThePartsLandWithTheFallSoundTheDispenserClipsCall(DesertAnimName clip, float lands)
    {
        using var host = new EngineTestHost();
        using var content = new global::Yamzo.Tests.ShippedContent();
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        var dispenser = Dispenser();
        var animation = dispenser.SceneObject.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(Resources.Load<AnimationClip>("CafeGameResources/Clips/" + clip)!, clip.ToString());
        dispenser.SceneObject.AddComponent<DesertFallSound>();
        new SceneObject("Seen").AddComponent<SpriteRenderer>().Transform.SetParent(dispenser, false);
        host.Step();
        // The sound is looked up by name, so it counts as heard as soon as the audio system holds
        // it.
        bool Falls() => Tiko.ToolKit.Audio.Audio.FindSound(DesertFallSound.ClipName) is not null;
        new DesertAnimationController().PlayDesertAnimation(dispenser.SceneObject, clip);
        // -1 means not heard, the same value the juice row expects.
        float at = -1f;
        // Stops at the first frame with the sound, or after 1.3 seconds. The time is taken before
        // the current frame is added, so it can read up to one frame early, which the tolerance of
        // 0.05 has to cover.
        for (float t = 0f; t < 1.3f && at < 0f; t += host.FrameDelta)
        {
            host.Step();
            if (Falls()) at = t;
        }
        if (lands < 0f) Assert.Equal(-1f, at);
        else Assert.InRange(at, lands - 0.05f, lands + 0.05f);
    }

    [Fact]
    public void AGameLongerThanTheTemplatesUsesEachTemplateOnceBeforeAnyComesAgain()
    {
        using var host = new EngineTestHost();
        Engine.Random.InitState(2);
        var templates = ScriptableAsset<TransportData>();
        for (int i = 0; i < 3; i++) templates.Transports.Add(new SceneObject("Car" + i));
        var data = ScriptableAsset<CafeGameData>();
        // Five stages over three templates, so two of the pooled vehicles must repeat a template.
        data.GameplayStages = 5;
        var parent = new SceneObject("Transport").Transform;
        var pool = new TransportPool(data, parent, new DiContainer(), templates);
        pool.Initialize();
        Assert.Equal(5, pool.Pooled.Count);
        // Strips the suffix that cloning adds, which leaves the template's name to compare. The
        // first three must all differ.
        var names = pool.Pooled.Select(t => t.Name.Replace("(Clone)", "")).ToList();
        Assert.Equal(3, names.Take(3).Distinct().Count());
        Assert.All(pool.Pooled, t => Assert.False(t.ActiveSelf));
        Assert.All(pool.Pooled, t => Assert.Equal(TransportPool.PoolPosition, t.Transform.LocalPosition));
        var taken = Enumerable.Range(0, 5).Select(_ => pool.GetTransportFromPool()).ToList();
        Assert.Equal(5, taken.Distinct().Count());
        Assert.Same(taken[^1], pool.GetCurrentTransport());
        // The five pooled vehicles are all handed out, and a sixth request throws rather than
        // giving one out twice.
        Assert.Throws<InvalidOperationException>(() => pool.GetTransportFromPool());
    }
}
