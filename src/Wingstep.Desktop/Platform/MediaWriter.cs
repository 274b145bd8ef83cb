/*
 * Encodes captured frames into image files, reporting progress as a fraction between stages. Both
 * writers convert raw pixels through ToMagick; the GIF writer gathers all frames first, because
 * the palette and the optimizing span the whole collection.
 */
using ImageMagick;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Platform;

/// <summary>Writes captured frames as a PNG picture or an animated GIF (looping) with the imaging library.</summary>
public static class MediaWriter
{
    public static void WritePng(FrameImage picture, string path, Action<float> progress)
    {
        using var image = ToMagick(picture);
        progress(0.5f);
        image.Write(path, MagickFormat.Png);
    }

    public static void WriteGif(FrameClip clip, string path, Action<float> progress)
    {
        using var frames = new MagickImageCollection();
        // GIF delays are whole hundredths of a second, at least 1 here: 15 frames a second gives
        // 6.67, rounded to 7.
        var delay = (uint)Math.Max(1, Math.Round(clip.FrameSeconds * 100));
        for (var i = 0; i < clip.Frames.Count; i++)
        {
            var frame = ToMagick(clip.Frames[i]);
            frame.AnimationDelay = delay;
            frame.GifDisposeMethod = GifDisposeMethod.None;
            frames.Add(frame);
            progress(0.5f * (i + 1) / clip.Frames.Count);
        }
        // Zero iterations loops without end; the index needs a clip of at least one frame.
        frames[0].AnimationIterations = 0;
        // One shared palette keeps the colours from flickering between frames.
        frames.Quantize(new QuantizeSettings { Colors = 256, DitherMethod = DitherMethod.No });
        progress(0.75f);
        frames.Optimize();
        progress(0.85f);
        frames.Write(path, MagickFormat.Gif);
    }

    private static MagickImage ToMagick(FrameImage frame)
    {
        // One byte per channel, so the buffer must hold width × height × 4 bytes.
        var settings = new PixelReadSettings((uint)frame.Width, (uint)frame.Height, StorageType.Char, PixelMapping.RGBA);
        return new MagickImage(frame.Rgba, settings);
    }
}
