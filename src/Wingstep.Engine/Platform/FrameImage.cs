namespace Wingstep.Engine.Platform;

/// <summary>A captured frame: 8-bit RGBA pixels, rows from the top, no padding between rows.</summary>
public sealed class FrameImage
{
    public FrameImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}×{height} frame needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// A copy at <paramref name="height"/> rows (the width follows the aspect), each pixel the average of the
    /// source pixels it covers, so thin lines and text stay visible in a small copy.
    /// </summary>
    public FrameImage ScaledToHeight(int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (height >= Height) return this;
        var width = ScaledWidth(height);
        var copy = new FrameImage(width, height, new byte[width * height * 4]);
        ScaleInto(copy);
        return copy;
    }

    /// <summary>The width a copy of <paramref name="height"/> rows has.</summary>
    public int ScaledWidth(int height) => Math.Max(1, (int)Math.Round((double)Width * height / Height));

    /// <summary>Fills <paramref name="target"/> (smaller than this frame) with this frame scaled to its size, reusing its pixels.</summary>
    public void ScaleInto(FrameImage target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width > Width || target.Height > Height) throw new ArgumentException("The target must not be larger than the frame.", nameof(target));
        var width = target.Width;
        var height = target.Height;
        var pixels = target.Rgba;
        for (var y = 0; y < height; y++)
        {
            var top = y * Height / height;
            var bottom = Math.Max(top + 1, (y + 1) * Height / height);
            for (var x = 0; x < width; x++)
            {
                var left = x * Width / width;
                var right = Math.Max(left + 1, (x + 1) * Width / width);
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = top; sy < bottom; sy++)
                {
                    var row = sy * Width * 4;
                    for (var sx = left; sx < right; sx++)
                    {
                        var i = row + sx * 4;
                        r += Rgba[i];
                        g += Rgba[i + 1];
                        b += Rgba[i + 2];
                        a += Rgba[i + 3];
                    }
                }
                var count = (bottom - top) * (right - left);
                var o = (y * width + x) * 4;
                pixels[o] = (byte)(r / count);
                pixels[o + 1] = (byte)(g / count);
                pixels[o + 2] = (byte)(b / count);
                pixels[o + 3] = (byte)(a / count);
            }
        }
    }
}
