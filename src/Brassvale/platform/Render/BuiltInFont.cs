namespace Brassvale.Platform.Render;

/// <summary>
/// The game font compiled into the executable, so text still draws when the asset tree and the system have no
/// usable font. Render backends load it as their built-in font.
/// </summary>
public static class BuiltInFont
{
    public const string ResourceName = "Brassvale.Fonts.BuiltIn.otf";

    private static readonly Lazy<byte[]?> bytes = new(ReadResource);

    /// <summary>The font file's bytes, or null when the build left it out. Shared: callers must not change them.</summary>
    public static byte[]? Bytes => bytes.Value;

    private static byte[]? ReadResource()
    {
        using var stream = typeof(BuiltInFont).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
            return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }
}
