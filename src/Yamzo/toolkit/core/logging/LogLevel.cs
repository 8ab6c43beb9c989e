// The four levels of the toolkit's logging; filters compare them by number.
namespace Tiko.ToolKit.Logging.Core;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
