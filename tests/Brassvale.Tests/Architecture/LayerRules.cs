namespace Brassvale.Tests.Architecture;

/// <summary>
/// Which layer of src/Brassvale may refer to which: the folders are the architecture. A reference is a namespace
/// named in a using line or a namespace-qualified name in code.
/// </summary>
internal static class LayerRules
{
    /// <summary>The platform's implementations, one folder and namespace each; only platform/ and the entry point see them.</summary>
    public static readonly string[] PlatformImplementations = ["Audio", "Compliance", "Desktop", "Render", "Script"];

    // The headless host and its recording doubles, which the tests and the bench play on; the game ships without them.
    private const string TestHost = "Brassvale.Platform.Headless";

    // The packages only platform/ may call.
    private static readonly string[] PlatformLibraries = ["Microsoft.Xna", "MonoGame", "FontStashSharp", "NVorbis", "StbImageSharp"];

    private static readonly string[] Bcl = ["System", "Microsoft.Win32"];

    /// <summary>
    /// The layer of a path relative to src/Brassvale: its first folder; within platform/, "platform/Contracts" and
    /// "platform/top" (the files directly in platform/) stand apart; a file at the top is its own name.
    /// </summary>
    public static string LayerOf(string relativePath)
    {
        var parts = relativePath.Replace('\\', '/').Split('/');
        if (parts.Length == 1)
            return parts[0];
        if (parts[0] != "platform")
            return parts[0];
        if (parts.Length == 2)
            return "platform/top";
        return parts[1] == "Contracts" ? "platform/Contracts" : "platform";
    }

    /// <summary>
    /// The one namespace a file may declare: its folders under src/Brassvale, each capitalised ("platform/Audio" is
    /// Brassvale.Platform.Audio); a file at the top is in Brassvale itself.
    /// </summary>
    public static string NamespaceOf(string relativePath)
    {
        var folders = relativePath.Replace('\\', '/').Split('/')[..^1];
        return string.Join('.', folders.Select(folder => char.ToUpperInvariant(folder[0]) + folder[1..]).Prepend("Brassvale"));
    }

    /// <summary>Why <paramref name="layer"/> may not refer to <paramref name="name"/>, or null when it may.</summary>
    public static string? Refusal(string layer, string name)
    {
        if (layer != "platform" && Under(name, PlatformLibraries))
            return "only platform/ calls the rendering, audio and font packages";
        if (Under(name, TestHost))
            return "the headless host and its doubles are the tests' and the bench's; the game does not ship them";
        return layer switch
        {
            "platform/Contracts" => Only(name, ["Brassvale.Platform.Contracts"], "the platform's contracts are BCL-only interfaces"),
            // Its top holds BCL-only pieces (file store, settings file, file caps, plain-file reads) the layers above may share.
            "platform/top" => Only(name, ["Brassvale.Platform.Contracts"], "the platform's top namespace holds BCL-only helpers", topPlatform: true),
            "data" => Only(name, ["Brassvale.Data", "Brassvale.Platform.Contracts"], "data/ knows nothing but the BCL and the platform's contracts"),
            "sim" => Only(name, ["Brassvale.Sim", "Brassvale.Data", "Brassvale.Platform.Contracts"], "sim/ knows nothing but the BCL, data/ and the platform's contracts"),
            "ui" when Under(name, "Brassvale.Screen", "Brassvale.Shell", "Brassvale.Compliance", "Brassvale.Designer") =>
                "ui/ is the kit the screens are built from; it knows none of them",
            "ui" when Under(name, "Brassvale.Sim", "Brassvale.Data") =>
                "ui/ is the kit the screens are built from; it knows nothing of the simulation or its data",
            "ui" or "screen" or "shell" or "compliance" or "designer" when IsPlatformImplementation(name) && !TalksToTheSdk(layer, name) =>
                layer + "/ sees the platform only through its contracts",
            "shell" or "Program.cs" => null,
            _ when Under(name, "Brassvale.Shell") => "only the entry point builds on the shell",
            _ => null,
        };
    }

    private static string? Only(string name, string[] allowed, string why, bool topPlatform = false)
    {
        if (Under(name, Bcl) || Under(name, allowed))
            return null;
        if (topPlatform && (name == "Brassvale.Platform" || (Under(name, "Brassvale.Platform") && !IsPlatformImplementation(name))))
            return null;
        return why;
    }

    // The compliance SDK's calls are the platform's own seam for it: the compliance service and the shell that connects it use them.
    private static bool TalksToTheSdk(string layer, string name) =>
        layer is "compliance" or "shell" && Under(name, "Brassvale.Platform.Compliance");

    private static bool IsPlatformImplementation(string name) =>
        PlatformImplementations.Any(folder => Under(name, "Brassvale.Platform." + folder));

    private static bool Under(string name, params string[] namespaces) =>
        namespaces.Any(ns => name == ns || name.StartsWith(ns + ".", StringComparison.Ordinal));
}
