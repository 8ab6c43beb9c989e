// Settings of a restart after a long pause: the scene to load and the pause that calls for it.
// Whoever restarts the game reads them; the component does nothing by itself.
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

public class PausedGameRestarter : Behaviour
{
    /// <summary>Build index of the scene to load.</summary>
    public int sceneToLoad;

    /// <summary>Seconds of pause after which the game restarts.</summary>
    public float RestartTimeWhenPaused = 30f;
}
