// A scene object that shows a packed vector mesh: the asset, whether it shows mirrored in x, and
// whether it is drawn once into a texture shown on a quad (laid out under optimalAngle, degrees).
// Created: the shared mesh (and for render the texture material) is put on the object; destroyed:
// its use of the shared cache entry is released.
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public sealed class BytesLinkContainer : Behaviour
{
    public TextAsset? link;
    public bool mirror;
    public bool render;
    public float optimalAngle;

    protected override void Awake() => MeshUnParser.Unpack(this);

    protected override void OnDestroy() => MeshUnParser.Decrement(this);
}
