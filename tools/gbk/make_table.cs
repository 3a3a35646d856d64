// Writes the table the game decodes GBK config files with (src/Brassvale/data/Gbk936.bin): for every lead byte
// 0x81-0xFE and trail byte 0x40-0x7E, 0x80-0xFE, the UTF-16 character .NET's code page 936 gives the pair, each written
// as its difference from the one before (16 bits, little-endian): runs of neighbouring characters then pack small.
// The game then needs no code-page provider, whose tables of every code page weigh more than half a megabyte.
// Run from anywhere:  dotnet run tools/gbk/make_table.cs
using System.Runtime.CompilerServices;
using System.Text;

Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
var gbk = Encoding.GetEncoding(936, EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
var table = new byte[126 * 190 * 2];
var at = 0;
var previous = 0;
for (var lead = 0x81; lead <= 0xFE; lead++)
{
    for (var trail = 0x40; trail <= 0xFE; trail++)
    {
        if (trail == 0x7F)
            continue;
        var text = gbk.GetString([(byte)lead, (byte)trail]);
        if (text.Length != 1)
            throw new InvalidOperationException($"0x{lead:X2}{trail:X2} reads as {text.Length} characters");
        var step = (ushort)(text[0] - previous);
        previous = text[0];
        table[at++] = (byte)step;
        table[at++] = (byte)(step >> 8);
    }
}
var output = Path.GetFullPath(Path.Combine(Here(), "..", "..", "src", "Brassvale", "data", "Gbk936.bin"));
File.WriteAllBytes(output, table);
Console.WriteLine($"{output}: {table.Length} bytes");

static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
