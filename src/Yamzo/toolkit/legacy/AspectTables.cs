// Per-screen-aspect tables of the older toolkit's widgets: a value per aspect class, with the
// entry AspectOthers as the fallback when the active class has none.
using System;
using System.Numerics;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

[Serializable] public sealed class AspectVector3Dictionary : SerializableDictionaryBase<VorlinAppAspectRatio, Vector3> { }

[Serializable] public sealed class AspectFloatDictionary : SerializableDictionaryBase<VorlinAppAspectRatio, float> { }

public static class AspectTables
{
    /// <summary>The entry of the aspect class, else of AspectOthers; false when neither exists.</summary>
    public static bool TryGet<T>(SerializableDictionaryBase<VorlinAppAspectRatio, T>? table, VorlinAppAspectRatio aspect, out T value)
    {
        value = default!;
        if (table is null) return false;
        return table.TryGetValue(aspect, out value!) || table.TryGetValue(VorlinAppAspectRatio.AspectOthers, out value!);
    }

    public static T Get<T>(SerializableDictionaryBase<VorlinAppAspectRatio, T>? table, VorlinAppAspectRatio aspect, T fallback) =>
        TryGet(table, aspect, out var value) ? value : fallback;
}
