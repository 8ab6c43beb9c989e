// A text or binary file of the content as an asset: .txt, .json, .csv, .bytes and the like.
// Bytes are the file as stored; Text decodes them as UTF-8 (a byte-order mark is dropped).
using System;
using System.Text;

namespace Engine;

public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset() : this("") { }

    public TextAsset(string text)
    {
        this.text = text ?? "";
        bytes = Encoding.UTF8.GetBytes(this.text);
    }

    internal TextAsset(byte[] data, string name)
    {
        bytes = data;
        Name = name;
    }

    public string Text => text ??= Decode(bytes);

    /// <summary>A copy of the raw bytes.</summary>
    public byte[] Bytes => (byte[])bytes.Clone();

    public long DataSize => bytes.LongLength;

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}
