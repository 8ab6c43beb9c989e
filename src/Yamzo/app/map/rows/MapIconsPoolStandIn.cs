// Stand-in for the map builder until it is part of this build: it makes its own object the icon
// pool, lists the ready icons the scene keeps under it as free pool icons, stores itself in the
// global object "Roror/IconsPool" and tells the map's machines "Roror/UnFaded" one frame later.
// The scene holds it in one marked object that the real builder replaces.
using System.Collections;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Map
{
    public sealed class MapIconsPoolStandIn : Behaviour
    {
        public const string UnFadedEvent = "Roror/UnFaded";

        protected override void Awake()
        {
            IconsPool.PoolObject = Transform;
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var icon = Transform.GetChild(i).SceneObject;
                if (!IconsPool.IconsList.Contains(icon)) IconsPool.IconsList.Add(icon);
                icon.SetActive(false);
            }
            FsmVariables.Global.GetOrAdd<FsmSceneObject>(SetIconsPositions.IconsPoolVariable).Value = SceneObject;
        }

        protected override void Start() => StartRoutine(UnFadeNextFrame());

        private static IEnumerator UnFadeNextFrame()
        {
            yield return null;
            Fsm.Broadcast(UnFadedEvent);
        }

        // The favourites row is off in this build; a new favourite has nothing to make here.
        public void AddNewFavouriteIcon(string iconName) { }
    }
}
