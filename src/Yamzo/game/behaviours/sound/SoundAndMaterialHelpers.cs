// Small components scenes put on objects: remove a finished one-shot sound, start a background
// sound, make a noise when moved, switch an object on from an animation, fade an object in or out
// through the alpha of a white tint, and keep shader values in step with textures or the camera.
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.Behaviours
{
    /// <summary>Puts its clip into its audio source and enables it: built-in sounds first, then the downloaded and the shipped bundle.</summary>
    public sealed class QL_PlayAudioSourceClip : Behaviour
    {
        public string clipPath = "";
        private AudioSource? source;
        private AudioClip? clip;

        protected override void Start()
        {
            source = GetComponent<AudioSource>();
            clip = Resources.Load<AudioClip>("Sounds/" + clipPath)
                ?? QBExtensions.GetSoundFromAssetBundleServer(clipPath)
                ?? QBExtensions.GetSoundFromAssetBundleStreamingAssets(clipPath);
            if (source is null) return;
            source.Clip = clip;
            source.Enabled = true;
        }
    }

    /// <summary>Destroys its object as soon as its sound is not playing (at once when it never started).</summary>
    public sealed class QL_RemoveSoundIfNotPlaying : Behaviour
    {
        private AudioSource? source;

        protected override void Start() => source = GetComponent<AudioSource>();

        protected override void Update()
        {
            if (source is null || !source.IsPlaying) Destroy(SceneObject);
        }
    }

    public sealed class QH_StartBackgroundSound : Behaviour
    {
        protected override void Start() => GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Plays its sound when the object moved more than 5 units in one frame.</summary>
    public sealed class QL_PICCA_Skalka : Behaviour
    {
        private const float Threshold = 5f;
        public Vector3 ownPos;
        public Vector3 lastOwnPos;
        private AudioSource? source;

        protected override void Start()
        {
            source = GetComponent<AudioSource>();
            ownPos = lastOwnPos = Transform.Position;
        }

        protected override void Update()
        {
            ownPos = Transform.Position;
            if (Vector3.Distance(ownPos, lastOwnPos) > Threshold && source is not null && !source.IsPlaying) source.Play();
            lastOwnPos = Transform.Position;
        }
    }

    public sealed class QL_AcrivateFlour : Behaviour
    {
        public SceneObject? go;

        /// <summary>Called by an animation event.</summary>
        public void On() => go?.SetActive(true);
    }

    /// <summary>Fades its renderer's own material in or out after a delay, then removes itself.</summary>
    public sealed class QM_CAK_Appear_Disappear : Behaviour
    {
        public bool appear;
        public float time = 1f;
        public float delay;
        private Material? mat;
        private float t;

        protected override void Start()
        {
            mat = GetComponent<Renderer>()?.Material;
            SetAlpha(appear ? 0f : 1f);
            t = Time.TimeSinceLevelLoad;
        }

        protected override void Update()
        {
            var f = (Time.TimeSinceLevelLoad - t - delay) / time;
            if (f < 0) return;
            if (f < 1)
            {
                SetAlpha(System.Math.Clamp(appear ? f : 1 - f, 0f, 1f));
                return;
            }
            SetAlpha(appear ? 1f : 0f);
            Destroy(this);
        }

        private void SetAlpha(float alpha) => mat?.SetColor("_Color", new Color(1f, 1f, 1f, alpha));
    }

    /// <summary>Switches the masked-angle flags on when a masked texture is assigned, after every update.</summary>
    public sealed class Marlo_Picca_dognail : Behaviour
    {
        private Material? mat;

        protected override void LateUpdate()
        {
            if (mat is null)
            {
                var renderer = GetComponent<Renderer>();
                if (renderer is null) return;
                mat = renderer.Material;
            }
            Flag("_MaskedTex", "_Angle1Active");
            Flag("_MaskedTex2", "_Angle2Active");
        }

        private void Flag(string texture, string flag)
        {
            if (mat!.HasProperty(texture)) mat.SetFloat(flag, mat.GetTexture(texture) is null ? 0f : 1f);
        }
    }

    /// <summary>Sets "LineTexWidth" from the main camera's size over half the mesh's height.</summary>
    public sealed class QB_SetVector4OnShader : Behaviour
    {
        protected override void Start()
        {
            var camera = Camera.Main;
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            var renderer = GetComponent<Renderer>();
            if (camera is null || mesh is null || renderer is null) return;
            var half = 0.5f * mesh.Bounds.Size.Y;
            if (half <= 0) return; // a flat mesh has no line width to scale
            var v = camera.OrthographicSize / half;
            renderer.Material.SetVector("LineTexWidth", new Vector4(v, v, 0f, 0f));
        }
    }

    public sealed class QD_TestAlpaTxr : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<QD_TestAlpaTxr>();

        protected override void Start()
        {
            var texture = GetComponent<Renderer>()?.SharedMaterial?.GetTexture("_MainTex_Alpha");
            if (texture is null) Log.Error("{0}: its material has no \"_MainTex_Alpha\" texture", Name);
            else Log.Info("{0}: \"_MainTex_Alpha\" is {1} ({2}x{3})", Name, texture.Name, texture.Width, texture.Height);
        }
    }
}
