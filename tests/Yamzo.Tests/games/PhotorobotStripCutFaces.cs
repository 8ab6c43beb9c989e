using Engine;
using Engine.StateMachines;

namespace Yamzo.Games.Tests;

/// <summary>The photo robot's game machine as the strip cut and photo tests read it.</summary>
internal static class PhotorobotStripCutFaces
{
    public static FsmComponent Game => GameSceneWorld.Game;

    /// <summary>The face being played.</summary>
    public static SceneObject Face => Game.Fsm!.Variables.GetFsmSceneObject("face").Value!;

    /// <summary>Makes the face whole through the machine's own count and event, as its second whole strip does.</summary>
    public static void MakeTheFaceWhole()
    {
        Game.Fsm!.Variables.GetFsmInt("whole").Value = 1;
        Game.SendEvent("QL/PHO/StripWhole");
    }
}
