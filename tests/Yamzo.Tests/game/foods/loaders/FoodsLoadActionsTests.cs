using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

/// <summary>Routines of plain objects, run by a component on a test object.</summary>
public sealed class TestRoutineHost : Behaviour, IRoutineRunner
{
    public static TestRoutineHost? Current;

    Routine IRoutineRunner.StartRoutine(IEnumerator routine) => StartRoutine(routine);

    void IRoutineRunner.StopRoutine(Routine? routine) => StopRoutine(routine);
}

public sealed class FoodLoaderTestInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        Container.Bind<IRoutineRunner>().FromInstance(TestRoutineHost.Current!);
    }
}

public sealed class FoodsLoadActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    // A food template: a polygon collider at the root, a head with a 3D collider and a leaf, and a
    // second body child that is a decoration.
    private static string Template(string id) => $$"""
        name: {{id}}
        components:
          - type: PolygonCollider2D
        children:
          - name: {{id}}_PERS
            tag: FoodBody
            children:
              - name: GOLOVA
                components:
                  - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/{{id}} }] }
                  - type: MeshFilter
                  - type: SphereCollider
                children:
                  - name: LEAF
                    transform: { position: [0.1, 0.2, 0] }
              - name: SHINE
                transform: { position: [0, 0.5, 0] }
        """;

    // An etalon: colliders and two machines at the root, a collider on the body, a tagger on the head.
    private static string Etalon(string id, bool active = true) => $$"""
        - name: {{id}}
          tag: Food
          active: {{(active ? "true" : "false")}}
          transform: { position: [{{id.Length}}, 1, 0] }
          components:
            - { type: BoxCollider, isTrigger: true, center: [1, 2, 3], size: [4, 5, 6] }
            - { type: PolygonCollider2D }
            - type: FsmComponent
              fsm: { name: Tap, states: [{ name: Idle }] }
            - type: FsmComponent
              fsm: { name: Drag, states: [{ name: Idle }] }
          children:
            - name: BODY
              components:
                - { type: CircleCollider2D, radius: 2 }
              children:
                - name: GOLOVA
                  components:
                    - { type: YZ1_SexTagger, thisGameElement: Apple }
        """;

    public FoodsLoadActionsTests()
    {
        var routines = new SceneObject("Routines");
        EngineObject.DontDestroyOnLoad(routines);
        TestRoutineHost.Current = routines.AddComponent<TestRoutineHost>();
        ProjectContext.InstallerNames = new() { nameof(FoodLoaderTestInstaller) };
        foreach (var id in new[] { "APPLE", "KIWI", "FIG" })
            foreach (var root in new[] { "", "StreamingAssets/AssetBundles/food1/" })
                kit.Content.Write($"{root}Resources/Looks/{id}.mat.yaml", "shader: Sprites/Default\ncolors: { _Color: \"#FF0000\" }\n");
    }

    public void Dispose() => kit.Dispose();

    private string Scene(params string[] etalons) => "- name: Etalons\n  children:\n" + Indent(string.Join("\n", etalons)) + "\n- name: Loaded\n  transform: { position: [0, -3, 0] }";

    private static string Indent(string s) => string.Join("\n", Array.ConvertAll(s.Split('\n'), l => "    " + l));

    private static SceneObject Named(string name) => SceneObject.Find(name)!;

    [Fact]
    public void TheCopyDesignMakesFoodsFromTheBundleWithTheEtalonsComponentsOnThreeLevels()
    {
        kit.Bundle("food1", ("assets/food1/apple.prefab", Template("APPLE")), ("assets/food1/kiwi.prefab", Template("KIWI")));
        kit.Run("""
            - { type: YZ3_QB_FoodsLoad, etalonsParent: { ref: Etalons }, loadFoodCount: 2, loadFoodToParent: { ref: Loaded }, noRandom: true }
            """, Scene(Etalon("APPLE"), Etalon("KIWI", active: false), Etalon("PLUM")), frames: 1);

        var loaded = Named("Loaded");
        Assert.Equal("APPLE,KIWI", LoaderTestKit.Names(loaded));
        Assert.Equal("PLUM,APPLE,KIWI", LoaderTestKit.Names(Named("Etalons"))); // used etalons go to the end
        Assert.Null(AssetBundle.GetLoaded("food1"));
        var apple = loaded.Transform.GetChild(0).SceneObject;
        Assert.Equal("Food", apple.Tag);
        Assert.False(loaded.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Tap", "Drag" }, apple.GetComponents<FsmComponent>().ConvertAll(f => f.FsmName));
        var body = apple.Transform.GetChild(0).SceneObject;
        Assert.Equal("BODY", body.Name);
        Assert.Equal(2f, body.GetComponent<CircleCollider2D>()!.Radius);
        var head = body.Transform.Find("GOLOVA")!.SceneObject;
        Assert.Null(head.GetComponent<YZ1_SexTagger>());
        Assert.True(head.GetComponent<MeshRenderer>().IsAlive(), "the template's look stays");

        kit.Host.Step(1); // the box collider replaces the template's polygon one frame later
        Assert.Null(head.GetComponent<Collider>()); // the etalon's head had no 3D collider
        Assert.Null(apple.GetComponent<PolygonCollider2D>());
        var box = apple.GetComponent<BoxCollider>()!;
        Assert.Equal((true, new Vector3(1, 2, 3), new Vector3(4, 5, 6)), (box.IsTrigger, box.Center, box.Size));
    }

    [Fact]
    public void AFoodMissingFromTheBundleIsLoggedAndStillUsesItsPick()
    {
        kit.Bundle("food1", ("assets/food1/apple.prefab", Template("APPLE")));
        kit.Run("""
            - { type: YZ3_QB_FoodsLoad, etalonsParent: { ref: Etalons }, loadFoodCount: 2, loadFoodToParent: { ref: Loaded }, noRandom: true }
            """, Scene(Etalon("PLUM"), Etalon("APPLE")));

        Assert.Equal("APPLE", LoaderTestKit.Names(Named("Loaded")));
        Assert.Equal("PLUM,APPLE", LoaderTestKit.Names(Named("Etalons")));
        Assert.True(kit.Logged(LogLevel.Error, "YZ3_QB_FoodsLoad : Food with name plum.prefab do not found in bundle "));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public void NothingLoadsForACountBelowOneMoreFoodsThanEtalonsOrNoBundle(int count, int bundles)
    {
        if (bundles > 0) kit.Bundle("food1", ("assets/food1/apple.prefab", Template("APPLE")));
        var machine = kit.Run($$"""
            - { type: YZ3_QB_FoodsLoad, etalonsParent: { ref: Etalons }, loadFoodCount: {{count}}, loadFoodToParent: { ref: Loaded } }
            """, Scene(Etalon("APPLE"), Etalon("KIWI")));

        Assert.Equal("", LoaderTestKit.Names(Named("Loaded")));
        Assert.Equal("Done", machine.ActiveStateName);
    }

    [Theory]
    [InlineData("YZ1_QB_FoodsLoad", "Prefabs/_FOOD/")]
    [InlineData("QB_FoodsLoad", "Prefabs/_FOOD/")]
    [InlineData("YZ3_QB_FoodsLoadLegacy", "bundle")]
    public void TheCompletionDesignDressesTheEtalonsAndMovesThemKeepingTheirPlace(string action, string from)
    {
        foreach (var id in new[] { "APPLE", "FIG" })
        {
            if (from == "bundle") continue;
            kit.Resource(from + id, Template(id));
        }
        if (from == "bundle") kit.Bundle("food1", ("assets/food1/apple.prefab", Template("APPLE")), ("assets/food1/fig.prefab", Template("FIG")));
        kit.Run($$"""
            - { type: {{action}}, etalonsParent: { ref: Etalons }, loadFoodCount: 2, loadFoodToParent: { ref: Loaded } }
            """, Scene(Etalon("APPLE"), Etalon("FIG")));

        var loaded = Named("Loaded");
        Assert.Equal(2, loaded.Transform.ChildCount);
        Assert.Equal(0, Named("Etalons").Transform.ChildCount);
        var apple = SceneObject.Find("Loaded/APPLE")!;
        Assert.Equal(new Vector3(5, 1, 0), apple.Transform.Position);
        var body = apple.Transform.GetChild(0);
        Assert.Equal("FoodBody", body.SceneObject.Tag);
        Assert.Equal("BODY,SHINE", string.Join(",", body.SceneObject.Name, body.GetChild(1).SceneObject.Name));
        var head = body.Find("GOLOVA")!;
        Assert.StartsWith("APPLE", head.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name, StringComparison.Ordinal);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), head.Find("LEAF")!.LocalPosition);
        Assert.True(head.SceneObject.GetComponent<MeshFilter>().IsAlive());
    }

    [Fact]
    public void ACompletionWithoutATemplateLeavesTheEtalonAndNoRandomPicksItAgain()
    {
        kit.Resource("Prefabs/_FOOD/FIG", Template("FIG"));
        kit.Run("""
            - { type: YZ1_QB_FoodsLoad, etalonsParent: { ref: Etalons }, loadFoodCount: 2, loadFoodToParent: { ref: Loaded }, noRandom: true }
            """, Scene(Etalon("PLUM"), Etalon("FIG")));

        Assert.Equal("", LoaderTestKit.Names(Named("Loaded")));
        Assert.Equal("PLUM,FIG", LoaderTestKit.Names(Named("Etalons")));
        Assert.Null(SceneObject.Find("Etalons/PLUM")!.Transform.GetChild(0).Find("GOLOVA")!.SceneObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void SeriesTwoTakesTheLookOneLevelDeeperAndRestoresTheEtalonsScale()
    {
        kit.Resource("Prefabs/FOOD/KIWI", """
            name: KIWI
            children:
              - name: KIWI_BODY
                children:
                  - name: LOOK
                    components:
                      - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/KIWI }] }
                      - type: MeshFilter
                  - name: SPOTS
                    transform: { position: [0, 0.3, 0] }
            """);
        kit.Run("""
            - { type: YZ2_QB_FoodsLoad, NamesParent: { ref: Etalons }, NamesCount: 1, SceneObjectsParent: { ref: Loaded } }
            """, "- name: Etalons\n  children:\n    - name: KIWI\n      transform: { scale: [2, 2, 1] }\n      children:\n        - name: E\n          children:\n            - name: LOOK\n- name: Loaded");

        var kiwi = SceneObject.Find("Loaded/KIWI")!;
        Assert.Equal(new Vector3(2, 2, 1), kiwi.Transform.LocalScale);
        var body = kiwi.Transform.GetChild(0);
        Assert.Equal("KIWI_BODY", body.SceneObject.Name);
        Assert.True(body.GetChild(0).SceneObject.GetComponent<MeshRenderer>().IsAlive());
        Assert.Equal("SPOTS", body.GetChild(1).SceneObject.Name);
        Assert.Equal(new Vector3(0, 0.3f, 0), body.GetChild(1).LocalPosition);
    }
}
