/*
 * Checks three Halloween actions by letting a one-action state machine run them in a freshly
 * written scene. Run overwrites the same scene file, loads it, steps the host twice and returns
 * the machine; reaching state Done means the action finished. The tests then read the outcome from
 * materials, scene objects, the sound or a global variable. The constructor writes the skin
 * material and starts the pointer layer first, because the test character uses that skin and the
 * bullet is aimed by the pointer.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.LegacyInput;
using Xunit;

namespace Zoriri.Tests;

/// <summary>The Halloween scenes' ghost look, bullets fired at the pointer and fanfares started above the view.</summary>
public sealed class HalloweenLooksAndShotsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    // A camera at (100, 50) showing 1000 above and below its centre on the 800 by 600 test screen.
    private const string Camera = """
          - name: Main Camera
            tag: MainCamera
            transform: { position: [100, 50, -10] }
            components:
              - { type: Camera, orthographic: true, orthographicSize: 1000 }
              - { type: AudioListener }
        """;

    public HalloweenLooksAndShotsTests()
    {
        kit.Content.Write("Resources/Looks/Skin.mat.yaml", "shader: Sprites/Default\ncolors: { _Color: \"#FF8080\" }\n");
        _ = InputMT.Instance;
        kit.Host.Step(); // the pointer layer starts (at the screen's centre) before any scene
        FoodsTestApp.Start(kit.Host, Tiko.ToolKit.VorlinAppUILang.en);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>Loads a scene of the camera, the given objects and "Holder/Runner", whose machine runs one action.</summary>
    private FsmComponent Run(string action, string objects = "", float holderZ = 0)
    {
        // Inserted text is not re-indented, so objects must come with its list items two spaces
        // in, level with Holder. Runner's own z of 900 lies far from Holder's, which exposes a
        // depth taken from the wrong transform.
        kit.Content.Write("Scenes/Halloween.scene.yaml", $$"""
            objects:
            {{Camera}}
            {{objects}}
              - name: Holder
                transform: { position: [0, 0, {{holderZ}}] }
                children:
                  - name: Runner
                    transform: { position: [0, 0, 900] }
                    components:
                      - type: FsmComponent
                        fsm:
                          states:
                            - { name: Go, actions: [{{action}}], transitions: { FINISHED: Done } }
                            - name: Done
            """);
        SceneManager.LoadScene("Halloween");
        kit.Host.Step(2);
        return SceneObject.Find("Holder/Runner")!.GetComponent<FsmComponent>()!;
    }

    /// <summary>
    /// The children text is spliced into a YAML flow list, so it must be comma-separated { } items;
    /// an empty string gives an empty list.
    /// </summary>
    private static string Mesh(string name, string children = "") => $$"""
        - name: {{name}}
          components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }, { type: MeshFilter }]
          children: [{{children}}]
        """;

    // The root's first child holds the body (its first child) and the hair box (its second child).
    private static readonly string Character = $$"""
          - name: Ghost
            children:
              - name: RIG
                children:
        {{Indent(Mesh("BODY", "{ name: GOLOVA_TOP, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }, { name: HAND, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }, { name: HAIR_ON_BODY, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }"), 10)}}
        {{Indent(Mesh("HAIRS", "{ name: LONG_HAIR, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }, { name: BOW, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }, { name: GOLOVA_CAP, components: [{ type: MeshRenderer, sharedMaterials: [{ asset: Looks/Skin }] }] }, { name: HAIR_BARE }"), 10)}}
        """;

    /// <summary>
    /// Indents the first line too, because the calls inside Character stand at column 0; 10 spaces
    /// put the parts under RIG's children.
    /// </summary>
    private static string Indent(string text, int spaces) => string.Join("\n", Array.ConvertAll(text.Split('\n'), l => new string(' ', spaces) + l));

    private static Material LookOf(string path) => SceneObject.Find("Ghost/RIG/" + path)?.GetComponent<MeshRenderer>()?.SharedMaterial!;

    /// <summary>
    /// The skin's #FF8080 has red 1 and green 128 / 255 = 0.502, rounded to 0.5. The ghost shader
    /// keeps that colour, while makeNormal ends with red and green at 0.
    /// </summary>
    [Theory]
    [InlineData(false, "TikoUber/RGBA/TC/Blend: Alpha", 1f, 0.5f)]
    [InlineData(true, "Unlit/AndroidTransparentMarlo", 0f, 0f)]
    public void The_ghost_look_reaches_the_body_its_heads_and_the_hair_and_nothing_else(bool makeNormal, string shader, float red, float green)
    {
        var runner = Run($"{{ type: Halloween_MakeGhost, sceneObject: {{ ref: Ghost }}, makeNormal: {(makeNormal ? "true" : "false")} }}", Character);

        Assert.Equal("Done", runner.ActiveStateName);
        foreach (var changed in new[] { "BODY", "BODY/GOLOVA_TOP", "HAIRS/LONG_HAIR" })
        {
            var look = LookOf(changed);
            Assert.Equal((changed, shader, red, green, 1f), (changed, look.Shader.Name, look.Color.R, MathF.Round(look.Color.G, 2), look.Color.A));
        }
        // HAIR_ON_BODY and GOLOVA_CAP have matching names in the wrong box: a head counts only
        // under BODY and hair only under HAIRS. HAIR_BARE has no renderer, yet the machine must
        // still reach Done.
        foreach (var kept in new[] { "BODY/HAND", "BODY/HAIR_ON_BODY", "HAIRS", "HAIRS/BOW", "HAIRS/GOLOVA_CAP" })
            Assert.Equal((kept, "Sprites/Default"), (kept, LookOf(kept)?.Shader.Name));
        // The renderers refer to this shared asset, so the new look must go onto other materials;
        // editing it in place would change the skin for its other users.
        var asset = Resources.Load<Material>("Looks/Skin")!;
        Assert.Equal(("Sprites/Default", 1f), (asset.Shader.Name, asset.Color.R));
    }

    [Fact]
    public void A_character_without_its_body_or_hair_box_is_left_as_it_is()
    {
        var runner = Run("{ type: Halloween_MakeGhost, sceneObject: { ref: Ghost } }", Indent("""
            - name: Ghost
              children:
                - name: RIG
            """, 2));
        Assert.Equal("Done", runner.ActiveStateName);
    }

    /// <summary>A finger held down where the child taps.</summary>
    private sealed class Finger : IInputSource
    {
        public Vector2 Position;

        /// <summary>
        /// Sets the same values on each read, so the button stays held through both steps of Run.
        /// </summary>
        public void Read(int frame, RawInput state)
        {
            state.MousePosition = Position;
            state.MouseButtons[0] = true;
        }
    }

    [Fact]
    public void A_bullet_flies_from_below_the_screen_toward_the_pointer_under_the_camera_with_its_sound()
    {
        File.WriteAllBytes(Path.Combine(kit.Content.Dir, "Resources", "Sounds", "Slide.wav").EnsureFolder(), TestSounds.ToneWav(0.5f));
        kit.Host.Script.Inner = new Finger { Position = new Vector2(600, 450) };
        var runner = Run("{ type: Halloween_BulletControl, bullet: { ref: BULLET } }", """
              - name: BULLET
                active: false
                components:
                  - type: FsmComponent
                    fsm:
                      variables: { toPos: { vector3: [0, 0, 0] } }
                      states: [{ name: Fly }]
            """);

        Assert.Equal("Done", runner.ActiveStateName);
        var camera = SceneObject.Find("Main Camera")!;
        var shot = camera.Transform.Find("BULLET")!.SceneObject;
        Assert.True(shot.ActiveSelf);
        // The template is looked up among the scene roots because the copy under the camera has
        // the same name; only the copy is switched on.
        Assert.False(SceneManager.GetActiveScene().GetRootObjects().First(o => o.Name == "BULLET").ActiveSelf);
        // The finger is half-way from the centre to the right edge (1000 · 4/3 wide each side) and to the top; the bullet starts 400 to its right.
        AssertNear(new Vector3(1166.67f, -1000, 200), shot.Transform.Position);
        // toPos is the pointer in the world: pixel (600, 450) gives x = 100 + 0.5 · 1333.33 =
        // 766.67 and y = 50 + 0.5 · 1000 = 550. The start height of -1000 is 50 below the view's
        // bottom edge at -950.
        AssertNear(new Vector3(766.67f, 550, 200), shot.GetComponent<FsmComponent>()!.Fsm!.Variables.Get<FsmVector3>("toPos")!.Value);
        var sound = Audio.FindSound("Slide")!;
        Assert.Equal((1f, 1f, false), (sound.volume, sound.Pitch, sound.Loop));
        Assert.Equal(camera.Transform.Position, sound.Source!.Transform.Position);
    }

    [Fact]
    public void A_bullet_without_its_sound_still_flies()
    {
        // No Slide.wav is written, and this BULLET has no state machine to receive toPos; the copy
        // must still appear under the camera.
        var runner = Run("{ type: Halloween_BulletControl, bullet: { ref: BULLET } }", "  - name: BULLET\n    active: false\n");
        Assert.Equal("Done", runner.ActiveStateName);
        Assert.NotNull(SceneObject.Find("Main Camera")!.Transform.Find("BULLET"));
    }

    [Fact]
    public void A_fanfare_starts_above_the_view_at_a_random_x_and_a_depth_up_to_30_before_the_owners_parent()
    {
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            Run("{ type: Halloween_fanfaraPos, startPosition: { global: \"T/Start\" } }", holderZ: 40);
            var start = LoaderTestKit.Global<FsmVector3>("T/Start")!.Value;
            Assert.InRange(start.X, 100 - 1333.34f, 100 + 1333.34f);
            // The view's top edge is 50 + 1000 = 1050, so the start lies 210 above it.
            Assert.Equal(1260f, start.Y, 3);
            // Holder's z is 40, and up to 30 in front of it gives 10 to 40; Runner's own world z
            // would be 940.
            Assert.InRange(start.Z, 10f, 40f);
            (minX, maxX) = (MathF.Min(minX, start.X), MathF.Max(maxX, start.X));
        }
        // 1333 is about half the view's width, so a fixed or narrow x fails, while 30 even draws
        // would fall short only about 3 times in 100 million.
        Assert.True(maxX - minX > 1333f, $"x spread only over {minX}..{maxX}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
