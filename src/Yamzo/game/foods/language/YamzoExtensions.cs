// Small helpers over scene objects shared by the game's components: a global scale, fading by
// material alpha, asking and rewinding clip animations together with the sounds named like them,
// a depth-first child lookup by name, a one-parameter analytics event and array membership.
// Missing objects, components, clips or sounds make them do nothing or answer false or null.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    public static class YamzoExtensions
    {
        public const string FadeShader = "Unlit/AlphaSelfIllumWithFade";
        public const string ColorProperty = "_Color";

        private static readonly ILog Log = LogFactory.Create(typeof(YamzoExtensions), null);

        public static void SetGlobalScale(this SceneObject? obj, float x, float y, float z) => obj.SetGlobalScale(new Vector3(x, y, z));

        /// <summary>Sets the local scale so that the accumulated scale becomes <paramref name="scale"/>.</summary>
        public static void SetGlobalScale(this SceneObject? obj, Vector3 scale)
        {
            if (!obj.IsAlive()) return;
            var parent = obj!.Transform.Parent;
            obj.Transform.LocalScale = parent is null ? scale : scale / parent.LossyScale;
        }

        /// <summary>Gives the mesh renderer's own material the alpha (its shader becomes the fade shader when it has no colour).</summary>
        public static void SetAlpha(this SceneObject? obj, float alpha)
        {
            if (!obj.IsAlive()) return;
            var renderer = obj!.GetComponent<MeshRenderer>();
            if (!renderer.IsAlive()) return;
            var material = renderer!.Material;
            if (!material.HasProperty(ColorProperty)) material.Shader = Shader.Find(FadeShader);
            var c = material.GetColor(ColorProperty);
            material.SetColor(ColorProperty, new Color(c.R, c.G, c.B, alpha));
        }

        public static void RecursiveSetAlpha(this SceneObject? obj, float alpha)
        {
            if (!obj.IsAlive()) return;
            obj!.SetAlpha(alpha);
            foreach (var child in Subtree(obj!)) child.SetAlpha(alpha);
        }

        /// <summary>Whether the named clip plays (any clip for an empty name); false without a clip animation.</summary>
        public static bool IsAnimationPlay(this SceneObject? obj, string? clipName)
        {
            if (!obj.IsAlive()) return false;
            var animation = obj!.GetComponent<ClipAnimation>();
            if (!animation.IsAlive()) return false;
            return string.IsNullOrEmpty(clipName) ? animation!.IsPlaying : animation!.IsStatePlaying(clipName);
        }

        public static bool IsAnimationPlaying(this SceneObject? obj, string? clipName, bool isRecursive)
        {
            if (obj.IsAnimationPlay(clipName)) return true;
            if (!isRecursive || !obj.IsAlive()) return false;
            foreach (var child in obj!.Transform.Children)
                if (child.IsAlive() && child.SceneObject.IsAnimationPlaying(clipName, true)) return true;
            return false;
        }

        /// <summary>Rewinds each playing clip to its first frame, stops it and removes the sounds named like it.</summary>
        public static void ResetAnimation(this SceneObject? obj)
        {
            if (!obj.IsAlive()) return;
            var animation = obj!.GetComponent<ClipAnimation>();
            if (!animation.IsAlive()) return;
            var playing = new List<AnimationState>();
            foreach (var state in animation!)
                if (state.Enabled) playing.Add(state);
            foreach (var state in playing)
            {
                state.Time = 0f;
                state.Enabled = true;
                animation.Sample();
                state.Enabled = false;
                DestroySounds(state.Name);
            }
        }

        /// <summary>ResetAnimation on the object and on its direct children (one level).</summary>
        public static void RecursiveResetAnimation(this SceneObject? obj)
        {
            if (!obj.IsAlive()) return;
            obj!.ResetAnimation();
            foreach (var child in obj!.Transform.Children)
                if (child.IsAlive()) child.SceneObject.ResetAnimation();
        }

        public static void ResetAnimAndSound(this SceneObject? obj, string animName)
        {
            if (obj.IsAlive() && obj!.GetComponent<ClipAnimation>() is { } animation && animation.IsAlive()) animation.Stop(animName);
            DestroySounds(animName);
        }

        /// <summary>The first descendant named <paramref name="name"/>, children in order, each child's subtree before the next; never the object itself.</summary>
        public static SceneObject? GetChildByName(this SceneObject? obj, string? name)
        {
            if (!obj.IsAlive() || string.IsNullOrEmpty(name)) return null;
            foreach (var child in obj!.Transform.Children)
            {
                if (!child.IsAlive()) continue;
                if (child.SceneObject.Name == name) return child.SceneObject;
                var found = child.SceneObject.GetChildByName(name);
                if (found is not null) return found;
            }
            return null;
        }

        public static void SendAnalyticsEvent(string topic, string eventName, string parametr, string parametrValue) =>
            Send(topic, eventName, parametr, parametrValue, parametrValue);

        public static void SendAnalyticsEvent(string topic, string eventName, string parametr, int parametrValue) =>
            Send(topic, eventName, parametr, parametrValue, parametrValue.ToString(CultureInfo.InvariantCulture));

        public static void SendAnalyticsEvent(string topic, string eventName, string parametr, float parametrValue) =>
            Send(topic, eventName, parametr, parametrValue, parametrValue.ToString(CultureInfo.InvariantCulture));

        public static bool Contains<T>(this T[]? array, T element)
        {
            if (array is null) return false;
            var equality = EqualityComparer<T>.Default;
            foreach (var item in array)
                if (equality.Equals(item, element)) return true;
            return false;
        }

        private static void Send(string topic, string eventName, string parametr, object value, string text)
        {
            var key = new AppAnalyticsKey(topic, eventName);
            key.SetStore();
            // An empty part is left out of the name, not written as the key's "unknown".
            if (string.IsNullOrEmpty(topic)) key.Topic = null;
            if (string.IsNullOrEmpty(eventName)) key.Action = null;
            var name = AnalyticsKey.Create(key);
            AnalyticsService.TrackEvent(name, new Dictionary<string, object?> { [parametr] = value });
            Log.Info(name + " : " + parametr + " = " + text);
        }

        private static void DestroySounds(string name)
        {
            var holder = AudioController.Instance;
            if (!holder.IsAlive()) return;
            foreach (var source in holder.SceneObject.GetComponents<AudioSource>())
                if (source.Clip.IsAlive() && source.Clip!.Name == name) EngineObject.Destroy(source);
        }

        private static IEnumerable<SceneObject> Subtree(SceneObject obj)
        {
            foreach (var child in obj.Transform.Children)
            {
                if (!child.IsAlive()) continue;
                yield return child.SceneObject;
                foreach (var deeper in Subtree(child.SceneObject)) yield return deeper;
            }
        }
    }
}
