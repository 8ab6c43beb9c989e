// The seasonal game's invitation among the start-of-session windows: a pop-up over the scene with
// a play and a close button, shown once per installation (a stored key remembers it). Play ends
// the series early and opens the seasonal game; close lets the series go on.
using System;
using System.Numerics;
using Engine;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using global::Pivra.UI;
using Zoriri.Popups.CodeBase;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;

namespace LegacyScripts.Meeting
{
    /// <summary>Opens the seasonal game from its pop-up.</summary>
    public sealed class ChristmasGameGameRunnerOrvel : IGameRunner
    {
        public const string ChristmasGame = "CHRISTMAS_GAME";

        private readonly IGameStateMachine stateMachine;
        private readonly INavigationButtonsService navigationButtons;

        public ChristmasGameGameRunnerOrvel(IGameStateMachine stateMachine, INavigationButtonsService navigationButtons)
        {
            this.stateMachine = stateMachine;
            this.navigationButtons = navigationButtons;
        }

        public event Action? Open;

        public void RunGame()
        {
            Open?.Invoke();
            navigationButtons.HideButtons();
            stateMachine.Enter<SceneLoaderState, string>(ChristmasGame);
        }
    }

    public sealed class MeetingChristmas : IMeetingWindow
    {
        public const string ChristmasGamePopUp = "ChristmasGamePopUp";
        // In front of the scene as the settings window stands: 50 ahead of a map camera at -10 would put the pop-up
        // behind the map's icons, and a tap on its play button would start the game of the icon under it.
        public static readonly Vector3 PopUpPosition = new(0f, 0f, 5f);
        public static readonly Vector3 PopUpScale = new(0.88f, 0.88f, 0.01f);

        private readonly PopUpViewer popUpViewer;
        private readonly IGameStateMachine stateMachine;
        private readonly INavigationButtonsService navigationButtons;

        public MeetingChristmas(PopUpViewer popUpViewer, IGameStateMachine stateMachine, INavigationButtonsService navigationButtons)
        {
            this.popUpViewer = popUpViewer;
            this.stateMachine = stateMachine;
            this.navigationButtons = navigationButtons;
        }

        public event Action? Finish;
        public event Action? ForceFinish;

        public static bool CheckShowed() => Zoriri.PlayerPrefs.HasKey(ChristmasGamePopUp);

        public void Show()
        {
            if (CheckShowed())
            {
                Finish?.Invoke();
                return;
            }
            popUpViewer.Initialize(new ChristmasGameGameRunnerOrvel(stateMachine, navigationButtons), ChristmasGamePopUp);
            var camera = Camera.Main;
            if (camera.IsAlive()) popUpViewer.Show(camera!.Transform, PopUpPosition, PopUpScale);
            else popUpViewer.Show();
            Showed();
            // The viewer is shared: it keeps no listener of an earlier window.
            popUpViewer.Closed -= OnClosed;
            popUpViewer.Played -= OnPlayed;
            popUpViewer.Closed += OnClosed;
            popUpViewer.Played += OnPlayed;
        }

        private static void Showed()
        {
            Zoriri.PlayerPrefs.SetInt(ChristmasGamePopUp, 1);
            Zoriri.PlayerPrefs.Save();
        }

        private void OnClosed()
        {
            Unsubscribe();
            Finish?.Invoke();
        }

        private void OnPlayed()
        {
            Unsubscribe();
            ForceFinish?.Invoke();
        }

        private void Unsubscribe()
        {
            popUpViewer.Closed -= OnClosed;
            popUpViewer.Played -= OnPlayed;
        }
    }

    /// <summary>The invitation's root: takes its viewer and reports the child's one choice, then goes.</summary>
    public sealed class ChristmasGamePopUpForm : Behaviour, IPopUpForm
    {
        private PopUpViewer? viewer;
        private bool chosen;

        public void Construct(PopUpViewer popUpViewer) => viewer = popUpViewer;

        public void Close() => Choose(play: false);

        public void Play() => Choose(play: true);

        // A second tap while the pop-up goes must not report twice.
        private void Choose(bool play)
        {
            if (chosen) return;
            chosen = true;
            Destroy(SceneObject);
            if (play) viewer?.OnPlay();
            else viewer?.OnClosed();
        }
    }

    /// <summary>One of the invitation's two buttons.</summary>
    public sealed class ChristmasPopUpButton : UIButton
    {
        public bool play;
        public ChristmasGamePopUpForm? form;

        public override void OnTouch()
        {
            var target = form.IsAlive() ? form : SceneObject.GetComponentInParent<ChristmasGamePopUpForm>();
            if (!target.IsAlive()) return;
            if (play) target!.Play();
            else target!.Close();
        }
    }
}
