// Exceptions as log text: every exception of the chain (aggregates expanded in order), each as
// its trimmed message, "\r\n\t" and its stack trace; blank messages are left out.
using System;
using System.Collections.Generic;
using System.Linq;

namespace Tiko.ToolKit.Logging.Core;

public static class ExceptionExtension
{
    public static string ToLogString(this Exception exception) => exception.ToFormattedString();

    public static string ToFormattedString(this Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return string.Join(Environment.NewLine,
            exception.GetAllExceptions()
                .Where(e => !string.IsNullOrWhiteSpace(e.Message))
                .Select(e => e.Message.Trim() + "\r\n\t" + (e.StackTrace ?? "")));
    }

    public static IEnumerable<Exception> GetAllExceptions(this Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return Walk(exception);
    }

    private static IEnumerable<Exception> Walk(Exception exception)
    {
        yield return exception;
        if (exception is AggregateException aggregate)
        {
            foreach (var inner in aggregate.InnerExceptions)
                foreach (var e in Walk(inner)) yield return e;
            yield break;
        }
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            yield return inner;
    }
}
