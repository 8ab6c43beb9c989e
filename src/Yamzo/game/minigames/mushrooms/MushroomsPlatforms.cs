// The climb: three platforms built from one template when the game starts, each a row of slots
// (a mushroom with a letter, a gem and a landing point), hidden until its level. One platform is
// brought in per level, its letters wobble now and then while the child chooses, and a solved
// platform stops taking taps but stays below the camera.
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.CameraService;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Data;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Input;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.GameCommon.Sounds;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters;
using Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Multithreading;

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Platforms
{
    /// <summary>On the platforms template's root: the lettered slots, and per slot its gems and its mushroom kinds.</summary>
    public sealed class PlatformContainers : Behaviour
    {
        /// <summary>
        /// The slots whose LetterContainer texts take part in the idle wobble; LetterAnimation
        /// reads this list.
        /// </summary>
        public List<SceneObject> Platforms = new();
        /// <summary>
        /// Runs parallel to the root's children: entry i belongs to slot i, and so it does in
        /// MushroomsContainer. Reordering the slots in the template without these lists would dress
        /// the wrong slot.
        /// </summary>
        public List<SceneObject> GemContainer = new();
        /// <summary>
        /// Each entry has two levels below it, the kinds and, within a kind, its variants.
        /// </summary>
        public List<SceneObject> MushroomsContainer = new();
    }

    public sealed class PlatformsFactory
    {
        public const string TemplatePath = "Mushrooms/Platforms";

        private readonly DiContainer diContainer;
        private readonly SceneObject template;

        public PlatformsFactory(DiContainer diContainer)
        {
            this.diContainer = diContainer;
            // Loaded once and reused for each platform. A missing template already fails here,
            // when PlatformsSetUp is made, and not at the first level.
            template = Resources.Load<SceneObject>(TemplatePath) ?? throw new System.InvalidOperationException($"No platforms template at \"{TemplatePath}\".");
        }

        // Through the container, so that the slots' tap detectors are injected.
        public SceneObject CreateObject(Transform parent) => diContainer.InstantiatePrefab(template, parent);
    }

    /// <summary>
    /// Calls come in a fixed order: SetPlatforms once, then for each level ActivatePlatform and,
    /// when it is solved, MakeUnclickable. The last two index into the list the first one fills, so
    /// they throw if it has not run.
    /// </summary>
    public sealed class PlatformsSetUp
    {
        /// <summary>How many platforms a game builds.</summary>
        public const int PlatformCount = 3;

        private readonly SceneObject platformsParent;
        private readonly ICameraService cameraService;
        private readonly LettersSetUp lettersSetUp;
        private readonly MushroomsAnimation mushroomsAnimation;
        private readonly ISoundPlayer soundPlayer;
        private readonly LetterAnimation letterAnimation;
        /// <summary>
        /// The index is the level: platform 0 is the first to be climbed.
        /// </summary>
        private readonly List<SceneObject> platforms = new();
        private readonly PlatformsFactory platformsFactory;
        /// <summary>
        /// Tells MakeUnclickable which platform to close, so that call has to come before the next
        /// ActivatePlatform.
        /// </summary>
        private uint level;

        public PlatformsSetUp([Inject(Id = MushroomsIds.PlatformsParent)] SceneObject platformsParent, ICameraService cameraService, LettersSetUp lettersSetUp,
            MushroomsAnimation mushroomsAnimation, ISoundPlayer soundPlayer, LetterAnimation letterAnimation, DiContainer diContainer)
        {
            this.platformsParent = platformsParent;
            this.cameraService = cameraService;
            this.lettersSetUp = lettersSetUp;
            this.mushroomsAnimation = mushroomsAnimation;
            this.soundPlayer = soundPlayer;
            this.letterAnimation = letterAnimation;
            platformsFactory = new PlatformsFactory(diContainer);
        }

        public IReadOnlyList<SceneObject> Platforms => platforms;

        /// <summary>The level brought in last.</summary>
        public uint Level => level;

        /// <summary>
        /// Appends without clearing, so a second call would leave more hidden platforms in the
        /// scene while the levels went on using the first three; InitializeState sees to the single
        /// call. The letters must have been chosen by then, since they are dealt out here.
        /// </summary>
        public void SetPlatforms()
        {
            for (int n = 0; n < PlatformCount; n++)
            {
                var platform = platformsFactory.CreateObject(platformsParent.Transform);
                platforms.Add(platform);
                var containers = platform.GetComponent<PlatformContainers>()!;
                var root = platform.Transform;
                // The slots lead and the lists follow: where a list is shorter than the row, the
                // remaining slots simply get no gem or no mushroom.
                for (int i = 0; i < root.ChildCount; i++)
                {
                    if (i < containers.GemContainer.Count) ActivateRandomChild(containers.GemContainer[i].Transform);
                    // Draws twice, first a kind and then a variant of it, and switches on only the
                    // variant. Nothing is switched off, so the template has to keep its kinds
                    // active and its variants inactive for one mushroom to show per slot.
                    if (i < containers.MushroomsContainer.Count && RandomChild(containers.MushroomsContainer[i].Transform) is { } kind) ActivateRandomChild(kind);
                }
                platform.SetActive(false);
                // The platforms deal from one common pool of false letters: with four slots each,
                // three platforms use up 3 x 3 = 9 of them.
                lettersSetUp.SetLetters(root);
            }
        }

        /// <summary>
        /// Null when there are no children. The upper bound of the draw is exclusive, so with three
        /// children the index is 0, 1 or 2.
        /// </summary>
        private static Transform? RandomChild(Transform t) => t.ChildCount == 0 ? null : t.GetChild(Engine.Random.Range(0, t.ChildCount));

        private static void ActivateRandomChild(Transform t) => RandomChild(t)?.SceneObject.SetActive(true);

        /// <summary>
        /// Expects a level below PlatformCount; GamePlayState keeps to that through LevelsToClimb.
        /// </summary>
        public void ActivatePlatform(uint level)
        {
            this.level = level;
            var platform = platforms[(int)level];
            // Placed relative to where the camera is now, a quarter of its height above its centre
            // and 80 lower: with height 1920 and the camera at y = 500 that is 480 + 500 - 80 =
            // 900. The camera should therefore have arrived before the platform is brought in.
            platform.Transform.Position = new Vector3(0f, cameraService.Height * 0.25f + cameraService.Position.Y - 80f, 0f);
            // Shown before the slots are scaled and their mushrooms triggered, so that these act
            // on an active platform.
            platform.SetActive(true);
            letterAnimation.StartIdle(platform.GetComponent<PlatformContainers>()!);
            var root = platform.Transform;
            for (int i = 0; i < root.ChildCount; i++) PlatformTweenAnimation(root.GetChild(i));
            soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_appearance_1);
        }

        private void PlatformTweenAnimation(Transform slot)
        {
            // The size set in the template is the goal of the growth, so it has to be read before
            // the slot is shrunk to nothing. Run again during the growth, it would take a
            // half-grown size for the full one.
            var scale = slot.LocalScale;
            slot.LocalScale = Vector3.Zero;
            slot.ScaleTo(scale, 1f).SetEase(Ease.InOutExpo);
            // The last child of a slot is taken to be its mushrooms container, so anything added
            // to the template's slots has to go before it.
            mushroomsAnimation.Jump(slot.GetChild(slot.ChildCount - 1).SceneObject);
        }

        /// <summary>
        /// The wobble ends first, then each slot of the current level loses what makes it answer to
        /// a tap. The platform itself stays active and visible.
        /// </summary>
        public void MakeUnclickable()
        {
            letterAnimation.StopIdle();
            var root = platforms[(int)level].Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var slot = root.GetChild(i).SceneObject;
                // Either component may be missing on a slot, so both are looked for separately.
                if (slot.GetComponent<BoxCollider2D>() is { } box) EngineObject.Destroy(box);
                if (slot.GetComponent<ClickDetector>() is { } detector) EngineObject.Destroy(detector);
            }
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Letters
{
    /// <summary>A slot's letter: what its text shows.</summary>
    public sealed class LetterContainer : Behaviour
    {
        public TextMesh? textField;

        public string Letter { get; private set; } = "";

        /// <summary>
        /// The letter is kept even where the text field is missing or destroyed, so Letter tells
        /// what was dealt, not what can be seen.
        /// </summary>
        public void SetLetter(string letter)
        {
            if (textField is not null && textField) textField.Text = letter;
            Letter = letter;
        }
    }

    /// <summary>
    /// Holds the game's letters and deals them out. Both fields have to be filled from outside
    /// before SetPlatforms runs.
    /// </summary>
    public sealed class LettersSetUp
    {
        /// <summary>
        /// A pool that shrinks as platforms are dealt. A letter listed twice can also appear twice,
        /// since only one entry is removed at a time.
        /// </summary>
        public readonly List<string> falseLetters = new();
        public string trueLetter = "";

        /// <summary>The true letter on one slot at random; every other slot takes a false letter, which is used up.</summary>
        public void SetLetters(Transform platform)
        {
            int slots = platform.ChildCount;
            // Drawn before the deal, so the true letter has the same chance on each slot. The
            // platform needs at least one slot, or there is no child to take.
            int t = Engine.Random.Range(0, slots);
            Letter(platform.GetChild(t))?.SetLetter(trueLetter);
            for (int i = 0; i < slots; i++)
            {
                // A list that ran out shows an empty slot rather than failing the whole build.
                if (falseLetters.Count == 0)
                {
                    if (i != t) Letter(platform.GetChild(i))?.SetLetter("");
                    continue;
                }
                // Example with three slots, the true letter on slot 1 and B, C, D in the pool:
                // slot 0 draws C, which leaves B and D; the draw for slot 1 is dropped and its
                // letter stays in the pool; slot 2 draws B, and D is left for the next platform.
                string letter = falseLetters[Engine.Random.Range(0, falseLetters.Count)];
                if (i == t) continue;
                Letter(platform.GetChild(i))?.SetLetter(letter);
                falseLetters.Remove(letter);
            }
        }

        /// <summary>
        /// Null for a slot without a LetterContainer; the callers then skip it.
        /// </summary>
        private static LetterContainer? Letter(Transform slot) => slot.SceneObject.GetComponent<LetterContainer>();

        /// <summary>
        /// Grows the letter from nothing to the size it has in the scene and returns the tween, so
        /// that the caller can chain the start of the play to its end.
        /// </summary>
        public Tween ActivateStartLetter(SceneObject startLetter)
        {
            startLetter.SetActive(true);
            // The search includes inactive children, so the text is set even if its own object is
            // still hidden.
            if (startLetter.GetComponentInChildren<TextMesh>(true) is { } text) text.Text = trueLetter;
            var t = startLetter.Transform;
            var scale = t.LocalScale;
            t.LocalScale = Vector3.Zero;
            return t.ScaleTo(scale, 0.5f);
        }
    }

    /// <summary>
    /// Wobbles one letter at a time while a platform waits for an answer. At most one routine is
    /// tracked, so StopIdle has to come between two calls of StartIdle; otherwise the first routine
    /// would run on with no handle left to stop it.
    /// </summary>
    public sealed class LetterAnimation : ILateDisposable
    {
        private readonly MushroomsGameData mushroomsGameData;
        private readonly List<SceneObject> textObjects = new();
        /// <summary>
        /// Null means that no routine is running; StopIdle and Idling rely on it.
        /// </summary>
        private Routine? idle;
        private int index;

        public LetterAnimation(MushroomsGameData mushroomsGameData) => this.mushroomsGameData = mushroomsGameData;

        /// <summary>The letter wobbled last.</summary>
        public int Index => index;

        public IReadOnlyList<SceneObject> TextObjects => textObjects;

        public bool Idling => idle is not null;

        public void StartIdle(Platforms.PlatformContainers platformContainers)
        {
            // Drops the texts of the last platform, and with them anything AddFirstText had put
            // in.
            textObjects.Clear();
            foreach (var slot in platformContainers.Platforms)
                if (slot.GetComponent<LetterContainer>()?.textField is { } text && text) textObjects.Add(text.SceneObject);
            idle = RoutineHelper.StartRoutine(Idle());
        }

        public void StopIdle()
        {
            // Ends the routine only: a wobble already begun is a tween of its own and still brings
            // the letter back to its size. The null test allows repeated calls, which happen when
            // a solved platform, FinalState and the container's disposal follow one another.
            if (idle is not null) RoutineHelper.StopRoutine(idle);
            idle = null;
        }

        public void AddFirstText(SceneObject textObject) => textObjects.Add(textObject);

        public void LateDispose() => StopIdle();

        /// <summary>
        /// Waits first, so the letters keep still for a moment after a platform appears. The delay
        /// is read anew each round and drawn between its X and Y.
        /// </summary>
        private IEnumerator Idle()
        {
            while (true)
            {
                var delay = mushroomsGameData.LettersAnimationDelay;
                yield return new WaitForSeconds(Engine.Random.Range(delay.X, delay.Y));
                // An empty list does not end the routine; it waits again, so a text added later is
                // still picked up.
                if (textObjects.Count == 0) continue;
                // Drawn after the wait, against the list as it is now, so the index fits even if
                // the list has changed meanwhile.
                index = NoRepeatIndex(index, textObjects.Count);
                if (textObjects[index].IsAlive()) IdleAnimations(textObjects[index].Transform);
            }
        }

        /// <summary>A random index other than <paramref name="previous"/>; with a single letter there is no other, so it is 0.</summary>
        public static int NoRepeatIndex(int previous, int count)
        {
            // Without this the loop below would not end for a single letter: its only possible
            // draw, 0, would keep matching a previous 0.
            if (count < 2) return 0;
            int next;
            // Draws again until the index differs: with three letters and 1 as the last one, a
            // draw of 1 is repeated and a 2 is returned. A previous index beyond the count matches
            // nothing, so the first draw stands.
            do next = Engine.Random.Range(0, count);
            while (next == previous);
            return next;
        }

        private static void IdleAnimations(Transform letter)
        {
            // Taken as the size to return to, so a wobble should be over, after one second, before
            // the same letter starts another. A letter at (2, 2, 1) shrinks to (1.5, 1.5, 0.1) and
            // grows back to (2, 2, 1).
            var s = letter.LocalScale;
            Sequence.Create()
                .Append(letter.ScaleTo(new Vector3(0.75f * s.X, 0.75f * s.Y, 0.1f), 0.5f))
                .Append(letter.ScaleTo(s, 0.5f))
                .SetEase(Ease.OutSine)
                .SetTarget(letter);
        }
    }
}

namespace Common.Scripts.Independent.MiniGames.Mushrooms.CodeBase.Mushrooms
{
    /// <summary>
    /// Sends the mushrooms their animator triggers with the matching sounds and keeps the last
    /// hidden one for the ending.
    /// </summary>
    public sealed class MushroomsAnimation
    {
        public const string JumpTrigger = "Jump";
        public const string HideTrigger = "Hide";

        private readonly ISoundPlayer soundPlayer;
        /// <summary>
        /// Overwritten by each Hide, so after the last level it is the mushroom the final leap
        /// starts from.
        /// </summary>
        private SceneObject? finalMushroom;

        public MushroomsAnimation(ISoundPlayer soundPlayer) => this.soundPlayer = soundPlayer;

        /// <summary>The mushroom that was hidden last: the one the character stands on at the end.</summary>
        public SceneObject? FinalMushroom => finalMushroom;

        /// <summary>The first active variant of the first active kind, else the container itself.</summary>
        public static SceneObject FindActiveMushroom(SceneObject container)
        {
            var t = container.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var kind = t.GetChild(i);
                // A hidden kind is skipped whole, because a variant that is active inside it would
                // still not be visible.
                if (!kind.SceneObject.ActiveSelf) continue;
                for (int j = 0; j < kind.ChildCount; j++)
                    if (kind.GetChild(j).SceneObject.ActiveSelf) return kind.GetChild(j).SceneObject;
            }
            // Lets a plain mushroom without kinds and variants be passed in as well; the trigger
            // is then looked for on the object itself and below it.
            return container;
        }

        public void Jump(SceneObject container)
        {
            Trigger(FindActiveMushroom(container), JumpTrigger);
            soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_active_jump_forward);
        }

        public void Hide(SceneObject container)
        {
            finalMushroom = FindActiveMushroom(container);
            Trigger(finalMushroom, HideTrigger);
            soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_active_jump_back);
        }

        /// <summary>
        /// Returns a tween of the given length in either case, so EndGameState can join it to the
        /// leap without asking whether a mushroom was ever hidden. The sound is played in both
        /// cases too.
        /// </summary>
        public Tween FinalJump(float duration)
        {
            soundPlayer.Play(MushroomsAdditionalSounds.mushrooms_active_jump_forward);
            // Without a hidden mushroom (no level was climbed) the leap has nothing to stretch.
            if (!finalMushroom.IsAlive()) return Sequence.Create().AppendInterval(duration);
            return finalMushroom!.Transform.ScaleYTo(3f, duration);
        }

        /// <summary>
        /// A mushroom without an Animator is passed over silently; the callers still play their
        /// sound.
        /// </summary>
        private static void Trigger(SceneObject mushroom, string trigger) => mushroom.GetComponentInChildren<Animator>()?.SetTrigger(trigger);
    }
}
