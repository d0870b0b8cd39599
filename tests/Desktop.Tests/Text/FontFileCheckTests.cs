/*
 * Exercises FontFileCheck.Problem, which answers null for a usable font and otherwise a sentence
 * saying what is wrong. Many inputs start from the sound font of TestFont.Build with one table
 * removed or replaced, so a refusal can be traced to that single change. The byte overload is
 * tried on these and on a real system font cut at several lengths; the path overload is tried on
 * paths that hold no font. Expected reasons are fragments of the messages, so rewording one in
 * FontFileCheck can fail a row here.
 */
using System.Buffers.Binary;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

public sealed class FontFileCheckTests
{
    [Fact]
    public void Whole_fonts_pass_with_either_kind_of_outlines()
    {
        Assert.Null(FontFileCheck.Problem(TestFont.Build()));
        // The version decides which outline tables are demanded: this one goes with 'CFF ', and
        // the row "outlines of the other kind" has it refused when 'loca' and 'glyf' are there
        // instead.
        Assert.Null(FontFileCheck.Problem(TestFont.Build(CffOutlines, version: 0x4F54544F)));
        Assert.Null(FontFileCheck.Problem(TestFont.Build(version: 0x74727565)));
    }

    /// <summary>
    /// The numbers play against the two glyphs TestFont declares. Their short 'loca' needs three
    /// entries, 6 bytes, so two words are too few; a last entry of 40 means byte 80, since short
    /// entries are stored halved, while 'glyf' is empty. Two full metrics need 8 bytes of 'hmtx',
    /// not 4.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "too short" },
        { "one byte", [0], "too short" },
        { "garbage", Garbage(5000), "not a TrueType or OpenType font" },
        { "cut inside the directory", TestFont.Build()[..40], "runs past the end" },
        { "cut inside the tables", TestFont.Build()[..^4], "lies outside the file" },
        { "a collection", TestFont.Build(version: 0x74746366), "collection" },
        { "no tables", Header(tables: 0), "is empty" },
        { "a directory longer than the file", Header(tables: 4000), "runs past the end" },
        { "no glyph table", TestFont.Build(t => t.Remove("glyf")), "no 'glyf' table" },
        { "no character map", TestFont.Build(t => t.Remove("cmap")), "no 'cmap' table" },
        { "no metrics", TestFont.Build(t => t.Remove("hmtx")), "no 'hmtx' table" },
        { "outlines of the other kind", TestFont.Build(version: 0x4F54544F), "no 'CFF ' table" },
        { "short header table", TestFont.Build(t => t["head"] = new byte[20]), "'head' table is too short" },
        { "unknown index format", TestFont.Build(t => t["head"] = Head(indexFormat: 2)), "unknown glyph index format" },
        { "short glyph index", TestFont.Build(t => t["loca"] = TestFont.Bytes(0, 0)), "'loca' table is shorter" },
        { "glyph index past the glyphs", TestFont.Build(t => t["loca"] = TestFont.Bytes(0, 0, 40)), "outside the 'glyf' table" },
        { "short metrics", TestFont.Build(t => t["hmtx"] = new byte[4]), "'hmtx' table is shorter" },
        { "no encodings", TestFont.Build(t => t["cmap"] = TestFont.Bytes(0, 0)), "no usable encodings" },
        { "encoding outside its table", TestFont.Build(t => t["cmap"] = TestFont.Bytes(0, 1, 3, 1, 0, 200)), "outside its table" },
        { "no glyphs", TestFont.Build(t => t["maxp"] = TestFont.Bytes(1, 0, 0)), "no glyphs" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_the_reason(string name, byte[] file, string reason)
    {
        string? problem = FontFileCheck.Problem(file);

        // Asserted before the fragment so that a damaged file that passes is named in the failure.
        Assert.True(problem is not null, $"{name} passed the check");
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [SystemFontFact]
    public void A_real_font_passes_and_every_truncation_of_it_is_refused()
    {
        // Under CI the test is not skipped when no system font is found: the path is then null and
        // this read throws, which fails the test.
        byte[] font = File.ReadAllBytes(SystemFont.Path!);
        Assert.Null(FontFileCheck.Problem(font));

        // The last few bytes may be padding after the last table, so the cuts stop well short of the end.
        foreach (int length in new[] { 1, 11, 12, 100, 4096, font.Length / 2, font.Length - 4096 })
            Assert.True(FontFileCheck.Problem(font.AsSpan(0, length)) is not null, $"{SystemFont.Path} cut to {length} bytes passed");
    }

    [Fact]
    public void A_file_that_is_not_a_readable_font_file_is_refused_without_reading_from_it()
    {
        string dir = Directory.CreateTempSubdirectory("tilvo-fontcheck-").FullName;
        try
        {
            Assert.Contains("does not exist", FontFileCheck.Problem(Path.Combine(dir, "missing.ttf")));
            Assert.Contains("does not exist", FontFileCheck.Problem(dir));
            if (!OperatingSystem.IsWindows())
            {
                // A pipe would block a reader for ever.
                string fifo = Path.Combine(dir, "pipe.ttf");
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo]))
                    mkfifo.WaitForExit();
                // Nothing ever writes to the pipe, so getting an answer at all shows that the
                // check did not wait on it.
                Assert.Contains("too short", FontFileCheck.Problem(fifo));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void CffOutlines(Dictionary<string, byte[]> tables)
    {
        tables.Remove("loca");
        tables.Remove("glyf");
        tables["CFF "] = [1, 0, 4, 1];
    }

    private static byte[] Head(short indexFormat)
    {
        // The index format is the 16-bit word at offset 50; 0 (short) and 1 (long) are the defined
        // values, so 2 must be refused.
        var head = new byte[54];
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), indexFormat);
        return head;
    }

    private static byte[] Header(ushort tables)
    {
        // 64 bytes hold the 12-byte header and three whole records, whereas a count of 4000 claims
        // 12 + 16 * 4000 = 64012 bytes.
        var header = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), tables);
        return header;
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed keeps the bytes the same on each run, so they cannot start with a valid
        // version by chance one day.
        new Random(8).NextBytes(bytes);
        return bytes;
    }
}
