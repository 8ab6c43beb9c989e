// The pairs game's settings assets (every value is content): the levels of a game, one level's
// shelves and shell places, and the shelf and shell templates; the authoring helpers that make
// previews of a level's shells and write moved previews back; and the two list helpers the game
// draws its random choices with.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Common.Scripts.Independent.MiniGames.PairsSea.CodeBase
{
    public sealed class GamePhaseConfig : SettingsAsset
    {
        /// <summary>A game is one level drawn from the list; otherwise every level in list order.</summary>
        public bool OneRandomPhase;

        public List<DifficultyConfig> DifficultyConfigs = new();
    }

    public sealed class VisualSettings : SettingsAsset
    {
        public SceneObject? Shelf;

        public List<SceneObject> FoodContainers = new();
    }

    /// <summary>The sounds of a room's containers, by the clip names the sound loader knows; an empty one keeps the shell's.</summary>
    public sealed class PairsSounds : SettingsAsset
    {
        public string ShellClosed = "";
        public string ShellIdle1 = "";
        public string ShellIdle2 = "";
        public string ShellIdle3 = "";
        public string ShellOpen = "";
        public string ShellOut = "";
    }

    public sealed class DifficultyConfig : SettingsAsset
    {
        [Serializable]
        public sealed class SelfTransform
        {
            public Vector3 Position;
            public Vector3 Scale = Vector3.One;
        }

        [Serializable]
        public sealed class FoodContainer
        {
            public SelfTransform SelfTransform = new();
        }

        [Serializable]
        public sealed class Shelf
        {
            public SelfTransform SelfTransform = new();
            public List<FoodContainer> FoodContainers = new();
        }

        public List<Shelf> Shelves = new();
        public VisualSettings? visualSettings;
        public List<SceneObject> foodContainers = new();
        public List<Vector3> containersPositions = new();
        public List<FoodContainer> originalContainers = new();

        /// <summary>Places one preview shell on every place of the level, so that the level can be seen and edited.</summary>
        public void CreateContainers()
        {
            originalContainers.Clear();
            foreach (var shelf in Shelves) originalContainers.AddRange(shelf.FoodContainers);
            if (visualSettings is null || visualSettings.FoodContainers.Count == 0) return;
            foreach (var place in originalContainers)
            {
                var copy = EngineObject.Instantiate(visualSettings.FoodContainers.GetRandomElement(), place.SelfTransform.Position, Quaternion.Identity);
                copy.Transform.LocalScale = place.SelfTransform.Scale;
                foodContainers.Add(copy);
                containersPositions.Add(place.SelfTransform.Position);
            }
        }

        public void DeleteContainers()
        {
            foreach (var preview in foodContainers)
                if (preview.IsAlive()) EngineObject.DestroyImmediate(preview);
            foodContainers.Clear();
            containersPositions.Clear();
        }

        /// <summary>Writes where the previews stand now (and their scale) back into the level's places.</summary>
        public void SaveNewTransform()
        {
            for (int i = 0; i < foodContainers.Count && i < originalContainers.Count; i++)
            {
                if (!foodContainers[i].IsAlive()) continue;
                originalContainers[i].SelfTransform.Position = foodContainers[i].Transform.Position;
                originalContainers[i].SelfTransform.Scale = foodContainers[i].Transform.LocalScale;
            }
        }
    }

    public static class ListExtensions
    {
        private static System.Random rand = new();

        static ListExtensions()
        {
            EngineLoop.AddResetAction(static () => rand = new System.Random());
        }

        /// <summary>Seeds the shuffle's own generator (tests; the game seeds it from the clock).</summary>
        public static void Seed(int seed) => rand = new System.Random(seed);

        /// <summary>An element drawn by the engine's shared generator; an empty list is an index error.</summary>
        public static T GetRandomElement<T>(this IList<T> list)
        {
            int i = Engine.Random.Range(0, list.Count);
            return list[i];
        }

        /// <summary>Shuffles in place, every order equally likely (Fisher-Yates from the end).</summary>
        public static void ShuffleList<T>(this IList<T> list)
        {
            int n = list.Count;
            while (n > 1)
            {
                int k = rand.Next(n);
                n--;
                (list[k], list[n]) = (list[n], list[k]);
            }
        }
    }
}
