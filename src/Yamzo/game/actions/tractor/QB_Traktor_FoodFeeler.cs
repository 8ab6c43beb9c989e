// The tractor game's loader. Two trailers ("PRICEP_1_CONTROL", "PRICEP_2_CONTROL") each hold under "EDA" one
// group of places per sequence length; the sequence is a string of digits, 1 naming the food keeper's first
// child. Every place gets a copy of its food; one place, the mystery place, keeps its copy hidden under a
// question mark. The mystery food leaves the keeper and the other foods go to the bucket.
// Everything is checked before anything moves: a sequence with a digit that names no food, or shorter than the
// places, is logged and loads nothing, so the scene never plays with half-filled trailers.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Tractor
{
    public sealed class QB_Traktor_FoodFeeler : FsmStateAction
    {
        public const string TrailerFormat = "PRICEP_{0}_CONTROL";
        public const string PlacesName = "EDA";
        public const string MysteryTag = "MysteryPos";

        private static readonly ILog log = LogFactory.CreateFor<QB_Traktor_FoodFeeler>();

        public FsmSceneObject traktor = new();
        public FsmSceneObject foodKeeper = new();
        public FsmSceneObject foodBucket = new();
        public FsmSceneObject question = new();
        public FsmString code = new();
        public FsmInt mysteryVagonNumber = new();
        public FsmBool randomMysteryVagon = new();
        public FsmBool enableTemplates = new();

        private List<SceneObject> foodList = new();
        private List<SceneObject> positions = new();
        private int codeLenght;
        private string nameForDestroy = "";

        public override void Reset()
        {
            traktor = new FsmSceneObject();
            foodKeeper = new FsmSceneObject();
            foodBucket = new FsmSceneObject();
            question = new FsmSceneObject();
            code = new FsmString();
            mysteryVagonNumber = new FsmInt();
            randomMysteryVagon = true;
            enableTemplates = new FsmBool();
        }

        public override void OnEnter()
        {
            try
            {
                Load();
            }
            catch (InvalidOperationException e)
            {
                log.Error(e.Message);
            }
            foodList = new List<SceneObject>();
            positions = new List<SceneObject>();
            Finish();
        }

        /// <summary>The mystery place among n places: drawn over all of them, over one trailer's half, or the first.</summary>
        public static int MysteryPlace(int n, bool random, int trailer)
        {
            if (random) return Engine.Random.Range(0, n);
            return trailer switch
            {
                2 => Engine.Random.Range(n / 2, n),
                1 => Engine.Random.Range(0, n / 2),
                _ => 0,
            };
        }

        private void Load()
        {
            string sequence = code.Value ?? "";
            codeLenght = sequence.Length;
            foodList = new List<SceneObject>();
            positions = new List<SceneObject>();
            var keeper = foodKeeper.Value.IsAlive() ? foodKeeper.Value! : throw new InvalidOperationException("The tractor loader has no food keeper.");
            var bucket = foodBucket.Value.IsAlive() ? foodBucket.Value! : throw new InvalidOperationException("The tractor loader has no food bucket.");
            var mark = question.Value.IsAlive() ? question.Value! : throw new InvalidOperationException("The tractor loader has no question mark.");

            var groups = new List<SceneObject>(2);
            var places = new List<SceneObject>();
            string length = codeLenght.ToString(CultureInfo.InvariantCulture);
            for (int trailer = 1; trailer <= 2; trailer++)
            {
                string name = string.Format(CultureInfo.InvariantCulture, TrailerFormat, trailer);
                var found = SceneObject.Find(name) ?? throw new InvalidOperationException($"The tractor loader finds no trailer \"{name}\".");
                var eda = found.FindChild(PlacesName) ?? throw new InvalidOperationException($"The trailer \"{name}\" has no \"{PlacesName}\".");
                var group = eda.FindChild(length) ?? throw new InvalidOperationException($"The trailer \"{name}\" has no places for the sequence \"{sequence}\".");
                groups.Add(group);
                for (int i = 0; i < group.Transform.ChildCount; i++) places.Add(group.Transform.GetChild(i).SceneObject);
            }

            var foods = new List<SceneObject>();
            for (int i = 0; i < keeper.Transform.ChildCount; i++) foods.Add(keeper.Transform.GetChild(i).SceneObject);
            int n = places.Count;
            if (n == 0) throw new InvalidOperationException($"The trailers have no places for the sequence \"{sequence}\".");
            if (codeLenght < n) throw new InvalidOperationException($"The sequence \"{sequence}\" is shorter than the {n} places.");
            var sources = new SceneObject[n];
            for (int i = 0; i < n; i++)
            {
                int d = sequence[i] - '0';
                if (d < 1 || d > 9 || d > foods.Count)
                    throw new InvalidOperationException($"The sequence \"{sequence}\" names at place {i} a food the keeper does not have ({foods.Count} foods).");
                sources[i] = foods[d - 1];
            }

            // Checked: from here on the scene changes.
            foreach (var group in groups) group.SetActive(true);
            positions = places;
            foodList = foods;
            int m = MysteryPlace(n, randomMysteryVagon.Value, mysteryVagonNumber.Value);
            positions[m].Tag = MysteryTag;

            for (int i = 0; i < n; i++)
            {
                var place = positions[i].Transform;
                var copy = CopyOf(sources[i]);
                if (i == m)
                {
                    Put(copy, place, Vector3.One);
                    nameForDestroy = copy.Name;
                    var marked = EngineObject.Instantiate(mark);
                    question.Value = marked;
                    Put(marked, place, new Vector3(2, 2, 1));
                    marked.SetActive(true);
                }
                else
                {
                    copy.SetActive(true);
                    Put(copy, place, Vector3.One);
                }
            }

            for (int i = keeper.Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = keeper.Transform.GetChild(i).SceneObject;
                if (child.Name == nameForDestroy)
                {
                    // Out of the keeper at once, so the keeper is empty as soon as the loader is done.
                    child.Transform.SetParent(null, true);
                    EngineObject.Destroy(child);
                }
                else child.Transform.SetParent(bucket.Transform, true);
            }
        }

        /// <summary>A copy of a food; a food with a machine is copied with the machine and its box collider off, and
        /// keeps its machine on (its collider stays off).</summary>
        private static SceneObject CopyOf(SceneObject source)
        {
            var machine = source.GetComponent<FsmComponent>();
            SceneObject copy;
            if (machine is not null)
            {
                machine.Enabled = false;
                if (source.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
                if (source.GetComponent<BoxCollider2D>() is { } box2D) box2D.Enabled = false;
                copy = EngineObject.Instantiate(source);
                machine.Enabled = true;
            }
            else copy = EngineObject.Instantiate(source);
            copy.Name = source.Name;
            return copy;
        }

        private static void Put(SceneObject obj, Transform place, Vector3 scale)
        {
            obj.Transform.SetParent(place, false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalScale = scale;
        }
    }
}
