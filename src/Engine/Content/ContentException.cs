// A content file that cannot be loaded: the file (relative to the content folder), the line
// and column of the node at fault, and what is wrong. The message reads "File:Line:Col: why"
// so that editors and the content check can jump to the spot.
using System;

namespace Engine;

public sealed class ContentException : Exception
{
    public ContentException(string file, int line, int column, string reason, Exception? inner = null)
        : base(Format(file, line, column, reason), inner)
    {
        File = file;
        Line = line;
        Column = column;
        Reason = reason;
    }

    /// <summary>A problem with the file as a whole (missing, unreadable): no line.</summary>
    public ContentException(string file, string reason, Exception? inner = null) : this(file, 0, 0, reason, inner) { }

    /// <summary>Path of the file relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>1-based line; 0 when the problem is not at one place in the file.</summary>
    public int Line { get; }

    /// <summary>1-based column; 0 when unknown.</summary>
    public int Column { get; }

    /// <summary>What is wrong, without the position.</summary>
    public string Reason { get; }

    private static string Format(string file, int line, int column, string reason)
    {
        if (line <= 0) return $"{file}: {reason}";
        return column <= 0 ? $"{file}:{line}: {reason}" : $"{file}:{line}:{column}: {reason}";
    }
}
