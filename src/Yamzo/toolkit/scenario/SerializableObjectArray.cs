// The objects a document's object fields refer to: per entry an asset mark and index, or a
// scene path relative to the reader's root object ("n☺down/path": n levels up, then down).
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Tiko.ToolKit.Scenario.Extensions;

namespace Tiko.ToolKit.Scenario.TextWithFields;

public sealed class SerializableObjectArray
{
    public const string AssetMarkChar = "\u2665";

    public List<string?> patches = new();
    public List<EngineObject?> objects = new();

    public int Length => patches.Count;

    /// <summary>The object of entry <paramref name="index"/> resolved against <paramref name="root"/>.</summary>
    public EngineObject? Item(int index, SceneObject? root)
    {
        if (index < 0 || index >= patches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"object entry {index} is outside the {patches.Count} entries");
        var entry = patches[index];
        if (!string.IsNullOrEmpty(entry) && entry.StartsWith(AssetMarkChar, StringComparison.Ordinal))
        {
            if (!int.TryParse(entry.AsSpan(AssetMarkChar.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int k)) return null;
            return k >= 0 && k < objects.Count ? objects[k] : null;
        }
        return ScenePathExtensions.RestorePath(root, entry);
    }

    public void Item(int index, SceneObject? root, EngineObject? value)
    {
        if (index < 0 || index >= patches.Count) return;
        patches[index] = value is SceneObject so ? ScenePathExtensions.GeneratePath(so, root) : null;
    }

    public void Insert(SceneObject? root) => patches.Add(null);

    public void SetDirty(EngineObject? obj) { }
}
