/*
 * Turns the bytes of a font file into lookup tables once, so that measuring text afterwards only
 * reads arrays. Parse finds the needed tables, checks their bounds, copies the advances and lets
 * ReadCharacterMap choose a subtable, whose reader fills the basic-plane array in place and
 * returns groups for the codepoints above it. GlyphIndex then maps a codepoint to a glyph, and
 * AdvanceUnits maps that glyph to a width. Fallback builds the same structure without a file.
 * Instances are not changed after construction.
 */
using System.Buffers.Binary;

namespace Engine.UI.Text;

/// <summary>
/// The horizontal metrics of one TrueType font, read in managed code (head, hhea, maxp, hmtx and the
/// cmap's format 4 or 12 subtable) so that text measured headless matches text drawn in the window.
/// Kerning is not applied.
/// </summary>
public sealed class FontFace
{
    private const int BasicPlaneSize = 0x10000;
    /// <summary>
    /// Indexed directly by codepoint, with 0 meaning no glyph; holds all 65536 entries, so the
    /// lookup needs no search.
    /// </summary>
    private readonly ushort[] basicPlaneGlyphs;
    /// <summary>
    /// One advance per glyph in font units; never empty, because AdvanceUnits falls back to entry
    /// 0.
    /// </summary>
    private readonly ushort[] advances;
    /// <summary>
    /// Codepoints from 0x10000 up. GlyphIndex searches this by halving, so the groups must be in
    /// ascending order and must not overlap; ReadFormat12 keeps the order of the file.
    /// </summary>
    private readonly CodepointGroup[] supplementaryGroups;

    private FontFace(string name, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, CodepointGroup[] supplementaryGroups, ushort[] basicPlane, bool isFallback = false)
    {
        Name = name;
        IsFallback = isFallback;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        this.supplementaryGroups = supplementaryGroups;
        basicPlaneGlyphs = basicPlane;
    }

    public string Name { get; }

    /// <summary>True for the fixed-advance stand-in for a font file that was missing or rejected; nothing may load that file.</summary>
    public bool IsFallback { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount => advances.Length;

    /// <summary>Ascender to baseline of the next line, as a fraction of the em.</summary>
    public float LineHeightPerEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public float AscenderPerEm => Ascender / (float)UnitsPerEm;

    public float DescenderPerEm => Descender / (float)UnitsPerEm;

    /// <summary>Ascender minus descender per em: what a renderer that sizes fonts by pixel height expects.</summary>
    public float PixelHeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>
    /// The face is named after the file without its extension; errors from reading the file reach
    /// the caller unchanged.
    /// </summary>
    public static FontFace Load(string path) => Parse(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Reads the metrics from the bytes of a TrueType file; throws <see cref="InvalidDataException"/> when they are not one.</summary>
    public static FontFace Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException($"Font {name} is too short to be a TrueType file.");
        }

        var tableCount = U16(data, 4);
        // -1 marks a table not found yet.
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            // A 12-byte header is followed by 16-byte records, each with the tag at 0 and the
            // table's offset at 8; the third record (i = 2) starts at 44.
            var record = 12 + i * 16;
            Require(data, record + 16, name);
            var tag = data.Slice(record, 4);
            var offset = (int)U32(data, record + 8);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
            else if (tag.SequenceEqual("maxp"u8))
            {
                maxp = offset;
            }
            else if (tag.SequenceEqual("hmtx"u8))
            {
                hmtx = offset;
            }
            else if (tag.SequenceEqual("cmap"u8))
            {
                cmap = offset;
            }
        }

        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException($"Font {name} lacks one of the head, hhea, maxp, hmtx and cmap tables.");
        }

        // Each check covers the furthest field read from that table, such as the two bytes at head
        // + 18, so a cut-off file fails with InvalidDataException and not with a slicing error.
        Require(data, head + 20, name);
        Require(data, hhea + 36, name);
        Require(data, maxp + 6, name);
        var unitsPerEm = U16(data, head + 18);
        // The per-em properties divide by this number, so zero cannot be accepted.
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException($"Font {name} has no units per em.");
        }

        var ascender = I16(data, hhea + 4);
        var descender = I16(data, hhea + 6);
        var lineGap = I16(data, hhea + 8);
        var metricCount = U16(data, hhea + 34);
        var glyphCount = U16(data, maxp + 4);
        // Zero metrics would make the index below -1 and read ahead of the table. Passing this
        // test also proves there is at least one glyph, so advances[0] exists.
        if (metricCount == 0 || metricCount > glyphCount)
        {
            throw new InvalidDataException($"Font {name} has {metricCount} horizontal metrics for {glyphCount} glyphs.");
        }

        // A full metric takes 4 bytes, of which only the first two, the advance, are used. With 3
        // metrics, glyph 10 reads entry 2 at hmtx + 8.
        Require(data, hmtx + metricCount * 4, name);
        var advances = new ushort[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            // Glyphs past the last full metric share its advance.
            advances[g] = U16(data, hmtx + Math.Min(g, metricCount - 1) * 4);
        }

        var basicPlane = new ushort[BasicPlaneSize];
        // Fills basicPlane as a side effect; only the groups above it are returned.
        var supplementary = ReadCharacterMap(data, cmap, name, basicPlane, glyphCount);
        return new FontFace(name, unitsPerEm, ascender, descender, lineGap, advances, supplementary, basicPlane);
    }

    /// <summary>The glyph index for a codepoint; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        // The unsigned cast turns a negative codepoint into a huge number, so it skips the array,
        // matches no group and ends as 0.
        if ((uint)codepoint < BasicPlaneSize)
        {
            return basicPlaneGlyphs[codepoint];
        }

        var groups = supplementaryGroups;
        int low = 0, high = groups.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var group = groups[middle];
            if (codepoint < group.Start)
            {
                high = middle - 1;
            }
            else if (codepoint > group.End)
            {
                low = middle + 1;
            }
            else
            {
                // Glyphs run in step with codepoints: in a group starting at 0x1F600 with glyph
                // 500, 0x1F603 gives 503.
                return (int)(group.StartGlyph + (uint)(codepoint - group.Start));
            }
        }

        return 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        // Glyphs from the supplementary groups are not compared with the glyph count when read, so
        // the index is checked here; one out of range gets the missing glyph's advance.
        return (uint)glyph < (uint)advances.Length ? advances[glyph] : advances[0];
    }

    /// <summary>Advance width as a fraction of the em.</summary>
    public float Advance(int codepoint) => AdvanceUnits(codepoint) / (float)UnitsPerEm;

    /// <summary>A face with one advance for every character, for when the font files are missing.</summary>
    public static FontFace Fallback(string name)
    {
        const int units = 1000;
        // Glyph 0 is the missing glyph and glyph 1 stands for all other basic-plane characters.
        // Both are 500 of 1000 units wide, so codepoints above the plane, which resolve to glyph
        // 0, also measure half an em.
        var advances = new ushort[] { units / 2, units / 2 };
        var basicPlane = new ushort[BasicPlaneSize];
        Array.Fill(basicPlane, (ushort)1);
        basicPlane[0] = 0;
        // 800 above and 200 below the baseline with no gap make the line height exactly one em.
        return new FontFace(name, units, 800, -200, 0, advances, [], basicPlane, isFallback: true);
    }

    public override string ToString() => Name;

    private static CodepointGroup[] ReadCharacterMap(ReadOnlySpan<byte> data, int cmap, string name, ushort[] basicPlane, int glyphCount)
    {
        Require(data, cmap + 4, name);
        var count = U16(data, cmap + 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            Require(data, record + 8, name);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            // Subtable offsets count from the start of the cmap table, not from the start of the
            // file.
            var offset = cmap + (int)U32(data, record + 4);
            Require(data, offset + 2, name);
            var format = U16(data, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 outranks format 4 because it can also map codepoints above 0xFFFF; rank 0
            // is never chosen.
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            // The strict comparison keeps the first of several equally ranked subtables.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException($"Font {name} has no Unicode character map of format 4 or 12.");
        }

        return bestRank == 2 ? ReadFormat12(data, best, name, basicPlane, glyphCount) : ReadFormat4(data, best, name, basicPlane, glyphCount);
    }

    private static CodepointGroup[] ReadFormat4(ReadOnlySpan<byte> data, int table, string name, ushort[] basicPlane, int glyphCount)
    {
        Require(data, table + 14, name);
        // The file stores twice the segment count.
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        // Four parallel arrays follow each other, with two padding bytes after the end codes. With
        // 3 segments they start at 14, 22, 28 and 34 from the table.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        Require(data, rangeOffsets + segments * 2, name);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2);
            int start = U16(data, starts + s * 2);
            var delta = I16(data, deltas + s * 2);
            int rangeOffset = U16(data, rangeOffsets + s * 2);
            // Stops before 0xFFFF, which the closing segment of the format uses as an end marker
            // and not as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536: character 65 with delta -29 gives glyph 36, and
                    // 65500 with delta 100 gives 64.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to the range-offset entry itself.
                    var address = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    if (address + 2 > data.Length)
                    {
                        // An address beyond the data leaves the character at its initial 0,
                        // without a glyph, and the rest of the font still loads.
                        continue;
                    }

                    glyph = U16(data, address);
                    // Zero means missing here; adding the delta would turn it into some other
                    // glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                // Glyphs beyond the count are stored as 0, so what is written here is a valid
                // index into the advances.
                basicPlane[c] = glyph < glyphCount ? (ushort)glyph : (ushort)0;
            }
        }

        // Format 4 holds 16-bit codes, so it has nothing above the basic plane.
        return [];
    }

    private static CodepointGroup[] ReadFormat12(ReadOnlySpan<byte> data, int table, string name, ushort[] basicPlane, int glyphCount)
    {
        Require(data, table + 16, name);
        var groupCount = (int)U32(data, table + 12);
        Require(data, table + 16 + groupCount * 12, name);
        var supplementary = new List<CodepointGroup>();
        for (var i = 0; i < groupCount; i++)
        {
            // Groups are 12 bytes each after a 16-byte header: first codepoint, last codepoint,
            // glyph of the first.
            var record = table + 16 + i * 12;
            var start = (int)U32(data, record);
            var end = (int)U32(data, record + 4);
            var startGlyph = U32(data, record + 8);
            for (var c = start; c <= end && c < BasicPlaneSize; c++)
            {
                var glyph = startGlyph + (uint)(c - start);
                basicPlane[c] = glyph < glyphCount ? (ushort)glyph : (ushort)0;
            }

            if (end >= BasicPlaneSize)
            {
                // A group crossing the boundary is split and its first glyph moved along: 0xFFF0
                // to 0x1000F from glyph 100 leaves 0x10000 to 0x1000F from glyph 116.
                var from = Math.Max(start, BasicPlaneSize);
                supplementary.Add(new CodepointGroup(from, end, startGlyph + (uint)(from - start)));
            }
        }

        return [.. supplementary];
    }

    /// <summary>
    /// Takes the exclusive end of the bytes about to be read. A negative end comes from an offset
    /// too large for an int and is rejected as well.
    /// </summary>
    private static void Require(ReadOnlySpan<byte> data, int end, string name)
    {
        if (end < 0 || end > data.Length)
        {
            throw new InvalidDataException($"Font {name} is truncated or malformed.");
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian whatever the machine; these readers rely on the caller
    /// having checked the bounds.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

    private static short I16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data[offset..]);

    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);

    /// <summary>
    /// End is inclusive, and StartGlyph belongs to Start.
    /// </summary>
    private readonly record struct CodepointGroup(int Start, int End, uint StartGlyph);
}
