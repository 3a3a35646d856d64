using System.Globalization;
using Microsoft.Xna.Framework.Graphics;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// What the game needs of the graphics device (OpenGL 2.0), and how to tell a machine without it from a fault of the
/// game's own: a basic display adapter or a remote desktop has no such device, and the player is told that, not shown
/// the crash box.
/// </summary>
public static class GraphicsSupport
{
    public const int MinimumMajorVersion = 2;

    /// <summary>The failure is the machine's: no graphics device the game can draw with.</summary>
    public static bool IsUnavailable(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e is NoSuitableGraphicsDeviceException)
                return true;
        }
        return false;
    }

    /// <summary>A GL_VERSION text ("1.1.0", "4.5 (Core Profile) Mesa 22.3.6", "OpenGL ES 3.2 …") below 2.0; an unreadable one is not judged.</summary>
    public static bool IsTooOld(string? version)
    {
        if (string.IsNullOrWhiteSpace(version))
            return false;
        var text = version.AsSpan().Trim();
        // OpenGL ES names itself first; its 2.0 is the same floor.
        if (text.StartsWith("OpenGL ES", StringComparison.Ordinal))
            text = text["OpenGL ES".Length..].TrimStart();
        var dot = text.IndexOf('.');
        if (dot <= 0)
            return false;
        return int.TryParse(text[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var major) && major < MinimumMajorVersion;
    }

    /// <summary>Thrown once the device is made and says it is older than the game needs.</summary>
    public static NoSuitableGraphicsDeviceException TooOld(string version) =>
        new($"the graphics device offers OpenGL {version}; the game needs OpenGL {MinimumMajorVersion}.0 or later");
}
