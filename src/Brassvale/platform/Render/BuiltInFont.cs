namespace Brassvale.Platform.Render;

/// <summary>
/// The game font that ships beside the executable (assets/Fonts/GameFont.otf of the program's own folder), so text
/// still draws when another asset tree (--assets) and the system have no usable font. The program carries no second
/// copy of it: render backends open this file as their built-in font.
/// </summary>
public static class BuiltInFont
{
    /// <summary>The font's place in the program's own asset folder.</summary>
    public static string FilePath => Path.Combine(FileAssetStore.DefaultRoot, "Fonts", "GameFont.otf");

    private static readonly Lazy<byte[]?> bytes = new(() => Read(FilePath));

    /// <summary>The font file's bytes, or null when it is missing or not a font. Shared: callers must not change them.</summary>
    public static byte[]? Bytes => bytes.Value;

    /// <summary>The font at <paramref name="path"/> when it is a plain file within the font cap holding one usable face; else null.</summary>
    public static byte[]? Read(string path)
    {
        var read = RegularFile.Read(path, AssetLimits.FontBytes);
        return read.Bytes is { } data && FontFile.IsSingleFont(data) ? data : null;
    }
}
