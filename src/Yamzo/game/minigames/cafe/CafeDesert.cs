// The dessert dispenser: buttons 0 to 2 make a base and then a topping in the chosen colour's
// hue, button 3 a cocktail (glass, juice in the chosen colour, an umbrella and a tube). The base
// shows at the choice, the rest at the full letter; then the parts fly off under a temporary
// parent and come back for reuse when the stage ends.
using System;
using System.Collections.Generic;
using System.Numerics;
using Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Ingredients;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Utilities.Animation;

namespace Common.Scripts.Independent.MiniGames.CafeGame.CodeBase.Desert
{
    /// <summary>
    /// The member names are themselves the animation names: PlayDesertAnimation plays
    /// name.ToString(), so renaming a member here asks for a different animation.
    /// </summary>
    public enum DesertAnimName
    {
        CafeIngrBase = 0,
        CafeIngrIngredient = 1,
        CocktailBase = 2,
        CocktailJuice = 3,
        CocktailTube = 4,
    }

    /// <summary>
    /// Initialize has to run before the two getters, which read lists that it fills.
    /// </summary>
    public interface IDesertPool
    {
        void Initialize();
        SceneObject GetBasePartFromPool(int index);
        SceneObject GetColorPartFromPool(int index);
    }

    /// <summary>
    /// The pool hands out the scene's own objects, not copies. Asking twice for one index gives the
    /// same object, so a part has to be put back in its place before the next stage shows it again.
    /// </summary>
    public sealed class DesertPool : IDesertPool
    {
        /// <summary>
        /// Foods take indexes 0 to 2. Index 3 is the cocktail, which DesertController takes
        /// straight from the dispenser without asking the pool.
        /// </summary>
        public const int FoodCount = 3;

        private readonly Transform dispenser;
        private readonly List<SceneObject> baseParts = new();
        private readonly List<SceneObject> colorParts = new();

        public DesertPool([Inject(Id = CafeIds.DesertContainer)] Transform dispenser) => this.dispenser = dispenser;

        /// <summary>
        /// A second call returns at once and keeps the objects found first. That matters because
        /// parts later move to another parent, and a new search by child position could then find
        /// the wrong ones.
        /// </summary>
        public void Initialize()
        {
            if (baseParts.Count > 0) return;
            for (int i = 0; i < FoodCount; i++)
            {
                // Bases lie under child 0 of the dispenser and toppings under child 1, in the same
                // order, so index 1 in one list belongs with index 1 in the other.
                var b = dispenser.GetChild(0).GetChild(0).GetChild(i).SceneObject;
                var c = dispenser.GetChild(1).GetChild(0).GetChild(i).SceneObject;
                baseParts.Add(b);
                colorParts.Add(c);
                b.SetActive(false);
                c.SetActive(false);
            }
        }

        /// <summary>
        /// Throws when the index is outside 0 to 2 or when Initialize has not run, since the list
        /// is then empty.
        /// </summary>
        public SceneObject GetBasePartFromPool(int index) => baseParts[index];

        public SceneObject GetColorPartFromPool(int index) => colorParts[index];
    }

    public sealed class DesertAnimationController
    {
        public const string PumpSound = "GAMES/GAS_STATION/PumpToTank";

        /// <summary>
        /// The returned animation is what callers time their next step by. A null result counts as
        /// length 0 for them, so the sequence goes on without a wait. A missing pump sound is
        /// skipped and does not hold up the animation.
        /// </summary>
        public AnimBasic? PlayDesertAnimation(SceneObject dispenser, DesertAnimName name)
        {
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip(PumpSound) is { } clip) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f);
            return Anim.PlayWithSound(dispenser, name.ToString());
        }
    }

    public sealed class DesertController
    {
        public const int CocktailIndex = 3;
        public const string TemporaryParentName = "DesertTemporaryParent";

        private readonly DesertAnimationController animations;
        private readonly Transform dispenser;
        private readonly IDesertPool pool;
        private readonly IngredientsColorControl colors;
        private readonly Transform baseParent;
        private readonly Transform colorParent;
        private SceneObject? currentBase, currentColor;
        /// <summary>
        /// Local positions under the home parents, noted before the parts are shown and moved, so
        /// that ResetDesert can restore them.
        /// </summary>
        private Vector3 basePosition, colorPosition;
        private Transform? cocktail;
        /// <summary>
        /// The cocktail's home, noted at the choice because ReparentDesert later takes the cocktail
        /// out of it.
        /// </summary>
        private Transform? cocktailParent;
        /// <summary>
        /// The cocktail pieces that were switched on, including the randomly drawn umbrella and
        /// tube, so ResetDesert can hide them without knowing which were drawn.
        /// </summary>
        private readonly List<SceneObject> toHide = new();

        /// <summary>
        /// -1 means that nothing has been chosen; EnableColor then returns without playing anything
        /// or raising animationFinished.
        /// </summary>
        public int buttonIndex = -1;

        public DesertController(DesertAnimationController animations, [Inject(Id = CafeIds.DesertContainer)] Transform dispenser, IDesertPool pool, IngredientsColorControl colors)
        {
            this.animations = animations;
            this.dispenser = dispenser;
            this.pool = pool;
            this.colors = colors;
            baseParent = dispenser.GetChild(0).GetChild(0);
            colorParent = dispenser.GetChild(1).GetChild(0);
        }

        /// <summary>
        /// Raised once the last animation has run its length: the topping's for a food, the tube's
        /// for a cocktail. With a juice animation of 1 second and a tube animation of 0.5, it comes
        /// about 1.5 seconds after EnableColor.
        /// </summary>
        public event Action? animationFinished;

        public SceneObject? CurrentBase => currentBase;

        public SceneObject? CurrentColor => currentColor;

        public IReadOnlyList<SceneObject> CocktailPieces => toHide;

        /// <summary>
        /// First step of a stage. The index set here steers EnableColor, ReparentDesert and
        /// ResetDesert, so it must stay the same until the stage has been reset.
        /// </summary>
        public void EnableBase(int index)
        {
            buttonIndex = index;
            if (index == CocktailIndex)
            {
                currentBase = dispenser.GetChild(3).GetChild(0).GetChild(0).SceneObject;
                cocktailParent = dispenser.GetChild(3);
                currentBase.SetActive(true);
                toHide.Add(currentBase);
                animations.PlayDesertAnimation(dispenser.SceneObject, DesertAnimName.CocktailBase);
                return;
            }
            currentBase = pool.GetBasePartFromPool(index);
            // Read while the part still sits in its home and before its animation starts, so the
            // resting place is what gets stored.
            basePosition = currentBase.Transform.LocalPosition;
            currentBase.SetActive(true);
            animations.PlayDesertAnimation(dispenser.SceneObject, DesertAnimName.CafeIngrBase);
        }

        /// <summary>
        /// Second step, after EnableBase: it adds the topping, or the juice, umbrella and tube, to
        /// what that call has shown.
        /// </summary>
        public void EnableColor()
        {
            if (buttonIndex == CocktailIndex)
            {
                cocktail = dispenser.GetChild(3).GetChild(0);
                var juice = cocktail.GetChild(1);
                var color = colors.GetColor(CocktailIndex);
                // The juice is coloured while its group is still to be switched on, so it first
                // appears in the chosen colour. A child without a renderer is passed over.
                for (int i = 0; i < juice.ChildCount; i++)
                    if (juice.GetChild(i).SceneObject.GetComponentInChildren<Renderer>(true) is { } r)
                    {
                        if (r is SpriteRenderer sprite) sprite.Color = color;
                        else r.Material.Color = color;
                    }
                juice.SceneObject.SetActive(true);
                toHide.Add(juice.SceneObject);
                var anim = animations.PlayDesertAnimation(dispenser.SceneObject, DesertAnimName.CocktailJuice);
                Tween.DelayedCall(anim?.Length ?? 0f, () =>
                {
                    // The cocktail may be gone by the time the juice animation ends. The chain
                    // then stops here, and animationFinished is not raised.
                    if (!cocktail.IsAlive()) return;
                    ShowUmbrella(cocktail.GetChild(2));
                    ShowTube(cocktail.GetChild(3));
                    var tube = animations.PlayDesertAnimation(dispenser.SceneObject, DesertAnimName.CocktailTube);
                    Tween.DelayedCall(tube?.Length ?? 0f, () => animationFinished?.Invoke()).SetUpdate(true);
                }).SetUpdate(true);
                return;
            }
            if (buttonIndex < 0) return;
            currentColor = pool.GetColorPartFromPool(buttonIndex);
            colorPosition = currentColor.Transform.LocalPosition;
            // Foods take a hue value in the material's _H property, whereas the juice above takes
            // a whole colour.
            if (currentColor.GetComponentInChildren<Renderer>(true) is { } renderer) renderer.Material.SetFloat("_H", colors.GetColorHue(buttonIndex));
            currentColor.SetActive(true);
            var played = animations.PlayDesertAnimation(dispenser.SceneObject, DesertAnimName.CafeIngrIngredient);
            Tween.DelayedCall(played?.Length ?? 0f, () => animationFinished?.Invoke()).SetUpdate(true);
        }

        /// <summary>The umbrella is drawn from the umbrellas themselves, so every one of them can come and none is missed.</summary>
        private void ShowUmbrella(Transform group)
        {
            var umbrellas = group.GetChild(0).GetChild(0);
            if (umbrellas.ChildCount > 0)
            {
                var umbrella = umbrellas.GetChild(Engine.Random.Range(0, umbrellas.ChildCount)).SceneObject;
                umbrella.SetActive(true);
                toHide.Add(umbrella);
            }
            // A second child of the group, where there is one, appears with whichever umbrella was
            // drawn.
            if (group.ChildCount > 1)
            {
                group.GetChild(1).SceneObject.SetActive(true);
                toHide.Add(group.GetChild(1).SceneObject);
            }
        }

        private void ShowTube(Transform group)
        {
            // With no tubes there is nothing to draw from; the tube animation still plays and the
            // sequence still ends.
            if (group.ChildCount == 0) return;
            var tube = group.GetChild(Engine.Random.Range(0, group.ChildCount)).SceneObject;
            tube.SetActive(true);
            toHide.Add(tube);
        }

        /// <summary>
        /// Gathers the dessert under one new object, so that the caller can move it as a whole
        /// through the returned transform. ResetDesert takes the parts out again but leaves this
        /// parent to the caller.
        /// </summary>
        public Transform ReparentDesert()
        {
            var parent = new SceneObject(TemporaryParentName).Transform;
            var anchor = buttonIndex == CocktailIndex ? cocktail ?? dispenser.GetChild(3).GetChild(0) : currentBase?.Transform;
            // The parent is placed before the parts are attached. Moving it afterwards would carry
            // them along and shift the dessert from where it stood.
            if (anchor is not null) parent.Position = anchor.Position;
            parent.LocalScale = Vector3.One;
            if (buttonIndex == CocktailIndex)
            {
                // Looked up here if the colour step has not run and so has not stored it.
                cocktail ??= dispenser.GetChild(3).GetChild(0);
                cocktail.SetParent(parent, true);
            }
            else
            {
                currentBase?.Transform.SetParent(parent, true);
                currentColor?.Transform.SetParent(parent, true);
            }
            return parent;
        }

        /// <summary>
        /// Takes the parts back to the dispenser, hidden and in their resting pose, ready for the
        /// next choice. The cocktail goes back whole, the foods as two separate parts.
        /// </summary>
        public void ResetDesert()
        {
            if (buttonIndex == CocktailIndex)
            {
                foreach (var piece in toHide)
                    if (piece.IsAlive()) piece.SetActive(false);
                if (cocktail.IsAlive() && cocktailParent.IsAlive())
                {
                    cocktail!.SetParent(cocktailParent, false);
                    // The cocktail returns to its parent's origin, not to a stored position as the
                    // foods do.
                    cocktail.LocalPosition = Vector3.Zero;
                    cocktail.LocalScale = Vector3.One;
                    cocktail.LocalRotation = Quaternion.Identity;
                }
                return;
            }
            Put(currentBase, baseParent, basePosition);
            Put(currentColor, colorParent, colorPosition);
        }

        private static void Put(SceneObject? part, Transform parent, Vector3 position)
        {
            // Covers a part that was not chosen, such as the topping when the colour step did not
            // run, and one destroyed with its temporary parent.
            if (!part.IsAlive() || !parent.IsAlive()) return;
            part!.SetActive(false);
            var t = part.Transform;
            t.SetParent(parent, false);
            t.LocalPosition = position;
            t.LocalScale = Vector3.One;
            t.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>On dessert content: its animations play the landing sound.</summary>
    public sealed class DesertFallSound : Behaviour
    {
        public const string ClipName = "_SYSTEM_oldPrilip";

        private AudioClip? clip;

        protected override void Start() => clip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(ClipName);

        /// <summary>
        /// Silent when the clip was not found, and also before Start has looked it up.
        /// </summary>
        public void PlaySound()
        {
            if (clip is not null) Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f);
        }
    }
}
