// The pairs game's scene components: the food collector (the scene's food spawner puts one food
// per pair under it; the collector indexes them by pair and tells the level builder), the state
// action the spawner's machine ends with, and the full-screen fader with its touch blocker that
// hides the scene while a level is rebuilt.
using System;
using System.Collections.Generic;
using Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.GameCommon;
using Engine;
using Engine.Tweening;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase
{
    public interface IFoodCollectorService
    {
        Dictionary<int, SceneObject> FoodWithIndexes { get; }
        void ClearFoodContainer();
        void ConfigureFoodWithIndexes();
    }

    public sealed class FoodCollectorService : Behaviour, IFoodCollectorService
    {
        private EventService? eventService;
        private IndexQueueBuilder? indexQueueBuilder;

        public Dictionary<int, SceneObject> FoodWithIndexes { get; } = new();

        public void Construct(EventService eventService, IndexQueueBuilder indexQueueBuilder)
        {
            this.eventService = eventService;
            this.indexQueueBuilder = indexQueueBuilder;
        }

        public void ConfigureFoodWithIndexes()
        {
            var indexes = indexQueueBuilder!.OriginalIndexes;
            for (int i = 0; i < Transform.ChildCount; i++)
                FoodWithIndexes.Add(indexes[i], Transform.GetChild(i).SceneObject);
            eventService!.OnFoodLoaded();
        }

        public void ClearFoodContainer()
        {
            for (int i = Transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(Transform.GetChild(i).SceneObject);
            FoodWithIndexes.Clear();
        }
    }

    public interface IGameFaderService
    {
        event Action? OnFadeFinish;
        void ActivateGameCollider(bool faderActive);
        void DeactivateGameCollider(bool faderActive);
    }

    /// <summary>The picture over the whole scene whose alpha is faded, and the collider that keeps touches off the shells while it is on.</summary>
    public sealed class GameFaderService : Behaviour, IGameFaderService
    {
        public const float FadeDuration = 3f;

        public SpriteRenderer? fade;
        public BoxCollider2D? collider;

        public event Action? OnFadeFinish;
        public event Action? OnUnFadeFinish;

        public void ActivateGameCollider(bool faderActive)
        {
            if (collider is not null && collider) collider.Enabled = true;
            if (!faderActive || fade is null || !fade) return;
            fade.FadeTo(1f, FadeDuration).OnComplete(() => OnFadeFinish?.Invoke());
        }

        public void DeactivateGameCollider(bool faderActive)
        {
            if (!faderActive || fade is null || !fade)
            {
                if (collider is not null && collider) collider.Enabled = false;
                return;
            }
            fade.FadeTo(0f, FadeDuration).OnComplete(() =>
            {
                if (collider is not null && collider) collider.Enabled = false;
                OnUnFadeFinish?.Invoke();
            });
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase.FSMScripts
{
    /// <summary>The last step of the food spawner's machine: the spawned foods are indexed by pair.</summary>
    public sealed class ConfigureFoodWithIndexes : FsmInjectSceneContext
    {
        private IFoodCollectorService? foodCollectorService;

        public void Construct(IFoodCollectorService foodCollectorService) => this.foodCollectorService = foodCollectorService;

        public override void OnEnter()
        {
            foodCollectorService?.ConfigureFoodWithIndexes();
            Finish();
        }
    }
}
