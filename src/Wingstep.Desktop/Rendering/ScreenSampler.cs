using System.Runtime.InteropServices;
using Raylib_cs;
using Wingstep.Desktop.Platform;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// Reads the frame on the window's back buffer. A reduced copy is scaled by the graphics driver into a small
/// render target and only that is read: reading a whole window back and scaling it on the CPU ten times a
/// second would cost the frames it lands in several milliseconds. With multisampling the driver cannot scale
/// while resolving, so the whole frame is read and scaled here instead.
/// </summary>
internal sealed partial class ScreenSampler(bool multisampled) : IScreenReader, IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private bool _hasTarget;

    public unsafe FrameImage? ReadFull()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new FrameImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe FrameImage? ReadScaled(int height, FrameImage? reuse)
    {
        var screenWidth = Raylib.GetRenderWidth();
        var screenHeight = Raylib.GetRenderHeight();
        if (screenWidth <= 0 || screenHeight <= 0) return null;
        height = Math.Min(height, screenHeight);
        var width = Math.Max(1, (int)Math.Round((double)screenWidth * height / screenHeight));
        var size = width * height * 4;
        var fits = reuse is not null && reuse.Width == width && reuse.Height == height;
        var pixels = fits ? reuse!.Rgba : new byte[size];
        if (multisampled)
        {
            var full = ReadFull();
            if (full is null) return null;
            var scaled = fits ? reuse! : new FrameImage(width, height, pixels);
            full.ScaleInto(scaled);
            return scaled;
        }

        Rlgl.DrawRenderBatchActive();
        EnsureTarget(width, height);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _target.Id);
        BlitFramebuffer(0, 0, screenWidth, screenHeight, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var data = (byte*)Rlgl.ReadTexturePixels(_target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) return null;
        try
        {
            // Textures keep the screen's bottom row first; frames start at the top.
            var row = width * 4;
            for (var y = 0; y < height; y++) new ReadOnlySpan<byte>(data + (height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
        }
        finally
        {
            Raylib.MemFree(data);
        }
        return fits ? reuse : new FrameImage(width, height, pixels);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        Dispose();
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
