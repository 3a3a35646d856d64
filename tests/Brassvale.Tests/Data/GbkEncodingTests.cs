/*
 * Holds the game's GBK decoder to .NET's code page 936, which serves as the reference. One test
 * walks through all single bytes and byte pairs, another feeds random strings both whole and in
 * one-byte steps, and the last takes a table through ConfigText.Decode.
 */
using System.Text;
using Brassvale.Data;

namespace Brassvale.Tests.Data;

// The game reads a GBK table with a decoder of its own; it must read every byte string as .NET's code page 936 does.
public sealed class GbkEncodingTests
{
    private static readonly Encoding DotNet = CodePagesEncodingProvider.Instance.GetEncoding(936)!;

    [Fact]
    public void Every_byte_and_every_pair_of_bytes_reads_as_dot_nets_code_page_936()
    {
        var mismatches = new List<string>();
        for (var first = 0; first < 256; first++)
        {
            // A lead byte on its own is a cut-off character, so this also covers input that ends
            // halfway through a pair.
            byte[] single = [(byte)first];
            if (GbkEncoding.Instance.GetString(single) != DotNet.GetString(single))
                mismatches.Add($"{first:X2}");
            for (var second = 0; second < 256; second++)
            {
                byte[] pair = [(byte)first, (byte)second];
                if (GbkEncoding.Instance.GetString(pair) != DotNet.GetString(pair))
                    mismatches.Add($"{first:X2}{second:X2}");
            }
        }

        Assert.Empty(mismatches);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Byte_strings_read_alike_whole_and_a_byte_at_a_time(int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 500; round++)
        {
            // Mostly lead bytes, commas and line ends: where a decoder can go wrong.
            var bytes = new byte[random.Next(0, 40)];
            // A quarter commas, a quarter line ends and half bytes from 0x7F to 0xFF, as the upper
            // bound of Next is exclusive.
            for (var i = 0; i < bytes.Length; i++)
                bytes[i] = random.Next(4) switch { 0 => (byte)',', 1 => (byte)'\n', _ => (byte)random.Next(0x7F, 0x100) };

            Assert.Equal(DotNet.GetString(bytes), GbkEncoding.Instance.GetString(bytes));
            Assert.Equal(ByteAtATime(DotNet, bytes), ByteAtATime(GbkEncoding.Instance, bytes));
            Assert.Equal(DotNet.GetCharCount(bytes), GbkEncoding.Instance.GetCharCount(bytes));
        }
    }

    [Fact]
    public void A_table_written_by_a_chinese_locale_editor_reads_as_its_text()
    {
        const string Text = "# 注释\nhud.caption,代币储量\nnews.1,黄铜谷·快讯：€ 第一季度\n";

        // Decode is not told the encoding, so it has to find out from the bytes that they are GBK.
        Assert.Equal(Text, ConfigText.Decode(DotNet.GetBytes(Text)));
        Assert.Throws<NotSupportedException>(() => GbkEncoding.Instance.GetBytes(Text));
    }

    private static string ByteAtATime(Encoding encoding, byte[] bytes)
    {
        // The decoder has to carry a lead byte over from one call to the next, which whole-string
        // decoding never exercises.
        var decoder = encoding.GetDecoder();
        var text = new StringBuilder();
        var chars = new char[4];
        for (var i = 0; i < bytes.Length; i++)
            text.Append(chars, 0, decoder.GetChars(bytes, i, 1, chars, 0, flush: false));
        // The flush brings out a lead byte still waiting at the end; without it a truncated last
        // character would be missing from the text.
        text.Append(chars, 0, decoder.GetChars([], 0, 0, chars, 0, flush: true));
        return text.ToString();
    }
}
