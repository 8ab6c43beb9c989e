// Copies an etalon's components onto a loaded food, level by level: state machines (each once,
// with its template), clip animations (every clip under its state's name) and any other
// component (its enabled flag, then the properties and content fields its own type declares;
// inherited ones are not copied). A property that cannot be copied is a warning, and the copy goes
// on. Transforms are never copied: every object has its own.
using System;
using System.Collections.Generic;
using System.Reflection;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    public static class FoodComponentCopy
    {
        private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        private static readonly ILog Log = LogFactory.Create(typeof(FoodComponentCopy), null);
        private static readonly Dictionary<Type, (PropertyInfo[] Properties, FieldInfo[] Fields)> members = new();

        /// <summary>Copies every component of <paramref name="source"/> onto <paramref name="target"/> except those of the listed exact types.</summary>
        public static void Copy(SceneObject source, SceneObject target, params Type[] exceptions)
        {
            bool machinesCopied = false;
            foreach (var component in source.Components.ToArrayCopy())
            {
                if (!component.IsAlive() || component is Transform) continue;
                if (Array.IndexOf(exceptions, component.GetType()) >= 0) continue;
                switch (component)
                {
                    case FsmComponent:
                        if (machinesCopied) break;
                        machinesCopied = true;
                        foreach (var machine in source.GetComponents<FsmComponent>())
                            if (machine.IsAlive()) machine.CopyTo(target);
                        break;
                    case ClipAnimation:
                        CopyAnimationComponent(source, target);
                        break;
                    default:
                        CopyComponent(component, target);
                        break;
                }
            }
        }

        /// <summary>The target's clip animation (added when missing) gets every clip of the source's under its state's name.</summary>
        public static void CopyAnimationComponent(SceneObject source, SceneObject target)
        {
            var from = source.GetComponent<ClipAnimation>();
            if (!from.IsAlive()) return;
            var to = target.EnsureComponent<ClipAnimation>();
            foreach (var state in from!) to.AddClip(state.Clip, state.Name);
        }

        /// <summary>A new component of the source's type on the target, with the source's enabled flag and own declared properties and fields.</summary>
        public static Component? CopyComponent(Component source, SceneObject target)
        {
            var type = source.GetType();
            Component copy;
            try
            {
                copy = target.AddComponent(type);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or MissingMethodException)
            {
                Log.Warning("Component " + type.Name + " could not be added to " + target.Name + ": " + e.Message);
                return null;
            }
            copy.SetEnabled(source.IsEnabled());
            var (properties, fields) = MembersOf(type);
            foreach (var p in properties)
            {
                try { p.SetValue(copy, p.GetValue(source)); }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    Log.Warning("Property " + type.Name + "." + p.Name + " was not copied to " + target.Name + ": " + (e.InnerException ?? e).Message);
                }
            }
            foreach (var f in fields) f.SetValue(copy, f.GetValue(source));
            return copy;
        }

        private static (PropertyInfo[], FieldInfo[]) MembersOf(Type type)
        {
            lock (members)
            {
                if (members.TryGetValue(type, out var known)) return known;
                var properties = new List<PropertyInfo>();
                foreach (var p in type.GetProperties(Declared))
                    if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetMethod is not null && p.SetMethod is not null) properties.Add(p);
                var fields = new List<FieldInfo>();
                foreach (var f in type.GetFields(Declared))
                    if (!f.IsStatic && !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SerializeField), false)) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                        fields.Add(f);
                known = (properties.ToArray(), fields.ToArray());
                members[type] = known;
                return known;
            }
        }

        private static Component[] ToArrayCopy(this IReadOnlyList<Component> components)
        {
            var copy = new Component[components.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = components[i];
            return copy;
        }
    }
}
