// The identity of a downloadable bundle (name and sub-path) and of one version of it (content
// hash and CRC). Equality compares the fields themselves, ordinally; the hash codes of the texts
// are cached only to make look-ups cheap.
using System;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.Storage;

[Serializable]
public class BundleInfo : IEquatable<BundleInfo>
{
    [SerializeField] private string name = "";

    // The cached hash codes come from string.GetHashCode, which .NET seeds anew in every process:
    // they are only valid inside this run, so they are never serialized or stored anywhere. A
    // record read back from data has them at 0 and recomputes them on first use.
    [NonSerialized] private int name_hash;

    [SerializeField] private string subpath = "";

    [NonSerialized] private int subpath_hash;

    public BundleInfo(string? name, string? subpath)
    {
        Name = name;
        Subpath = subpath;
    }

    /// <summary>Never null: an absent name is the empty text.</summary>
    [AllowNull]
    public string Name
    {
        get => name ?? "";
        set
        {
            name = value ?? "";
            name_hash = name.GetHashCode(StringComparison.Ordinal);
        }
    }

    /// <summary>Never null: an absent sub-path is the empty text.</summary>
    [AllowNull]
    public string Subpath
    {
        get => subpath ?? "";
        set
        {
            subpath = value ?? "";
            subpath_hash = subpath.GetHashCode(StringComparison.Ordinal);
        }
    }

    /// <summary>Records of different kinds (an identity and a version) never compare equal.</summary>
    protected virtual Type EqualityContract => typeof(BundleInfo);

    public override int GetHashCode()
    {
        if (unchecked(name_hash * subpath_hash) == 0) RecomputeInfoHashes();
        return name_hash ^ subpath_hash;
    }

    public override bool Equals(object? obj) => obj is BundleInfo other && Equals(other);

    public virtual bool Equals(BundleInfo? other) =>
        other is not null
        && other.EqualityContract == EqualityContract
        && string.Equals(Name, other.Name, StringComparison.Ordinal)
        && string.Equals(Subpath, other.Subpath, StringComparison.Ordinal);

    public string ToDebugStr(bool addFieldNames) =>
        addFieldNames ? "Name: \"" + Name + "\" Subpath: \"" + Subpath + "\"" : Name + " " + Subpath;

    public override string ToString() => ToDebugStr(true);

    /// <summary>The two cached text hashes, freshly computed.</summary>
    protected (int name, int subpath) RecomputeInfoHashes()
    {
        name_hash = Name.GetHashCode(StringComparison.Ordinal);
        subpath_hash = Subpath.GetHashCode(StringComparison.Ordinal);
        return (name_hash, subpath_hash);
    }

    protected (int name, int subpath) InfoHashes => (name_hash, subpath_hash);
}

[Serializable]
public class BundleVersion : BundleInfo, IEquatable<BundleVersion>
{
    [SerializeField] private string hash = "";

    // Process-local like the name and sub-path hashes above: never serialized, never stored.
    [NonSerialized] private int hash_hash;

    [SerializeField] private uint crc;

    [NonSerialized] private int crc_hash;

    public BundleVersion(string? name, string? subpath, string? hash, uint crc) : base(name, subpath)
    {
        Hash = hash;
        CRC = crc;
    }

    /// <summary>The 128-bit content hash as 32 hex digits, or the empty text.</summary>
    [AllowNull]
    public string Hash
    {
        get => hash ?? "";
        set
        {
            hash = value ?? "";
            hash_hash = hash.GetHashCode(StringComparison.Ordinal);
        }
    }

    public uint CRC
    {
        get => crc;
        set
        {
            crc = value;
            crc_hash = value.GetHashCode();
        }
    }

    protected override Type EqualityContract => typeof(BundleVersion);

    public override int GetHashCode()
    {
        var (n, s) = InfoHashes;
        if (unchecked(n * s * crc_hash * hash_hash) == 0)
        {
            (n, s) = RecomputeInfoHashes();
            hash_hash = Hash.GetHashCode(StringComparison.Ordinal);
            crc_hash = crc.GetHashCode();
        }
        return n ^ s ^ crc_hash ^ hash_hash;
    }

    public override bool Equals(object? obj) => obj is BundleVersion other && Equals(other);

    public override bool Equals(BundleInfo? other) => other is BundleVersion v && Equals(v);

    public bool Equals(BundleVersion? other) =>
        other is not null
        && base.Equals((BundleInfo)other)
        && string.Equals(Hash, other.Hash, StringComparison.Ordinal)
        && CRC == other.CRC;

    /// <summary>The hash as a 128-bit value; all zero when it is empty.</summary>
    /// <exception cref="FormatException">The text is not 32 hex digits.</exception>
    public Hash128 GetHash128() => Hash.Length == 0 ? default : Hash128.Parse(Hash);

    public string ToDebugStr() =>
        "\"" + Name + "\" \"" + Subpath + "\" \"" + Hash + "\" \"" + CRC.ToString(CultureInfo.InvariantCulture) + "\"";

    public override string ToString() => ToDebugStr();
}
