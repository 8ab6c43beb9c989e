// Draws ImGui's draw lists on rlgl, after the engine's device has closed its frame (so the
// default shader, alpha blending and the screen's top-left pixel projection are current).
// ImGui's coordinates are top-left pixels like rlgl's screen, so vertices pass unchanged;
// each command's clip rectangle becomes a GL scissor, whose origin is the lower-left corner.
// Textures are GL ids: the font atlas is the only one ImGui is given.
using System;
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Backend;

internal sealed class ImGuiRenderer : IDisposable
{
    private Raylib_cs.Texture2D font;

    public unsafe void CreateFontTexture()
    {
        var io = ImGui.GetIO();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        font = Raylib.LoadTextureFromImage(image);
        if (font.Id == 0) throw new InvalidOperationException("The GPU refused the debug GUI's font texture.");
        Raylib.SetTextureFilter(font, TextureFilter.Point);
        io.Fonts.SetTexID((IntPtr)font.Id);
        io.Fonts.ClearTexData();
    }

    public unsafe void Draw(ImDrawDataPtr data)
    {
        if (data.CmdListsCount == 0) return;
        int screenHeight = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableScissorTest();
        var offset = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                int x0 = (int)MathF.Max(0f, clip.X - offset.X), y0 = (int)MathF.Max(0f, clip.Y - offset.Y);
                int x1 = (int)(clip.Z - offset.X), y1 = (int)(clip.W - offset.Y);
                if (x1 <= x0 || y1 <= y0) continue;
                // A new scissor applies to what is drawn after it: send what waits first.
                Rlgl.DrawRenderBatchActive();
                Rlgl.Scissor(x0, screenHeight - y1, x1 - x0, y1 - y0);
                uint texture = (uint)cmd.TextureId;
                int done = 0, count = (int)cmd.ElemCount;
                while (done < count)
                {
                    int m = Math.Min(count - done, 3 * 2048);
                    Rlgl.CheckRenderBatchLimit(m);
                    Rlgl.Begin(DrawMode.Triangles);
                    Rlgl.SetTexture(texture);
                    for (int k = 0; k < m; k++)
                    {
                        ref var v = ref vertices[indices[cmd.IdxOffset + done + k] + cmd.VtxOffset];
                        uint col = v.col;
                        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X - offset.X, v.pos.Y - offset.Y);
                    }
                    Rlgl.End();
                    done += m;
                }
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (font.Id != 0) Raylib.UnloadTexture(font);
        font = default;
    }
}
