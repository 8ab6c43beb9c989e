// The one key type of events, remote values and stored preferences: seven text slots joined
// with "_" where set. The full form (with the store slot) is the key's own string; events and
// remote lookups use the form without the store. A key can be parsed back from its text; texts
// that are no toolkit or application key come back as legacy keys that keep the text as is.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Text;

namespace Tiko.ToolKit;

/// <summary>The slots of a key, in slot order; the value is the slot's index.</summary>
public enum KeyParameters
{
    /// <summary>
    /// The numbers index Parameters and also fix the order in which Join writes the slots, so
    /// moving a member changes the text of existing keys.
    /// </summary>
    Mode = 0,
    Module = 1,
    Store = 2,
    Topic = 3,
    Action = 4,
    Lang = 5,
    Country = 6,
}

/// <summary>
/// Holds its values in one slot array and builds its text on demand. The Set and Mark methods
/// change the key itself and return it for chaining, so everyone holding the same key sees the
/// change.
/// </summary>
public class AnalyticsKey
{
    /// <summary>
    /// Fills a null or empty module, topic or action, so those three slots have text once a
    /// constructor has set them.
    /// </summary>
    public const string EmptyParameterValue = "unknown";
    public const string DefaultStoreValue = "all";

    /// <summary>
    /// Slot values are not escaped, so a value that contains this character is read back as several
    /// pieces. AnalyticsKeyParts and AttributionAnalyticsKey write the same character as a literal
    /// and must change with it.
    /// </summary>
    private const char Separator = '_';

    // Short store names indexed by store value minus 2 (apple, google, appletv, amazon).
    private static readonly string[] StoreShortNames = { "app", "goo", "all", "ama" };

    /// <summary>
    /// Minus one marks "not counted yet"; the getter below replaces it on first use.
    /// </summary>
    private static int parametersCount = -1;

    /// <summary>
    /// The constructors leave it either ParametersCount long or, for legacy keys, empty. Equals
    /// uses the empty length to tell legacy keys apart.
    /// </summary>
    public string?[] Parameters = Array.Empty<string?>();

    /// <summary>The number of slots, counted once.</summary>
    protected static int ParametersCount
    {
        get
        {
            if (parametersCount < 0) parametersCount = Enum.GetValues<KeyParameters>().Length;
            return parametersCount;
        }
    }

    /// <summary>For kinds that carry no slots (legacy keys).</summary>
    protected AnalyticsKey(bool withoutSlots)
    {
        if (!withoutSlots) Parameters = new string?[ParametersCount];
    }

    /// <summary>
    /// The copy has its own array, so changing a slot on it leaves the source alone. It is a plain
    /// AnalyticsKey even when the source is a subclass.
    /// </summary>
    public AnalyticsKey(AnalyticsKey analyticsKey)
    {
        ArgumentNullException.ThrowIfNull(analyticsKey);
        Parameters = new string?[ParametersCount];
        Array.Copy(analyticsKey.Parameters, Parameters, Math.Min(analyticsKey.Parameters.Length, Parameters.Length));
    }

    /// <summary>
    /// Leaves Store null, so the full text has no store part: "vtk", "shop", "open" gives
    /// "vtk_shop_open".
    /// </summary>
    public AnalyticsKey(string? module, string? topic, string? action)
    {
        Parameters = new string?[ParametersCount];
        Module = OrUnknown(module);
        Topic = OrUnknown(topic);
        Action = OrUnknown(action);
    }

    /// <summary>
    /// A call with only three arguments binds to the constructor above, which needs no default
    /// filled in. This one therefore runs only when the flag is passed, and even false sets a
    /// store, namely "all".
    /// </summary>
    public AnalyticsKey(string? module, string? topic, string? action, bool setStore = false)
        : this(module, topic, action)
    {
        Store = setStore ? GetStoreShortName(VorlinAppStore.google) : DefaultStoreValue;
    }

    /// <summary>
    /// A null or empty store becomes "unknown" here rather than an absent slot; to leave the store
    /// out, use the three-argument constructor.
    /// </summary>
    public AnalyticsKey(string? module, string? topic, string? action, string? store)
        : this(module, topic, action)
    {
        Store = OrUnknown(store);
    }

    /// <summary>
    /// These properties index straight into Parameters, so reading or writing one on a legacy key
    /// throws IndexOutOfRangeException.
    /// </summary>
    public string? Mode { get => Parameters[(int)KeyParameters.Mode]; set => Parameters[(int)KeyParameters.Mode] = value; }
    public string? Module { get => Parameters[(int)KeyParameters.Module]; set => Parameters[(int)KeyParameters.Module] = value; }
    public string? Store { get => Parameters[(int)KeyParameters.Store]; set => Parameters[(int)KeyParameters.Store] = value; }
    public string? Topic { get => Parameters[(int)KeyParameters.Topic]; set => Parameters[(int)KeyParameters.Topic] = value; }
    public string? Action { get => Parameters[(int)KeyParameters.Action]; set => Parameters[(int)KeyParameters.Action] = value; }
    public string? Lang { get => Parameters[(int)KeyParameters.Lang]; set => Parameters[(int)KeyParameters.Lang] = value; }
    public string? Country { get => Parameters[(int)KeyParameters.Country]; set => Parameters[(int)KeyParameters.Country] = value; }

    public override bool Equals(object? obj) => obj is AnalyticsKey key && Equals(key);

    /// <summary>
    /// Slots are compared exactly, by case and without regard to the runtime type. A legacy key
    /// never equals a key with slots, even when both give the same text.
    /// </summary>
    public virtual bool Equals(AnalyticsKey? obj)
    {
        if (obj is null) return false;
        // Legacy keys have no slots; they compare by their text.
        if (Parameters.Length == 0 || obj.Parameters.Length == 0)
            return Parameters.Length == obj.Parameters.Length && string.Equals(ToString(), obj.ToString(), StringComparison.Ordinal);
        // Parameters can be replaced from outside, so the lengths are checked before the loop
        // indexes both arrays.
        if (Parameters.Length != obj.Parameters.Length) return false;
        for (int i = 0; i < Parameters.Length; i++)
            if (!string.Equals(Parameters[i], obj.Parameters[i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// The hash follows the current text, so a key must not have its slots changed while it sits in
    /// a dictionary or hash set.
    /// </summary>
    public override int GetHashCode() => ToString().GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Join(skipStore: false);

    public virtual AnalyticsKey SetStore(VorlinAppStore store)
    {
        Store = GetStoreShortName(store);
        return this;
    }

    public virtual AnalyticsKey SetStore() => SetStore(VorlinAppStore.google);

    public virtual AnalyticsKey SetCountry(VorlinAppCountryCode countryCode)
    {
        Country = countryCode.ToString();
        return this;
    }

    /// <summary>
    /// Stored as given; null or an empty string makes Join leave the country out.
    /// </summary>
    public virtual AnalyticsKey SetCountry(string countryCode)
    {
        Country = countryCode;
        return this;
    }

    /// <summary>
    /// Mode is the first slot, so the text becomes, for example, "exp_vtk_shop_open". MarkAsTest
    /// writes the same slot, so the later call wins.
    /// </summary>
    public virtual AnalyticsKey MarkAsExperimental()
    {
        Mode = "exp";
        return this;
    }

    public virtual AnalyticsKey MarkAsTest()
    {
        Mode = "test";
        return this;
    }

    /// <summary>
    /// Drops the slot by its position, not its value: "vtk_goo_shop_open" becomes "vtk_shop_open".
    /// </summary>
    public virtual string ToStringWithoutStore() => Join(skipStore: true);

    public static string Create(AnalyticsKey key) => key.ToString();

    public static string CreateCloud(AnalyticsKey key) => key.ToStringWithoutStore();

    /// <summary>A key of the kind the module names; an empty store means "no store slot".</summary>
    public static AnalyticsKey Create((string module, string topic, string action, string? store) parts)
    {
        var (module, topic, action, store) = parts;
        // Only an empty string counts as "no store". Null fails this pattern and goes to the
        // constructors that take a store, which turn it into "unknown".
        bool noStore = store is { Length: 0 };
        // For the legacy module the whole text travels in topic, and action and store are ignored.
        return module switch
        {
            VtkAnalyticsKey.ModuleName => noStore ? new VtkAnalyticsKey(topic, action) : new VtkAnalyticsKey(topic, action, store),
            AppAnalyticsKey.ModuleName => noStore ? new AppAnalyticsKey(topic, action) : new AppAnalyticsKey(topic, action, store),
            LegacyAnalyticsKey.ModuleName => new LegacyAnalyticsKey(topic),
            _ => noStore ? new AnalyticsKey(module, topic, action) : new AnalyticsKey(module, topic, action, store),
        };
    }

    /// <summary>
    /// A store value of 3 gives index 1, "goo". Values outside the table, such as 1 (index -1) or 6
    /// (index 4), give "all" instead of throwing.
    /// </summary>
    public static string GetStoreShortName(VorlinAppStore store)
    {
        int index = (int)store - 2;
        return index >= 0 && index < StoreShortNames.Length ? StoreShortNames[index] : DefaultStoreValue;
    }

    /// <summary>
    /// Only std is replaced, by google; another store passes through unchanged.
    /// </summary>
    public static VorlinAppStore AutoDetectStore(VorlinAppStore store = VorlinAppStore.std)
        => store == VorlinAppStore.std ? VorlinAppStore.google : store;

    private static string OrUnknown(string? value) => string.IsNullOrEmpty(value) ? EmptyParameterValue : value;

    private string Join(bool skipStore)
    {
        var text = new StringBuilder(32);
        for (int i = 0; i < Parameters.Length; i++)
        {
            if (skipStore && i == (int)KeyParameters.Store) continue;
            var slot = Parameters[i];
            if (string.IsNullOrEmpty(slot)) continue;
            // The separator goes in only once something has been written, so empty slots leave no
            // leading, doubled or trailing "_".
            if (text.Length > 0) text.Append(Separator);
            text.Append(slot);
        }
        return text.ToString();
    }
}

public class VtkAnalyticsKey : AnalyticsKey
{
    /// <summary>
    /// Must stay a constant, because the switch in Create and the pattern in AnalyticsKeyParts
    /// match on it.
    /// </summary>
    public const string ModuleName = "vtk";

    public VtkAnalyticsKey(string? topic, string? action) : base(ModuleName, topic, action) { }

    public VtkAnalyticsKey(string? topic, string? action, bool setStore = false) : base(ModuleName, topic, action, setStore) { }

    public VtkAnalyticsKey(string? topic, string? action, string? store) : base(ModuleName, topic, action, store) { }
}

public class AppAnalyticsKey : AnalyticsKey
{
    public const string ModuleName = "app";

    public AppAnalyticsKey(string? topic, string? action) : base(ModuleName, topic, action) { }

    public AppAnalyticsKey(string? topic, string? action, bool setStore = false) : base(ModuleName, topic, action, setStore) { }

    public AppAnalyticsKey(string? topic, string? action, string? store) : base(ModuleName, topic, action, store) { }
}

/// <summary>An older plain-text key: both string forms are the text; it has no slots to change.</summary>
public class LegacyAnalyticsKey : AnalyticsKey
{
    public const string ModuleName = "legacy";

    private readonly string key;

    /// <summary>
    /// Asks the base for no slot array; the text is kept apart in its own field, with null stored
    /// as empty text.
    /// </summary>
    public LegacyAnalyticsKey(string key) : base(withoutSlots: true)
    {
        this.key = key ?? "";
    }

    public override string ToString() => key;

    public override string ToStringWithoutStore() => key;

    /// <summary>
    /// The overrides refuse with a message naming the key; the base versions would fail on the
    /// empty slot array with a bare index error.
    /// </summary>
    public override AnalyticsKey SetStore(VorlinAppStore store) => throw NotSupported();
    public override AnalyticsKey SetStore() => throw NotSupported();
    public override AnalyticsKey SetCountry(VorlinAppCountryCode countryCode) => throw NotSupported();
    public override AnalyticsKey SetCountry(string countryCode) => throw NotSupported();
    public override AnalyticsKey MarkAsExperimental() => throw NotSupported();
    public override AnalyticsKey MarkAsTest() => throw NotSupported();

    private NotSupportedException NotSupported() => new($"The legacy analytics key '{key}' has no slots to change.");
}

/// <summary>Reported as topic and action only, whatever the other slots hold.</summary>
public class AttributionAnalyticsKey : AnalyticsKey
{
    /// <summary>
    /// The empty module is stored as "unknown" by the base constructor. It does not show in the
    /// text, but it still takes part in Equals.
    /// </summary>
    public AttributionAnalyticsKey(string? topic, string? action) : base("", topic, action) { }

    public override string ToString() => Topic + "_" + Action;

    public override string ToStringWithoutStore() => Topic + "_" + Action;
}

public static class AnalyticsKeyStringExtensions
{
    /// <summary>
    /// A text in standard form gives a key with the same full text: "vtk_goo_shop_open" gets store
    /// "goo", while "vtk_shop_open" gets no store slot.
    /// </summary>
    public static AnalyticsKey AsAnalyticsKey(this string text) => AnalyticsKey.Create(text.AnalyticsKeyParts());

    /// <summary>(module, topic, action, store) of a key text; anything but the two standard forms
    /// of toolkit and application keys is a legacy key holding the whole text.</summary>
    public static (string module, string topic, string action, string store) AnalyticsKeyParts(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Empty pieces are dropped before counting, so "vtk__shop_open" counts as three pieces.
        var pieces = text.Split('_', StringSplitOptions.RemoveEmptyEntries);
        // The count is tested first, so an empty text, which splits into no pieces, never reaches
        // pieces[0]. A text starting with a mode, such as "exp_vtk_shop_open", fails the module
        // test and becomes legacy.
        if (pieces.Length is 3 or 4 && pieces[0] is VtkAnalyticsKey.ModuleName or AppAnalyticsKey.ModuleName)
        {
            // With four pieces the store is second in the text but last in the tuple:
            // "vtk_goo_shop_open" gives ("vtk", "shop", "open", "goo").
            return pieces.Length == 4
                ? (pieces[0], pieces[2], pieces[3], pieces[1])
                : (pieces[0], pieces[1], pieces[2], "");
        }
        return (LegacyAnalyticsKey.ModuleName, text, "", "");
    }
}

public static class KeyExtensions
{
    /// <summary>The elements whose position (counting every element) passes the test.</summary>
    public static IEnumerable<T> WhereIndex<T>(this IEnumerable<T> source, Func<int, bool> predicate)
    {
        // This is not an iterator method, so null arguments throw at the call; the source itself
        // is read only during enumeration.
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(predicate);
        return new IndexFilter<T>(source, predicate);
    }

    private sealed class IndexFilter<T> : IEnumerable<T>
    {
        private readonly IEnumerable<T> source;
        private readonly Func<int, bool> predicate;

        public IndexFilter(IEnumerable<T> source, Func<int, bool> predicate)
        {
            this.source = source;
            this.predicate = predicate;
        }

        /// <summary>
        /// Each enumeration gets a new walk, so positions start again from zero.
        /// </summary>
        public IEnumerator<T> GetEnumerator() => new Walk(source.GetEnumerator(), predicate);

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Walk : IEnumerator<T>
        {
            private readonly IEnumerator<T> inner;
            private readonly Func<int, bool> predicate;
            /// <summary>
            /// Raised before each test, so the first element has position 0. A test for even
            /// positions over a, b, c, d yields a and c.
            /// </summary>
            private int position = -1;

            public Walk(IEnumerator<T> inner, Func<int, bool> predicate)
            {
                this.inner = inner;
                this.predicate = predicate;
            }

            /// <summary>
            /// Holds the default value before the first match and keeps the last match after the
            /// walk ends.
            /// </summary>
            public T Current { get; private set; } = default!;

            object? IEnumerator.Current => Current;

            public bool MoveNext()
            {
                while (inner.MoveNext())
                {
                    position++;
                    if (predicate(position))
                    {
                        Current = inner.Current;
                        return true;
                    }
                }
                return false;
            }

            public void Reset() => throw new NotSupportedException("Resetting an index filter walk is not supported.");

            /// <summary>
            /// Passes disposal on, so ending a foreach early also releases the source's enumerator.
            /// </summary>
            public void Dispose() => inner.Dispose();
        }
    }
}
