// Applies an animated alpha value to its renderer's material (its own instance, or the shared
// one when asked), after the animation step, only when the value changed.
using Engine;

namespace VorlinKit.Anim;

public sealed class AlphaController : Behaviour
{
    public float alpha;
    public bool useSharedMaterial;
    private float _lastAlpha = -1f;
    private Renderer? _rnd;
    private Color _color;

    protected override void Awake() => _rnd = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (!_rnd.IsAlive() || Approximately(alpha, _lastAlpha)) return;
        var material = useSharedMaterial ? _rnd!.SharedMaterial : _rnd!.Material;
        if (material is null) return;
        var c = material.Color;
        _color = new Color(c.R, c.G, c.B, alpha);
        material.Color = _color;
        _lastAlpha = alpha;
    }

    private static bool Approximately(float a, float b) =>
        System.MathF.Abs(b - a) < System.MathF.Max(1e-6f * System.MathF.Max(System.MathF.Abs(a), System.MathF.Abs(b)), float.Epsilon * 8f);
}
