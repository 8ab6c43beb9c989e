// The row's animations: when a drag starts the big icon and the category button close and the
// current card shows again; when a card settles or is tapped it squeezes away, the new category's
// big icon and button open, its name is spoken and the badges come back. The background wipes from
// the old category colour to the new one, card faces fade by their "_Color" alpha, and a tick plays
// whenever a new card passes the middle.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Tweening;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Extensions;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri
{
    public sealed partial class PaginationControl
    {
        public const string ScrollSoundName = "MENU/for_menu";
        /// <summary>
        /// Joined between the language string and the card's name, so "en" gives "en/_CATEGORIES/"
        /// followed by the name.
        /// </summary>
        public const string CategoriesVoiceFolder = "/_CATEGORIES/";
        public const string VoiceGroup = "voice_main";
        /// <summary>
        /// Local y of the open icon: a drag closes it from here and changeIconAnim brings it back
        /// here.
        /// </summary>
        private const float IconOpenY = 190f;

        private void StopAnimations()
        {
            // Only tweens and sequences end here; fades and waits that run as coroutines go on.
            // The list keeps its killed entries until a drag replaces it.
            mySequence2?.Kill();
            foreach (var tween in tweensList) tween.Kill();
        }

        /// <summary>Mode 1: a drag starts; 0: a tapped card; 2: a snapped card (with <paramref name="extra"/> for wide rows).</summary>
        private void ScrollAnim(float duration, int mode, bool extra = false)
        {
            float d = Math.Abs(duration);
            switch (mode)
            {
                case 1:
                    // A local scale of 0 means the icon is already closed, so there is nothing to
                    // animate. While canScrollAnim is false an earlier animation still holds the
                    // row.
                    if (!canScrollAnim || !Icon.IsAlive() || Icon!.Transform.LocalScale.X == 0f) return;
                    StopAnimations();
                    NewIconControll(false, false);
                    // Must come before the lock and the SetOverlay(false) below, because ResetCard
                    // sets canScrollAnim to true and turns the overlay on.
                    ResetCard(curItem);
                    // Replaced only after StopAnimations has gone through the old list; otherwise
                    // its tweens could no longer be killed.
                    tweensList = new();
                    mySequence2 = Sequence.Create();
                    // A zero scale on a parent also leaves nothing to see. Returning before
                    // canScrollAnim is cleared keeps later drags possible.
                    if (Icon.Transform.LossyScale.X == 0f) return;
                    canScrollAnim = false;
                    SetOverlay(false);
                    var p = Icon.Transform.LocalPosition;
                    Icon.Transform.LocalPosition = new Vector3(p.X, IconOpenY, 2f);
                    // The icon drops by three quarters of meshSize while it shrinks: with a
                    // meshSize of 100 it goes from 190 to 115.
                    Icon.Transform.MoveLocalYTo(IconOpenY - 0.75f * meshSize, 0.17f * d).SetEase(Ease.InBack).SetDelay(anim1Delay);
                    Icon.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.17f * d).SetEase(Ease.InBack).SetDelay(anim1Delay);
                    if (Button.IsAlive())
                    {
                        // Starts from full size, since the opening tween may have been killed
                        // halfway.
                        Button!.Transform.LocalScale = Vector3.One;
                        mySequence2.Append(Button.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.24f * d).SetEase(Ease.OutSine).SetDelay(anim1Delay));
                    }
                    mySequence2.OnComplete(() => canScrollAnim = true);
                    break;
                case 0:
                    StopAnimations();
                    NewIconControll(false, false);
                    // A false flag means the last change had not finished, so the card it left
                    // behind is put back first. ResetCard sets the flag to true, hence the
                    // assignment after it.
                    if (!canScrollAnim) ResetCard(prevObj);
                    canScrollAnim = false;
                    // changeCategoryAnim leaves a card at scale 0, and ResetCard does not restore
                    // the scale, so a card chosen again has to be made full size here.
                    if (curItem.IsAlive() && curItem!.Transform.LocalScale.X != 1f) curItem.Transform.LocalScale = Vector3.One;
                    SetOverlay(false);
                    mySequence2 = Sequence.Create();
                    PlayScrollTick();
                    if (Icon.IsAlive())
                    {
                        // Unlike the drag, this starts from the icon's present y, so a tap during
                        // a movement does not make it jump.
                        var q = Icon!.Transform.LocalPosition;
                        Icon.Transform.LocalPosition = new Vector3(q.X, q.Y, 2f);
                        Icon.Transform.MoveLocalYTo(q.Y - 0.75f * meshSize, 0.17f * d).SetEase(Ease.InBack);
                        Icon.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.17f * d).SetEase(Ease.InBack);
                    }
                    if (Button.IsAlive())
                    {
                        Button!.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.24f * d).SetEase(Ease.OutSine);
                        // The first tween does the visible shrinking. This one has the same target
                        // and, through its delay, holds OnComplete back by animFullDelay before
                        // the new category opens.
                        mySequence2.Append(Button.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.24f * d).SetEase(Ease.OutBack).SetDelay(animFullDelay));
                    }
                    // The new category opens only after the old parts have closed. The lock taken
                    // above is released at the end of this chain, when ResetLater calls ResetCard.
                    mySequence2.OnComplete(() =>
                    {
                        float t = 1.5f * anim2Delay;
                        changeCategoryAnim(t, d);
                        ChangeCurrentIcon();
                        changeIconAnim(t, 0.5f * d);
                    });
                    break;
                case 2:
                    // The row cannot be scrolled while the card settles; ResetCard enables it
                    // again.
                    ScrollActivate(false);
                    mySequence2 = Sequence.Create();
                    // Wide rows wait a little first and then use a longer delay: an anim2Delay of
                    // 0.2 gives 0.3 instead of 0.2.
                    float wait = extra ? 0.2f * closestPointMoveTimeRelative : 0f;
                    float delay = extra ? 1.5f * anim2Delay : anim2Delay;
                    OnRunner(SettleLater(wait, delay, d));
                    break;
            }
        }

        private IEnumerator SettleLater(float wait, float t, float d)
        {
            yield return new WaitForSeconds(wait);
            // The object may have been destroyed during the wait.
            if (!this.IsAlive()) yield break;
            changeCategoryAnim(t, d);
            ChangeCurrentIcon();
            changeIconAnim(t, 0.5f * d);
        }

        /// <summary>The card back at the middle, opaque, the overlay on and the row's scroll view enabled.</summary>
        private void ResetCard(SceneObject? card)
        {
            // Without a card nothing changes, and canScrollAnim keeps its value.
            if (!card.IsAlive()) return;
            canScrollAnim = true;
            card!.Transform.LocalPosition = Vector3.Zero;
            var face = FaceMaterial(card);
            if (face is not null) SetAlpha(face, 1f);
            var text = FaceText(card);
            if (text.IsAlive()) text!.Color = text.Color.WithAlpha(1f);
            SetOverlay(true);
            ScrollActivate(true);
        }

        /// <summary>
        /// Fades the current card's face and text out, despite the name. With t = 0.3 and d = 1 the
        /// fade starts after 0.21 s and lasts about 0.12 s, overlapping the squeeze that starts at
        /// 0.225 s.
        /// </summary>
        private void appeareAnim(float t, float d)
        {
            var face = FaceMaterial(curItem);
            if (face is not null) OnRunner(ChangeAlphaColorHSV(face, 0.12f * d, true, 0.7f * t));
            var text = FaceText(curItem);
            if (text.IsAlive()) text!.FadeTo(0f, 0.12f * d).SetDelay(0.7f * t);
        }

        private void changeCategoryAnim(float t, float d)
        {
            if (!curItem.IsAlive()) return;
            // Held in a local because curItem may be another card by the time the sequence
            // completes.
            var card = curItem!;
            var squeeze = card.Transform.ScaleTo(new Vector3(0.37f, 1.15f, 0f), 0.15f * d).SetDelay(0.75f * t);
            appeareAnim(t, d);
            // The squeeze ends with the card gone; its own sequence, listed so that the next drag stops it.
            var sequence = Sequence.Create().Append(squeeze).OnComplete(() =>
            {
                if (card.IsAlive()) card.Transform.LocalScale = Vector3.Zero;
            });
            tweensList.Add(sequence);
            // This reference is short-lived: changeIconAnim runs next and puts a new sequence in
            // mySequence2, so the entry in tweensList is what keeps the squeeze stoppable.
            mySequence2 = sequence;
        }

        private void changeIconAnim(float t, float d)
        {
            if (!curItem.IsAlive()) return;
            var card = curItem!;
            SceneObject? shown = null;
            if (Icon.IsAlive())
            {
                foreach (var child in Icon!.Transform.Children)
                {
                    // Every child is hidden and the first one named like the card is remembered.
                    // If none matches, no big icon is shown.
                    child.SceneObject.SetActive(false);
                    if (shown is null && child.SceneObject.Name == card.Name) shown = child.SceneObject;
                }
                if (shown.IsAlive()) shown!.SetActive(true);
            }
            if (Button.IsAlive()) tweensList.Add(Button!.Transform.ScaleTo(Vector3.One, 0.48f * d).SetEase(Ease.OutBack).SetDelay(t));
            mySequence2 = Sequence.Create();
            // The icon's face is its first child. The fade sets alpha to 0 before its delay, so
            // the icon stays unseen until 1.2 * t has passed.
            if (shown.IsAlive() && shown!.Transform.ChildCount > 0
                && shown.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>() is { } iconRenderer && iconRenderer.IsAlive())
                OnRunner(ChangeAlphaColorHSV(iconRenderer.Material, 0.15f * d, false, 1.2f * t));
            // Starts at 1.1 * t, just after ShowCategoryLater has placed the icon at y 65 at time
            // t, so it rises from 65 to 190.
            if (Icon.IsAlive()) Sequence.Create().Append(Icon!.Transform.MoveLocalYTo(IconOpenY, 0.74f * d).SetEase(Ease.OutBack).SetDelay(1.1f * t));

            // On an inactive object the voice, the returning badges and the card's reset are all
            // left out.
            if (!SceneObject.ActiveInHierarchy) return;
            StartRoutine(ShowCategoryLater(t, card));
            OnRunner(ResetLater(t, card));
            SetResetPagination(true);
        }

        private IEnumerator ShowCategoryLater(float t, SceneObject card)
        {
            yield return new WaitForSeconds(t);
            PlayCategoryVoice(card.Name);
            if (Icon.IsAlive())
            {
                // The closing animation left the scale at 0; this makes the icon visible again and
                // lets the next drag pass its scale check.
                Icon!.Transform.LocalPosition = new Vector3(0f, 65f, -9f);
                Icon.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
            }
            NewIconControll(false, true);
        }

        private IEnumerator ResetLater(float t, SceneObject card)
        {
            yield return new WaitForSeconds(t);
            // Ends the change: the card is opaque again, the row scrolls and canScrollAnim is
            // true.
            if (this.IsAlive()) ResetCard(card);
        }

        /// <summary>The background wipe from the colour of <paramref name="cur"/> to that of <paramref name="next"/>.</summary>
        private IEnumerator ChangeColor(SceneObject? cur, SceneObject? next, float delay, int direction, bool immediate)
        {
            // Without a delay, yielding null still puts the work off to the next frame.
            yield return delay > 0f ? new WaitForSeconds(delay) : null;
            if (!bc.IsAlive() || !next.IsAlive()) yield break;
            var background = bc!.GetComponent<MeshRenderer>();
            if (!background.IsAlive()) yield break;
            var material = background!.Material;
            categoryColorDict.TryGetValue(next!.Name, out var newColor);
            // With no old card both sides get the new colour, so the wipe shows no change. A name
            // missing from the dictionary gives the default colour.
            Color oldColor = newColor;
            if (cur.IsAlive()) categoryColorDict.TryGetValue(cur!.Name, out oldColor);
            float d;
            if (direction == -1)
            {
                // d is where the slider starts. Direction -1 runs it from 0 to 1 with the new
                // colour on the left; any other runs from 1 to 0 with the new colour on the right.
                d = 0f;
                material.SetColor("_ColorLeft", newColor);
                material.SetColor("_ColorRight", oldColor);
            }
            else
            {
                d = 1f;
                material.SetColor("_ColorRight", newColor);
                material.SetColor("_ColorLeft", oldColor);
                if (immediate) yield break;
            }
            float time = 0f;
            while (time < changeColorDuration)
            {
                time += Time.DeltaTime;
                // A quarter of the way through, this gives 0.25 for d = 0 and 0.75 for d = 1.
                material.SetFloat("_Slider", d + (1f - 2f * d) * Math.Clamp(time / changeColorDuration, 0f, 1f));
                yield return new WaitForEndOfFrame();
            }
            // Also covers a changeColorDuration of 0, where the loop and its division never run.
            material.SetFloat("_Slider", 1f - d);
        }

        /// <summary>Fades "_Color" alpha: to 0 when <paramref name="isVisible"/> (it was visible), else to 1.</summary>
        private static IEnumerator ChangeAlphaColorHSV(Material material, float duration, bool isVisible, float delay)
        {
            float value = 1f;
            // Worked out once from the current frame time, so later frame times change the real
            // length: 0.02 s over 0.12 s gives a step of about 0.167, or about six frames.
            float step = duration == 0f ? 1f : Time.DeltaTime / duration;
            SetAlpha(material, 1f);
            if (!isVisible)
            {
                // The loop subtracts the step, so a negative one raises the value towards 1.
                step = -step;
                value = 0f;
                SetAlpha(material, 0f);
            }
            if (delay != 0f) yield return new WaitForSeconds(delay);
            // A frame time of 0 would never reach the end; one step is then the whole fade.
            if (step == 0f) step = isVisible ? 1f : -1f;
            while (isVisible ? value > 0f : value < 1f)
            {
                // The material can be destroyed between frames while the fade is still running.
                if (!material.IsAlive()) yield break;
                value -= step;
                SetAlpha(material, value);
                yield return new WaitForEndOfFrame();
            }
        }

        private static void SetAlpha(Material material, float alpha)
        {
            var c = material.GetColor("_Color");
            material.SetColor("_Color", c.WithAlpha(alpha));
        }

        /// <summary>Shows the current category's button and title, hiding the others.</summary>
        private void ChangeCurrentIcon()
        {
            var buttons = ButtonsParent();
            if (buttons.IsAlive())
            {
                // All are hidden before ActivateUnder shows the current one; the other order would
                // hide that one too. curItem must already be the new card.
                foreach (var child in buttons!.Transform.Children) child.SceneObject.SetActive(false);
                var previous = prevObj.IsAlive() ? buttons.GetChildByName(prevObj!.Name) : null;
                if (previous.IsAlive()) previous!.SetActive(false);
            }
            ShowTitleOf(curItem);
            if (curItem.IsAlive()) ActivateUnder(buttons, curItem!.Name);
        }

        /// <summary>The new-games badges: the current card's at once, or all of them in 0.1 s.</summary>
        private void NewIconControll(bool onlyCurrent, bool show)
        {
            if (onlyCurrent)
            {
                // The badge is hidden by scale, without a tween, and show is not read in this
                // branch.
                var badge = curItem.IsAlive() ? curItem!.FindChild(BadgeName) : null;
                if (badge.IsAlive()) badge!.Transform.LocalScale = Vector3.Zero;
                return;
            }
            foreach (var child in Transform.Children)
            {
                // The badge is the first child of the card's second child; cards without one are
                // passed over. Only the scale changes, so a badge that CategoryNewIconControll
                // switched off stays unseen.
                if (child.ChildCount < 2 || child.GetChild(1).ChildCount == 0) continue;
                child.GetChild(1).GetChild(0).ScaleTo(show ? Vector3.One : Vector3.Zero, 0.1f);
            }
        }

        /// <summary>A tick when a card other than the last one reaches the row's start position.</summary>
        private void PlaySCrollSound()
        {
            try
            {
                foreach (var card in categoriesList)
                {
                    var p = card.Transform.Position;
                    // Near means less than 100 units away on both axes: 99 counts, 100 does not.
                    if (Math.Abs(p.X - paginPos.X) >= 100f || Math.Abs(p.Y - paginPos.Y) >= 100f) continue;
                    // The name is remembered, so a card resting at the start position ticks once
                    // and not on each call.
                    if (card.Name == nameForSound) return;
                    nameForSound = card.Name;
                    PlayScrollTick();
                    return;
                }
            }
            catch (Exception e)
            {
                log.Debug("Scroll sound: " + e.Message);
            }
        }

        private void PlayScrollTick()
        {
            var clip = Loader.GetAudioClip(ScrollSoundName, out var group);
            // Without a clip there is no sound, and groupName keeps its earlier value.
            if (!clip.IsAlive()) return;
            groupName = group.ToString();
            Audio.PlaySound(clip, 1f, 1f, false, false, null, groupName);
        }

        private void PlayCategoryVoice(string categoryName)
        {
            if (appState is null) return;
            var clip = Loader.GetAudioClip(appState.currentLangStr + CategoriesVoiceFolder + categoryName);
            if (clip.IsAlive()) Audio.PlaySound(clip, 1f, 1f, false, false, null, VoiceGroup);
        }

        private static Material? FaceMaterial(SceneObject? card)
        {
            // The face is the third child, so a card with fewer than three has none, and callers
            // must expect null.
            if (!card.IsAlive() || card!.Transform.ChildCount < 3) return null;
            var renderer = card.Transform.GetChild(2).SceneObject.GetComponentInChildren<MeshRenderer>(true);
            return renderer.IsAlive() ? renderer!.Material : null;
        }

        private static TextMesh? FaceText(SceneObject? card)
        {
            if (!card.IsAlive() || card!.Transform.ChildCount < 3) return null;
            return card.Transform.GetChild(2).SceneObject.GetComponentInChildren<TextMesh>(true);
        }

        private void SetOverlay(bool on)
        {
            var overlay = bc2.IsAlive() ? bc2!.GetComponent<MeshRenderer>() : null;
            // Only the renderer is switched, so the overlay object itself stays active.
            if (overlay.IsAlive()) overlay!.Enabled = on;
        }
    }
}
