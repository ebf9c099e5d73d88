using Raylib_cs;
using EngineTexture = Zorblat.Engine.UI.Texture;

namespace Zorblat.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, updated when the texture's version
/// changes, and released after they have gone unused for a while (textures are dropped by
/// the game without telling anyone). New pixels make the frame draw even when its quads did not move.
/// </summary>
internal sealed unsafe class TextureCache(DrawList list) : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = [];
    private int frame;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool PointFilter;
        public int LastUsed;
    }

    /// <summary>The GPU texture id for an engine texture, uploading it when new or changed.</summary>
    public uint Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, PointFilter = texture.PointFilter };
            Raylib.SetTextureFilter(e.Gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            // Repeating would blend the far edge into this one.
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            entries[texture] = e;
            list.Invalidate();
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
            list.Invalidate();
        }
        if (e.PointFilter != texture.PointFilter)
        {
            Raylib.SetTextureFilter(e.Gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            e.PointFilter = texture.PointFilter;
            list.Invalidate();
        }
        e.LastUsed = frame;
        return e.Gpu.Id;
    }

    /// <summary>Releases textures unused for a while; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.LastUsed > UnusedFramesBeforeRelease) stale.Add(t);
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
    }

    private static Texture2D Upload(EngineTexture t)
    {
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
