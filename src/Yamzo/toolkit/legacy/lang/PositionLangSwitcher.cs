// Moves the object to the language's local position; languages without an entry take the
// default position (the none entry, else the default language's entry).
using System;
using System.Collections.Generic;
using System.Numerics;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;

namespace Tiko.Legacy.ToolKit;

/// <summary>
/// The base's Awake first has the default position resolved from the table, then applies the
/// current language; each later language announcement repeats only the table look-up and the move.
/// </summary>
[Serializable] public sealed class VorlinAppUILangAndVector3Dictionary : SerializableDictionaryBase<VorlinAppUILang, Vector3> { }

public class PositionLangSwitcher : BaseLangSwitcher
{
    public VorlinAppUILangAndVector3Dictionary localPositions = new();
    public Vector3 _defLocalPosition;

    protected override void DoInitAwake()
    {
        if (localPositions.TryGetValue(VorlinAppUILang.none, out var none)) _defLocalPosition = none;
        else
        {
            var fallback = App.defaultLang;
            // Throwing here leaves the base's Awake before a language is applied or the listener
            // is added, so the object is not moved to an unset position.
            _defLocalPosition = localPositions.TryGetValue(fallback, out var byDefault) ? byDefault
                : throw new KeyNotFoundException($"{SceneObject.Name}: the position table has no entry for none nor for the default language {LangName(fallback)}.");
        }
    }

    public override void OnChangeLangUI(VorlinAppUILang newLang)
    {
        if (!localPositions.TryGetValue(newLang, out var position))
        {
            position = _defLocalPosition;
            // Stores the default under the missing language, so the next switch to it finds an
            // entry; later changes to _defLocalPosition no longer affect that language.
            localPositions[newLang] = position;
        }
        Transform.LocalPosition = position;
    }
}
