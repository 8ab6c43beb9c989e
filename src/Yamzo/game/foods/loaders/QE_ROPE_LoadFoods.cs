// The rope letter game's action: every frame each empty place on the rope takes the next food of
// the stack (a food whose name begins like a hanging food's is removed and its place filled on a
// later frame), mirrored to face its side and fitted to the place. Once the last place is filled
// while a letter is shown, a routine shows one hanging food's letter as the duplicate for the
// child to match; after the set number of games it sends the finishing event. The count of games
// starts again at every entry of the state, so a replayed round plays all its games.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

#pragma warning disable CS8981 // the scene-facing enumeration keeps its lower-case values

namespace Zoriri
{
    public sealed class QE_ROPE_LoadFoods : FsmStateAction
    {
        public const float LetterDelay = 0.25f;

        public enum Turn { left = 0, right = 1 }

        [Serializable]
        public sealed class ExceptionsLetters
        {
            public string letter = "";
            public Vector3 posAdd;
            public Vector3 rotation;
        }

        public FsmSceneObject stack = new();
        public FsmSceneObject[] places = { new() };
        public Turn[] turns = { Turn.left };
        public FsmBool activeFood = true;
        public FsmVector3 posPastedFood = new();
        public FsmVector3 scalePastedFood = new() { Value = Vector3.One };
        public FsmSceneObject parentLetter = new();
        public TextMesh? letter;
        public TextMesh? letterDublicate;
        public FsmBool canShowDublicate = new();
        public FsmSceneObject dieLEFT = new();
        public FsmSceneObject dieRIGHT = new();
        public string strLetters = "";
        public float exceptionStandartRotation = -10f;
        public float standartRotationLetterDuplicate = -58.279f;
        public float exceptionStandartPosX = 300f;
        public ExceptionsLetters[] exceptionsLetters = { new() };
        public int countAllGames = 3;
        public FsmEvent? finishGame;

        private bool wasPasteFood;
        private int countNowGames;

        /// <summary>Games shown since the state was entered.</summary>
        public int GamesShown => countNowGames;

        public override void Reset()
        {
            places = new FsmSceneObject[] { new() };
            turns = new[] { Turn.left };
            activeFood = true;
            posPastedFood = new FsmVector3();
            scalePastedFood = new FsmVector3 { Value = Vector3.One };
            exceptionStandartRotation = -10f;
            standartRotationLetterDuplicate = -58.279f;
            exceptionStandartPosX = 300f;
            exceptionsLetters = new[] { new ExceptionsLetters() };
            countAllGames = 3;
        }

        public override void OnEnter()
        {
            countNowGames = 0;
            wasPasteFood = false;
        }

        public override void OnUpdate()
        {
            var foods = stack.Value;
            if (!foods.IsAlive() || foods!.Transform.ChildCount == 0) Finish();
            for (int i = 0; i < places.Length; i++)
            {
                var place = places[i].Value;
                if (place.IsAlive() && place!.Transform.ChildCount == 0 && foods.IsAlive() && foods!.Transform.ChildCount > 0)
                    Hang(NextFood(foods, i), place, i);
                if (i == places.Length - 1 && wasPasteFood && letter.IsAlive() && letter!.Text.Length > 0)
                {
                    StartRoutine(PasteLetterToRope());
                    wasPasteFood = false;
                }
            }
        }

        // The stack's first food; one that begins like a food hanging elsewhere is removed (it goes at the frame's end).
        private SceneObject NextFood(SceneObject foods, int place)
        {
            var food = foods.Transform.GetChild(0).SceneObject;
            for (int j = 0; j < places.Length; j++)
            {
                var other = places[j].Value;
                if (j == place || !other.IsAlive() || other!.Transform.ChildCount == 0) continue;
                if (SameFirstCharacter(other.Transform.GetChild(0).SceneObject.Name, food.Name))
                {
                    EngineObject.Destroy(food);
                    food = foods.Transform.GetChild(0).SceneObject;
                }
            }
            return food;
        }

        private static bool SameFirstCharacter(string a, string b) => a.Length > 0 && b.Length > 0 && a[0] == b[0];

        private void Hang(SceneObject food, SceneObject place, int index)
        {
            food.Transform.SetParent(place.Transform, false);
            food.Transform.LocalPosition = posPastedFood.Value;
            var s = scalePastedFood.Value;
            var turn = index < turns.Length ? turns[index] : Turn.left;
            food.Transform.LocalScale = new Vector3(turn == Turn.left ? -s.X : s.X, s.Y, s.Z);
            food.SetActive(activeFood.Value);
            PasteSizeAdaptability(food, place);
            wasPasteFood = true;
        }

        /// <summary>Scales the food so that it fits the place's 2D box (the box is enabled first).</summary>
        public void PasteSizeAdaptability(SceneObject foodControl, SceneObject placeControl)
        {
            var placeBox = placeControl.GetComponent<BoxCollider2D>();
            if (!placeBox.IsAlive()) return;
            placeBox!.Enabled = true;
            var (px, py) = (placeBox.Size.X, placeBox.Size.Y);
            var scale = foodControl.Transform.LossyScale;
            float w, h;
            var box = foodControl.GetComponent<BoxCollider>();
            var polygon = foodControl.GetComponent<PolygonCollider2D>();
            if (box.IsAlive())
            {
                w = box!.Size.X * scale.X;
                h = box.Size.Y;
            }
            else if (polygon.IsAlive())
            {
                var (width, height, _) = FoodLoaderSteps.PolygonBox(polygon!);
                w = width * scale.X;
                h = height;
            }
            else return;
            float factor = MathF.Min(MathF.Abs(px / w), MathF.Abs(py / (h * scale.Y)));
            foodControl.Transform.LocalScale = factor * scale;
        }

        /// <summary>After a short wait: the finishing event once the games are done, else one hanging food's letter as the duplicate.</summary>
        public IEnumerator PasteLetterToRope()
        {
            yield return new WaitForSeconds(LetterDelay);
            if (countNowGames == countAllGames)
            {
                SendEvent(finishGame);
                yield break;
            }
            countNowGames++;
            var shown = new List<string>();
            foreach (var place in places)
            {
                var p = place.Value;
                if (!p.IsAlive() || p!.Transform.ChildCount == 0) continue;
                var data = p.Transform.GetChild(0).SceneObject.GetComponent<FoodLangManager>();
                if (data.IsAlive() && data!.OriginalLetter.Length > 0) shown.Add(data.OriginalLetter.ToUpperInvariant()[..1]);
            }
            if (!letterDublicate.IsAlive() || !letter.IsAlive()) yield break;
            if (shown.Count > 0) letterDublicate!.Text = shown[Random.Range(0, shown.Count)];
            var duplicate = letterDublicate!.Text.ToUpperInvariant();
            var letterTransform = letter!.Transform;
            var position = letterTransform.LocalPosition;
            bool exception = duplicate.Length > 0 && strLetters.Contains(duplicate, StringComparison.Ordinal);
            letterDublicate.Transform.LocalEulerAngles = new Vector3(0f, 0f, standartRotationLetterDuplicate + (exception ? exceptionStandartRotation : 0f));
            letterTransform.LocalEulerAngles = new Vector3(0f, 0f, exception ? exceptionStandartRotation : 0f);
            letterTransform.LocalPosition = new Vector3(exception ? exceptionStandartPosX : 0f, position.Y, position.Z);
            foreach (var entry in exceptionsLetters)
            {
                if (entry is null || duplicate.Length == 0 || !entry.letter.Contains(duplicate, StringComparison.Ordinal)) continue;
                letterTransform.LocalPosition += entry.posAdd;
                letterTransform.LocalEulerAngles = entry.rotation;
            }
            letter.Text = "";
            canShowDublicate.Value = true;
        }
    }
}
