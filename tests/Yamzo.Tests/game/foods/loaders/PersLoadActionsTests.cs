/*
 * Runs the character-loading actions in a one-state machine and checks what they leave in the
 * scene. The constructor writes the material and machine template that the yaml below refers to; a
 * test adds its character templates, passes the action and scene to `kit.Run`, then finds the
 * results by name. Content has to be written before `Run`, since that call loads the scene and
 * steps the frames in which the action works. xUnit builds a new instance for each case, so the
 * kit and its content folder are not shared between cases.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

public sealed class PersLoadActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public PersLoadActionsTests()
    {
        // The head in `Character` names this material as Looks/Fur, and the model in the first
        // test names the machine as Fsm/Pers, so both are written ahead of any scene.
        kit.Content.Write("Resources/Looks/Fur.mat.yaml", "shader: Sprites/Default\n");
        kit.Content.Write("Resources/Fsm/Pers.fsm.yaml", "states:\n  - name: Idle\n");
    }

    public void Dispose() => kit.Dispose();

    // A character template: a tagged root, its body with the head (look and two decorations), the
    // body control and the head decorations (the first one is not a decoration).
    private static string Character(string id) => $$"""
        name: {{id}}
        tag: Animal
        children:
          - name: {{id}}_BODY
            children:
              - name: GOLOVA
                components:
                  - { type: MeshRenderer, sharedMaterials: [{ asset: Looks/Fur }, { asset: Looks/Fur }] }
                  - type: MeshFilter
                children:
                  - { name: EAR_L, transform: { position: [-1, 1, 0] } }
                  - { name: EAR_R, transform: { position: [1, 1, 0] } }
              - name: BODY_CONTROL
                transform: { position: [0, -2, 0] }
              - name: HEAD
                children:
                  - name: BASE
                  - name: HAT
        """;

    /// <summary>
    /// The folder is joined to the id as it stands, so it has to end with a slash.
    /// </summary>
    private void Templates(string folder) { foreach (var id in PersNames.All) kit.Resource(folder + id, Character(id)); }

    /// <summary>
    /// The nodes under PERS are bare: no renderer, no children, and no BODY_CONTROL. Whatever a
    /// test finds there beyond these names was therefore put there by the loader. PANDA stands at x
    /// = 3 so that keeping the etalon's place can be told from a reset to the origin.
    /// </summary>
    private const string Etalons = """
        - name: Etalons
          children:
            - name: PANDA
              transform: { position: [3, 0, 0] }
              children:
                - name: PERS
                  children:
                    - name: GOLOVA
                    - name: HEAD
                    - name: HEAD_CONTROL
        - name: Loaded
        """;

    [Fact]
    public void SevenCharactersAreMadeOneAFrameEachOnceWithTheModelsColliderAndMachines()
    {
        Templates("Prefabs/_ANIMALS/");
        // The model carries one component of each kind that matters: a 2D collider and a machine,
        // which must reach the characters, and a 3D collider, which must not.
        kit.Run("""
            - { type: QD_LoadPers, sceneObjectsParent: { ref: Place }, count: 7, templateObject: { ref: Model } }
            """, """
            - name: Place
            - name: Model
              components:
                - { type: BoxCollider2D, size: [2, 3], offset: [0.5, 0] }
                - { type: BoxCollider, size: [9, 9, 9] }
                - { type: FsmComponent, template: Fsm/Pers }
            """, frames: 2);
        var place = SceneObject.Find("Place")!;
        // Taken after the two frames of `Run`, before the further ten that let the loading end.
        int early = place.Transform.ChildCount;
        kit.Host.Step(10);

        // A range, as only the spreading over frames matters here: loading all at once would
        // already show 7.
        Assert.InRange(early, 1, 3);
        var made = place.Transform.Children.Select(c => c.SceneObject).ToList();
        // Both sides are sorted because the order of making is left open. Equal sorted lists still
        // rule out a missing or a repeated character.
        Assert.Equal(PersNames.All.OrderBy(n => n), made.Select(m => m.Name).OrderBy(n => n));
        foreach (var pers in made)
        {
            // The template root is tagged Animal, so this tag can only have been set after the
            // template was made.
            Assert.Equal("_ANIMALS/" + pers.Name, pers.Tag);
            Assert.Equal(new Vector2(2, 3), pers.GetComponent<BoxCollider2D>()!.Size);
            Assert.Null(pers.GetComponent<BoxCollider>());
            Assert.Equal("Pers", pers.GetComponent<FsmComponent>()!.Template!.Name);
        }
        Assert.Equal("Go", SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.ActiveStateName); // it never finishes
    }

    [Fact]
    public void MoreThanSevenCharactersMakeTheSevenThereAreAndSaySo()
    {
        Templates("Prefabs/_ANIMALS/");
        // Twelve frames leave room for seven characters at one a frame, so a count of 7 is a limit
        // reached and not a loading cut short.
        kit.Run("""
            - { type: QD_LoadPers, sceneObjectsParent: { ref: Place }, count: 9, templateObject: { ref: Model } }
            """, "- name: Place\n- name: Model", frames: 12);

        Assert.Equal(7, SceneObject.Find("Place")!.Transform.ChildCount);
        Assert.True(kit.Logged(LogLevel.Warning, "9 characters asked, 7 exist"));
    }

    [Theory]
    [InlineData("QB_PersLoad", false)]
    [InlineData("QB_PersLoad", true)]
    [InlineData("YZ3_QB_PersLoad", false)]
    public void AnEtalonIsDressedWithTheHeadItsDecorationsAndUnlessHeadOnlyTheBody(string action, bool headOnly)
    {
        Templates("Prefabs/_ANIMALS/");
        // One etalon and a count of 1 leave the draw a single outcome, so no seed is needed.
        kit.Run($$"""
            - { type: {{action}}, NamesParent: { ref: Etalons }, NamesCount: 1, SceneObjectsParent: { ref: Loaded }, isHeadOnly: {{(headOnly ? "true" : "false")}} }
            """, Etalons);

        var panda = SceneObject.Find("Loaded/PANDA")!;
        Assert.Equal("Animal", panda.Tag);
        Assert.Equal(new Vector3(3, 0, 0), panda.Transform.Position);
        var head = panda.Transform.Find("PERS/GOLOVA")!;
        Assert.Equal(2, head.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials.Length);
        // The etalon's GOLOVA has no children, so both ears come from the template, and the
        // position checked next shows that they keep their template offsets.
        Assert.Equal("EAR_L,EAR_R", LoaderTestKit.Names(head.SceneObject));
        Assert.Equal(new Vector3(1, 1, 0), head.GetChild(1).LocalPosition);
        var decorations = panda.Transform.Find("PERS/HEAD")!;
        // The template's HEAD holds BASE and HAT; only HAT arrives, since the first child is left
        // out. The tag is that of the template's root, set on this node as well.
        Assert.Equal(("Animal", "HAT"), (decorations.SceneObject.Tag, LoaderTestKit.Names(decorations.SceneObject)));
        // For a head-only load `Find` gives null, and the null-conditional access turns that into
        // the expected null name.
        Assert.Equal(headOnly ? null : "BODY_CONTROL", panda.Transform.Find("PERS/BODY_CONTROL")?.SceneObject.Name);
        if (action == "YZ3_QB_PersLoad")
        {
            Assert.Equal(new Vector3(0, 0, -80), head.LocalPosition);
            Assert.Equal(new Vector3(0, -36.95f, -300), panda.Transform.Find("PERS/HEAD_CONTROL")!.LocalPosition);
        }
    }

    [Fact]
    public void TheNewLoaderFindsTheCharacterIdInsideTheEtalonsNameInTheAnimalsBundle()
    {
        kit.Content.Write("StreamingAssets/AssetBundles/animals/Resources/Looks/Fur.mat.yaml", "shader: Sprites/Default\n");
        // Only the tiger is in the bundle, under a lower-case asset name, while the etalon is
        // called TIGER_PERS_CONTROL. The lion drawn beside it has nothing to load.
        kit.Bundle("animals", ("assets/animals/tiger.prefab", Character("TIGER")));
        // The etalons are drawn at random: a draw that takes the lion twice would load no tiger.
        Engine.Random.InitState(1);
        kit.Run("""
            - { type: QB_PersLoadNew, NamesParent: { ref: Etalons }, NamesCount: 2, SceneObjectsParent: { ref: Loaded } }
            """, """
            - name: Etalons
              children:
                - name: TIGER_PERS_CONTROL
                  children: [{ name: PERS, children: [{ name: GOLOVA }, { name: HEAD }] }]
                - name: LION_PERS_CONTROL
            - name: Loaded
            """);

        // The failed lion leaves no empty etalon behind; it shows only in the error log.
        Assert.Equal("TIGER_PERS_CONTROL", LoaderTestKit.Names(SceneObject.Find("Loaded")!));
        Assert.Equal("EAR_L,EAR_R", LoaderTestKit.Names(SceneObject.Find("Loaded/TIGER_PERS_CONTROL/PERS/GOLOVA")!));
        Assert.True(kit.Logged(LogLevel.Error, "DoGetRandomChild loadedOb name LION_PERS_CONTROL"));
    }

    [Theory]
    [InlineData("QB_PersLoad", true)]
    [InlineData("YZ2_QB_PersLoad", false)]
    public void ACountBelowOneLoadsNothing(string action, bool warns)
    {
        // The templates exist, so an empty result comes from the count and not from missing
        // content.
        Templates("Prefabs/_ANIMALS/");
        kit.Run($$"""
            - { type: {{action}}, NamesParent: { ref: Etalons }, NamesCount: 0, SceneObjectsParent: { ref: Loaded } }
            """, Etalons);

        Assert.Equal("", LoaderTestKit.Names(SceneObject.Find("Loaded")!));
        // Compares in both directions: the first action has to warn, the second has to stay
        // silent.
        Assert.Equal(warns, kit.Logged(LogLevel.Warning, "Empty parent"));
    }

    [Fact]
    public void SeriesTwoCopiesTheLookLevelByLevelOnlyWhereTheChildCountsAgree()
    {
        // One child on each level: DOG has A, A has A1. The etalon below has one child X, but X
        // has two. The counts agree at the root (1 and 1), so X takes A's look despite the other
        // name; they differ below (1 and 2), so X1 gets nothing.
        kit.Resource("Prefabs/PERS/DOG", """
            name: DOG
            components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Fur }] }, { type: MeshFilter }]
            children:
              - name: A
                components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Fur }] }, { type: MeshFilter }]
                children: [{ name: A1, components: [{ type: MeshRenderer }, { type: MeshFilter }] }]
            """);
        kit.Run("""
            - { type: YZ2_QB_PersLoad, NamesParent: { ref: Etalons }, NamesCount: 1, SceneObjectsParent: { ref: Loaded } }
            """, """
            - name: Etalons
              children:
                - name: DOG
                  transform: { scale: [3, 3, 3] }
                  children: [{ name: X, children: [{ name: X1 }, { name: X2 }] }]
            - name: Loaded
            """);

        var dog = SceneObject.Find("Loaded/DOG")!;
        // The etalon's scale of 3 does not survive the loading.
        Assert.Equal(Vector3.One, dog.Transform.LocalScale);
        Assert.True(dog.GetComponent<MeshRenderer>().IsAlive());
        Assert.True(dog.Transform.Find("X")!.SceneObject.GetComponent<MeshRenderer>().IsAlive());
        Assert.Null(dog.Transform.Find("X/X1")!.SceneObject.GetComponent<MeshRenderer>());
    }
}
