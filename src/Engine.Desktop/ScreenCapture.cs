using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The pixels of one drawn frame (RGBA, 8 bits a channel, top row first).</summary>
public sealed partial class ScreenCapture
{
    public ScreenCapture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} capture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} capture.");
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Reads what has been drawn so far this frame, as the player sees it; call before the frame is presented.</summary>
    /// <remarks>
    /// The window's buffer is multisampled, and a plain read of it gives one sample per pixel on some drivers, losing
    /// the anti-aliasing the player sees. The samples are resolved first the defined way, by a blit into a
    /// single-sample target, which is then read.
    /// </remarks>
    internal static unsafe ScreenCapture FromScreen()
    {
        const int readFramebuffer = 0x8CA8;
        const int drawFramebuffer = 0x8CA9;
        const int framebuffer = 0x8D40;
        const int colourBuffer = 0x4000;
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var target = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        byte* pixels = null;
        try
        {
            Rlgl.FramebufferAttach(target, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.BindFramebuffer(readFramebuffer, 0);
            Rlgl.BindFramebuffer(drawFramebuffer, target);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, colourBuffer);
            Rlgl.BindFramebuffer(readFramebuffer, target);
            // Rows come back top first.
            pixels = Rlgl.ReadScreenPixels(width, height);
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, bytes.Length).CopyTo(bytes);
            // The screen has no meaningful alpha; a PNG of it should be opaque.
            for (var i = 3; i < bytes.Length; i += 4)
                bytes[i] = 255;
            return new ScreenCapture(width, height, bytes);
        }
        finally
        {
            if (pixels != null)
                Raylib.MemFree(pixels);
            Rlgl.BindFramebuffer(framebuffer, 0);
            Rlgl.UnloadFramebuffer(target);
            Rlgl.UnloadTexture(texture);
        }
    }

    /// <summary>
    /// Writes the capture as a PNG file, creating its folder; throws <see cref="IOException"/> naming the file on
    /// failure. Touches no window state, so it may run on any thread.
    /// </summary>
    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, Engine.Rendering.ImageCodec.EncodePng(Rgba, Width, Height));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The screenshot could not be written to '{full}': {e.Message}", e);
        }
    }

    // The binding declares this without its parameters (an older signature); the native function takes the
    // source and destination rectangles and the buffer mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
