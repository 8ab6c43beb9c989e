// The decoration: a bowl slides in with a topping set; a tap sends the toppings one by one onto
// free places of the bottom slice and the bowls slide back. The sauces slide in; a tap squeezes
// three blots onto the slice and the sauces slide back. Each returning bowl and sauce reports the
// end of its step.
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace Common.Scripts.Independent.MiniGames.Sandwich
{
    /// <summary>
    /// Runs the two decorating steps, bowls and sauces, which share the InfoContainer: both take
    /// places from its PlaceDecors stack and both count a tap in NumberIterationDecoration. Being
    /// enabled makes a bowl or sauce slide in, and a tap starts timed routines that place the
    /// decoration and later send things back. Bowls return by way of the event service, where
    /// DecorManager passes the request to each BowlResetter; sauces call Return on their group
    /// directly. In both cases the object is switched off before the end of the step is reported.
    /// </summary>
    public interface IDecorFactory
    {
        SceneObject Create(Transform parent);
    }

    public sealed class DecorFactory : DrawOnceFactory, IDecorFactory
    {
        public const string Folder = "Sandwich/Decor";

        public DecorFactory(IAssetProvider assets) : base(assets, Folder) { }

        public SceneObject Create(Transform parent) => Draw(parent);
    }

    public interface ISaucesFactory
    {
        SceneObject Create(SceneObject blot);
    }

    public sealed class SaucesFactory : ISaucesFactory
    {
        private readonly InfoContainer info;

        public SaucesFactory(InfoContainer info) => this.info = info;

        /// <summary>
        /// Each blot uses up a place for good. Pop throws on an empty stack, so the caller checks
        /// the count first, as Squeeze does.
        /// </summary>
        public SceneObject Create(SceneObject blot) => EngineObject.Instantiate(blot, info.PlaceDecors.Pop(), false);
    }

    public sealed class DecorManager
    {
        private readonly SceneObject[] bowls;

        /// <summary>
        /// The handlers are attached here and nowhere else in the class, so the manager has to be
        /// constructed before a bowl sends its first event.
        /// </summary>
        public DecorManager([Inject(Id = SandwichIds.Bowls)] SceneObject[] bowls, SandwichEventService events)
        {
            this.bowls = bowls;
            events.ResetBowl += ResetBowls;
            events.ActiveBowlControl += ActivateColliders;
            events.DeActiveBowlControl += DeactivateColliders;
        }

        /// <summary>
        /// Asks every living bowl, but those that are switched off ignore the request in
        /// ResetPositionBowl, so only bowls on show slide back.
        /// </summary>
        public void ResetBowls()
        {
            foreach (var bowl in bowls)
                if (bowl.IsAlive() && bowl.GetComponent<BowlResetter>() is { } r) r.ResetPositionBowl();
        }

        public void ActivateColliders() => SetColliders(true);

        public void DeactivateColliders() => SetColliders(false);

        private void SetColliders(bool on)
        {
            foreach (var bowl in bowls)
                if (bowl.IsAlive() && bowl.GetComponent<Collider2D>() is { } c) c.Enabled = on;
        }
    }

    /// <summary>On each bowl: a new topping set each time it comes; a tap sends it onto the slice.</summary>
    public sealed class ChoiceDecorControl : Behaviour
    {
        /// <summary>
        /// A topping takes FlightGap plus AppearanceDelay, about 0.7 s. With three toppings the
        /// last one leaves about 1.7 s after the tap and its sound comes at about 2.1 s;
        /// delayReturnDecors has to be weighed against this.
        /// </summary>
        public const float FlightGap = 0.3f;
        public const float AppearanceDelay = 0.4f;

        private DataSandwich? data;
        private InfoContainer? info;
        private IDecorFactory? factory;
        private IScreenService? screen;
        private IRoutineRunner? runner;
        private SandwichAudioService? audio;
        private SandwichEventService? events;
        private SceneObject? decor;

        public void Construct(DataSandwich data, InfoContainer info, IDecorFactory factory, IScreenService screen, IRoutineRunner runner,
            SandwichAudioService audio, SandwichEventService events)
        {
            this.data = data;
            this.info = info;
            this.factory = factory;
            this.screen = screen;
            this.runner = runner;
            this.audio = audio;
            this.events = events;
        }

        public SceneObject? Decor => decor;

        protected override void OnEnable()
        {
            // Being enabled before Construct has run draws no set and moves nothing.
            if (factory is null) return;
            decor = factory.Create(Transform);
            var p = Transform.Position;
            // Only x changes: a camera x of 0 and a trayOffsetX of 300 bring the bowl to -300,
            // while y and z stay as they were.
            Transform.MoveTo(new Vector3(SandwichMoves.CamX(screen!) - data!.trayOffsetX, p.Y, p.Z), data.durationMove).SetEase(Ease.OutBack);
            audio!.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        public void OnMouseDownMT()
        {
            if (decor is null || events is null) return;
            audio!.PlayAudioClip(SandwichAudioEnum.SingleClick, false);
            info!.NumberIterationDecoration++;
            // Taps are turned off before the toppings start, so a second tap cannot launch the
            // same set again. DeactivateBowl turns them back on.
            events.OnDeActivateBowlControl();
            // Both routines start from the same tap and run side by side. The bowl's return
            // depends on delayReturnDecors alone, not on the last topping having landed.
            runner!.StartRoutine(Toppings(decor));
            runner.StartRoutine(Routines.WaitThen(data!.delayReturnDecors, events.OnResetBowl));
        }

        private IEnumerator Toppings(SceneObject set)
        {
            int count = set.Transform.ChildCount;
            // Counts down because SetParent takes the topping out of the set: with three children
            // the indexes 2, 1, 0 stay valid, while counting up would skip one after each removal.
            for (int i = count - 1; i >= 0; i--)
            {
                yield return new WaitForSeconds(FlightGap);
                // Checked after the wait, since in the meantime the set may have been destroyed
                // with its bowl or the sauces may have used the last place.
                if (!set.IsAlive() || i >= set.Transform.ChildCount || info!.PlaceDecors.Count == 0) yield break;
                var place = info.PlaceDecors.Pop();
                var topping = set.Transform.GetChild(i);
                topping.MoveTo(place.Position, data!.durationFlightDecor).SetEase(Ease.InBack);
                // The topping changes parent while still in flight, so it belongs to the slice and
                // survives when the set is destroyed.
                topping.SetParent(place, true);
                yield return new WaitForSeconds(AppearanceDelay);
                audio!.PlayAudioClip(SandwichAudioEnum.Appearance, false);
            }
        }

        /// <summary>
        /// A count of two stands for the bowl's own child at index 0 and the set at index 1. A bowl
        /// built with another number of children of its own would keep its old set.
        /// </summary>
        protected override void OnDisable()
        {
            // The emptied set leaves with the bowl.
            if (Transform.ChildCount == 2) EngineObject.Destroy(Transform.GetChild(1).SceneObject);
        }
    }

    /// <summary>On each bowl: where it came from, and its way back there.</summary>
    public sealed class BowlResetter : Behaviour
    {
        private DataSandwich? data;
        private SandwichEventService? events;
        private SandwichAudioService? audio;
        private Vector3 startPosition;

        public void Construct(DataSandwich data, SandwichEventService events, SandwichAudioService audio)
        {
            this.data = data;
            this.events = events;
            this.audio = audio;
        }

        /// <summary>
        /// Read before the slide-in begins; read later, the tray position would be taken for home.
        /// </summary>
        protected override void Awake() => startPosition = Transform.Position;

        public void ResetPositionBowl()
        {
            // A bowl that is not on show must not slide, nor report the end of a step it took no
            // part in.
            if (!SceneObject.ActiveInHierarchy) return;
            Transform.MoveTo(startPosition, data!.durationMove).SetEase(Ease.InBack).OnComplete(DeactivateBowl);
            audio!.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }

        public void DeactivateBowl()
        {
            // Colliders first, then off, then the report: a listener that brings in the next bowl
            // finds this one already inactive, and what it switches on is not switched off again
            // here.
            events!.OnActivateBowlControl();
            SceneObject.SetActive(false);
            events.OnEndDecoration();
        }
    }

    /// <summary>On each sauce: it slides in when switched on; a tap squeezes three blots onto the slice.</summary>
    public sealed class ChoiceSaucesControl : Behaviour
    {
        public const float SecondBlotsDelay = 0.15f;

        /// <summary>
        /// The blot that Squeeze copies; while it is null, taps do nothing.
        /// </summary>
        public SceneObject? blot;

        private IScreenService? screen;
        private DataSandwich? data;
        private ISaucesFactory? factory;
        private Transform[] sauces = System.Array.Empty<Transform>();
        private SandwichEventService? events;
        private InfoContainer? info;
        private IRoutineRunner? runner;
        private SandwichAudioService? audio;
        private Vector3 startPosition;

        public void Construct(IScreenService screen, DataSandwich data, ISaucesFactory factory, [Inject(Id = SandwichIds.Sauces)] Transform[] sauces,
            SandwichEventService events, InfoContainer info, IRoutineRunner runner, SandwichAudioService audio)
        {
            this.screen = screen;
            this.data = data;
            this.factory = factory;
            this.sauces = sauces;
            this.events = events;
            this.info = info;
            this.runner = runner;
            this.audio = audio;
        }

        protected override void OnEnable()
        {
            if (data is null) return;
            // Read at each enabling, which works because Return switches the sauce off only after
            // it is back at this position.
            startPosition = Transform.Position;
            Transform.MoveTo(new Vector3(SandwichMoves.CamX(screen!) - data.trayOffsetX, startPosition.Y, startPosition.Z), data.durationMove).SetEase(Ease.OutBack);
            audio!.PlayAudioClip(SandwichAudioEnum.Slip, false);
        }

        public void OnMouseDownMT()
        {
            if (data is null || blot is null) return;
            // The whole group is shut, not only the sauce that was tapped, so no other sauce can
            // be used while this one is squeezing.
            foreach (var s in sauces)
                if (s.IsAlive() && s.GetComponent<Collider2D>() is { } c) c.Enabled = false;
            info!.NumberIterationDecoration++;
            if (GetComponent<Animator>() is { } animator) animator.Enabled = true;
            Squeeze();
            // One blot comes at once and two more together after 0.15 s. With only two places
            // left, the third call finds the stack empty and does nothing.
            runner!.StartRoutine(Routines.WaitThen(SecondBlotsDelay, () => { Squeeze(); Squeeze(); }));
            runner.StartRoutine(Routines.WaitThen(data.delayReturnSauces, ReturnAll));
        }

        private void Squeeze()
        {
            // Guards the Pop inside the factory; with no place left there is neither blot nor
            // sound.
            if (info!.PlaceDecors.Count == 0) return;
            factory!.Create(blot!);
            audio!.PlayAudioClip(SandwichAudioEnum.Sauce, false);
        }

        /// <summary>
        /// Each sauce reports its own end, so a group of three raises OnEndDecoration three times
        /// and a listener has to reckon with that.
        /// </summary>
        private void ReturnAll()
        {
            foreach (var s in sauces)
                if (s.IsAlive() && s.GetComponent<ChoiceSaucesControl>() is { } sauce) sauce.Return();
        }

        public void Return()
        {
            Transform.MoveTo(startPosition, data!.durationMove).SetEase(Ease.InBack).OnComplete(() =>
            {
                // Switched off before reporting, as with the bowls, so that a listener sees the
                // sauce as already gone.
                SceneObject.SetActive(false);
                events!.OnEndDecoration();
            });
            audio!.PlayAudioClip(SandwichAudioEnum.Slide, false);
        }
    }
}
