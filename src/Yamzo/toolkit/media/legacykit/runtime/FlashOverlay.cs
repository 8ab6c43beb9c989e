// The flash colour over the whole screen, drawn after the cameras: one quad from screen
// fraction (0, 0) to (1, 1) through a tinted material whose alpha is the colour's times a.
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

internal static class FlashOverlay
{
    public const string DefaultShaderName = "Unlit/TintedTextureShader";

    /// <summary>A marked overlay material of the given shader, or of the default one.</summary>
    public static Material CreateMaterial(Shader? shader)
        => RuntimeAssets.MarkGC(new Material(shader.IsAlive() ? shader! : Shader.Find(DefaultShaderName)))!;

    public static void Draw(Material material, Color color, float a)
    {
        material.Color = new Color(color.R, color.G, color.B, color.A * a);
        GL.PushMatrix();
        material.SetPass(0);
        GL.LoadOrtho();
        GL.Begin(GL.Quads);
        GL.TexCoord2(0f, 0f);
        GL.Vertex3(0f, 0f, 0f);
        GL.TexCoord2(0f, 1f);
        GL.Vertex3(0f, 1f, 0f);
        GL.TexCoord2(1f, 1f);
        GL.Vertex3(1f, 1f, 0f);
        GL.TexCoord2(1f, 0f);
        GL.Vertex3(1f, 0f, 0f);
        GL.End();
        GL.PopMatrix();
    }
}
