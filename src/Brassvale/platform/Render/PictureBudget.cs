using System.Globalization;

namespace Brassvale.Platform.Render;

/// <summary>
/// The memory all decoded pictures may take together. A picture takes its width × height × 4 bytes before a pixel of
/// it is decoded, and one past what is left is a broken asset; a share comes back only when its decode fails, since a
/// picture once uploaded lasts as long as the game.
/// </summary>
public sealed class PictureBudget
{
    private long left;

    public PictureBudget(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        Capacity = bytes;
        left = bytes;
    }

    /// <summary>The game's one budget (<see cref="AssetLimits.DecodedPictureBytes"/>).</summary>
    public static PictureBudget Shared { get; } = new(AssetLimits.DecodedPictureBytes);

    public long Capacity { get; }

    public long Left => Interlocked.Read(ref left);

    /// <summary>The bytes a picture of <paramref name="width"/> × <paramref name="height"/> decodes to.</summary>
    public static long BytesOf(int width, int height) => (long)width * height * 4;

    /// <summary>Takes <paramref name="bytes"/> of what is left; false (and nothing taken) when that is not enough.</summary>
    public bool TryTake(long bytes)
    {
        while (true)
        {
            var now = Interlocked.Read(ref left);
            if (bytes > now)
                return false;
            if (Interlocked.CompareExchange(ref left, now - bytes, now) == now)
                return true;
        }
    }

    /// <summary>Gives back what a picture that failed to decode took.</summary>
    public void GiveBack(long bytes) => Interlocked.Add(ref left, bytes);

    /// <summary>Why a picture of that size is refused, for the log.</summary>
    public string Refusal(int width, int height) => string.Create(CultureInfo.InvariantCulture,
        $"{width} × {height} pixels would take the decoded pictures past {RegularFile.FormatSize(Capacity)}");
}
