/*
 * Runs small sound, fade, shader and switch components in a test host and checks what they did to
 * their scene objects. A test builds its objects first, attaches the component under test, then
 * steps the host, because the effects show up as frames pass. Step advances one frame of a quarter
 * second and StepSeconds runs a stretch of time, so the expected values below follow from frame
 * counts. The host is created for each test and disposed with it.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class SoundAndMaterialHelpersTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.25f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives the object a generated tone of the asked length without starting it, so a test that
    /// later finds the source playing knows something else called Play.
    /// </summary>
    private static AudioSource Sound(SceneObject so, float seconds)
    {
        var source = so.AddComponent<AudioSource>();
        source.Clip = AudioClip.Decode("tone", TestSounds.ToneWav(seconds), ".wav");
        return source;
    }

    private static float Alpha(SceneObject so) => so.GetComponent<Renderer>()!.Material.GetColor("_Color").A;

    [Fact]
    public void TheClipPlayerTakesABuiltInSoundAndEnablesItsSourceEvenWithoutOne()
    {
        using var content = new ContentFolder().Use();
        System.IO.Directory.CreateDirectory(System.IO.Path.Combine(content.Dir, "Resources", "Sounds", "GAMES"));
        // The component is given "GAMES/pop", so the Resources/Sounds prefix and the .wav ending
        // are added on the way to this file. The clip then carries the bare name "pop".
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(content.Dir, "Resources", "Sounds", "GAMES", "pop.wav"), TestSounds.ToneWav(0.2f));
        AudioSource Player(string path)
        {
            var so = new SceneObject("player");
            var source = so.AddComponent<AudioSource>();
            // Switched off before the component arrives, so finding it enabled afterwards proves
            // the component did it, with or without a clip.
            source.Enabled = false;
            so.AddComponent<QL_PlayAudioSourceClip>().clipPath = path;
            return source;
        }
        var found = Player("GAMES/pop");
        var missing = Player("GAMES/none");
        host.Step();
        Assert.Equal("pop", found.Clip?.Name);
        Assert.True(found.Enabled);
        Assert.Null(missing.Clip);
        Assert.True(missing.Enabled);
    }

    [Fact]
    public void AnAppearWaitsItsDelayThenFadesInAndRemovesItself()
    {
        var so = new SceneObject("hand");
        so.AddComponent<SpriteRenderer>();
        var fade = so.AddComponent<QM_CAK_Appear_Disappear>();
        fade.appear = true;
        fade.time = 2f;
        fade.delay = 1f;

        // Fourteen frames reach 3.25 s, one frame beyond the end of the fade at 3 s, which leaves
        // time for the component to remove itself.
        var seen = new float[14];
        for (var i = 0; i < seen.Length; i++)
        {
            host.Step();
            seen[i] = Alpha(so);
        }
        // seen[i] is i × 0.25 s after the start: 1 s of delay at 0, half way at 2 s, whole at 3 s.
        Assert.Equal(0f, seen[4], 3);
        // The fade is linear: at 1.25 s a quarter second of the 2 s fade has passed, and 0.25 / 2
        // = 0.125.
        Assert.Equal(0.125f, seen[5], 3);
        Assert.Equal(0.5f, seen[8], 3);
        Assert.Equal(1f, seen[12], 3);
        Assert.False(fade.IsAlive());
        Assert.Equal(new Color(1f, 1f, 1f, 1f), so.GetComponent<Renderer>()!.Material.GetColor("_Color"));
    }

    [Fact]
    public void AQuickDisappearEndsOnTheFirstFrameAfterItsTime()
    {
        var so = new SceneObject("shadow");
        so.AddComponent<SpriteRenderer>();
        var fade = so.AddComponent<QM_CAK_Appear_Disappear>();
        // Far shorter than the 0.25 s frame. The first step is time zero and still shows the
        // object whole; the second is already past the end, so alpha drops straight to 0 with no
        // value between. With appear left unset the fade runs towards transparent.
        fade.time = 0.01f;
        host.Step();
        Assert.Equal(1f, Alpha(so));
        host.Step();
        Assert.Equal(0f, Alpha(so));
        Assert.False(fade.IsAlive());
    }

    [Fact]
    public void ASoundThatDoesNotPlayRemovesItsObjectAtOnce()
    {
        var silent = new SceneObject("silent");
        silent.AddComponent<AudioSource>();
        silent.AddComponent<QL_RemoveSoundIfNotPlaying>();
        var playing = new SceneObject("pop");
        Sound(playing, 0.6f).Play();
        playing.AddComponent<QL_RemoveSoundIfNotPlaying>();
        host.Step();
        Assert.False(silent.IsAlive());
        Assert.True(playing.IsAlive());
        // Four more frames carry the clock past the end of the 0.6 s tone, and the object goes
        // once its source falls silent.
        host.StepSeconds(1f);
        Assert.False(playing.IsAlive());
    }

    /// <summary>
    /// The limit itself is quiet: exactly 5 units in one frame gives no sound, 5.1 does.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.1f, true)]
    public void AMoveOfMoreThanFiveUnitsInAFrameMakesANoise(float move, bool plays)
    {
        var so = new SceneObject("ladle");
        // Three seconds of tone outlast the two frames stepped here, so a source that is not
        // playing was never started rather than finished.
        var source = Sound(so, 3f);
        so.AddComponent<QL_PICCA_Skalka>();
        // A frame at rest comes first, so that the move falls between two frames and is measured
        // from the starting place.
        host.Step();
        so.Transform.Position += new Vector3(move, 0, 0);
        host.Step();
        Assert.Equal(plays, source.IsPlaying);
    }

    [Fact]
    public void TheLineWidthFollowsTheCameraSizeOverHalfTheMeshHeight()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 768f;
        cam.SceneObject.Tag = "MainCamera";
        var so = new SceneObject("line");
        var mesh = new Mesh { Vertices = new[] { new Vector3(0, -100, 0), new Vector3(5, 100, 0), new Vector3(10, 0, 0) } };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        so.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = so.AddComponent<MeshRenderer>();
        so.AddComponent<QB_SetVector4OnShader>();
        host.Step();
        var v = renderer.Material.GetVector("LineTexWidth");
        // The vertices span y from -100 to 100, so half the height is 100 and 768 / 100 = 7.68.
        // The mesh's width of 10 plays no part, and X and Y get the same value.
        Assert.Equal(7.68f, v.X, 4);
        Assert.Equal(7.68f, v.Y, 4);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void TheBackgroundSoundStartsWithTheComponentAndAnObjectWithoutASourceIsLeftAlone()
    {
        var so = new SceneObject("music");
        var source = Sound(so, 3f);
        so.AddComponent<QH_StartBackgroundSound>();
        new SceneObject("mute").AddComponent<QH_StartBackgroundSound>();
        // Adding the component does not start the sound yet; that waits for the first frame.
        Assert.False(source.IsPlaying);

        host.Step();

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheAnimationEventSwitchesTheFlourOn()
    {
        var flour = new SceneObject("flour");
        flour.SetActive(false);
        var sack = new SceneObject("sack").AddComponent<QL_AcrivateFlour>();
        sack.go = flour;
        host.Step();
        Assert.False(flour.ActiveSelf);

        sack.On();

        Assert.True(flour.ActiveSelf);
        new SceneObject("empty sack").AddComponent<QL_AcrivateFlour>().On(); // nothing set: nothing to switch
    }

    [Fact]
    public void TheMaskedAngleFlagsFollowWhetherEachMaskedTextureIsAssigned()
    {
        using var shipped = new Yamzo.Tests.ShippedContent();
        var pizza = new SceneObject("pizza");
        var renderer = pizza.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Custom/MaskedTextures_A_AlphaCut3")); // the pizza's shader
        // Fetched once and kept: the texture changes below go into this material, and the flags
        // are read back from it.
        var material = renderer.Material;
        pizza.AddComponent<Marlo_Picca_dognail>();
        var plain = new SceneObject("plain");
        var plainMaterial = plain.AddComponent<MeshRenderer>().Material;
        plain.AddComponent<Marlo_Picca_dognail>();
        new SceneObject("bare").AddComponent<Marlo_Picca_dognail>(); // no renderer: nothing to do
        host.Step();
        // The shader declares both masked textures, none assigned yet: both flags are written as off.
        Assert.True(material.HasProperty("_Angle1Active") && material.HasProperty("_Angle2Active"));
        Assert.Equal((0f, 0f), (material.GetFloat("_Angle1Active"), material.GetFloat("_Angle2Active")));

        material.SetTexture("_MaskedTex2", new Texture2D(4, 4));
        host.Step();
        Assert.Equal((0f, 1f), (material.GetFloat("_Angle1Active"), material.GetFloat("_Angle2Active")));

        // Both textures change between two frames. The second flag must fall back to 0 while the
        // first rises, which shows that the flags are written again after the start and
        // independently of each other.
        material.SetTexture("_MaskedTex", new Texture2D(4, 4));
        material.SetTexture("_MaskedTex2", null);
        host.Step();
        Assert.Equal((1f, 0f), (material.GetFloat("_Angle1Active"), material.GetFloat("_Angle2Active")));
        // This material had neither flag property to begin with, and the component must not have
        // added them.
        Assert.False(plainMaterial.HasProperty("_Angle1Active") || plainMaterial.HasProperty("_Angle2Active"));
    }
}
