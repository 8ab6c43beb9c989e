/*
 * Checks the component extensions against a live engine host: enable switches, mesh access,
 * renderer copying, disposal and animation sampling. The constructor resets the logger kernel and
 * starts collecting engine errors, and Dispose undoes the subscription before closing the host.
 * Destruction is deferred, so tests call host.Step before asking whether an object is still alive.
 * GiveSettings and AssertSettings form a pair for the copy test, and Animated builds the scene for
 * the sampling tests.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class ComponentExtensionsTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Filled by Capture through the engine's log event. xUnit creates a new instance for each test
    /// case, so the list starts empty.
    /// </summary>
    private readonly List<string> errors = new();

    public ComponentExtensionsTests()
    {
        // Only the kernel's own engine-console target: targets other tests registered would count twice.
        Tiko.ToolKit.Logging.Core.LoggerKernel.ResetForTests();
        EngineLog.MessageLogged += Capture;
    }

    private void Capture(LogType type, string message, string stack)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(message);
    }

    public void Dispose()
    {
        // MessageLogged is static, so a handler left attached would keep this instance alive and
        // go on collecting during later tests.
        EngineLog.MessageLogged -= Capture;
        host.Dispose();
    }

    [Fact]
    public void SwitchesFollowTheirKind()
    {
        var particles = host.Add<ParticleSystem>("fx");
        // For a particle system the switch is its emission module, not the component's own
        // Enabled.
        particles.SetEnabled(false);
        Assert.False(particles.Emission.Enabled);
        Assert.True(particles.Enabled); // the component itself keeps running
        Assert.False(particles.IsEnabled());
        particles.Emission.Enabled = true;
        Assert.True(particles.IsEnabled());

        var box = host.Add<BoxCollider>("box");
        var box2D = box.SceneObject.AddComponent<BoxCollider2D>();
        box.SetEnabled(false);
        box2D.SetEnabled(false);
        // The || makes the assertion fail if either collider is still on, so both kinds are
        // covered.
        Assert.False(box.Enabled || box2D.Enabled);
        Assert.False(box.IsEnabled() || box2D.IsEnabled());
    }

    [Fact]
    public void RendererMeshPrefersTheSkinnedRenderer()
    {
        var obj = new SceneObject("m");
        Assert.Null(obj.GetRendererMesh());
        obj.SetRendererMesh(new Mesh()); // nothing to set: no effect, no error
        var filter = obj.AddComponent<MeshFilter>();
        var a = new Mesh { Name = "a" };
        // With only a filter present, the mesh goes there. Once a skinned renderer exists it takes
        // over for reading and writing, and the filter keeps its old mesh.
        obj.SetRendererMesh(a);
        Assert.Same(a, filter.SharedMesh);
        var skin = obj.AddComponent<SkinnedMeshRenderer>();
        var b = new Mesh { Name = "b" };
        obj.SetRendererMesh(b);
        Assert.Same(b, skin.SharedMesh);
        Assert.Same(a, filter.SharedMesh);
        Assert.Same(b, obj.GetRendererMesh());
        // Immediate destruction takes effect before the next line, so the lookup falls back to the
        // filter without a host step.
        EngineObject.DestroyImmediate(skin);
        Assert.Same(a, obj.GetRendererMesh());
    }

    // Every setting differs from a new renderer's, so a setting left uncopied shows.
    private static void GiveSettings(Renderer renderer, Material material)
    {
        renderer.ShadowCastingMode = ShadowCastingMode.TwoSided;
        renderer.ReceiveShadows = false;
        renderer.LightProbeUsage = LightProbeUsage.Off;
        renderer.SharedMaterial = material;
    }

    /// <summary>
    /// Must list the same settings as GiveSettings. A setting added to only one of the two is not
    /// checked.
    /// </summary>
    private static void AssertSettings(Renderer copy, Material material)
    {
        Assert.Equal(ShadowCastingMode.TwoSided, copy.ShadowCastingMode);
        Assert.False(copy.ReceiveShadows);
        Assert.Equal(LightProbeUsage.Off, copy.LightProbeUsage);
        Assert.Same(material, copy.SharedMaterial);
    }

    [Fact]
    public void CopyToBuildsTheSameKindOfRendererWithItsSettings()
    {
        var material = new Material(Material.DefaultSprite) { Name = "mat" };
        var mesh = new Mesh();
        var source = new SceneObject("src");
        source.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = source.AddComponent<MeshRenderer>();
        GiveSettings(renderer, material);
        var target = new SceneObject("dst");
        // A mesh renderer draws the mesh of a filter on the same object, so the copy has to create
        // both components on the target.
        renderer.CopyTo(target);
        Assert.Same(mesh, target.GetComponent<MeshFilter>()!.SharedMesh);
        AssertSettings(target.GetComponent<MeshRenderer>()!, material);

        var bone = new SceneObject("bone").Transform;
        var skin = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new Transform?[] { bone };
        skin.RootBone = bone;
        skin.Quality = SkinQuality.Bone2;
        skin.UpdateWhenOffscreen = true;
        GiveSettings(skin, material);
        var skinTarget = new SceneObject("skin copy");
        skin.CopyTo(skinTarget);
        var copy = skinTarget.GetComponent<SkinnedMeshRenderer>()!;
        // Bones and root bone are carried over as references to the same transforms, not cloned.
        Assert.Equal(new Transform?[] { bone }, copy.Bones);
        Assert.Same(bone, copy.RootBone);
        Assert.Equal(SkinQuality.Bone2, copy.Quality);
        Assert.True(copy.UpdateWhenOffscreen);
        Assert.Same(mesh, copy.SharedMesh);
        AssertSettings(copy, material);
        // A skinned renderer holds its own mesh, so no filter may be added.
        Assert.Null(skinTarget.GetComponent<MeshFilter>());

        // The variable still refers to the destroyed renderer, and copying from it must leave the
        // target without a renderer.
        EngineObject.DestroyImmediate(renderer);
        var untouched = new SceneObject("none");
        renderer.CopyTo(untouched);
        Assert.Null(untouched.GetComponent<Renderer>());
    }

    [Fact]
    public void DisposeHandsTemporaryTexturesBackAndDestroysOthers()
    {
        var temp = RenderTexture.GetTemporary(16, 16);
        // Made active so that the test can show Dispose also clears RenderTexture.Active.
        RenderTexture.Active = temp;
        Assert.Null(temp.Dispose());
        Assert.Null(RenderTexture.Active);
        // A pending destruction would be carried out in this step, so being alive afterwards shows
        // that none was requested.
        host.Step();
        Assert.True(temp.IsAlive());
        Assert.Same(temp, RenderTexture.GetTemporary(16, 16)); // back in the pool, handed out again
        Assert.Null(temp.Dispose());
        Assert.Null(temp.Dispose()); // already free in the pool: still not destroyed
        host.Step();
        Assert.True(temp.IsAlive());

        var own = new RenderTexture(8, 8);
        own.Create();
        Assert.Null(own.Dispose());
        // The texture's resources are released at once, but the object itself dies only in the
        // next step.
        Assert.False(own.IsCreated());
        host.Step();
        Assert.False(own.IsAlive());

        var obj = new SceneObject("o");
        Assert.Null(obj.Dispose());
        host.Step();
        Assert.False(obj.IsAlive());
        Assert.Null(obj.Dispose()); // a dead reference is accepted
    }

    /// <summary>
    /// The curve runs from 0 to 10 over two seconds, so x is five times the time: 0.5 s gives 2.5.
    /// Automatic play is off so that only the tested call moves the object.
    /// </summary>
    private static ClipAnimation Animated(out SceneObject obj)
    {
        obj = new SceneObject("anim");
        var clip = new AnimationClip("move");
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 10f));
        var animation = obj.AddComponent<ClipAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(clip);
        return animation;
    }

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(2f, 10f)]
    public void SampleAnimationPosesAtOnceAndStops(float time, float x)
    {
        var animation = Animated(out var obj);
        animation.SampleAnimation("move", time);
        Assert.Equal(x, obj.Transform.LocalPosition.X, 4);
        Assert.False(animation.IsPlaying);
        host.Step(3);
        Assert.Equal(x, obj.Transform.LocalPosition.X, 4); // stopped: nothing moves on
    }

    [Fact]
    public void FirstAndLastFrames()
    {
        var animation = Animated(out var obj);
        // The last frame comes first because the object already starts at x = 0, where a
        // first-frame call that did nothing would pass.
        animation.SetLastFrameOfAnimation("move");
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 4);
        animation.SetFirstFrameOfAnimation("move");
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SampleAnimationOfAMissingClipLogsOnlyInDebugBuilds(bool debug, int logged)
    {
        var animation = Animated(out _);
        Application.IsDebugBuild = debug;
        animation.SampleAnimation("nope", 1f);
        // The toolkit's logger writes to the engine console: its error list, or the handler when one is set.
        errors.AddRange(EngineLog.Errors);
        // The filter picks out the sampling failure by its text, so other errors do not count,
        // while the same failure reported twice would.
        var failures = errors.FindAll(e => e.Contains("SampleAnimation() failed! ") && e.Contains("'nope'") && e.Contains(" At "));
        Assert.Equal(logged, failures.Count);
    }
}
