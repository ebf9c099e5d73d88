using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>
/// A frame's quads, textures and clips, kept instead of sent: the window replays a frame only when
/// it differs from the one on screen. A static screen then costs the renderer nothing, which under
/// software OpenGL is most of the process's time.
/// </summary>
internal sealed class DrawList
{
    private enum Kind : int { Vertex, Texture, Clip, NoClip }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Command(Kind Kind, uint Arg, float X, float Y, float U, float V);

    private Command[] current = new Command[4096];
    private Command[] shown = new Command[4096];
    private int count, shownCount = -1;
    private uint texture;
    private bool forced = true;

    /// <summary>Starts recording a frame.</summary>
    public void Begin()
    {
        count = 0;
        texture = 0;
    }

    /// <summary>The next quad's corners use this texture.</summary>
    public void Texture(uint id)
    {
        if (id == texture) return;
        texture = id;
        Add(new Command(Kind.Texture, id, 0, 0, 0, 0));
    }

    /// <summary>One corner of a quad (window pixels, top-left origin).</summary>
    public void Vertex(Vector2 p, Vector2 uv, Raylib_cs.Color c) =>
        Add(new Command(Kind.Vertex, (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24), p.X, p.Y, uv.X, uv.Y));

    /// <summary>Later quads are clipped to this rectangle (top-left origin), or not at all when null.</summary>
    public void Clip((int X, int Y, int W, int H)? r) =>
        Add(r is { } c ? new Command(Kind.Clip, 0, c.X, c.Y, c.W, c.H) : new Command(Kind.NoClip, 0, 0, 0, 0, 0));

    /// <summary>The next frame is drawn even when its commands match (a texture's pixels changed, the window was resized or exposed).</summary>
    public void Invalidate() => forced = true;

    /// <summary>True when the recorded frame differs from the one last replayed.</summary>
    public bool Changed =>
        forced || count != shownCount
        || !MemoryMarshal.AsBytes(current.AsSpan(0, count)).SequenceEqual(MemoryMarshal.AsBytes(shown.AsSpan(0, count)));

    /// <summary>Sends the recorded frame to the GPU; call between BeginDrawing and EndDrawing.</summary>
    public void Replay()
    {
        uint texture = 0;
        bool clipped = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref current[i];
            switch (c.Kind)
            {
                case Kind.Texture: texture = c.Arg; break;
                case Kind.Clip:
                    if (clipped) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.U, (int)c.V);
                    clipped = true;
                    break;
                case Kind.NoClip:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
                case Kind.Vertex:
                    Rlgl.SetTexture(texture);
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    int end = Math.Min(i + 4, count);
                    for (; i < end && current[i].Kind == Kind.Vertex; i++) Emit(current[i]);
                    i--;
                    Rlgl.End();
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
        (shown, current) = (current, shown);
        shownCount = count;
        forced = false;
    }

    private static void Emit(in Command c)
    {
        Rlgl.Color4ub((byte)c.Arg, (byte)(c.Arg >> 8), (byte)(c.Arg >> 16), (byte)(c.Arg >> 24));
        Rlgl.TexCoord2f(c.U, c.V);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private void Add(in Command c)
    {
        if (count == current.Length)
        {
            Array.Resize(ref current, count * 2);
            Array.Resize(ref shown, count * 2);
        }
        current[count++] = c;
    }
}
