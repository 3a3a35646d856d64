using System.Reflection;

namespace Brassvale.Platform;

/// <summary>The game's version, as the build stamps it from Directory.Build.props: the packages, --version, the crash report and the menu show this one number.</summary>
public static class GameVersion
{
    /// <summary>"1.0.0"; "0.0.0" when the assembly carries no version (it always does when built from the solution).</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
