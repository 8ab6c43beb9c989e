// What a catalogue entry names in the store: a program, or a bundle of programs (never installed).
namespace Tiko.ToolKit.Remote;

public enum StoreItemType
{
    Unknown = 0,
    App = 1,
    Bundle = 2,
}
