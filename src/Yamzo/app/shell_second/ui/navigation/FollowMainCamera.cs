using System.Numerics;
using Engine;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>Keeps a persistent interface object in front of the main camera, scaled with its size (682 is scale 1).</summary>
    public sealed class FollowMainCamera : Behaviour
    {
        public float depth = 10f;

        protected override void LateUpdate()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            float s = camera!.OrthographicSize / NavigationButtons.BaseCameraSize;
            Transform.Position = camera.Transform.Position + new Vector3(0f, 0f, depth);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
