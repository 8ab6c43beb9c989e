// Feeds the point light on its object to the uber shaders: after each frame's updates the global
// "_LightPosSize" gets (world position, 1 / range²) and "_LightColor" (colour rgb, intensity).
// Other light types, or a destroyed light, leave the globals as they were. A value equal to the one
// the global holds is not written again: every write counts as a change of the globals, which makes
// the next frame's draws gather their values anew, and a still light would cost that every frame.
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Effects.UberShaders;

public sealed class TikoUberLight : Behaviour
{
    private static readonly int LightPosSize = Shader.PropertyToID("_LightPosSize");
    private static readonly int LightColor = Shader.PropertyToID("_LightColor");

    private Light? cachedLight;

    protected override void Start() => cachedLight = GetComponent<Light>();

    protected override void LateUpdate()
    {
        if (!cachedLight.IsAlive() || cachedLight!.Type != LightType.Point) return;
        var p = cachedLight.Transform.Position;
        float range = cachedLight.Range;
        SetIfChanged(LightPosSize, new Vector4(p.X, p.Y, p.Z, 1f / (range * range)));
        var c = cachedLight.Color;
        SetIfChanged(LightColor, new Vector4(c.R, c.G, c.B, cachedLight.Intensity));
    }

    private static void SetIfChanged(int id, Vector4 value)
    {
        if (Shader.GetGlobalVector(id) != value) Shader.SetGlobalVector(id, value);
    }
}
