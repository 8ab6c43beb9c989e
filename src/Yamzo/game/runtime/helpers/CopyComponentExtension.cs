// Adds a component to an object as a copy of another of the same exact type: the writable
// properties and then the fields that the exact type itself declares (public and private;
// inherited members are not copied). An audio source's minVolume, maxVolume and rolloffFactor
// are never copied. A failing property is skipped; AddComponent turns any failure into null.
using System;
using System.Reflection;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public static class CopyComponentExtension
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly string[] skippedProperties = { "System.Single minVolume", "System.Single maxVolume", "System.Single rolloffFactor" };
    private static readonly ILog log = LogFactory.Create(typeof(CopyComponentExtension), null);

    public static T? AddComponent<T>(this SceneObject obj, T source) where T : Component
    {
        try
        {
            var added = (T)obj.AddComponent(source.GetType());
            return added.GetCopyOf(source);
        }
        catch (Exception e)
        {
            log.Error(e, $"Could not add a copy of {source?.GetType().Name} to '{obj?.Name}'.");
            return null;
        }
    }

    public static T? GetCopyOf<T>(this Component component, T source) where T : Component
    {
        var type = component.GetType();
        if (type != source.GetType()) return null;
        foreach (var property in type.GetProperties(Declared))
        {
            if (!property.CanWrite || property.GetIndexParameters().Length > 0) continue;
            if (Array.IndexOf(skippedProperties, property.PropertyType + " " + property.Name) >= 0) continue;
            try
            {
                property.SetValue(component, property.GetValue(source));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or MethodAccessException or InvalidOperationException)
            {
                // A property that cannot be copied is left as it is; the rest still follow.
            }
        }
        foreach (var field in type.GetFields(Declared)) field.SetValue(component, field.GetValue(source));
        return component as T;
    }
}
