// Wires rendering in as soon as the engine assembly loads: the render pass joins the frame
// loop and the picture loaders join the content loaders. A module initializer rather than
// static constructors because a content lookup (Resources.Load<Sprite>) touches no rendering
// type's static members, so no static constructor would have run before the loaders are needed.
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

internal static class RenderingStartup
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine assembly must register its own loaders before any content lookup.")]
    internal static void Initialize()
    {
        Graphics.EnsureInitialized();
        Pictures.EnsureRegistered();
        MaterialFile.EnsureRegistered();
        Font.EnsureRegistered();
    }
}
