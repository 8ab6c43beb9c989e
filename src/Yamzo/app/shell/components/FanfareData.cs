// The fanfares' settings asset ("Total_fanfares_options"): the win sounds, the depth of the
// flight plane and the fanfare sets (their objects with burst sounds, counts, spacing, timing,
// flight pattern, spreads and scale), and the flight area of one run.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri
{
    public sealed class Total_fanfares_Data : SettingsAsset
    {
        public const string ResourcePath = "Total_fanfares_options";

        public AudioClip?[] soundsWin = Array.Empty<AudioClip?>();
        public float posZ = 10f;
        public List<Fanfare> fanfareList = new();

        public enum TypeMove
        {
            downToUp = 0,
            upToDown = 1,
            leftOrRight = 2,
            centerDownForUp = 3,
        }

        [Serializable]
        public struct GoAndSound
        {
            public SceneObject? fanfareGO;
            public AudioClip? sound;
        }

        [Serializable]
        public sealed class Fanfare
        {
            public GoAndSound[]? fanfares = Array.Empty<GoAndSound>();
            public int countFanfares = 50;
            public bool rotateFanfare;
            public float distanse = 200f;
            public float time = 0.25f;
            public TypeMove directionMove = TypeMove.downToUp;
            public float verticalCoef = 1f;
            public float hotizontalCoef = 1f;
            public float timeMove = 5f;
            public float timeMoveRC = 0.5f;
            public Vector3 scale = Vector3.One;
            public float scaleRC;
        }
    }

    /// <summary>The edges of the flight area, in scene units.</summary>
    public sealed class CameraExtreme
    {
        public float down, up, left, right;
    }
}
