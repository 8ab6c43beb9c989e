/*
 * Drives sprite masking mostly through whole frames: the constructor installs a recording device
 * and a camera, a test adds sprites and masks, host.Step renders, and the test reads back the
 * draws the device kept. Coverage and DrawOf split those records into mask shapes and sprites, the
 * first by shader name and the second by a tint unique to each sprite, so both are only meaningful
 * after a step. The remaining tests need no draws: they query a mask's shape at a point, try the
 * setters' ranges, or build scenes from YAML and inspect the components.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Sprite masks headless: content, which renderers are clipped and by which masks, what the render pass sends
/// to the device (coverage into a mask target, masked variants sampling it), and the CPU coverage query.</summary>
public class SpriteMaskTests : IDisposable
{
    /// <summary>
    /// Separates the draws that write mask shapes from the draws of sprites; ShaderOf compares
    /// against it by exact name.
    /// </summary>
    private const string CoverageShader = "Hidden/SpriteMaskCoverage";
    private readonly EngineTestHost host = new();
    /// <summary>
    /// The size fixes numbers used below: 300 pixels over the 10 units the camera sees in height
    /// give 30 pixels a unit, and an unredirected mask target must measure 400 x 300.
    /// </summary>
    private readonly NullGraphicsDevice device = new(400, 300);
    private readonly Camera cam;
    /// <summary>
    /// One unit on a side and opaque throughout, so its coverage does not depend on the cutoff.
    /// </summary>
    private readonly Sprite square;
    private readonly Sprite disc;
    /// <summary>
    /// Counts the sprites made by one test; AddSprite turns it into a colour and DrawOf finds the
    /// draw by that colour.
    /// </summary>
    private int tints;

    public SpriteMaskTests()
    {
        // Has to precede the first step, since the tests read what the frame sends to this device.
        Graphics.Device = device;
        var so = host.Create("Main Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        cam = so.AddComponent<Camera>();
        cam.OrthographicSize = 5f;   // 30 pixels a unit, the origin at (200, 150)
        var white = new Texture2D(100, 100) { Name = "square" };
        var px = new Color32[100 * 100];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        white.SetPixels32(px);
        square = Sprite.Create(white, new Vector2(0.5f, 0.5f), 100f);
        disc = Sprite.Create(RampDisc(64), new Vector2(0.5f, 0.5f), 64f);
    }

    public void Dispose() => host.Dispose();

    // A disc one unit across whose alpha falls from 1 at the centre to 0 at the rim: a cutoff c covers r < (1 - c) * 0.5.
    private static Texture2D RampDisc(int size)
    {
        var t = new Texture2D(size, size) { Name = "disc" };
        var px = new Color32[size * size];
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, as a share of the radius.
                // For size 64, pixel (32, 32) gives 0.022 and alpha 249, while the corner pixel
                // (0, 0) gives 1.39, which the clamp below turns into alpha 0.
                float r = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(255f * Math.Clamp(1f - r, 0f, 1f)));
            }
        t.SetPixels32(px);
        return t;
    }

    private SpriteRenderer AddSprite(string name, SpriteMaskInteraction interaction, int order = 0)
    {
        var r = host.Create(name).AddComponent<SpriteRenderer>();
        r.Sprite = square;
        r.MaskInteraction = interaction;
        r.SortingOrder = order;
        // The first sprite gets red 0.01, the second 0.02. A test that gives a renderer another
        // colour afterwards still works, as DrawOf reads the current one, but two equal colours
        // would make it throw.
        r.Color = new Color(++tints / 100f, 0.5f, 0.5f, 1f);   // tells the draws apart
        return r;
    }

    private SpriteMask AddMask(string name, Vector3 position, Sprite? sprite = null)
    {
        var m = host.Create(name).AddComponent<SpriteMask>();
        // A null argument means the square, so a mask without a sprite has to be made by clearing
        // Sprite afterwards.
        m.Sprite = sprite ?? square;
        m.Transform.Position = position;
        return m;
    }

    private string ShaderOf(NullGraphicsDevice.DrawRecord d) => device.GetShader(d.Shader)!.Name;

    /// <summary>
    /// Filters the device's list afresh at each access, in the order drawn; keep the array in a
    /// local when several checks must see the same frame.
    /// </summary>
    private NullGraphicsDevice.DrawRecord[] Coverage => device.Draws.Where(d => ShaderOf(d) == CoverageShader).ToArray();

    /// <summary>
    /// Null means the renderer was not drawn. Two matches throw, so the lookup also proves that a
    /// sprite is drawn once in the recorded frame.
    /// </summary>
    private NullGraphicsDevice.DrawRecord? DrawOf(SpriteRenderer r) => device.Draws.SingleOrDefault(d => d.Tint == r.Color && ShaderOf(d) != CoverageShader);

    /// <summary>
    /// The tolerance is a hundredth of a pixel where screen corners are compared, which absorbs
    /// float rounding in the matrix chain.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void WithoutMaskedRenderersAFrameDoesNoMaskWork()
    {
        // A mask exists from the start, so the first frame shows that masks alone cost nothing: it
        // takes a renderer that interacts with them to trigger the work.
        var plain = AddSprite("plain", SpriteMaskInteraction.None);
        AddMask("hole", Vector3.Zero, disc);
        host.Step();
        Assert.Single(device.Draws);
        Assert.Null(device.Draws[0].Value("_SpriteMaskTex"));
        Assert.Equal(1, device.TextureCount);    // the sprite's texture: no mask target, the mask's picture never sent

        // The same renderer is switched over, so the extra textures in the second frame can only
        // come from masking. The lookup by tint needs the device to hold just the latest frame, as
        // this sprite is drawn in both.
        plain.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        host.Step();
        Assert.Single(Coverage);
        Assert.NotNull(DrawOf(plain)!.Value("_SpriteMaskTex"));
        Assert.Equal(3, device.TextureCount);    // + the disc + the mask target's texture
    }

    /// <summary>
    /// The two rows without a mask but with an interaction are the edge cases: nothing can be
    /// inside a mask that does not exist, so the sprite is skipped, while everything is outside it,
    /// so the sprite is drawn with its ordinary shader.
    /// </summary>
    public static TheoryData<SpriteMaskInteraction, bool, bool, float> Interactions => new()
    {
        // interaction, a mask exists, drawn, mask mode sent (0: drawn unmasked)
        { SpriteMaskInteraction.None, false, true, 0f },
        { SpriteMaskInteraction.VisibleInsideMask, false, false, 0f },
        { SpriteMaskInteraction.VisibleOutsideMask, false, true, 0f },
        { SpriteMaskInteraction.None, true, true, 0f },
        { SpriteMaskInteraction.VisibleInsideMask, true, true, 1f },
        { SpriteMaskInteraction.VisibleOutsideMask, true, true, 2f },
    };

    [Theory]
    [MemberData(nameof(Interactions))]
    public void TheInteractionDecidesWhetherAndThroughWhatARendererDraws(SpriteMaskInteraction interaction, bool withMask, bool drawn, float mode)
    {
        // Keeps the mask pass busy even when the probe ignores masks, so the None row with a mask
        // still expects one coverage draw. Order -1 puts it ahead of the probe, which makes it the
        // first masked renderer.
        var other = AddSprite("needs masks", SpriteMaskInteraction.VisibleOutsideMask, order: -1);
        var r = AddSprite("probe", interaction);
        if (withMask) AddMask("hole", Vector3.Zero);
        host.Step();

        var draw = DrawOf(r);
        Assert.Equal(drawn, draw is not null);
        Assert.Equal(drawn, r.IsVisible);
        // One draw, not one per renderer: both sprites are clipped by the same set of masks and
        // share its coverage.
        Assert.Equal(withMask ? 1 : 0, Coverage.Length);
        if (!drawn) return;
        var tex = draw!.Value("_SpriteMaskTex");
        Assert.Equal(mode != 0f, tex is not null);
        Assert.Equal(mode != 0f, ShaderOf(draw).EndsWith("(sprite mask)", StringComparison.Ordinal));
        Assert.Equal(RenderTargetHandle.Screen, draw.Target);
        if (mode == 0f) return;
        // Only rows that sample the mask get here. The shape must go to a target off the screen,
        // be drawn before it is sampled, and be the very texture the sprite's shader receives.
        var coverage = Coverage[0];
        Assert.NotEqual(RenderTargetHandle.Screen, coverage.Target);
        Assert.True(coverage.Sequence < DrawOf(other)!.Sequence, "the coverage is drawn before the first masked renderer");
        Assert.Equal(coverage.Target.Texture, tex!.Value.Texture);
        // The first two numbers are the size of one target pixel as a fraction of the target, the
        // third is the mode from the table: 1 keeps the inside, 2 the outside.
        Assert.Equal(new Vector4(1f / 400f, 1f / 300f, mode, 0f), draw.Value("_SpriteMaskParams")!.Value.Value);
        var stored = device.GetTexture(coverage.Target.Texture)!;
        Assert.Equal((400, 300), (stored.Width, stored.Height));   // the camera's target
    }

    [Theory]
    [InlineData("enabled", true)]
    [InlineData("disabled", false)]
    [InlineData("inactive object", false)]
    [InlineData("layer the camera skips", false)]
    [InlineData("no sprite", false)]
    [InlineData("destroyed", false)]
    public void ACameraMasksWithTheEnabledMasksOfTheLayersItRenders(string state, bool counts)
    {
        // The sprite spans x -0.5 to 0.5 and the mask 0.5 to 1.5, so they share no area. The
        // sprite is drawn all the same when the mask counts: the decision rests on a mask being in
        // force, not on overlap.
        var inside = AddSprite("inside", SpriteMaskInteraction.VisibleInsideMask);
        var mask = AddMask("hole", new Vector3(1f, 0f, 0f));
        // Every layer but 3, the one the skipped mask is moved to below.
        cam.CullingMask = ~(1 << 3);
        switch (state)
        {
            case "disabled": mask.Enabled = false; break;
            case "inactive object": mask.SceneObject.SetActive(false); break;
            case "layer the camera skips": mask.SceneObject.Layer = 3; break;
            case "no sprite": mask.Sprite = null; break;
            // The additional step gives the destruction a frame to take effect before the frame
            // that is judged.
            case "destroyed": EngineObject.Destroy(mask.SceneObject); host.Step(); break;
        }
        host.Step();
        Assert.Equal(counts, DrawOf(inside) is not null);
        Assert.Equal(counts ? 1 : 0, Coverage.Length);
        // The CPU query is held to the same rules as the render pass. It gets the camera's layer
        // mask as an argument because it has no camera of its own to ask.
        Assert.Equal(counts, SpriteMask.AnyOverlapPoint(new Vector2(1f, 0f), cam.CullingMask));
        Assert.False(SpriteMask.AnyOverlapPoint(new Vector2(-1f, 0f), cam.CullingMask));
    }

    [Fact]
    public void CoverageFollowsTheMaskTransformAndCarriesItsCutoff()
    {
        // Without a renderer that interacts with masks there would be no coverage draw to inspect.
        AddSprite("overlay", SpriteMaskInteraction.VisibleOutsideMask);
        var parent = host.Create("parent").Transform;
        parent.Position = new Vector3(1f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var mask = AddMask("hole", Vector3.Zero);
        mask.Transform.SetParent(parent, false);
        // The parent doubles this offset and adds its own position: the mask's centre lands at
        // world (2, 0.5), 60 pixels right of the screen's middle.
        mask.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        mask.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        mask.Transform.LocalScale = new Vector3(1.5f, 0.5f, 0f);   // flat, as masks made by code often are
        mask.AlphaCutoff = 0.6f;

        void Check()
        {
            host.Step();
            var c = Coverage.Single();
            var m = mask.Transform.LocalToWorldMatrix;
            // Takes a corner of the one-unit square through the mask's matrix and the camera,
            // giving the pixel position the recorded quad should have.
            Vector2 Screen(float x, float y) { var p = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0f), m)); return new Vector2(p.X, p.Y); }
            Near(Screen(-0.5f, -0.5f), c.Corners.BottomLeft);
            Near(Screen(-0.5f, 0.5f), c.Corners.TopLeft);
            Near(Screen(0.5f, 0.5f), c.Corners.TopRight);
            Near(Screen(0.5f, -0.5f), c.Corners.BottomRight);
            // The cutoff travels in each vertex as a direction: an angle of cutoff times 90
            // degrees. For 0.6 that is 54 degrees, or about (0.588, 0.809), and Atan2 recovers it
            // whatever the vector's length.
            foreach (var v in c.Vertices)
                Assert.Equal(0.6f, MathF.Atan2(v.UV2.Y, v.UV2.X) / (MathF.PI / 2f), 4);
            Assert.Equal(BlendMode.Off, c.Blend);
        }
        Check();
        // Moves the parent and rescales the child after a rendered frame, so corners kept from the
        // first frame would fail the second check. The centre is now at x = -1, left of the
        // middle.
        parent.Position = new Vector3(-2f, 1f, 0f);
        mask.Transform.LocalScale = new Vector3(3f, 1f, 0f);
        Check();
    }

    [Fact]
    public void AMaskOnACameraWithARenderTextureUsesATargetOfThatSize()
    {
        // Differs from the device's 400 x 300 in size and shape, so a mask target measured from
        // the screen would be noticed.
        cam.TargetTexture = new RenderTexture(128, 64);
        var r = AddSprite("inside", SpriteMaskInteraction.VisibleInsideMask);
        AddMask("hole", Vector3.Zero);
        host.Step();
        var c = Coverage.Single();
        var stored = device.GetTexture(c.Target.Texture)!;
        Assert.Equal((128, 64), (stored.Width, stored.Height));
        Assert.Equal(new Vector4(1f / 128f, 1f / 64f, 1f, 0f), DrawOf(r)!.Value("_SpriteMaskParams")!.Value.Value);
        // The sprite goes to the camera's own texture, while its coverage goes to a mask target of
        // equal size.
        Assert.Equal(cam.TargetTexture.PrepareTarget(device), DrawOf(r)!.Target);
    }

    [Fact]
    public void CustomRangesClipOnlyTheRenderersWhoseOrderTheyHold()
    {
        // A range excludes its back order and includes its front: -1 to 0 holds only 0, and 0 to 5
        // holds 1 to 5. Order 0 is therefore clipped by the first mask alone, although both ranges
        // name it.
        var first = AddMask("only order 0", new Vector3(-2f, 0f, 0f));
        first.IsCustomRangeActive = true;
        first.BackSortingOrder = -1;
        first.FrontSortingOrder = 0;
        var second = AddMask("orders 1..5", new Vector3(2f, 0f, 0f));
        second.IsCustomRangeActive = true;
        second.BackSortingOrder = 0;
        second.FrontSortingOrder = 5;
        var at0 = AddSprite("0", SpriteMaskInteraction.VisibleInsideMask, 0);
        var at3 = AddSprite("3", SpriteMaskInteraction.VisibleInsideMask, 3);
        var at5 = AddSprite("5", SpriteMaskInteraction.VisibleInsideMask, 5);
        var at6 = AddSprite("6", SpriteMaskInteraction.VisibleInsideMask, 6);
        var out6 = AddSprite("6 outside", SpriteMaskInteraction.VisibleOutsideMask, 6);
        host.Step();

        // The coverage is drawn again only when the set of masks changes: the first mask for 0, the second for 3 and 5.
        var coverage = Coverage;
        Assert.Equal(2, coverage.Length);
        // The masks' left edges lie at x = -2.5 and 1.5, which is pixel 125 and 245, so the side
        // of the middle tells which mask was drawn.
        Assert.True(coverage[0].Corners.BottomLeft.X < 200f);
        Assert.True(coverage[1].Corners.BottomLeft.X > 200f);
        // Order matters within the frame: the sprite at 0 must be finished with the first coverage
        // before the second is drawn, and the second must be ready before the sprite at 3.
        Assert.True(coverage[1].Sequence < DrawOf(at3)!.Sequence && DrawOf(at0)!.Sequence < coverage[1].Sequence);
        Assert.NotNull(DrawOf(at5)!.Value("_SpriteMaskTex"));
        Assert.Null(DrawOf(at6));                                    // no mask holds order 6: nothing is inside
        Assert.Null(DrawOf(out6)!.Value("_SpriteMaskTex"));          // ... and all is outside
    }

    [Fact]
    public void TheMaskedVariantKeepsTheMaterialsShaderAndKeywords()
    {
        // The blend line and the FLASH branch are there to be lost: a masked variant built from
        // the default sprite shader, or without the material's keywords, would fail the checks
        // below.
        var shader = Shader.FromSource("""
            #shader "Test/Flash"
            #blend additive
            #vertex
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #fragment
            out vec4 finalColor;
            void main() {
            #ifdef FLASH
                finalColor = vec4(1.0);
            #else
                finalColor = vec4(0.5);
            #endif
            }
            """);
        var material = new Material(shader);
        material.EnableKeyword("FLASH");
        var r = AddSprite("flash", SpriteMaskInteraction.VisibleInsideMask);
        r.SharedMaterial = material;
        AddMask("hole", Vector3.Zero);
        host.Step();
        var draw = DrawOf(r)!;
        Assert.Equal(BlendMode.Additive, draw.Blend);
        var stored = device.GetShader(draw.Shader)!;
        Assert.Equal("Test/Flash (sprite mask)", stored.Name);
        Assert.Contains("#define FLASH 1", stored.FragmentSource);
        // Renaming the shader's own main frees that name for an entry point that can call it and
        // apply the mask.
        Assert.Contains("#define main spriteMaskedMain_", stored.FragmentSource);
        Assert.Contains("finalColor = vec4(1.0);", stored.FragmentSource);
        // Only the end is compared, which allows for lines placed ahead of the vertex source;
        // masking must leave the source itself unchanged.
        Assert.EndsWith(shader.VertexSource.Trim(), stored.VertexSource.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void SteadyMaskedFramesAllocateNothingAndMakeNoNewTargets()
    {
        // Keeping a record of each draw would allocate by itself and hide what the frame costs.
        device.RecordDraws = false;
        AddSprite("overlay", SpriteMaskInteraction.VisibleOutsideMask);
        AddSprite("inside", SpriteMaskInteraction.VisibleInsideMask, 1);
        AddSprite("plain", SpriteMaskInteraction.None, 2);
        AddMask("a", new Vector3(-1f, 0f, 0f), disc);
        // The range holds order 1 but not 0, so the overlay is clipped by the first mask and the
        // inside sprite by both. The set of masks thus changes within each frame, and the steady
        // state includes redrawing the coverage.
        var ranged = AddMask("b", new Vector3(1f, 0f, 0f));
        ranged.IsCustomRangeActive = true;
        ranged.BackSortingOrder = 0;
        ranged.FrontSortingOrder = 1;
        // Warm-up frames, so that objects made on first use are not counted as a cost per frame.
        host.Step(10);
        int textures = device.TextureCount;
        // A steady per-frame allocation shows in every window; a one-off from outside the pass (a late
        // completion of another test's work landing on this thread) cannot spoil all three.
        long allocated = long.MaxValue;
        // Stops at the first window of 60 frames that allocates nothing; the starting value only
        // serves to enter the loop. The test fails if all three windows allocate.
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(allocated == 0, $"{allocated} bytes in 60 frames");
        Assert.Equal(textures, device.TextureCount);
    }

    /// <summary>
    /// Alpha is one minus the distance in radii and is compared with the cutoff. The point (2,
    /// -0.9) lies 1.9 units down an axis of radius 2, so 0.95 of the way: alpha 0.05 still beats a
    /// cutoff of 0. The point (3.1, 1) is 1.1 radii out on the short axis and misses even at 0.
    /// </summary>
    public static TheoryData<float, float, float, bool> Points => new()
    {
        // The mask: at (2, 1), turned 90 degrees, scale (4, 2, 0): a disc 4 units along world y and 2 along world x.
        // x, y, cutoff, covered
        { 2f, 1f, 0.2f, true },
        { 2f, 2.5f, 0.2f, true },      // 0.75 of the radius along the long axis: alpha 0.25
        { 2f, 2.5f, 0.3f, false },
        { 2.7f, 1f, 0.2f, true },      // 0.7 of the radius along the short axis
        { 3.1f, 1f, 0.0f, false },     // outside the sprite's rectangle
        { 2f, -0.9f, 0.0f, true },
        { 2.5f, 2f, 0.2f, true },      // (0.5, 0.5) of the radii: 0.71, alpha 0.29
        { 2.5f, 2f, 0.4f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void OverlapPointReadsTheShapeThroughTheTransformAndCutoff(float x, float y, float cutoff, bool covered)
    {
        var mask = AddMask("hole", new Vector3(2f, 1f, 0f), disc);
        mask.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // With a z scale of 0 the full matrix has no inverse, so the query must get from world to
        // sprite coordinates using the x and y axes alone.
        mask.Transform.LocalScale = new Vector3(4f, 2f, 0f);
        mask.AlphaCutoff = cutoff;
        Assert.Equal(covered, mask.OverlapPoint(new Vector2(x, y)));
        mask.Transform.LocalScale = Vector3.Zero;
        Assert.False(mask.OverlapPoint(new Vector2(2f, 1f)));   // no area
    }

    /// <summary>
    /// NaN needs its own row because it compares false with everything: a test for below 0 or above
    /// 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    public void CodeRejectsValuesOutsideTheirRange(float cutoff)
    {
        var mask = AddMask("hole", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => mask.AlphaCutoff = cutoff);
        // The rejected value must leave no trace, so the default is still there.
        Assert.Equal(0.2f, mask.AlphaCutoff);
        // Both ends of the range are legal and must not throw.
        mask.AlphaCutoff = 1f;
        mask.AlphaCutoff = 0f;
        var r = AddSprite("s", SpriteMaskInteraction.None);
        // One past the last defined value, 2; the cast compiles, so only the setter can refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.MaskInteraction = (SpriteMaskInteraction)3);
        Assert.Equal(SpriteMaskInteraction.None, r.MaskInteraction);
    }

    /// <summary>
    /// Writes the YAML as a scene and builds it straight into a new Scene, without rendering. The
    /// file name and the name passed to Build must agree, and errors in the content come out as
    /// exceptions from here.
    /// </summary>
    private static Scene Build(ContentFolder content, string yaml)
    {
        content.Write("Scenes/Masks.scene.yaml", yaml);
        var scene = new Scene("Masks", -1, "");
        new ContentSceneSource(content.Dir).Build("Masks", scene);
        return scene;
    }

    private static void WriteDot(ContentFolder content)
    {
        // Four bytes a pixel, all 255: an opaque white picture of 8 x 8.
        var px = new byte[8 * 8 * 4];
        Array.Fill(px, (byte)255);
        // Scenes refer to this picture as Pictures/Dot, without the Resources folder or the
        // extension. The folder is made first because the PNG is saved into it.
        var folder = Path.Combine(content.Dir, "Resources", "Pictures");
        Directory.CreateDirectory(folder);
        Screenshot.SavePng(Path.Combine(folder, "Dot.png"), px, 8, 8);
    }

    [Fact]
    public void ContentSetsMaskFieldsAndLeavesTheDefaults()
    {
        using var content = new ContentFolder().Use();
        // The picture has to be on disk before the scene that names it is built.
        WriteDot(content);
        var scene = Build(content, """
            objects:
              - name: Overlay
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Dot }
                    maskInteraction: VisibleOutsideMask
              - name: Plain
                components:
                  - type: SpriteRenderer
                    sprite: { asset: Pictures/Dot }
              - name: Hole
                components:
                  - type: SpriteMask
                    sprite: { asset: Pictures/Dot }
                    alphaCutoff: 0.5
                    isCustomRangeActive: true
                    frontSortingOrder: 4
                    backSortingOrder: -2
                    enabled: false
              - name: Bare
                components:
                  - type: SpriteMask
            """);
        SceneObject Root(string name) => scene.GetRootObjects().Single(o => o.Name == name);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, Root("Overlay").GetComponent<SpriteRenderer>()!.MaskInteraction);
        Assert.Equal(SpriteMaskInteraction.None, Root("Plain").GetComponent<SpriteRenderer>()!.MaskInteraction);
        var hole = Root("Hole").GetComponent<SpriteMask>()!;
        Assert.Equal("Dot", hole.Sprite!.Texture.Name, ignoreCase: true);
        Assert.Equal(0.5f, hole.AlphaCutoff);
        Assert.True(hole.IsCustomRangeActive);
        // Front comes first in both tuples, so swapped fields would show as (-2, 4).
        Assert.Equal((4, -2), (hole.FrontSortingOrder, hole.BackSortingOrder));
        Assert.False(hole.Enabled);
        // Naming only the type must give a usable component: no sprite, the cutoff of 0.2 and no
        // custom range.
        var bare = Root("Bare").GetComponent<SpriteMask>()!;
        Assert.Null(bare.Sprite);
        Assert.Equal(0.2f, bare.AlphaCutoff);
        Assert.False(bare.IsCustomRangeActive);
        Assert.True(bare.Enabled);
    }

    /// <summary>
    /// The second row starts with a small letter, so names match regardless of that letter's case;
    /// the numbers are the enum's own values.
    /// </summary>
    [Theory]
    [InlineData("None", SpriteMaskInteraction.None)]
    [InlineData("visibleInsideMask", SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData("VisibleOutsideMask", SpriteMaskInteraction.VisibleOutsideMask)]
    [InlineData("0", SpriteMaskInteraction.None)]
    [InlineData("1", SpriteMaskInteraction.VisibleInsideMask)]
    [InlineData("2", SpriteMaskInteraction.VisibleOutsideMask)]
    public void ContentNamesTheInteractionByNameOrNumber(string text, SpriteMaskInteraction expected)
    {
        using var content = new ContentFolder().Use();
        var scene = Build(content, $"objects:\n  - name: S\n    components:\n      - type: SpriteRenderer\n        maskInteraction: {text}\n");
        Assert.Equal(expected, scene.GetRootObjects()[0].GetComponent<SpriteRenderer>()!.MaskInteraction);
    }

    /// <summary>
    /// Covers three kinds of error: a number out of range, an unknown name, and a list where a
    /// single number belongs.
    /// </summary>
    [Theory]
    [InlineData("SpriteRenderer", "maskInteraction: 3", "not a SpriteMaskInteraction")]
    [InlineData("SpriteRenderer", "maskInteraction: Sideways", "'Sideways' is not a SpriteMaskInteraction")]
    [InlineData("SpriteMask", "alphaCutoff: 1.5", "outside 0..1")]
    [InlineData("SpriteMask", "alphaCutoff: -0.1", "outside 0..1")]
    [InlineData("SpriteMask", "alphaCutoff: [0.5]", "expected a number")]
    public void BadContentValuesAreErrorsAtTheirLine(string type, string field, string reason)
    {
        using var content = new ContentFolder().Use();
        var e = Assert.Throws<ContentException>(() =>
            Build(content, $"objects:\n  - name: S\n    components:\n      - type: {type}\n        {field}\n"));
        // Counting from 1, the lines are objects, name, components, type and then the faulty
        // field, so the error must point at the field and not at its component.
        Assert.Equal(5, e.Line);
        Assert.Contains(reason, e.Message);
    }
}
