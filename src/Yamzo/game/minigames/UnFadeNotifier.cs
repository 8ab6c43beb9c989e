// How a code-written game's scene tells the game's code that its screen has faded in: the scene's
// machine runs UnFadeNotifier at the end of its fade, which raises OnGameStarted on the notifier
// of the game container published last. Games whose play waits for the fade listen to it.
using System;
using Engine.StateMachines;

namespace Common.Scripts.Independent.MiniGames.Events
{
    public interface IUnFadeNotifier
    {
        event Action? OnGameStarted;

        void UnFade();
    }

    /// <summary>The scene's step after its fade-in: the game's notifier is told, and the state finishes at once.</summary>
    public sealed class UnFadeNotifier : FsmInjectSceneContext
    {
        private IUnFadeNotifier? notifier;

        public void Construct(IUnFadeNotifier notifier) => this.notifier = notifier;

        public override void OnEnter()
        {
            notifier?.UnFade();
            Finish();
        }
    }
}
