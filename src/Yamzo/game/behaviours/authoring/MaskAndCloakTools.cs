// Authoring tools of the superhero game: record or place the mask over each character's eyes and
// the cloak behind it, and the asset that keeps one mask placement per character name.
using System;
using System.IO;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;

namespace Zoriri.Behaviours
{
    [Serializable]
    public struct MaskTransform
    {
        /// <summary>
        /// Local values throughout: the mask's place is relative to its parent body, so a stored
        /// entry does not depend on where the character stands in the scene.
        /// </summary>
        public Vector3 positionMask;
        public Vector3 rotationMask;
        public Vector3 scaleMask;

        public MaskTransform(Transform t)
        {
            positionMask = t.LocalPosition;
            rotationMask = t.LocalEulerAngles;
            scaleMask = t.LocalScale;
        }
    }

    [Serializable]
    public sealed class SerialisableMaskContainer : SerializableDictionaryBase<string, MaskTransform> { }

    public sealed class QG_MASK_DATA : SettingsAsset
    {
        /// <summary>The asset's file, beside the alphabets in the content's streaming assets.</summary>
        public const string FileName = "QG_Mask_options.json";

        public SerialisableMaskContainer dictionaryTransformMask = new();

        public static string FilePath => Path.Combine(Application.StreamingAssetsPath, FileName);

        /// <summary>
        /// Replaces whatever the file held. Recording masks changes only the asset in memory, so
        /// Save has to be called afterwards for the entries to reach the file.
        /// </summary>
        public void Save()
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(FilePath, JsonFields.ToJson(this));
        }

        /// <summary>
        /// Reads into this same instance, so holders of the asset see the loaded values; with no
        /// file the current values stay.
        /// </summary>
        public void Load()
        {
            if (File.Exists(FilePath)) JsonFields.FromJsonOverwrite(File.ReadAllText(FilePath), this);
        }
    }

    public sealed class QG_CreateScriptObject : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<QG_CreateScriptObject>();

        public Transform? par;
        public Transform? cloak;
        public float x;
        public float y;
        public QG_MASK_DATA? maska;
        public SceneObject? maskaPef;

        public static Transform? Find(Transform t, string name)
        {
            for (var i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i);
            return null;
        }

        /// <summary>
        /// The hierarchy expected is par, then the characters, then each character's first child as
        /// its body. A character without children is passed over.
        /// </summary>
        private IEnumerable<Transform> Bodies()
        {
            if (par is null) yield break;
            for (var i = 0; i < par.ChildCount; i++)
            {
                var character = par.GetChild(i);
                if (character.ChildCount > 0) yield return character.GetChild(0);
            }
        }

        /// <summary>Records each character's mask (the body's second-to-last child); a name met twice records nothing.</summary>
        protected override void Start() => RecordMasks();

        public bool RecordMasks()
        {
            if (par is null || maska is null) return false;
            var found = new List<(string, MaskTransform)>();
            // Seeded from the asset, so a character recorded earlier also stops the run with
            // false. Entries are gathered first and added only after the loop, which keeps the
            // asset unchanged on that early return.
            var names = new HashSet<string>(maska.dictionaryTransformMask.Keys);
            for (var i = 0; i < par.ChildCount; i++)
            {
                var character = par.GetChild(i);
                if (character.ChildCount == 0) continue;
                var body = character.GetChild(0);
                // One child leaves no second-to-last. The skip comes before the name check, so
                // such a character does not use up its name.
                if (body.ChildCount < 2) continue;
                if (!names.Add(character.SceneObject.Name))
                {
                    Log.Error("The character name \"{0}\" is there twice; no mask was recorded.", character.SceneObject.Name);
                    return false;
                }
                // With five children this takes index 3. AddMaska and then AddCloAK leave the mask
                // there, followed by the cloak, because each puts its object last.
                found.Add((character.SceneObject.Name, new MaskTransform(body.GetChild(body.ChildCount - 2))));
            }
            foreach (var (name, mask) in found) maska.dictionaryTransformMask.Add(name, mask);
            return true;
        }

        public void AddMaska()
        {
            if (maskaPef is null) return;
            foreach (var body in Bodies())
            {
                var right = Find(body, "GLAZ_R_CONTROL");
                var left = Find(body, "GLAZ_L_CONTROL");
                if (right is null || left is null) continue;
                var (r, l) = (right.Position, left.Position);
                var mask = Instantiate(maskaPef, body);
                mask.Transform.Position = l + (r - l) * 0.5f + new Vector3(0, 0, 40);
                var d = new Vector2(r.X - l.X, r.Y - l.Y);
                // Eyes at the same x and y would divide by zero, so they give angle 0; the clamp
                // keeps rounding from pushing the cosine past 1, where Acos returns NaN.
                var angle = d.LengthSquared() == 0 ? 0f : MathF.Acos(Math.Clamp(d.X / d.Length(), -1f, 1f)) * 180f / MathF.PI;
                mask.Transform.EulerAngles = new Vector3(0, 0, angle);
                mask.Transform.SetAsLastSibling();
            }
        }

        public void AddCloAK()
        {
            if (par is null) return;
            foreach (var body in Bodies())
            {
                // Scaled before the eye is read: x, y and 600 below are world distances, so a
                // later change of scale would alter the cloak's offset from the eye.
                par.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
                var left = Find(body, "GLAZ_L_CONTROL");
                if (left is null) continue;
                var existing = Find(body, "CLOAK");
                if (existing is null && cloak is null) continue;
                // An existing cloak is moved rather than duplicated, so repeated calls do not pile
                // them up; the template is needed only for a body without one, which the check
                // above ensures.
                var c = existing ?? Instantiate(cloak!.SceneObject).Transform;
                c.SceneObject.Name = "CLOAK";
                c.SetParent(body, true);
                var l = left.Position;
                c.Position = new Vector3(l.X + x, l.Y + y, l.Z + 600);
                c.SetAsLastSibling();
            }
        }
    }
}
