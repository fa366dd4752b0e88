using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of engine textures (images and render textures): uploaded on first use and again when their
/// version moves, released when the texture is destroyed or unused for a while. Needs an open window.
/// </summary>
/// <remarks>
/// Engine textures store their bottom row first and texture coordinates start at the bottom, which is also how GL
/// addresses the rows it is given: rows go up as they are, without flipping.
/// </remarks>
public sealed class GpuTextureCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 300;

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> releaseList = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>Render targets that may hold what a render texture shows; set by the host.</summary>
    internal GpuRenderTargets? RenderTargets { get; set; }

    /// <summary>
    /// The GPU texture that shows an engine texture: a render texture's GPU target when that is current, else the
    /// uploaded pixels (uploading them when needed); false when there is nothing to show.
    /// </summary>
    public bool TryGet(EngineTexture? texture, out Raylib_cs.Texture2D gpu)
    {
        if (texture is Rendering.RenderTexture rt && RenderTargets is not null && RenderTargets.TryGetCurrent(rt, out gpu))
            return true;
        return TryGetUploaded(texture, out gpu);
    }

    /// <summary>The uploaded copy of the texture's engine pixels, uploading them when needed.</summary>
    public bool TryGetUploaded(EngineTexture? texture, out Raylib_cs.Texture2D gpu)
    {
        gpu = default;
        if (texture is null || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0)
            return false;
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            entries[texture] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != texture.Version || entry.Gpu.Id == 0)
        {
            if (!Upload(texture, entry))
                return false;
            entry.Version = texture.Version;
        }
        gpu = entry.Gpu;
        return true;
    }

    public void EndFrame()
    {
        frame++;
        releaseList.Clear();
        foreach (var (texture, entry) in entries)
            if (texture.IsDestroyed || frame - entry.LastUsedFrame > IdleFramesBeforeRelease)
                releaseList.Add(texture);
        foreach (var t in releaseList)
        {
            entries[t].Release();
            entries.Remove(t);
        }
        releaseList.Clear();
    }

    private static bool Upload(EngineTexture texture, Entry entry)
    {
        ReadOnlySpan<Color> pixels;
        switch (texture)
        {
            case Rendering.Texture2D t2:
                // Also after Apply(makeNoLongerReadable): game code may no longer read them, the backend still does.
                pixels = t2.RawPixels;
                break;
            case Rendering.RenderTexture rt:
                pixels = rt.PixelData;
                break;
            default:
                // A texture whose pixels went to the GPU elsewhere keeps the copy it has.
                return entry.Gpu.Id != 0;
        }
        var w = texture.Width;
        var h = texture.Height;
        if (entry.Bytes is null || entry.Bytes.Length != w * h * 4)
            entry.Bytes = new byte[w * h * 4];
        var bytes = entry.Bytes;
        for (var i = 0; i < pixels.Length && i * 4 < bytes.Length; i++)
        {
            var c = GpuMeshCache.ToBytes(pixels[i]);
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        if (entry.Gpu.Id != 0 && entry.Gpu.Width == w && entry.Gpu.Height == h)
        {
            Raylib.UpdateTexture(entry.Gpu, (ReadOnlySpan<byte>)bytes);
        }
        else
        {
            entry.Release();
            unsafe
            {
                fixed (byte* data = bytes)
                {
                    var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    entry.Gpu = Raylib.LoadTextureFromImage(image);
                }
            }
        }
        Raylib.SetTextureFilter(entry.Gpu, texture.FilterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Gpu, texture.WrapMode == Rendering.WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return entry.Gpu.Id != 0;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            e.Release();
        entries.Clear();
    }

    private sealed class Entry
    {
        public int Version = -1;
        public Raylib_cs.Texture2D Gpu;
        public byte[]? Bytes;
        public int LastUsedFrame;

        public void Release()
        {
            if (Gpu.Id != 0)
                Raylib.UnloadTexture(Gpu);
            Gpu = default;
        }
    }
}
