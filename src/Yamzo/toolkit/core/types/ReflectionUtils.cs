// Lookups over the run-time type information of the loaded code modules. The module list is
// read once, on first use, and kept for the life of the process: modules loaded later are not
// seen, which keeps every search over a stable order.
using System;
using System.Collections.Generic;
using System.Reflection;
using System.Text;

namespace Tiko.ToolKit.Core.Types;

public static class ReflectionUtils
{
    /// <summary>Instance and static, public and non-public members (60).</summary>
    public const BindingFlags AnyMember = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public sealed class CachedAssemblyInfo
    {
        public readonly Assembly Assembly;
        public readonly Type[] Types;

        public CachedAssemblyInfo(Assembly assembly)
        {
            Assembly = assembly;
            Types = ReadTypes(assembly);
        }

        private static Type[] ReadTypes(Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // A module with a type that cannot load still offers the others.
                var loaded = new List<Type>();
                foreach (var t in e.Types) if (t is not null) loaded.Add(t);
                return loaded.ToArray();
            }
        }
    }

    private static CachedAssemblyInfo[]? assemblyInfos;

    public static CachedAssemblyInfo[] AssemblyInfos
    {
        get
        {
            if (assemblyInfos is null)
            {
                var assemblies = AppDomain.CurrentDomain.GetAssemblies();
                var infos = new CachedAssemblyInfo[assemblies.Length];
                for (int i = 0; i < assemblies.Length; i++) infos[i] = new CachedAssemblyInfo(assemblies[i]);
                assemblyInfos = infos;
            }
            return assemblyInfos;
        }
    }

    public static Type? FindType(string name, bool ignoreCase) => FindType(name, null, ignoreCase);

    /// <summary>The first type, in module order, whose full name matches and that passes the predicate.</summary>
    public static Type? FindType(string name, Func<Type, bool>? predicate, bool ignoreCase)
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var info in AssemblyInfos)
        {
            foreach (var type in info.Types)
            {
                if (string.Equals(type.FullName, name, comparison) && (predicate is null || predicate(type))) return type;
            }
        }
        return null;
    }

    /// <summary>Lazy: every type of every cached module for which the predicate holds.</summary>
    public static IEnumerable<Type> FindTypes(Func<Type, bool> predicate)
    {
        foreach (var info in AssemblyInfos)
        {
            foreach (var type in info.Types)
            {
                if (predicate is null) throw new ArgumentNullException(nameof(predicate));
                if (predicate(type)) yield return type;
            }
        }
    }

    /// <summary>Strict subclasses at every depth (not the base itself, not interface implementations).</summary>
    public static IEnumerable<Type> GetSubclasses(Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        return FindTypes(t => t.IsSubclassOf(baseType));
    }

    public static IEnumerable<Type> GetSubclasses<T>() => GetSubclasses(typeof(T));

    /// <summary>(name, value) per name, ascending by the value read as unsigned 64 bits.</summary>
    public static (string Name, long Value)[] GetEnumItems(Type enumType)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        var names = System.Enum.GetNames(enumType);
        var values = System.Enum.GetValuesAsUnderlyingType(enumType);
        bool unsigned64 = System.Enum.GetUnderlyingType(enumType) == typeof(ulong);
        var items = new (string, long)[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            object raw = values.GetValue(i)!;
            long value = unsigned64 ? checked((long)(ulong)raw) : Convert.ToInt64(raw, System.Globalization.CultureInfo.InvariantCulture);
            items[i] = (names[i], value);
        }
        return items;
    }

    /// <summary>The name as source code writes it: Int32, Dictionary&lt;String, List&lt;Int32&gt;&gt;.</summary>
    public static string GetSourceStyleName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType) return type.Name;
        var sb = new StringBuilder();
        AppendSourceStyle(sb, type);
        return sb.ToString();
    }

    private static void AppendSourceStyle(StringBuilder sb, Type type)
    {
        if (!type.IsGenericType)
        {
            sb.Append(type.Name);
            return;
        }
        int tick = type.Name.IndexOf('`');
        if (tick < 0)
            throw new ArgumentOutOfRangeException(nameof(type), "Generic type " + type.Name + " has no arity mark in its name (a type nested in a generic type).");
        sb.Append(type.Name, 0, tick).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendSourceStyle(sb, args[i]);
        }
        sb.Append('>');
    }

    /// <summary>A delegate over the method (an instance method takes the instance first); null when it does not fit.</summary>
    public static T? GetDelegate<T>(MethodInfo? methodInfo) where T : Delegate
    {
        if (methodInfo is null) return null;
        return Delegate.CreateDelegate(typeof(T), methodInfo, false) as T;
    }

    public static T? GetDelegate<T>(MethodInfo? methodInfo, object? @object) where T : Delegate
    {
        if (methodInfo is null) return null;
        return Delegate.CreateDelegate(typeof(T), @object, methodInfo, false) as T;
    }

    /// <summary>Looks the method up on the object's run-time type; several matches are an ambiguity error.</summary>
    public static T? GetDelegate<T>(object @object, string name, BindingFlags bindingflags) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(@object);
        var method = @object.GetType().GetMethod(name, bindingflags);
        if (method is null) return null;
        return method.IsStatic ? GetDelegate<T>(method) : GetDelegate<T>(method, @object);
    }

    public static T? GetDelegate<T>(object @object, string name, bool ignoreCase) where T : Delegate =>
        GetDelegate<T>(@object, name, Flags(ignoreCase));

    public static T? GetDelegate<T>(Type type, string name, BindingFlags bindingflags) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(type);
        return GetDelegate<T>(type.GetMethod(name, bindingflags));
    }

    public static T? GetDelegate<T>(Type type, string name, bool ignoreCase) where T : Delegate =>
        GetDelegate<T>(type, name, Flags(ignoreCase));

    private static BindingFlags Flags(bool ignoreCase) => AnyMember | (ignoreCase ? BindingFlags.IgnoreCase : 0);
}
