/*
 * Steps the MapIconsPreload component frame by frame and checks what it builds, in which order,
 * and where the result is kept. It first loads the paths in its templates list, which stay with
 * Resources, and then the small place and icons, which go into IconsPool.templatesCache. Left
 * counts what is still to do, and the component disables itself when the work is finished, which
 * is what the tests wait for. A last test reads the shipped logo scene as YAML and compares its
 * list with the windows the survey factory uses.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The map's templates built while the logo shows, one a frame: the map scene's own parts, then the small icons
/// into the cache the map's rows take them from (the place template first, other sizes left alone); a damaged icon is
/// reported and remembered as absent, a damaged part left to the map's build.</summary>
public sealed class MapIconsPreloadTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new ContentFolder().Use();

    public MapIconsPreloadTests()
    {
        // Three of these files are work for the preload: the S place and the two S icons. The
        // picture beside icon 3 is no template, and the L icon has another size, so neither may be
        // counted.
        content.Write("Resources/Prefabs/MAP/PLACES_CONTAINER/S.template.yaml", "name: PlaceS\nchildren:\n  - name: Anchor\n");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/12.template.yaml", "name: Pizza\n");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/3.template.yaml", "name: Soup\n");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/3.svg", "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'/>");
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/L/12.template.yaml", "name: BigPizza\n");
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void EachFrameBuildsOneSmallTemplateUntilAllAreCachedAndTheMapTakesTheSameOnes()
    {
        var preload = host.Create("Preload").AddComponent<MapIconsPreload>();
        host.Step();
        Assert.Equal(new[] { "Prefabs/MAP/PLACES_CONTAINER/S" }, IconsPool.templatesCache.Keys);
        // One frame has built the place, and of the three templates the two icons remain.
        Assert.Equal(2, preload.Left);

        // The 60 frames are an upper bound that keeps a preload which never finishes from hanging
        // the test; the next line then fails.
        host.StepUntil(() => !preload.Enabled, 60);
        Assert.False(preload.Enabled);
        Assert.Equal(0, preload.Left);
        // Icon 12 comes before icon 3, as text order has it, not number order.
        Assert.Equal(
            new[] { "Prefabs/MAP/PLACES_CONTAINER/S", "Prefabs/MAP/ICONS_CONTAINER/S/12", "Prefabs/MAP/ICONS_CONTAINER/S/3" },
            IconsPool.templatesCache.Keys.ToArray());
        // A failed template would be cached as null under its key, so the keys alone do not show
        // that the loads succeeded.
        Assert.All(IconsPool.templatesCache.Values, t => Assert.NotNull(t));
        Assert.DoesNotContain(IconsPool.templatesCache.Keys, k => k.Contains("/L/"));

        // The map's rows find the very template the preload built.
        var cached = IconsPool.templatesCache["Prefabs/MAP/ICONS_CONTAINER/S/12"];
        var place = IconsPool.CreateAdditionalIco("12S");
        Assert.Equal("Pizza", place.Transform.GetChild(0).GetChild(0).SceneObject.Name);
        // Creating the place must not have replaced the cached template: the same object is still
        // returned.
        Assert.Same(cached, IconsPool.LoadTemplateWithCache("Prefabs/MAP/ICONS_CONTAINER/S/12"));
    }

    [Fact]
    public void TheMapsOwnPartsComeFirstAndTheMapsInstancesAreTheTemplatesBuiltThen()
    {
        content.Write("Resources/Prefabs/MAP/Bar.template.yaml", "name: Bar\nchildren:\n  - name: Lock\n");
        // The broken part is put first in the list, to show that it uses up its frame and the next
        // part still gets its turn.
        content.Write("Resources/Prefabs/MAP/Broken.template.yaml", "name: Broken\nchildren: [\n");
        var preload = host.Create("Preload").AddComponent<MapIconsPreload>();
        preload.templates = new() { "Prefabs/MAP/Broken", "Prefabs/MAP/Bar" };
        // Two frames for two parts: the pool's cache is still empty, and Left is down to the place
        // and two icons, 3.
        host.Step(2);
        Assert.Empty(IconsPool.templatesCache);
        Assert.Equal(3, preload.Left);
        host.StepUntil(() => !preload.Enabled, 60);
        // The parts are not in this cache; it holds just the place and the two icons.
        Assert.Equal(3, IconsPool.templatesCache.Count);

        // A scene naming the part as an instance is given a copy of the template already built.
        var bar = Resources.Load<SceneObject>("Prefabs/MAP/Bar");
        // The scene names its object UI and refers to Bar as the instance. Finding the child Lock
        // under UI shows that the template's content arrived, and the same Bar object before and
        // after shows that it was not built again.
        content.Write("Scenes/Map.scene.yaml", "objects:\n  - name: UI\n    instance: Prefabs/MAP/Bar\n");
        SceneManager.LoadScene("Map");
        host.Step();
        Assert.Same(bar, Resources.Load<SceneObject>("Prefabs/MAP/Bar"));
        Assert.Equal("Lock", EngineObject.FindObjectsOfType<Transform>().Single(t => t.SceneObject.Name == "UI").GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void ADamagedTemplateIsReportedAndRememberedAsAbsentWhileTheOthersLoad()
    {
        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        // Overwrites the constructor's good icon 12 with unreadable YAML before the preload exists
        // to read it.
        content.Write("Resources/Prefabs/MAP/ICONS_CONTAINER/S/12.template.yaml", "name: Pizza\nchildren: [\n");
        var preload = host.Create("Preload").AddComponent<MapIconsPreload>();
        host.StepUntil(() => !preload.Enabled, 60);

        Assert.False(preload.Enabled);
        // The indexer throws for a key that is missing, so a null here means the failure was
        // stored. The map's rows then treat the icon as absent without reading the file again.
        Assert.Null(IconsPool.templatesCache["Prefabs/MAP/ICONS_CONTAINER/S/12"]);
        Assert.NotNull(IconsPool.templatesCache["Prefabs/MAP/ICONS_CONTAINER/S/3"]);
        Assert.Contains(log.Lines, l => l.Text.Contains("Prefabs/MAP/ICONS_CONTAINER/S/12 does not load"));
    }
}

/// <summary>The shipped logo builds the survey's windows too: the shell's forms take them when its services start, right
/// after the logo, where building them cost 23-35 ms of one frame.</summary>
public sealed class ShippedLogoPreloadTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Uses the shipped content instead of a folder written by the test, since the subject is the
    /// list in the real scene.
    /// </summary>
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void TheLogoBuildsEverySurveyWindowTheSurveyFactoryTakes()
    {
        var file = System.IO.Path.Combine(content.Root, "Scenes", "ZUVLogo.scene.yaml");
        var scene = (YamlDotNet.RepresentationModel.YamlMappingNode)ContentYaml.ParseFile(file, "Scenes/ZUVLogo.scene.yaml")!;
        // Objects without components are dropped first, because reading the missing key would
        // throw. Single then requires exactly one preload component in the whole scene.
        var preload = ((YamlDotNet.RepresentationModel.YamlSequenceNode)scene["objects"]).Cast<YamlDotNet.RepresentationModel.YamlMappingNode>()
            .Where(o => o.Children.ContainsKey("components"))
            .SelectMany(o => ((YamlDotNet.RepresentationModel.YamlSequenceNode)o["components"]).Cast<YamlDotNet.RepresentationModel.YamlMappingNode>())
            .Single(c => c["type"].ToString() == nameof(MapIconsPreload));
        var templates = ((YamlDotNet.RepresentationModel.YamlSequenceNode)preload["templates"]).Select(t => t.ToString()).ToList();

        // The factory's templates are turned back into their resource paths, the form in which the
        // scene lists them.
        var windows = Common.Scripts.Modules.Survey.SurveyFactory.ShippedTemplates().Select(t => Resources.PathOf(t)).ToList();
        // Assert.All passes on an empty list, so without this line a factory that gave no windows
        // would go unnoticed.
        Assert.NotEmpty(windows);
        // Checked in one direction: a survey window missing from the scene's list fails, while the
        // list may hold other templates too.
        Assert.All(windows, w => Assert.Contains(w, templates));
    }
}
