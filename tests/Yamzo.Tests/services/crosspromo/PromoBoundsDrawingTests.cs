/*
 * Steps an engine test host frame by frame over a null graphics device to check when a promotion
 * box is drawn and how a banner's materials get their shaders; the box geometry test needs no
 * frames. The constructor sets the device and an orthographic camera, which the two box tests wrap
 * in PromoCameraBounds. Boxes are submitted from a test behaviour's LateUpdate, and the drawer
 * that DrawBoundingBox puts on the camera reports how many outlines it drew.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class PromoBoundsDrawingTests : IDisposable
{
    private const string AppShader = "TikoUber/RGBA/TC/Blend: Alpha";
    private readonly Yamzo.Tests.ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(640, 400);
    private readonly Camera camera;

    public PromoBoundsDrawingTests()
    {
        Graphics.Device = device;
        var so = host.Create("Main Camera");
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = so.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
    }

    public void Dispose()
    {
        host.Dispose();
        shipped.Dispose();
    }

    // Submits its box late in the frames it is told to, as the icons do after the drawer's own update.
    private sealed class Submitter : Behaviour
    {
        public PromoBounds? bounds;
        public int framesLeft;

        protected internal override void LateUpdate()
        {
            // Returning here keeps a null bounds from being used, so bounds must be assigned
            // before framesLeft is raised.
            if (framesLeft <= 0) return;
            // Counted down before the submission, so framesLeft reads 0 as soon as the step with
            // the last box is over.
            framesLeft--;
            bounds!.DrawBoundingBox(Color.Green);
        }
    }

    [Fact]
    public void A_box_shows_for_the_frame_it_is_submitted_in_and_is_gone_the_next()
    {
        var bounds = new PromoCameraBounds(camera);
        bounds.SetMargins(1f, 1f, 1f, 1f, 0f, 0f);
        var submitter = host.Add<Submitter>("Icon");
        submitter.bounds = bounds;
        // The first submission only brings the drawer to the camera; it draws from its first update on.
        submitter.framesLeft = 3;
        host.StepUntil(() => camera.GetComponent<DrawPromoBounds>() is { DrawnOutlines: 1 });
        var drawer = camera.GetComponent<DrawPromoBounds>()!;
        host.StepUntil(() => submitter.framesLeft == 0);
        Assert.Equal(1, drawer.DrawnOutlines);
        host.Step();
        Assert.Equal(0, drawer.DrawnOutlines);

        // One frame is enough this time, because the drawer is already on the camera; Single below
        // fails if a second one was added.
        submitter.framesLeft = 1;
        host.Step();
        Assert.Equal(1, drawer.DrawnOutlines);
        Assert.Same(drawer, camera.GetComponents<DrawPromoBounds>().Single());
    }

    [Fact]
    public void A_box_has_twelve_edges_along_its_three_sides()
    {
        var bounds = new PromoCameraBounds(camera);
        var e = bounds.Edges();
        var lengths = Enumerable.Range(0, 12).Select(i => MathF.Round(Vector3.Distance(e[i, 0], e[i, 1]), 3)).ToList();
        var sides = new[] { bounds.rect.Width, bounds.rect.Height, bounds.zMax - bounds.zMin }.Select(v => MathF.Round(v, 3));
        // Four edges per side holds as long as width, height and depth differ; two equal sides
        // would both count eight.
        foreach (var side in sides) Assert.Equal(4, lengths.Count(l => l == side));
        // The lengths alone would still match if an edge were listed twice in place of a parallel
        // one, so the end points are compared too.
        Assert.Equal(12, Enumerable.Range(0, 12).Select(i => (e[i, 0], e[i, 1])).Distinct().Count());
    }

    [Fact]
    public void Bundle_materials_take_the_programs_shader_of_their_name_looked_up_once_and_the_binder_leaves()
    {
        static Shader Foreign(string name) => Shader.FromSource($"#shader \"{name}\"\n#vertex\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main() {{ gl_Position = mvp * vec4(vertexPosition, 1.0); }}\n#fragment\nout vec4 finalColor;\nvoid main() {{ finalColor = vec4(1.0); }}\n");
        var root = host.Create("Banner");
        var a = new Material(Foreign(AppShader));
        var b = new Material(Foreign(AppShader));
        var unknown = Foreign("Bundle/Only");
        var c = new Material(unknown);
        var child = new SceneObject("Art");
        child.Transform.SetParent(root.Transform, false);
        // Switched off, so the re-binding has to reach renderers on inactive children as well.
        child.SetActive(false);
        // The empty slot must be passed over without an error.
        root.AddComponent<SpriteRenderer>().SharedMaterials = new Material?[] { a, null };
        child.AddComponent<SpriteRenderer>().SharedMaterials = new Material?[] { b, c, a };
        var binder = root.AddComponent<ReApplyShadersBehaviour>();
        host.StepUntil(() => !binder.IsAlive());

        Assert.Same(Shader.Find(AppShader), a.Shader);
        Assert.Same(a.Shader, b.Shader);
        Assert.Same(unknown, c.Shader);
        // Four filled slots hold three materials with two shader names between them, so two
        // lookups serve them all, the name that is not found included.
        Assert.Equal(2, ReApplyShadersBehaviour.LastLookups);
    }
}
