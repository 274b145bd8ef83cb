using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans for Latin text and Droid Sans Fallback for Chinese, each loaded with exactly the
/// glyphs in use. Raylib bakes a fixed glyph set into a texture, so a text with a codepoint not baked yet makes
/// the font be baked again (once, before the frame that shows it is drawn).
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string LatinFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string CjkFontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    // Glyphs are baked at this height and scaled (bilinear) to the drawn size.
    private const int BakeSize = 72;

    private readonly CodepointSet _latin = new();
    private readonly CodepointSet _cjk = new();
    private readonly string? _latinPath;
    private readonly string? _cjkPath;
    private Font _latinFont;
    private Font _cjkFont;
    private bool _latinOwned;
    private bool _cjkLoaded;
    private bool _dirty = true;
    private bool _cjkWarned;

    public FontSet(string latinPath = LatinFontPath, string cjkPath = CjkFontPath)
    {
        // '?' stands in for anything the file lacks; the rest of ASCII comes with RequireAscii.
        _latin.Add('?');
        _latinPath = File.Exists(latinPath) ? latinPath : null;
        _cjkPath = File.Exists(cjkPath) ? cjkPath : null;
        if (_latinPath is null) Log.Warning($"Font '{latinPath}' not found (package fonts-dejavu-core); using Raylib's default font.");
    }

    /// <summary>Chinese, Japanese and Korean scripts and full-width forms: the ranges DejaVu Sans lacks.</summary>
    public static bool IsCjk(int codepoint) => codepoint is >= 0x2E80 and < 0xA000 or >= 0xAC00 and < 0xD7B0 or >= 0xF900 and < 0xFB00 or >= 0xFE30 and < 0xFFF0;

    /// <summary>
    /// Adds every printable ASCII character to the next bake, so that letters and digits first shown later in play
    /// (a new score digit) cost no bake of their own.
    /// </summary>
    public void RequireAscii()
    {
        for (var c = 32; c < 127; c++)
        {
            if (_latin.Add(c)) _dirty |= _latinPath is not null;
        }
    }

    /// <summary>Makes sure every codepoint of the text will be baked before the next <see cref="Refresh"/>.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 32) continue;
            if (IsCjk(c))
            {
                if (_cjk.Add(c)) _dirty |= _cjkPath is not null;
            }
            else if (_latin.Add(c))
            {
                _dirty |= _latinPath is not null;
            }
        }
    }

    /// <summary>Bakes the fonts again when <see cref="Require"/> added glyphs since the last bake.</summary>
    public void Refresh()
    {
        if (_cjk.Count > 0 && _cjkPath is null && !_cjkWarned)
        {
            _cjkWarned = true;
            Log.Warning($"Font '{CjkFontPath}' not found (package fonts-droid-fallback); Chinese text shows as '?'.");
        }
        if (!_dirty) return;
        _dirty = false;
        UnloadAll();
        if (_latinPath is not null)
        {
            _latinFont = Bake(_latinPath, _latin.ToArray());
            _latinOwned = Raylib.IsFontValid(_latinFont);
        }
        if (!_latinOwned) _latinFont = Raylib.GetFontDefault();
        if (_cjkPath is not null && _cjk.Count > 0)
        {
            // A few Latin glyphs too, so that '?' exists for anything the file lacks.
            _cjkFont = Bake(_cjkPath, _cjk.ToArray('?'));
            _cjkLoaded = Raylib.IsFontValid(_cjkFont);
        }
    }

    /// <summary>Horizontal advance of a codepoint drawn <paramref name="size"/> pixels high.</summary>
    public float Advance(int codepoint, float size)
    {
        var font = FontFor(codepoint);
        var info = Raylib.GetGlyphInfo(font, codepoint);
        var advance = info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width;
        return advance * size / font.BaseSize;
    }

    public void Draw(int codepoint, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextCodepoint(FontFor(codepoint), codepoint, position, size, color);

    public void Dispose() => UnloadAll();

    private Font FontFor(int codepoint) => _cjkLoaded && IsCjk(codepoint) ? _cjkFont : _latinFont;

    private static Font Bake(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (Raylib.IsFontValid(font)) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        else Log.Warning($"Font '{path}' could not be loaded.");
        return font;
    }

    private void UnloadAll()
    {
        if (_latinOwned) Raylib.UnloadFont(_latinFont);
        if (_cjkLoaded) Raylib.UnloadFont(_cjkFont);
        _latinOwned = false;
        _cjkLoaded = false;
    }
}
