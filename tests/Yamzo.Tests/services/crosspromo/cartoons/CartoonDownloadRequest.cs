using System;
using System.IO;

namespace Tiko.CrossPromotion.Cartoons.Tests;

/// <summary>A cartoon download the catalogue asked for: the storage path, the file to write it to, and its answer.</summary>
public sealed record CartoonDownloadRequest(string Path, string File, Action<bool> Done)
{
    /// <summary>Answers as the storage would: the bytes written to the file, or no file and a failure.</summary>
    public void Answer(byte[]? bytes)
    {
        if (bytes is not null) System.IO.File.WriteAllBytes(File, bytes);
        Done(bytes is not null);
    }
}
