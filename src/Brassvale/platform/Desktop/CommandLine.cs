using System.Globalization;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Desktop;

/// <summary>The game's command-line options, parsed strictly: an unknown or incomplete option is an error, not a guess.</summary>
public sealed record CommandLine
{
    public const string Usage =
        "usage: Brassvale --version | [--assets DIR] [--settings-dir DIR] [--seed N] [--headless [--fast]] [--frames N] "
        + "[--screenshot FILE.png] [--state-out FILE.json] [--script FILE] [--gallery NAME] [--size WxH]";

    /// <summary>Largest frame side <c>--size</c> accepts: bigger than any display, small enough for a render target.</summary>
    public const int MaxSide = 8192;

    /// <summary>Asset tree to use instead of the one beside the executable.</summary>
    public string? AssetsDirectory { get; init; }

    /// <summary>Folder for settings.json (and the run save, records, device id) instead of the system's own settings folder.</summary>
    public string? SettingsDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>No window: the offscreen video driver, frames drawn into a render target.</summary>
    public bool Headless { get; init; }

    /// <summary>Headless frames one after another as fast as they come, each still 1/60 s of game time.</summary>
    public bool Fast { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file to write the last frame to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>File to write the run's state to (JSON) when the program ends.</summary>
    public string? StatePath { get; init; }

    public string? ScriptPath { get; init; }

    public string? Gallery { get; init; }

    /// <summary>Frame size in pixels for a headless run (or the first window size); null keeps the default.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>The part of the options the game itself reads.</summary>
    public LaunchOptions ToLaunchOptions() => new()
    {
        Gallery = Gallery,
        ScriptPath = ScriptPath,
        Headless = Headless,
        Seed = Seed,
    };

    /// <summary>
    /// Parses the arguments; on failure <paramref name="error"/> says what was wrong. <paramref name="galleries"/>
    /// are the names <c>--gallery</c> accepts (the platform does not know the game's scenes); null takes any name.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error, IReadOnlyCollection<string>? galleries = null)
    {
        result = new CommandLine();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    result = result with { Headless = true };
                    continue;
                case "--fast":
                    result = result with { Fast = true };
                    continue;
                case "--assets":
                case "--settings-dir":
                case "--seed":
                case "--frames":
                case "--screenshot":
                case "--state-out":
                case "--script":
                case "--gallery":
                case "--size":
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option \"{arg}\"" : $"unexpected argument \"{arg}\"";
                    return false;
            }

            if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} needs a value";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--assets":
                    result = result with { AssetsDirectory = value };
                    break;
                case "--settings-dir":
                    result = result with { SettingsDirectory = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not \"{value}\"";
                        return false;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a count of at least 1, not \"{value}\"";
                        return false;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG file; \"{value}\" does not end in .png";
                        return false;
                    }
                    if (TargetFile.Refusal(value) is { } badPicture)
                    {
                        error = $"--screenshot \"{value}\" {badPicture}";
                        return false;
                    }
                    result = result with { ScreenshotPath = value };
                    break;
                case "--state-out":
                    if (TargetFile.Refusal(value) is { } badState)
                    {
                        error = $"--state-out \"{value}\" {badState}";
                        return false;
                    }
                    result = result with { StatePath = value };
                    break;
                case "--script":
                    result = result with { ScriptPath = value };
                    break;
                case "--gallery":
                    if (galleries != null && !galleries.Contains(value, StringComparer.Ordinal))
                    {
                        error = $"--gallery needs the name of a gallery ({string.Join(", ", galleries)}), not \"{value}\"";
                        return false;
                    }
                    result = result with { Gallery = value };
                    break;
                case "--size":
                    if (!TryParseSize(value, out var size))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels (1 to {MaxSide} each), not \"{value}\"";
                        return false;
                    }
                    result = result with { Size = size };
                    break;
            }
        }
        if (result.Fast && !result.Headless)
        {
            error = "--fast steps headless frames only; add --headless";
            return false;
        }
        return true;
    }

    /// <summary>"1080x1920" (or with "X" / "×"): two whole numbers from 1 to <see cref="MaxSide"/>.</summary>
    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var cut = text.IndexOfAny(['x', 'X', '×']);
        if (cut <= 0
            || !int.TryParse(text.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < 1 || height < 1 || width > MaxSide || height > MaxSide)
            return false;
        size = (width, height);
        return true;
    }
}
