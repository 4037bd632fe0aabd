// The UI font: the bold sans-serif shipped beside the program (fonts/, with its licence), loaded large and
// filtered so it scales down cleanly; when that file is missing, one found through the system's font
// configuration; Raylib's built-in font when there is none at all.
using System.Diagnostics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberline.Engine.Raylib;

internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 64;
    private bool owned;

    public Font Font { get; private set; }

    /// <summary>Letter spacing at a font size: Raylib's own font needs some, a TrueType font has its own.</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    private const int Padding = 4;

    // The glyphs rasterised and packed into an atlas picture (plain memory, no graphics calls), ready to upload.
    private readonly struct Prepared(IntPtr glyphs, IntPtr recs, Image atlas, int count)
    {
        public IntPtr Glyphs { get; } = glyphs;
        public IntPtr Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;
    }

    private Task<Prepared?>? pending;

    /// <summary>
    /// Starts rasterising the font on a worker thread (reading the file, drawing and packing the glyphs need no
    /// graphics context), so that it overlaps the opening of the window; <see cref="Load"/> finishes it.
    /// </summary>
    public void BeginLoad() => pending ??= Task.Run(static () => Prepare(ShippedFont() ?? FindSystemFont()));

    private static unsafe Prepared? Prepare(string? path)
    {
        if (path == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int[] codepoints = Codepoints();
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            GlyphInfo* glyphs = LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Raylib_cs.Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            // The smaller sizes are made here too: a software renderer takes a tenth of a second to make them itself.
            ImageMipmaps(&atlas);
            return new Prepared((IntPtr)glyphs, (IntPtr)recs, atlas, codepoints.Length);
        }
    }

    /// <summary>Makes the font usable (on the thread that owns the graphics context): uploads the atlas prepared by <see cref="BeginLoad"/>, or prepares it now.</summary>
    public unsafe void Load()
    {
        var prepared = pending != null ? pending.GetAwaiter().GetResult() : Prepare(ShippedFont() ?? FindSystemFont());
        pending = null;
        if (prepared is { } p)
        {
            var font = new Font
            {
                BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = Padding,
                Glyphs = (GlyphInfo*)p.Glyphs, Recs = (Raylib_cs.Rectangle*)p.Recs,
                Texture = LoadTextureFromImage(p.Atlas),
            };
            UnloadImage(p.Atlas);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var tex = font.Texture;
                if (tex.Mipmaps <= 1) GenTextureMipmaps(&tex);
                font.Texture = tex;
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                owned = true;
                return;
            }
            UnloadFont(font);
        }
        Font = GetFontDefault();
        owned = false;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>File name of the font shipped in the program's fonts folder.</summary>
    internal const string ShippedFontFile = "DejaVuSans-Bold.ttf";

    /// <summary>The font shipped beside the program, or null when it is not there.</summary>
    internal static string? ShippedFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "fonts", ShippedFontFile);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Asks the font configuration for a bold sans-serif TrueType file; null when there is none.</summary>
    internal static string? FindSystemFont()
    {
        foreach (var pattern in new[] { "sans-serif:bold", "sans-serif" })
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                    CreateNoWindow = true,
                    StandardOutputEncoding = Encoding.UTF8,
                };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p == null) continue;
                string output = p.StandardOutput.ReadToEnd().Trim();
                if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } continue; }
                if (p.ExitCode != 0 || output.Length == 0) continue;
                string ext = Path.GetExtension(output).ToLowerInvariant();
                if ((ext == ".ttf" || ext == ".otf") && File.Exists(output)) return output;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (owned && Font.Texture.Id != 0) UnloadFont(Font);
        Font = default;
        owned = false;
    }
}
