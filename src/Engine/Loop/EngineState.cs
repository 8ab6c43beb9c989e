// Process-wide engine state (time, scenes, loop, random, logs and every registered system)
// cleared in one call, so tests start from nothing.
namespace Engine;

public static class EngineState
{
    public static void Reset()
    {
        SceneManager.Reset();
        Invoker.Clear();
        EngineLoop.ResetCurrent();
        Time.Reset();
        Random.Reset();
        Application.Reset();
        EngineLog.Reset();
    }
}
