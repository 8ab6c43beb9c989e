// Applies an animatable alpha to its renderer's "_Color" through a property block, so the shared
// material is never copied or changed. Applied only when the alpha changes; a renderer without a
// material holding "_Color" is tried again next frame.
using Engine;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class AlphaController : Behaviour
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    public float alpha = 1f;

    private float lastAlpha = -1f;
    private Renderer? cachedRenderer;
    private Color lastColor;
    private readonly MaterialPropertyBlock block = new();

    protected override void LateUpdate()
    {
        if (!cachedRenderer.IsAlive()) cachedRenderer = GetComponent<Renderer>();
        if (!cachedRenderer.IsAlive()) return;
        if (Mathf.Approximately(alpha, lastAlpha)) return;
        var material = cachedRenderer!.SharedMaterial;
        if (!material.IsAlive() || !material!.HasProperty("_Color")) return;
        lastColor = material.GetColor("_Color");
        lastColor.A = alpha;
        block.Clear();
        block.SetColor(ColorId, lastColor);
        cachedRenderer.SetPropertyBlock(block);
        lastAlpha = alpha;
    }
}
