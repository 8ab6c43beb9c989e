// The island car's move controls: a scene-object button and a canvas button, referred to by type
// from the game's scenes; they add nothing to what they derive from.
using Engine;
using Engine.UI;

namespace Zoriri.Behaviours.IslandCar
{
    public sealed class QJ_AZB_MeshMoveButtonController : Behaviour
    {
    }

    public sealed class QJ_AZB_MoveButtonContoller : Button
    {
    }
}
