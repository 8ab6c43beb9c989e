// A light as scene data: its type, colour, intensity and range. The 2D renderer does not light
// anything by itself; shaders that want a light read values that components feed them as
// global shader values.
namespace Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Area = 3,
}

public sealed class Light : Behaviour
{
    [SerializeField] private LightType type = LightType.Point;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private float range = 10f;

    public LightType Type { get => type; set => type = value; }

    public Color Color { get => color; set => color = value; }

    public float Intensity { get => intensity; set => intensity = value; }

    /// <summary>How far a point or spot light reaches, in world units.</summary>
    public float Range { get => range; set => range = value; }
}
