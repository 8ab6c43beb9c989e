// The capture state actions whose quad shows the render texture through a copy of a given material.
using Engine;
using Engine.StateMachines;

namespace Zoriri.Cutting.Capture
{
    /// <summary>As the series-2 capture, the quad's material a copy of <c>mat</c> showing the render texture.</summary>
    public abstract class CopiedMaterialRenderTexture : RenderTextureAction
    {
        public FsmMaterial mat = new();

        public override void Reset()
        {
            base.Reset();
            mat = new FsmMaterial();
        }

        protected override Material MakeMaterial(RenderTexture rt)
        {
            var m = mat.Value is Material source && source.IsAlive() ? new Material(source) : new Material(Shader.Find(RenderCapture.BlendShader));
            m.MainTexture = rt;
            return m;
        }
    }

    public sealed class YZ3_QB_RenderTexture : CopiedMaterialRenderTexture { }

    public sealed class QB_RenderTexture : CopiedMaterialRenderTexture { }
}
