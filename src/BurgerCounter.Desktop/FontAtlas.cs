using System.Diagnostics;
using System.Text;
using BurgerCounter.Engine;
using Raylib_cs;

namespace BurgerCounter.Desktop;

/// <summary>
/// Fonts with glyph atlases built once, before the first frame, from the characters the game's texts use,
/// at two pixel sizes so that small and large text both stay crisp; a character outside them (a typed
/// nickname, say) grows the atlases when it first appears. The file is the "FontPath" setting,
/// else a Korean-capable system font found through fontconfig, else the built-in Latin font.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    private static readonly int[] BaseSizes = { 32, 72 };
    private readonly HashSet<int> codepoints = new();
    private readonly string? regularFile;
    private readonly string? boldFile;
    private Font[] regular = Array.Empty<Font>();
    private Font[] bold = Array.Empty<Font>();
    private bool loaded;
    private Font builtIn;

    public FontAtlas(string? configuredPath)
    {
        regularFile = Resolve(configuredPath, ":lang=ko");
        boldFile = configuredPath == null ? Resolve(null, ":lang=ko:weight=bold") : null;
        if (boldFile == regularFile) boldFile = null;
        if (regularFile == null) Log.Warning("No font for Korean text was found (set FontPath or install a Korean font); using the built-in Latin font");
        else Log.Info($"Font: {Path.GetFileName(regularFile)}" + (boldFile != null ? $", bold: {Path.GetFileName(boldFile)}" : ""));
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "•★✓×…·₩↑↓←→♪%") codepoints.Add(c);
    }

    /// <summary>Builds the atlases for the characters of these texts (and those already known).</summary>
    public void Prepare(IEnumerable<string> texts)
    {
        foreach (var text in texts)
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !Rune.IsControl(r)) codepoints.Add(r.Value);
        Rebuild(false);
        Log.Info($"Font atlases built for {codepoints.Count} characters");
    }

    public bool FakeBold => boldFile == null;
    public int GlyphCount => codepoints.Count;
    public int Rebuilds { get; private set; }

    private static string? Resolve(string? configured, string pattern)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            if (File.Exists(configured)) return configured;
            Log.Warning($"FontPath '{configured}' does not exist");
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            if (file.Length == 0 || !File.Exists(file)) return null;
            // fc-match always answers; make sure the answer really covers Hangul.
            return CoversHangul(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool CoversHangul(string file)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-query") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{lang}");
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi);
            if (p == null) return true;
            var langs = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return langs.Split('|', ',', '\n').Any(l => l.Trim() == "ko");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException) { return true; }
    }

    /// <summary>Adds the text's characters to the atlas, rebuilding it when any is new.</summary>
    public void Ensure(string text, bool inFrame)
    {
        int added = 0;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && codepoints.Add(r.Value)) added++;
        if (loaded && added == 0) return;
        if (loaded) Log.Info($"Font atlases rebuilt for {added} new character(s)");
        Rebuild(inFrame);
    }

    private void Rebuild(bool inFrame)
    {
        // Queued glyphs still refer to the old atlas textures.
        if (inFrame) Rlgl.DrawRenderBatchActive();
        Unload();
        if (regularFile == null) { loaded = true; return; }
        var cps = codepoints.ToArray();
        regular = BaseSizes.Select(s => Load(regularFile, s, cps)).ToArray();
        bold = boldFile != null ? BaseSizes.Select(s => Load(boldFile, s, cps)).ToArray() : regular;
        loaded = true;
        Rebuilds++;
    }

    private static Font Load(string file, int size, int[] cps)
    {
        var f = Raylib.LoadFontEx(file, size, cps, cps.Length);
        f.Texture = Premultiplied(f.Texture);
        return f;
    }

    /// <summary>
    /// The renderer blends premultiplied colour throughout; a glyph atlas of white with coverage in alpha becomes
    /// coverage in every channel. The old texture is released.
    /// </summary>
    private static Texture2D Premultiplied(Texture2D texture, bool release = true)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref img);
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (release) Raylib.UnloadTexture(texture);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public (Font font, float spacing) For(float pixelSize, bool isBold)
    {
        if (regular.Length == 0)
        {
            if (builtIn.Texture.Id == 0)
            {
                // The built-in font belongs to the library: make a premultiplied copy of its atlas, keep its own.
                builtIn = Raylib.GetFontDefault();
                builtIn.Texture = Premultiplied(builtIn.Texture, release: false);
            }
            return (builtIn, Math.Max(1, pixelSize / 10));
        }
        var set = isBold ? bold : regular;
        for (int i = 0; i < BaseSizes.Length; i++)
            if (BaseSizes[i] >= pixelSize * 0.9f) return (set[i], 0);
        return (set[^1], 0);
    }

    private void Unload()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        if (!ReferenceEquals(bold, regular)) foreach (var f in bold) Raylib.UnloadFont(f);
        regular = bold = Array.Empty<Font>();
    }

    public void Dispose()
    {
        Unload();
        if (builtIn.Texture.Id != 0) Raylib.UnloadTexture(builtIn.Texture);
        builtIn = default;
    }
}
