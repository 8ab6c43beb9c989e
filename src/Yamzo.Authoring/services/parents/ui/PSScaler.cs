// A particle-scale holder for the scenes.
using Engine;

namespace Common.Scripts.Modules.UiTools
{
    /// <summary>Values for the scenes' particles; the system reads neither.</summary>
    public sealed class PSScaler : Behaviour
    {
        public SceneObject? parentObj;
        public float scale = 1f;
    }
}
