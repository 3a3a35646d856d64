namespace Brassvale.Platform;

/// <summary>
/// The most the game reads of each kind of asset file. A file over its kind's cap is a broken asset: nothing of
/// the game's own comes near these, so a bigger file is a mistake (or something else under the asset's name).
/// </summary>
public static class AssetLimits
{
    /// <summary>A tuning table (.csv); the shipped ones are a few KiB.</summary>
    public const int TableBytes = 4 << 20;

    /// <summary>A picture file (.png).</summary>
    public const int PictureBytes = 32 << 20;

    /// <summary>Widest and tallest picture decoded, in pixels: 8192 × 8192 RGBA is already 256 MiB decoded.</summary>
    public const int PictureSide = 8192;

    /// <summary>All decoded pictures together (4 bytes a pixel); the shipped ones take some 40 MiB.</summary>
    public const long DecodedPictureBytes = 512L << 20;

    /// <summary>A sound file (.wav, .ogg): room for several minutes of music.</summary>
    public const int SoundBytes = 64 << 20;

    /// <summary>A font file (.ttf, .otf, and a system font collection, which runs to tens of MiB for CJK).</summary>
    public const int FontBytes = 64 << 20;

    /// <summary>The cap for an asset asked for with <paramref name="extension"/> (".csv", ".png", ...).</summary>
    public static int ForExtension(string extension) => extension.ToLowerInvariant() switch
    {
        ".png" => PictureBytes,
        ".wav" or ".ogg" => SoundBytes,
        ".ttf" or ".otf" or ".ttc" => FontBytes,
        _ => TableBytes,
    };
}
