// A unique identifier for a scene object, made when the component is constructed. A second one
// added to the same object in the authoring tool removes itself, so an object keeps one id.
using System;
using Engine;

namespace Tiko.Legacy.ToolKit;

public sealed class VrlObjectUid : Behaviour
{
    public string uid = Guid.NewGuid().ToString();

    /// <summary>The authoring tool's reset message.</summary>
    public void Reset()
    {
        if (SceneObject.GetComponents<VrlObjectUid>().Count > 1) DestroyImmediate(this);
    }
}
