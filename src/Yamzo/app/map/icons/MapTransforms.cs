// The map's pieces that other parts of the map own are reached by their type and member names,
// as the map's parts meet through names rather than through each other's types: the games
// scroller ("ScrollMenuControll"), the category cards' input and badge components.
using System;
using System.Collections.Concurrent;
using System.Linq;
using System.Reflection;
using Engine;

namespace Zoriri
{
    internal static class MapPeers
    {
        private static readonly ConcurrentDictionary<string, Type?> types = new();

        /// <summary>The system's class of that short name, or none.</summary>
        public static Type? TypeNamed(string name) => types.GetOrAdd(name, static n =>
            typeof(MapPeers).Assembly.GetTypes().FirstOrDefault(t => t.Name == n && t.IsClass));

        public static Type? ComponentType(string name) => TypeNamed(name) is { } t && typeof(Component).IsAssignableFrom(t) ? t : null;

        /// <summary>The first living component of that type name in the loaded scenes, or none.</summary>
        public static Component? FindInScenes(string typeName) =>
            ComponentType(typeName) is { } type ? EngineObject.FindObjectOfType(type) as Component : null;

        /// <summary>Calls a public instance method by name; false when the target has none that takes these arguments.</summary>
        public static bool Call(object target, string method, params object[] args)
        {
            return Invoke(target, method, args, out _);
        }

        /// <summary>Calls a public instance method by name and gives its result; false when there is no such method.</summary>
        public static bool Invoke(object target, string method, object[] args, out object? result)
        {
            result = null;
            var found = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, args.Select(static a => a.GetType()).ToArray());
            if (found is null) return false;
            result = found.Invoke(target, args);
            return true;
        }

        /// <summary>Sets a public field or property by name; false when the target has neither.</summary>
        public static bool Set(object target, string member, object value)
        {
            var type = target.GetType();
            if (type.GetField(member, BindingFlags.Public | BindingFlags.Instance) is { } field) { field.SetValue(target, value); return true; }
            if (type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } property) { property.SetValue(target, value); return true; }
            return false;
        }
    }

    internal static class MapTransforms
    {
        /// <summary>The first direct child of that exact name, or none.</summary>
        public static Transform? DirectChild(this Transform parent, string name)
        {
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
            return null;
        }
    }
}
