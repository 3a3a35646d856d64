/*
 * Checks that FontCollection can pull one face out of a font collection as a standalone font.
 * TwoFaceCollection assembles a tiny collection in memory, and TablesOf parses an extracted font's
 * table directory back into bytes for comparison. Other tests cover missing faces, truncated input
 * and the "#face" suffix on lookups, and one reads an installed font if the machine has it.
 */
using System.Buffers.Binary;
using System.Text;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class FontCollectionTests
{
    // A collection of two faces sharing nothing: face i has tables "AAAA"/"BBBB" holding bytes of their own.
    private static byte[] TwoFaceCollection()
    {
        var tables = new[] { new[] { ("AAAA", new byte[] { 1, 2, 3 }), ("BBBB", new byte[] { 4, 5, 6, 7, 8 }) }, new[] { ("CCCC", new byte[] { 9 }), ("DDDD", new byte[] { 10, 11 }) } };
        var file = new List<byte>();
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); file.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); file.AddRange(b); }
        file.AddRange(Encoding.ASCII.GetBytes("ttcf"));
        U32(0x00010000);
        U32(2);
        // Face offsets are not known yet, so zeros hold their places until each face is written.
        var faceOffsetsAt = file.Count;
        U32(0);
        U32(0);
        var dataPatches = new List<(int At, byte[] Data)>();
        for (var face = 0; face < 2; face++)
        {
            // The span is taken afresh for each patch, because growing the list can move its
            // storage and leave an older span pointing at the old array.
            BinaryPrimitives.WriteUInt32BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file)[(faceOffsetsAt + 4 * face)..], (uint)file.Count);
            U32(0x00010000);
            U16((ushort)tables[face].Length);
            U16(0); U16(0); U16(0);
            foreach (var (tag, data) in tables[face])
            {
                file.AddRange(Encoding.ASCII.GetBytes(tag));
                U32(0xDEADBEEF);
                // Remembers where this record's offset field sits; the data is placed only after
                // both directories.
                dataPatches.Add((file.Count, data));
                U32(0);
                U32((uint)data.Length);
            }
        }
        // Tables are packed without padding. The headers take 108 bytes, so "DDDD" lands at 117,
        // which is not a multiple of 4, and extraction has to realign it.
        foreach (var (at, data) in dataPatches)
        {
            BinaryPrimitives.WriteUInt32BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(file)[at..], (uint)file.Count);
            file.AddRange(data);
        }
        return file.ToArray();
    }

    private static Dictionary<string, byte[]> TablesOf(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var result = new Dictionary<string, byte[]>();
        for (var t = 0; t < count; t++)
        {
            // Records of 16 bytes follow a 12-byte header: tag at 0, offset at 8, length at 12.
            var record = font.AsSpan(12 + 16 * t);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Each table must start on a four-byte boundary, which the source collection does not
            // provide.
            Assert.Equal(0, offset % 4);
            result[Encoding.ASCII.GetString(record[..4])] = font.AsSpan(offset, length).ToArray();
        }
        return result;
    }

    [Fact]
    public void A_face_comes_out_as_a_font_of_its_own_with_exactly_its_tables()
    {
        var collection = TwoFaceCollection();

        Assert.Equal(2, FontCollection.FaceCount(collection));
        var second = FontCollection.ExtractFace(collection, 1)!;

        Assert.False(FontCollection.IsCollection(second));
        var tables = TablesOf(second);
        Assert.Equal(["CCCC", "DDDD"], tables.Keys.Order());
        Assert.Equal(new byte[] { 9 }, tables["CCCC"]);
        Assert.Equal(new byte[] { 10, 11 }, tables["DDDD"]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_face_the_collection_does_not_have_is_null(int face) =>
        Assert.Null(FontCollection.ExtractFace(TwoFaceCollection(), face));

    [Fact]
    public void A_cut_off_or_foreign_file_is_refused_without_throwing()
    {
        var collection = TwoFaceCollection();

        // Face 1 owns the last bytes of the file, so even a cut of a single byte must give null.
        for (var length = 0; length < collection.Length; length++)
            Assert.Null(FontCollection.ExtractFace(collection.AsSpan(0, length), 1));
        Assert.Equal(0, FontCollection.FaceCount("OTTO and more bytes"u8));
    }

    /// <summary>
    /// In the last row the text after '#' is not a face number, so the path stays whole and the
    /// face is 0.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/a.ttc#2", "/usr/share/fonts/a.ttc", 2)]
    [InlineData("/usr/share/fonts/a.ttf", "/usr/share/fonts/a.ttf", 0)]
    [InlineData("/fonts/#odd/a.ttf", "/fonts/#odd/a.ttf", 0)]
    public void A_lookup_names_its_file_and_face(string lookup, string file, int face) =>
        Assert.Equal((file, face), UiKit.SplitFace(lookup));

    [Fact]
    public void The_installed_cjk_collection_yields_its_simplified_chinese_face_when_present()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        // Without this font installed the test ends here and passes without checking anything.
        if (!File.Exists(path))
            return;
        var bytes = File.ReadAllBytes(path);

        var face = FontCollection.ExtractFace(bytes, 2)!;

        var tables = TablesOf(face);
        Assert.Contains("cmap", tables.Keys);
        // Table tags are four bytes long, so the trailing space belongs to the name.
        Assert.Contains("CFF ", tables.Keys);
        // The face's own name table carries its family name, in UTF-16BE.
        Assert.Contains("Noto Sans CJK SC", Encoding.BigEndianUnicode.GetString(tables["name"]));
    }
}
