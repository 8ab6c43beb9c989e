// Ends the running mini-game the way the games end themselves: the global "Roror/FinishGame"
// reaches the scene's machines, whose end state calls the fanfares, and the shell's end of game
// follows. The debug console's finish page, the window tests' control channel and the headless
// tests use it to reach the end of any game without playing it through.
using Engine.StateMachines;

namespace Zoriri.Infrastructure.SceneInfo
{
    public static class GameFinish
    {
        public const string FinishGameEvent = "Roror/FinishGame";

        public static void FinishCurrentGame() => FsmComponent.BroadcastEvent(FinishGameEvent);
    }
}
