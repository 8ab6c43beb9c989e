// Small helpers the sandwich phases share for their moves.
using Engine;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    internal static class SandwichMoves
    {
        public static float CamX(IScreenService screen) => screen.GameCamera.Transform.Position.X;

        public static void SetActive(SceneObject? o, bool active)
        {
            if (o.IsAlive()) o!.SetActive(active);
        }
    }
}
