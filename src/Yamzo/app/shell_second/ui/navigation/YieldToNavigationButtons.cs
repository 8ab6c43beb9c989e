using System.Collections.Generic;
using Engine;

namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>
    /// On a game's own end buttons (back, replay, next): where the shell's navigation buttons stand in
    /// their place, these go when the scene wakes, so the child sees one back button and the back key
    /// leaves the game once.
    /// </summary>
    public sealed class YieldToNavigationButtons : Behaviour
    {
        public List<SceneObject?> objects = new();

        protected override void Awake()
        {
            if (NavigationButtons.Current is null) return;
            foreach (var o in objects)
                if (o.IsAlive())
                {
                    // Off at once (no tap reaches it this frame), gone at the frame's end.
                    o!.SetActive(false);
                    Destroy(o);
                }
            objects.Clear();
        }
    }
}
