/*
 * Checks how ContourFrameAnim swaps the texture of a zone's renderer and tints it with the painted
 * colour. Rig puts the renderer, the zone, a TkoAnimReplaceTextures and the animator on one
 * object. A frame index then arrives in one of three ways: through the replacer's animated field
 * at an engine step, by a direct call to ReplaceTexture, or by a message on the MessageBus. Tests
 * step the host once before they use the animator, so that it has started.
 */
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit.AnimatorsTools;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourFrameAnimTests
{
    private sealed class Rig
    {
        public readonly SceneObject Obj;
        public readonly MeshRenderer Renderer;
        public readonly ContourDrawable Zone;
        public readonly TkoAnimReplaceTextures Replacer;
        public readonly ContourFrameAnim Anim;
        public readonly Material Default;
        public readonly List<Material> Frames = new();

        public Rig(bool useSource = false)
        {
            Obj = new SceneObject("Zone");
            Renderer = Obj.AddComponent<MeshRenderer>();
            Default = new Material(Shader.Find("Unlit/TintedTextureShader")) { MainTexture = new Texture2D(2, 2), Color = new Color(1f, 1f, 1f, 0.5f) };
            Renderer.SharedMaterial = Default;
            Zone = Obj.AddComponent<ContourDrawable>();
            // With recolouring by the zone switched off, a tint seen on the renderer comes from
            // the animator.
            Zone.RecolorSubstituteFrames = false;
            var info = new ContourDerivativeInfo { UseSource = useSource };
            for (int i = 0; i < 3; i++)
            {
                // Frames copy the default material, including its alpha of 0.5, but have textures
                // of their own, so that Assert.Same can tell which one is shown.
                var m = new Material(Default) { MainTexture = new Texture2D(2, 2) };
                Frames.Add(m);
                info.DstFrames.Add(m);
            }
            Zone.deriv_info = info;
            Zone.AssignAverageColor(255f, 0f, 0f, 1f);
            Replacer = Obj.AddComponent<TkoAnimReplaceTextures>();
            // The second entry is null on purpose: it is the missing source texture when UseSource
            // is set.
            Replacer.textures = new Texture?[] { new Texture2D(2, 2), null };
            Anim = Obj.AddComponent<ContourFrameAnim>();
        }
    }

    /// <summary>
    /// The animator disables the replacer, so the two do not both write to the renderer, and reads
    /// its animated index itself. The index is a float and is cut, not rounded: 2.7 shows frame 2.
    /// The tint replaces red, green and blue and leaves the material's alpha.
    /// </summary>
    [Fact]
    public void TheAnimatedIndexIsTruncatedAndTheFrameIsTintedWithThePaintedColour()
    {
        using var host = new EngineTestHost();
        var rig = new Rig();
        host.Step();
        rig.Replacer.activeTextureIndex = 2.7f;
        host.Step();
        Assert.False(rig.Replacer.Enabled);
        Assert.Equal(2, rig.Anim.CurrentFrame);
        Assert.Same(rig.Frames[2].MainTexture, rig.Renderer.Material.MainTexture);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), rig.Renderer.Material.Color);
    }

    [Fact]
    public void AnIndexWithoutFrameShowsTheDefaultInWhite()
    {
        using var host = new EngineTestHost();
        var rig = new Rig();
        host.Step();
        // Frame 1 is shown first, so the default texture below proves a change back. Index 3 is
        // one past the last of the three frames.
        rig.Anim.ReplaceTexture(1);
        rig.Anim.ReplaceTexture(3);
        Assert.Same(rig.Default.MainTexture, rig.Renderer.Material.MainTexture);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), rig.Renderer.Material.Color);
    }

    /// <summary>
    /// With UseSource the textures come from the replacer's list instead of DstFrames. A null entry
    /// falls back to the default texture in white, because the painted colour belongs to real
    /// frames.
    /// </summary>
    [Fact]
    public void AMissingSourceTextureCountsAsTheDefaultFrame()
    {
        using var host = new EngineTestHost();
        var rig = new Rig(useSource: true);
        var defaultTex = rig.Default.MainTexture;
        host.Step();
        rig.Anim.ReplaceTexture(0);
        Assert.Same(rig.Replacer.textures[0], rig.Renderer.Material.MainTexture);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), rig.Renderer.Material.Color);
        rig.Anim.ReplaceTexture(1);
        Assert.Same(defaultTex, rig.Renderer.Material.MainTexture);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), rig.Renderer.Material.Color);
    }

    /// <summary>
    /// A message carries the index and the object it is meant for. One for another object leaves
    /// CurrentFrame at -1, its value before any replacement.
    /// </summary>
    [Fact]
    public void TheMessageReachesOnlyItsOwnObjectAndNotADestroyedComponent()
    {
        using var host = new EngineTestHost();
        var rig = new Rig();
        host.Step();
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 1, new SceneObject("other"));
        Assert.Equal(-1, rig.Anim.CurrentFrame);
        MessageBus.Publish(TkoAnimReplaceTextures.ReplaceTextureMessage, 1, rig.Obj);
        Assert.Equal(1, rig.Anim.CurrentFrame);
        int before = MessageBus.ListenerCount(TkoAnimReplaceTextures.ReplaceTextureMessage);
        EngineObject.DestroyImmediate(rig.Anim);
        // Destroying the component must remove its listener, or the bus would go on calling into a
        // destroyed object.
        Assert.Equal(before - 1, MessageBus.ListenerCount(TkoAnimReplaceTextures.ReplaceTextureMessage));
    }
}
