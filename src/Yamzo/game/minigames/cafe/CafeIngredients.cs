// The four ingredient buttons and what a tap on one does: the scene's four colours (drawn once),
// the colour indicators beside the buttons, the first tap of a stage choosing the ingredient
// (dessert base, letter colour, lamp and bar, curtain up), the lamps' reset, and the curtain.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Events;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Tweening;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients
{
    /// <summary>A part that follows the ingredient choice (<see cref="ButtonClickReaction.OnFillLetter"/>).</summary>
    public interface IEventManager
    {
        /// <summary>
        /// Adds the part's handler to OnFillLetter. The implementations keep no guard against a
        /// second call, and a handler added twice would run twice for one choice, so
        /// InitializeState calls this once.
        /// </summary>
        void SubscribeEvent();
        void UnsubscribeEvent();
    }

    /// <summary>
    /// EndStepState calls Reset through this when a stage closes, so the class behind it must
    /// remember by itself which button was chosen.
    /// </summary>
    public interface IIndicatorsReset
    {
        void Reset();
    }

    /// <summary>
    /// Holds the result of the draw in two lists that grow in the same loop, so one index names the
    /// same ingredient in both. The getters index straight into them and throw until Initialize has
    /// run.
    /// </summary>
    public sealed class IngredientsColorControl
    {
        public const int ButtonsCount = 4;

        private readonly IngredientsColor asset;
        private readonly List<(Color Color, float Hue)> indicatorColors = new();
        private readonly List<WaterParameters> waterColors = new();

        public IngredientsColorControl(IngredientsColor asset) => this.asset = asset;

        /// <summary>Draws the scene's four colours: index i is the colour of button i. The three lists of the asset are taken
        /// apart entry by entry, so they stay in step even where the asset repeats a colour or a hue.</summary>
        public void Initialize()
        {
            // Working copies, because the draw removes what it takes and the asset's own lists
            // must stay whole for the next game.
            var colors = new List<Color>(asset.ColorsList);
            var hues = new List<float>(asset.Hue);
            var water = new List<WaterParameters>(asset.WaterParameters);
            // The shortest list sets how many complete entries exist: lists of 6, 5 and 4 give 4,
            // which is just enough. Fewer than four would leave a button without a colour, so the
            // check below throws.
            int count = Math.Min(colors.Count, Math.Min(hues.Count, water.Count));
            if (count < ButtonsCount)
                throw new InvalidOperationException($"The cafe's ingredient colours need {ButtonsCount} entries in each list; the asset has {count}.");
            for (int n = 0; n < ButtonsCount; n++)
            {
                // One index serves all three lists, which keeps a colour with its own hue and
                // water. The bound is computed anew because the lists shrink by one on each pass:
                // with 6 entries the draws are from 6, 5, 4 and 3.
                int i = Engine.Random.Range(0, Math.Min(colors.Count, Math.Min(hues.Count, water.Count)));
                indicatorColors.Add((colors[i], hues[i]));
                waterColors.Add(water[i]);
                // Taking the drawn entry out of all three copies keeps them aligned and stops the
                // same entry from being drawn for a second button.
                colors.RemoveAt(i);
                hues.RemoveAt(i);
                water.RemoveAt(i);
            }
        }

        public Color GetColor(int index) => indicatorColors[index].Color;

        public float GetColorHue(int index) => indicatorColors[index].Hue;

        /// <summary>
        /// Hands out the list itself. LettersController takes it in its constructor, before
        /// Initialize has filled it, and sees the colours later because it holds the same list;
        /// returning a copy here would leave it with an empty one.
        /// </summary>
        public List<WaterParameters> GetWaterParams() => waterColors;
    }

    /// <summary>
    /// Turns taps into one choice per stage. A tap passes two gates, the subscription and
    /// isFirstClick; the second closes with the accepted tap and opens again through ResetGlobal,
    /// which GameplayState calls once the vehicle has stopped.
    /// </summary>
    public sealed class ButtonClickReaction
    {
        public const string NextStepEvent = "ID/CAFE/HandC/NextStep";
        public const string PlayLetterNameEvent = "ID/CAFE/PlayLetterName";
        public const string ButtonNameEvent = "ID/CAFE/ButtonName";
        public const string StopYamzikVoiceEvent = "ID/CAFE/StopYamzikVoice";

        private readonly IEventRetranslator eventRetranslator;
        private readonly CurtainController curtainController;
        private readonly Transform buttonContainer;
        private readonly DesertController desertController;
        /// <summary>
        /// Starts false, so taps made before the first vehicle arrives broadcast NextStep but
        /// choose nothing.
        /// </summary>
        private bool isFirstClick;
        private bool subscribed;

        public ButtonClickReaction(IEventRetranslator eventRetranslator, CurtainController curtainController,
            [Inject(Id = CafeIds.ButtonContainer)] Transform buttonContainer, DesertController desertController)
        {
            this.eventRetranslator = eventRetranslator;
            this.curtainController = curtainController;
            this.buttonContainer = buttonContainer;
            this.desertController = desertController;
        }

        /// <summary>The ingredient chosen: the letter, the progress bar and the lamp follow, in the order they subscribed.</summary>
        public event Action<int>? OnFillLetter;

        /// <summary>The next tap chooses the stage's ingredient.</summary>
        public bool IsWaitingForChoice => isFirstClick;

        /// <summary>
        /// The flag makes repeated calls harmless: without it a second call would add ReactOnClick
        /// again and each tap would be handled twice.
        /// </summary>
        public void SubscribeToEvent()
        {
            if (subscribed) return;
            subscribed = true;
            eventRetranslator.OnClick += ReactOnClick;
        }

        public void UnsubscribeFromEvent()
        {
            subscribed = false;
            eventRetranslator.OnClick -= ReactOnClick;
        }

        /// <summary>
        /// Every tap broadcasts NextStep, even one that chooses nothing. An accepted tap then runs
        /// the dessert, the subscribers, the button's bounce and the curtain, in that order.
        /// </summary>
        public void ReactOnClick(int buttonIndex)
        {
            FsmComponent.BroadcastEvent(NextStepEvent);
            if (!isFirstClick) return;
            // Checked before the flag is cleared, so an index with no button does not use up the
            // stage's choice.
            if (buttonIndex < 0 || buttonIndex >= buttonContainer.ChildCount) return;
            // Cleared before any other part is called, so a tap raised from inside one of those
            // calls cannot choose a second ingredient.
            isFirstClick = false;
            desertController.EnableBase(buttonIndex);
            // The handlers run here, one after another, before the button is animated. With
            // InitializeState's order that means the letter, then the progress bar, then the
            // lamp's memory of the index.
            OnFillLetter?.Invoke(buttonIndex);

            var button = buttonContainer.GetChild(buttonIndex);
            button.SceneObject.GetComponent<FsmComponent>()?.SendEvent(ButtonNameEvent);
            FsmComponent.BroadcastEvent(StopYamzikVoiceEvent);
            if (button.ChildCount > 0)
            {
                var face = button.GetChild(0);
                // The present scale is read once as the value to return to. A face at scale 1
                // shrinks to 0.6 and grows back to 1, 0.2 seconds each way; Z stays as it was.
                var s = face.LocalScale;
                Sequence.Create()
                    .Append(face.ScaleTo(new Vector3(s.X - 0.4f, s.Y - 0.4f, s.Z), 0.2f))
                    .Append(face.ScaleTo(s, 0.2f));
            }
            // The second NextStep waits for the curtain to finish its 0.5 seconds, and the
            // letter's name follows 0.25 seconds after that.
            curtainController.CurtainUp().OnComplete(() =>
            {
                FsmComponent.BroadcastEvent(NextStepEvent);
                Tween.DelayedCall(0.25f, PlayLetterName).SetUpdate(true);
            });
        }

        public void ResetGlobal() => isFirstClick = true;

        public void PlayLetterName() => FsmComponent.BroadcastEvent(PlayLetterNameEvent);
    }

    /// <summary>On each ingredient button, named by its number from 1: a press is the tap of button number - 1.</summary>
    public sealed class ButtonClickDetector : Behaviour
    {
        private IEventRetranslator? eventRetranslator;

        public void Construct(IEventRetranslator eventRetranslator) => this.eventRetranslator = eventRetranslator;

        /// <summary>
        /// The object's name carries the number: "3" gives 2, while "0" and a name that is no
        /// number both give -1, which OnMouseDownMT ignores. Renaming a button therefore changes
        /// which ingredient it chooses.
        /// </summary>
        public int ButtonIndex => int.TryParse(SceneObject.Name, out int n) ? n - 1 : -1;

        public void OnMouseDownMT()
        {
            int index = ButtonIndex;
            if (index >= 0) eventRetranslator?.GetButtonClick(index);
        }
    }

    /// <summary>On the parent of the four colour indicators, each named by its number from 1: each shows its button's colour.</summary>
    public sealed class IndicatorController : Behaviour
    {
        private IngredientsColorControl? colors;

        public void Construct(IngredientsColorControl colors) => this.colors = colors;

        /// <summary>
        /// Needs Construct and IngredientsColorControl.Initialize to have run before it: without
        /// the first it does nothing, and without the second GetColor throws on the empty list.
        /// </summary>
        protected override void Start()
        {
            if (colors is null) return;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                // The name picks the colour, not the place among the children, so the indicators
                // may stand in any order. Children with other names, or numbers outside 1 to 4,
                // are passed over.
                if (!int.TryParse(child.SceneObject.Name, out int n) || n < 1 || n > IngredientsColorControl.ButtonsCount) continue;
                var color = colors.GetColor(n - 1);
                if (child.SceneObject.GetComponentInChildren<Renderer>(true) is not { } renderer) continue;
                // A sprite is tinted through its own Color; other renderers take the colour
                // through their material.
                if (renderer is SpriteRenderer sprite) sprite.Color = color;
                else renderer.Material.Color = color;
            }
        }
    }

    /// <summary>
    /// Remembers the last choice through OnFillLetter and undoes its display in Reset, when the
    /// stage closes. ProgressBarController is the one that lights the lamp and moves the bar.
    /// </summary>
    public sealed class LampAndProgressBarReset : IIndicatorsReset, IEventManager
    {
        public const string LampActive = "LampActive";

        private readonly SceneObject lampContainer;
        private readonly ButtonClickReaction buttonClickReaction;
        private readonly List<SceneObject> progressBars;
        /// <summary>
        /// -1 means nothing has been chosen yet, and Reset then returns at once.
        /// </summary>
        private int buttonIndex = -1;
        private SceneObject? progressBar;

        public LampAndProgressBarReset([Inject(Id = CafeIds.LampContainer)] SceneObject lampContainer, ButtonClickReaction buttonClickReaction, List<SceneObject> progressBars)
        {
            this.lampContainer = lampContainer;
            this.buttonClickReaction = buttonClickReaction;
            this.progressBars = progressBars;
        }

        public void SubscribeEvent() => buttonClickReaction.OnFillLetter += SaveIndicator;

        public void UnsubscribeEvent() => buttonClickReaction.OnFillLetter -= SaveIndicator;

        public void SaveIndicator(int index)
        {
            buttonIndex = index;
            // An index without a bar stores null, so an earlier stage's bar is not reset by
            // mistake; the lamp can still be switched off.
            progressBar = index >= 0 && index < progressBars.Count ? progressBars[index] : null;
        }

        /// <summary>
        /// Switches the lamp off at once and eases the bar's height back to 1 over one second. The
        /// bar's X and Z scale are left as they are.
        /// </summary>
        public void Reset()
        {
            if (buttonIndex < 0 || buttonIndex >= lampContainer.Transform.ChildCount) return;
            SetLamp(lampContainer, buttonIndex, false);
            if (!progressBar.IsAlive()) return;
            var t = progressBar!.Transform;
            var s = t.LocalScale;
            t.ScaleTo(new Vector3(s.X, 1f, s.Z), 1f);
        }

        /// <summary>
        /// Shared with ProgressBarController, which calls it with true. The index goes straight to
        /// GetChild, so callers check it against the child count first. Each direct child of the
        /// group named LampActive is switched.
        /// </summary>
        internal static void SetLamp(SceneObject lampContainer, int index, bool on)
        {
            var group = lampContainer.Transform.GetChild(index);
            for (int i = 0; i < group.ChildCount; i++)
                if (group.GetChild(i).SceneObject.Name == LampActive) group.GetChild(i).SceneObject.SetActive(on);
        }
    }

    /// <summary>
    /// Raises and lowers the curtain by its Y scale: 0 is up, 1 is down.
    /// </summary>
    public sealed class CurtainController
    {
        public const string CurtainSound = "GAMES/CAFE/curtains_active";
        public const float Seconds = 0.5f;

        private readonly SceneObject curtain;
        private readonly AudioClip? clip;

        public CurtainController([Inject(Id = CafeIds.Curtain)] SceneObject curtain)
        {
            this.curtain = curtain;
            clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(CurtainSound);
        }

        public Tween CurtainUp() => Move(0f);

        public Tween CurtainDown() => Move(1f);

        /// <summary>
        /// Returns the running tween so that callers can hang their next step on its end, 0.5
        /// seconds later. A missing clip makes the move silent and does not stop it.
        /// </summary>
        private Tween Move(float y)
        {
            if (clip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f);
            return curtain.Transform.ScaleYTo(y, Seconds);
        }
    }
}
