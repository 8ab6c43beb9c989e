/*
 * Measures one engine frame once the map's components have come to rest. Setup prepares what they
 * read before creating them: the shipped template, a written order asset, the player preferences
 * and the container's bindings. It then creates the objects and runs 120 frames, so start-up work
 * is over before measuring. Frame only steps the loop, and the Row parameter tells the cost of the
 * category row apart from that of the tilted object and the parallax pair.
 */
using System.Collections;
using System.Linq;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.State;
using Zoriri;
using Zoriri.Data;

namespace Benchmarks;

/// <summary>
/// Lets a scene component serve as the container's routine runner, by passing requests on to the
/// routines it inherits from Behaviour.
/// </summary>
public sealed class BenchRoutines : Behaviour, IRoutineRunner
{
    /// <summary>
    /// The explicit implementation cannot be called by its plain name, so this call reaches the
    /// inherited method and does not recurse.
    /// </summary>
    Routine IRoutineRunner.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    void IRoutineRunner.StopRoutine(Routine? routine)
    {
        // Stopping a null routine does nothing, as the interface permits null.
        if (routine is not null) StopRoutine(routine);
    }
}

/// <summary>A steady frame of the map's category row (the shipped template with thirteen categories, at rest
/// after it started) together with a tilted object and a parallax pair. Target: the frame allocates nothing.</summary>
[MemoryDiagnoser]
public class MapRowBenchmark
{
    private EngineTestHost host = null!;
    private ContentFolder content = null!;

    [Params(true, false)]
    public bool Row;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        // The test device's record of every draw is bookkeeping a window does not do: not part of the frame.
        ((NullGraphicsDevice)Graphics.Device).RecordDraws = false;
        Resources.SetContentRoot(RepositoryContent.Folder);
        // Loaded while the repository's folder is the content root, before the written folder is
        // put to use.
        var template = Resources.Load<SceneObject>("Prefabs/MAP/Pagination")!;
        content = new ContentFolder().Use();
        string names = string.Join(", ", Enumerable.Range(1, 13).Select(i => "C" + i));
        // Two hex digits from i * 10 keep each colour six digits long: 1 gives #0A6040 and 13
        // gives #826040.
        string colours = string.Join(", ", Enumerable.Range(1, 13).Select(i => "\"#" + (i * 10).ToString("X2") + "6040\""));
        string pairs = string.Join(", ", Enumerable.Range(1, 13).Select(i => "[0, 0]"));
        content.Write("Resources/GamesOrder.asset.yaml",
            $"type: GamesOrder\nvs: [G0]\ncategory: [{names}]\ncategoryColor: [{colours}]\ncolorsInHSV: [{pairs}]\niconPos: [{pairs}]\n");
        // Gives the order 1_2_3 up to 13, matching the thirteen names, colours and pairs written
        // above; change the counts together.
        Zoriri.PlayerPrefs.SetString(PaginationControl.InterestsOrderKey, string.Join("_", Enumerable.Range(1, 13)));
        Zoriri.PlayerPrefs.SetInt("map_isFavourites", 1);
        Zoriri.PlayerPrefs.SetString("Roror/Favourites", "3S=2");
        IconsPool.Cartoons = new CartoonMapEntries();

        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        app.currentLang = VorlinAppUILang.en;
        // Bound before the row is instantiated and before any frame runs, so the services are
        // there when components ask for them.
        var container = ProjectContext.Instance.Container;
        container.Bind<IFavouriteGames>().FromInstance(new FavouriteGames(new AssetProvider()));
        container.Bind<IRoutineRunner>().FromInstance(host.Add<BenchRoutines>("routines"));
        container.Bind<AppState>().FromInstance(app);

        if (Row) EngineObject.Instantiate(template);
        host.Add<QB_AccelerometerIconsMover>("Tilted");
        var parallax = host.Add<QD_Paralax>("Parallax");
        parallax.backObject = new SceneObject("Back");
        parallax.mainObject = new SceneObject("Main");
        parallax.distance = 4f;
        // Scripted once from the next frame on, which leaves the measured method with no input to
        // supply.
        host.Script.Tilt(new Vector3(0.2f, 0f, -1f), host.NextFrame, 1_000_000);
        host.Step(120); // started, the title set, the colour settled
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Steps the loop directly with a fixed 1/60 s, so nothing the host's own Step may add is
    /// counted.
    /// </summary>
    [Benchmark]
    public void Frame() => EngineLoop.Current.Step(1f / 60f);
}
