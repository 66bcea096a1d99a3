using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The fonts text is drawn with: one system font per script family, shaped by HarfBuzz and
/// rasterised by glyph index with only the glyphs in use, loaded again (rarely) when a text
/// brings new ones. A script with no font, or a font that fails to load, uses Raylib's built-in
/// font by codepoint, unshaped.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Rasterised size; larger text scales down from it, so it stays sharp.</summary>
    public const int BaseSize = 64;

    private const int Padding = 4;

    /// <summary>The slot of Raylib's built-in font.</summary>
    public const int BuiltIn = -1;

    private readonly Log _log;
    private readonly SystemFonts _system;
    private readonly int[] _scriptSlot = new int[TextScripts.Count];
    private readonly List<Slot> _slots = [];
    private bool _dirty;

    public FontLibrary(Log log)
    {
        _log = log;
        _system = new SystemFonts(log);
        Array.Fill(_scriptSlot, int.MinValue);
    }

    /// <summary>Bumps whenever a font is loaded again, so cached glyph indices are refreshed.</summary>
    public int Generation { get; private set; }

    public int SlotFor(TextScript script)
    {
        if (script == TextScript.Neutral)
        {
            script = TextScript.Latin;
        }

        ref var slot = ref _scriptSlot[(int)script];
        if (slot != int.MinValue)
        {
            return slot;
        }

        slot = BuiltIn;
        if (_system.For(script) is { } face)
        {
            for (var i = 0; i < _slots.Count; i++)
            {
                if (_slots[i].Face == face)
                {
                    slot = i;
                    return slot;
                }
            }

            var data = ReadFace(face);
            var raster = data is null ? null : SfntTables.WithGlyphIndexMap(data);
            var shaper = raster is null ? null : FontShaper.Create(data!);
            if (shaper is null && data is not null)
            {
                _log.Warning($"The font {face.Path} could not be read; its text uses the built-in font.");
            }

            if (shaper is not null)
            {
                var created = new Slot(face, raster!, shaper) { Size = SizeAgainstLatin(script, shaper) };
                if (script is TextScript.Latin or TextScript.Vietnamese)
                {
                    // Digits and punctuation come and go with scores; keep them loaded from the start.
                    for (var c = 32; c < 127; c++)
                    {
                        var glyph = shaper.GlyphFor(c);
                        if (glyph > 0)
                        {
                            created.Glyphs.Add(glyph);
                        }
                    }
                }

                _slots.Add(created);
                slot = _slots.Count - 1;
                _dirty = true;
            }
        }

        return slot;
    }

    /// <summary>How much larger the slot's glyphs are drawn than the text's size, and how far down, to read as large as Latin.</summary>
    public ScriptSize Size(int slot) => slot >= 0 && slot < _slots.Count ? _slots[slot].Size : ScriptSize.Same;

    /// <summary>The slot's shaper; null for the built-in font, which is drawn by codepoint.</summary>
    public FontShaper? Shaper(int slot) => slot >= 0 && slot < _slots.Count && !_slots[slot].Broken ? _slots[slot].Shaper : null;

    /// <summary>Makes sure the slot's atlas will hold the glyph from the next refresh on.</summary>
    public void Require(int slot, int glyph)
    {
        if (slot >= 0 && glyph > 0 && !_slots[slot].Broken && _slots[slot].Glyphs.Add(glyph))
        {
            _slots[slot].Dirty = true;
            _dirty = true;
        }
    }

    /// <summary>Where a glyph sits in the slot's loaded font, or -1 when it is not loaded.</summary>
    public int AtlasIndex(int slot, int glyph) =>
        slot >= 0 && slot < _slots.Count && _slots[slot].Loaded && _slots[slot].Atlas.TryGetValue(glyph, out var index) ? index : -1;

    /// <summary>Loads again every font that gained codepoints; call before drawing.</summary>
    public void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        foreach (var slot in _slots)
        {
            if (slot.Dirty && !slot.Broken)
            {
                Load(slot);
            }
        }

        Generation++;
    }

    public Rl.Font Font(int slot) => slot >= 0 && slot < _slots.Count && _slots[slot].Loaded ? _slots[slot].Font : RL.GetFontDefault();

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            if (slot.Loaded)
            {
                RL.UnloadFont(slot.Font);
                slot.Loaded = false;
            }

            slot.Shaper.Dispose();
        }

        _slots.Clear();
    }

    private void Load(Slot slot)
    {
        FrameWork.Count(FrameWorkKind.FontLoads);
        slot.Dirty = false;
        // The rasterised copy maps GlyphBase + n to glyph n, so glyphs are asked for by index.
        var codepoints = new int[slot.Glyphs.Count];
        slot.Glyphs.CopyTo(codepoints);
        Array.Sort(codepoints);
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] += SfntTables.GlyphBase;
        }

        Rl.Font font = default;
        var mipmapped = false;
        fixed (byte* data = slot.Data)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, slot.Data.Length, BaseSize, cps, codepoints.Length, Rl.FontType.Default);
            if (glyphs != null)
            {
                // Skyline packing into an atlas sized for rows half as tall again as the font:
                // tall marks and stacked vowels overflow the fixed rows of the default packer,
                // and at this size the atlas is filled to about three fifths.
                Rl.Rectangle* recs = null;
                var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize * 3 / 2, Padding, 1);
                mipmapped = BoxMipmaps.Add(ref atlas);
                font = new Rl.Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = Padding,
                    Texture = RL.LoadTextureFromImage(atlas),
                    Recs = recs,
                    Glyphs = glyphs,
                };
                RL.UnloadImage(atlas);
            }
        }

        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Glyphs == null)
        {
            _log.Warning($"The font {slot.Face.Path} could not be loaded; its text uses the built-in font.");
            slot.Broken = true;
            if (slot.Loaded)
            {
                RL.UnloadFont(slot.Font);
                slot.Loaded = false;
            }

            return;
        }

        if (!mipmapped)
        {
            RL.GenTextureMipmaps(&font.Texture);
        }

        RL.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        if (slot.Loaded)
        {
            RL.UnloadFont(slot.Font);
        }

        slot.Font = font;
        slot.Loaded = true;
        slot.Atlas.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            slot.Atlas[font.Glyphs[i].Value - SfntTables.GlyphBase] = i;
        }
    }

    private ScriptSize SizeAgainstLatin(TextScript script, FontShaper shaper)
    {
        if (script is TextScript.Latin)
        {
            return ScriptSize.Same;
        }

        var latin = SlotFor(TextScript.Latin);
        return latin == BuiltIn ? ScriptSize.Same : ScriptSize.For(script, _slots[latin].Shaper.Metrics, shaper.Metrics);
    }

    private byte[]? ReadFace(FontFace face)
    {
        try
        {
            var bytes = File.ReadAllBytes(face.Path);
            if (SfntCollection.IsCollection(bytes))
            {
                var single = SfntCollection.ExtractFace(bytes, face.Index);
                if (single is null)
                {
                    _log.Warning($"Face {face.Index} of the font collection {face.Path} could not be read.");
                }

                return single;
            }

            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The font {face.Path} could not be read: {ex.Message}");
            return null;
        }
    }

    private sealed class Slot(FontFace face, byte[] data, FontShaper shaper)
    {
        public FontFace Face { get; } = face;

        /// <summary>The font with its glyph-index character map, for the rasteriser.</summary>
        public byte[] Data { get; } = data;

        public FontShaper Shaper { get; } = shaper;

        public ScriptSize Size { get; init; } = ScriptSize.Same;

        /// <summary>Glyph indices the atlas must hold.</summary>
        public HashSet<int> Glyphs { get; } = [];

        /// <summary>Glyph index to its place in the loaded font.</summary>
        public Dictionary<int, int> Atlas { get; } = [];

        public Rl.Font Font { get; set; }

        public bool Loaded { get; set; }

        public bool Dirty { get; set; } = true;

        public bool Broken { get; set; }
    }
}
