// The idle life of a category row on screen: every so often one visible icon bounces, plays its
// clips and sounds its icon sound; independently, one visible promotion icon at a time plays its
// background clip. Both pick at random without repeating the icons chosen since their memory was
// last emptied (it holds at most orderCount - 1 items). Off-screen icons are skipped; icon sounds
// stay quiet while an interface view or the parents' zone is open.
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Utilities.Animation;

namespace Zoriri
{
    /// <summary>
    /// Enabling the row runs Prepare, which fills the two lists from the row's children and starts
    /// one endless loop for each. IconsLoop and PromoLoop each keep their own memory of recent
    /// picks but share GetAnimationIndex, OnScreen and the tuning fields. Disabling stops both
    /// loops and forgets them, so the next enable collects the children afresh.
    /// </summary>
    public sealed class Map_PlayIconsAnimations : Behaviour
    {
        public const string UIContainerName = "UIContainer";
        public const string BackgroundState = "background";
        public const string IconSoundFolder = "_ICO/";
        public const string ParentZoneInstanceName = "ParentZonePrefab(Clone)";
        /// <summary>
        /// Caps the random draws for one pick, so a memory that already holds every item cannot
        /// trap the search.
        /// </summary>
        public const int MaxDraws = 100;

        public float timeCoefficient = 0.8f;
        public int orderCount = 5;
        public float startDeley = 0.5f;
        /// <summary>
        /// The left screen edge as a negative world X; OnScreen mirrors it for the right edge,
        /// which takes the view to be centred on X = 0.
        /// </summary>
        public float leftSideX;
        public Transform? uiContainer;
        private Routine? iconsRoutine;
        private Routine? crossPromoRoutine;
        private Camera? mainCamera;

        private readonly List<ClipAnimation> icons = new();
        private readonly List<PromoAnimationBehaviour> promos = new();

        public IReadOnlyList<ClipAnimation> IconAnimations => icons;

        public IReadOnlyList<PromoAnimationBehaviour> PromoIcons => promos;

        /// <summary>
        /// Falls back to the current main camera when the remembered one is gone or Start has not
        /// set it yet.
        /// </summary>
        private Camera? CameraInUse => mainCamera.IsAlive() ? mainCamera : Camera.Main;

        protected override void OnEnable() => StartRoutine(Prepare());

        protected override void Start()
        {
            mainCamera = Camera.Main;
            uiContainer = mainCamera.IsAlive() ? mainCamera!.Transform.DirectChild(UIContainerName) : null;
        }

        protected override void OnDisable()
        {
            if (iconsRoutine is not null) StopRoutine(iconsRoutine);
            if (crossPromoRoutine is not null) StopRoutine(crossPromoRoutine);
            // Prepare starts a loop only where its field is null, so a handle left here would keep
            // the row still after the next enable.
            iconsRoutine = null;
            crossPromoRoutine = null;
        }

        private IEnumerator Prepare()
        {
            if (iconsRoutine is null)
            {
                // The row may be enabled before its icons are placed. Collecting from an empty row
                // would bring orderCount down to 0 and leave empty lists, on which both loops end
                // at once.
                yield return null;
                while (Transform.ChildCount == 0) yield return null;
                CollectIconAnimations();
                iconsRoutine = StartRoutine(IconsLoop());
            }
            if (crossPromoRoutine is null)
            {
                CollectPromoIcons();
                crossPromoRoutine = StartRoutine(PromoLoop());
            }
        }

        private void CollectIconAnimations()
        {
            var camera = CameraInUse;
            // With an aspect of 1.5 and an orthographic size of 10 this gives -15, so icons
            // between -15 and 15 count as visible. Without a camera it is 0, no X passes the test
            // and nothing plays.
            leftSideX = camera.IsAlive() ? -camera!.Aspect * camera.OrthographicSize : 0f;
            if (Transform.ChildCount < orderCount) orderCount = Transform.ChildCount;
            icons.Clear();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var icon = Transform.GetChild(i).SceneObject;
                // Promotion icons are left to CollectPromoIcons, so that the two loops never drive
                // the same child.
                if (icon.GetComponentInChildren<PromoAnimationBehaviour>() is not null) continue;
                if (icon.GetComponentInChildren<ClipAnimation>() is { } anim) icons.Add(anim);
            }
            foreach (var anim in icons) ResetToLastFrame(anim);
        }

        // The icon rests on its clips' last frame, and a sound left playing for it is dropped.
        private void ResetToLastFrame(ClipAnimation anim)
        {
            foreach (var state in anim) state.Clip.SampleAnimation(anim.SceneObject, state.Length);
            if (EngineObject.FindObjectOfType<AudioController>() is not { } controller) return;
            foreach (var source in controller.SceneObject.GetComponents<AudioSource>())
                if (source.Clip is { } clip && clip.Name == SceneObject.Name) EngineObject.Destroy(source);
        }

        private void CollectPromoIcons()
        {
            promos.Clear();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).SceneObject.GetComponentInChildren<PromoAnimationBehaviour>() is not { } promo) continue;
                promo.ResetToIdleAsync();
                promos.Add(promo);
            }
        }

        /// <summary>The next item and the memory: -1 without items, 0 for one; else a draw that avoids the memory.</summary>
        public int GetAnimationIndex<T>(IReadOnlyList<T> items, ref List<T> memory) where T : class
        {
            // The memory is passed by reference because a full one is replaced by a new list. With
            // orderCount 5 it grows to four items; the fifth draw still avoids those four, then
            // the memory restarts with the fifth alone, so the same icon is not drawn twice
            // running while another is free.
            if (items.Count == 0) return -1;
            if (items.Count == 1) return 0;
            int index = GetNoRepeatAnimation(items, memory);
            if (memory.Count >= orderCount - 1) memory = new List<T>();
            memory.Add(items[index]);
            return index;
        }

        private static int GetNoRepeatAnimation<T>(IReadOnlyList<T> items, List<T> memory) where T : class
        {
            int index = 0;
            // If every draw hits a remembered item, the last one is accepted as a repeat. Two
            // icons with orderCount 5 reach this on the third pick, when both are already
            // remembered.
            for (int draw = 0; draw < MaxDraws; draw++)
            {
                index = Random.Range(0, items.Count);
                if (!memory.Contains(items[index])) break;
            }
            return index;
        }

        private bool OnScreen(Component item)
        {
            float x = item.Transform.Position.X;
            return x > leftSideX && x < -leftSideX;
        }

        private IEnumerator IconsLoop()
        {
            yield return new WaitForSeconds(startDeley);
            if (icons.Count == 0) yield break;
            var memory = new List<ClipAnimation>();
            while (true)
            {
                int index = GetAnimationIndex(icons, ref memory);
                var anim = index < 0 ? null : icons[index];
                // The wait gives the frame back before the next draw; without it, a row wholly off
                // screen would spin here forever. A skipped icon still entered the memory as
                // chosen.
                if (!anim.IsAlive() || !OnScreen(anim!))
                {
                    yield return new WaitForEndOfFrame();
                    continue;
                }
                float time = 0f;
                var bouncer = BouncerOf(anim!);
                if (anim!.GetClip(BackgroundState) is not null)
                {
                    if (bouncer is not null) yield return Bounce(bouncer);
                    anim.Play(BackgroundState);
                    time = anim[BackgroundState]?.Length ?? 0f;
                }
                else
                {
                    // Walks a copy of the states, since the loop plays clips and waits for bounces
                    // between them.
                    foreach (var state in new List<AnimationState>(anim))
                    {
                        if (bouncer is not null) yield return Bounce(bouncer);
                        // The icon can be destroyed during the half second of the bounce.
                        if (!anim.IsAlive()) break;
                        Anim.PlayWithSound(anim.SceneObject, state.Name, 1f, false, WrapMode.Once, 0f, null, false);
                        time = state.Length;
                        PlayIconSound(state.Name);
                    }
                }
                // Only the last clip's length counts here. A 2 second clip at 0.8 gives a pause of
                // 1.6 seconds, so the next pick can start before it ends.
                yield return new WaitForSeconds(time * timeCoefficient);
            }
        }

        private static Transform? BouncerOf(ClipAnimation anim)
        {
            // The bounce scales the object that carries the box collider, on the icon or above it,
            // preferring a 2D box; with neither there is no bounce.
            Component? box = anim.SceneObject.GetComponentInParent<BoxCollider2D>(true);
            box ??= anim.SceneObject.GetComponentInParent<BoxCollider>(true);
            return box?.Transform;
        }

        private static IEnumerator Bounce(Transform target)
        {
            target.ScaleTo(target.LocalScale * 1.05f, 0.2f).SetEase(Ease.OutExpo).SetLoops(2, LoopType.Yoyo);
            // The tween takes 0.2 seconds up and 0.2 back, so the scale is at rest again before
            // this ends. A shorter wait would let the next bounce measure from an enlarged scale,
            // and the icon would creep larger.
            yield return new WaitForSeconds(0.5f);
        }

        private void PlayIconSound(string stateName)
        {
            // A state named "cat_big" looks up "_ICO/cat", so both sizes of an icon share one
            // sound.
            var clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(IconSoundFolder + stateName.Replace("_big", ""), out var group);
            var camera = CameraInUse;
            mainCamera = camera;
            // Any child under the container counts as an open view; a missing container also keeps
            // the icon silent.
            if (!uiContainer.IsAlive() || clip is null || uiContainer!.ChildCount > 0) return;
            if (camera.IsAlive() && camera!.Transform.DirectChild(ParentZoneInstanceName) is not null) return;
            Audio.PlaySound(clip, 1f, 1f, false, false, null, group.ToString());
        }

        private IEnumerator PromoLoop()
        {
            yield return new WaitForSeconds(startDeley);
            if (promos.Count == 0) yield break;
            var memory = new List<PromoAnimationBehaviour>();
            while (true)
            {
                int index = GetAnimationIndex(promos, ref memory);
                var promo = index < 0 ? null : promos[index];
                if (!promo.IsAlive() || !OnScreen(promo!))
                {
                    yield return new WaitForEndOfFrame();
                    continue;
                }
                promo!.PlayBackgroundClipAsync();
                while (promo.IsAlive() && promo.IsPlaying) yield return null;
                // Here timeCoefficient is a plain pause in seconds after the clip has ended, not a
                // factor on its length as in IconsLoop.
                yield return new WaitForSeconds(timeCoefficient);
            }
        }
    }
}
