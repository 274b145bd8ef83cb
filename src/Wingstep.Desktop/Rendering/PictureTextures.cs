using Raylib_cs;
using Wingstep.Engine.Platform;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The textures of the pictures on screen: one upload per captured frame, kept while a picture widget shows it
/// and released in the first frame that does not.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    // Made with the first picture: a map to this struct is compiled at run time, which the first frame would wait for.
    private Dictionary<FrameImage, Texture2D>? _textures;
    private readonly HashSet<FrameImage> _used = new(ReferenceEqualityComparer.Instance);
    private readonly List<FrameImage> _stale = [];

    public unsafe Texture2D For(FrameImage frame)
    {
        _used.Add(frame);
        _textures ??= new Dictionary<FrameImage, Texture2D>(ReferenceEqualityComparer.Instance);
        if (_textures.TryGetValue(frame, out var texture)) return texture;
        fixed (byte* pixels = frame.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = frame.Width,
                Height = frame.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[frame] = texture;
        return texture;
    }

    /// <summary>Releases the textures no picture asked for since the last call.</summary>
    public void EndFrame()
    {
        // Most frames show no picture: then even the dictionary's enumerator, compiled at run time for a struct
        // value, is not needed (the first frame would wait for it).
        if (_textures is null || (_used.Count == 0 && _textures.Count == 0)) return;
        _stale.Clear();
        foreach (var frame in _textures.Keys)
        {
            if (!_used.Contains(frame)) _stale.Add(frame);
        }
        foreach (var frame in _stale)
        {
            Raylib.UnloadTexture(_textures[frame]);
            _textures.Remove(frame);
        }
        _used.Clear();
    }

    public void Dispose()
    {
        if (_textures is null) return;
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
