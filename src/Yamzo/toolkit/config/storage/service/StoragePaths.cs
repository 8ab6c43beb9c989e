// Object paths for the cloud storage come from settings, remote values and listings; a ".."
// segment would climb out of the container (or the account) once the address is normalised, so
// such a path is refused, also when written percent-encoded ("%2e%2e", "%252e%252e") or with
// backslashes, which addresses treat as separators.
using System;

namespace Tiko.ToolKit.Storage;

public static class StoragePaths
{
    // "%25" layers beyond this are not decoded by any server on the way.
    private const int DecodeRounds = 4;

    /// <summary>Why the path may not be asked for; null when it stays inside its folder.</summary>
    public static string? Refusal(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string text = path;
        for (int round = 0; round < DecodeRounds; round++)
        {
            if (HasParentSegment(text)) return $"The storage path '{path}' is refused: its '..' segment would leave its folder.";
            string decoded = Uri.UnescapeDataString(text);
            if (decoded == text) break;
            text = decoded;
        }
        return null;
    }

    private static bool HasParentSegment(string text)
    {
        foreach (var segment in text.Split('/', '\\'))
            if (segment == "..") return true;
        return false;
    }
}
