// The viewer of the promotional pop-ups that invite the child into a new pack of content: it
// makes the pop-up from its template, hands itself to the pop-up's form so the pop-up can report
// back, relays the close and the play, and on play runs the game behind the pop-up. Beside it:
// the component that plays the pop-up's sounds from its animation, and the pop-ups' three
// analytics events (vtk_sc_openNewPack, clickNewPack, closeNewPack).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Popups.CodeBase
{
    public interface IGameRunner
    {
        event Action? Open;
        void RunGame();
    }

    /// <summary>On a pop-up template's root: calls the viewer's OnClosed and OnPlay.</summary>
    public interface IPopUpForm
    {
        void Construct(PopUpViewer popUpViewer);
    }

    public sealed class PopUpViewer
    {
        private static readonly ILog Log = LogFactory.CreateFor<PopUpViewer>();
        private readonly IAssetProvider assetProvider;
        private IGameRunner? gameRunner;

        public PopUpViewer(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        public event Action? Closed;
        public event Action? Played;

        public string PopUpPath { get; private set; } = "";

        public void Initialize(IGameRunner gameRunner, string popupPath)
        {
            this.gameRunner = gameRunner;
            PopUpPath = popupPath;
        }

        /// <summary>A new pop-up at the top of the hierarchy; null (logged) when its template or form is missing.</summary>
        public SceneObject? Show() => Make(null);

        /// <summary>A new pop-up under the parent, at that local position and scale.</summary>
        public SceneObject? Show(Transform parent, Vector3 position, Vector3 scale)
        {
            var popUp = Make(parent);
            if (popUp is null) return null;
            popUp.Transform.LocalPosition = position;
            popUp.Transform.LocalScale = scale;
            return popUp;
        }

        public void OnClosed() => Closed?.Invoke();

        public void OnPlay()
        {
            Played?.Invoke();
            gameRunner?.RunGame();
        }

        private SceneObject? Make(Transform? parent)
        {
            var template = assetProvider.Load<SceneObject>(PopUpPath);
            if (!template.IsAlive())
            {
                Log.Error("The pop-up template \"{0}\" is missing; nothing is shown.", PopUpPath);
                return null;
            }
            var popUp = parent is null ? EngineObject.Instantiate(template!) : EngineObject.Instantiate(template!, parent, false);
            if (popUp.GetComponent<IPopUpForm>() is { } form) form.Construct(this);
            else Log.Error("The pop-up \"{0}\" has no form on its root; it cannot report its close or play.", PopUpPath);
            return popUp;
        }
    }

    /// <summary>Plays the pop-up's intro and background sounds when its animation calls for them.</summary>
    public sealed class PlayAnimatorAudioClip : Behaviour
    {
        public AudioSource? intro;
        public AudioSource? background;

        public void OnIntro()
        {
            if (intro.IsAlive()) intro!.Play();
        }

        public void OnBackground()
        {
            if (background.IsAlive()) background!.Play();
        }
    }

    public enum NewPackType
    {
        ParentZone = 0,
        BOBUN = 1,
        Halloween = 3,
        ChristmasGame = 4,
    }

    public enum NewPackAction
    {
        close = 0,
        touch = 1,
    }

    /// <summary>A new-pack event of topic "sc" of the toolkit, with the default store in its key.</summary>
    public abstract class NewPackEvent : IAnalyticsEvent
    {
        private readonly NewPackType newPackType;

        protected NewPackEvent(string action, NewPackType newPackType)
        {
            Key = new VtkAnalyticsKey("sc", action).SetStore();
            this.newPackType = newPackType;
        }

        public AnalyticsKey Key { get; }

        public virtual Dictionary<string, object?>? ToDictionary() => new() { ["type"] = newPackType.ToString() };
    }

    public sealed class OpenNewPack : NewPackEvent
    {
        public OpenNewPack(NewPackType newPackType) : base("openNewPack", newPackType) { }
    }

    public sealed class ClickNewPack : NewPackEvent
    {
        public ClickNewPack(NewPackType newPackType) : base("clickNewPack", newPackType) { }
    }

    public sealed class CloseNewPack : NewPackEvent
    {
        private readonly NewPackAction newPackAction;

        public CloseNewPack(NewPackAction newPackAction, NewPackType newPackType) : base("closeNewPack", newPackType) => this.newPackAction = newPackAction;

        public override Dictionary<string, object?>? ToDictionary()
        {
            var type = base.ToDictionary()!["type"];
            return new Dictionary<string, object?> { ["action"] = newPackAction.ToString(), ["type"] = type };
        }
    }
}
