// A layout check used by the tests: dumps up to three objects' placement into a file named after
// the camera's aspect ratio, in the folder the test gives (the persistent data folder when empty).
using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;

namespace Zoriri.Behaviours.Tests
{
    /// <summary>A layout check: dumps three objects' placement into a file named after the camera's aspect ratio.</summary>
    public sealed class TestWelmar : Behaviour
    {
        public SceneObject?[] objects = new SceneObject?[3];

        /// <summary>The folder of the dump; the persistent data folder when empty.</summary>
        public string folder = "";

        protected internal override void Start() => Dump();

        public string Dump()
        {
            var camera = Camera.Main;
            var aspect = camera is null ? 0f : camera.Aspect;
            var text = new StringBuilder();
            foreach (var so in objects ?? Array.Empty<SceneObject?>())
            {
                if (so is null || !so.IsAlive()) continue;
                var t = so.Transform;
                text.AppendLine(so.Name)
                    .AppendLine(FormattableString.Invariant($"local position {t.LocalPosition}"))
                    .AppendLine(FormattableString.Invariant($"position {t.Position}"))
                    .AppendLine(FormattableString.Invariant($"rotation {t.EulerAngles}"))
                    .AppendLine(FormattableString.Invariant($"local scale {t.LocalScale}"))
                    .AppendLine(FormattableString.Invariant($"lossy scale {t.LossyScale}"))
                    .AppendLine("----------");
            }
            var dir = string.IsNullOrEmpty(folder) ? Application.PersistentDataPath : folder;
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, aspect.ToString("0.###", CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, text.ToString());
            return path;
        }
    }
}
