// Components, records and settings the content tests load, and a temporary content folder.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Engine.Tests
{
    public enum ProbeMood { Calm, Happy, VeryHappy }

    [Serializable]
    public class ProbeRecord
    {
        public string label = "";
        public int count;
        public List<Vector2> points = new();
        public SceneObject? target;
    }

    public struct ProbePair
    {
        public int a;
        public float b;
    }

    /// <summary>Fields of every kind content can set.</summary>
    public class ContentProbe : Behaviour
    {
        public static int Awakened;

        public bool flag;
        public int count;
        public long big;
        public float speed;
        public double precise;
        public string? title = "unset";
        public char letter;
        public ProbeMood mood;
        public int? maybe = 7;
        public Vector2 offset;
        public Vector3 where;
        public Vector4 quad;
        public Quaternion turn;
        public Color tint;
        public Color hexTint;
        public Color32 bytes;
        public Rect area;
        public Vector2Int cell;
        public int[] numbers = Array.Empty<int>();
        public List<string> words = new();
        public List<Color> palette = new();
        public ProbeRecord record = new();
        public ProbePair pair;
        public List<ProbeRecord> records = new();
#pragma warning disable CS0649 // set by content
        [SerializeField] private int secret;
#pragma warning restore CS0649
        public int Secret => secret;

        public SceneObject? other;
        public ContentProbe? peer;
        public Transform? anchor;
        public List<ContentProbe?> peers = new();
        public TextAsset? notes;
        public SceneObject? prefab;

        /// <summary>Every probe made, also by builds that later failed.</summary>
        public static readonly List<ContentProbe> Made = new();

        public ContentProbe() => Made.Add(this);

        protected internal override void Awake() => Awakened++;
    }

    /// <summary>A template part that points at its own child: copies must point at the copy's child.</summary>
    public class ProbeLink : Behaviour
    {
        public SceneObject? childObject;
        public ProbeLink? childLink;
        public string label = "";
    }

    public class ProbeSettings : SettingsAsset
    {
        public int level = 1;
        public string greeting = "";
        public List<float> steps = new();
        public ProbeRecord record = new();
        public TextAsset? notes;
        public ProbeMood mood;

        [NonSerialized] public int AfterLoadCalls;
        [NonSerialized] public int BeforeSaveCalls;
        [NonSerialized] public int LevelSeenAfterLoad = -1;

        protected internal override void OnAfterLoad()
        {
            AfterLoadCalls++;
            LevelSeenAfterLoad = level;
        }

        protected internal override void OnBeforeSave() => BeforeSaveCalls++;
    }

    /// <summary>An asset a test file loader makes, to see what the loader was asked.</summary>
    public sealed class ProbePicture : EngineObject
    {
        public string FilePath = "";
        public string ResourcePath = "";
        public Type? Requested;
    }
}

// Two components with one short name, for the ambiguity error.
namespace Engine.Tests.ContentTwinsA
{
    public class ProbeTwin : Behaviour { }
}

namespace Engine.Tests.ContentTwinsB
{
    public class ProbeTwin : Behaviour { }
}
