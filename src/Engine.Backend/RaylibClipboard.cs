// The system clipboard of the window (X11 through GLFW): what the program copies there a person can
// paste in any other program while the window runs. Text crosses as UTF-8.
using Engine.External.Share;
using Raylib_cs;

namespace Engine.Backend;

public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
