/*
 * Reads the C# sources under src/Brassvale as text, holds them to LayerRules, and tries the same
 * rules on small made-up sources. SourceFiles supplies relative paths and texts; Violations joins
 * SourceReferences, which finds the names, to LayerRules, which judges them. Both the scan of each
 * layer and the samples go through Violations, so a change there alters the check and the tests
 * that pin it. The remaining tests keep the rule tables level with the folders on disk.
 */
namespace Brassvale.Tests.Architecture;

/// <summary>The game's folders keep to their layers: every reference of every source file is allowed by its layer.</summary>
public sealed class LayerTests
{
    private static readonly string SourceRoot = RepoFiles.Path("src/Brassvale");

    /// <summary>
    /// Serves both as the theory's cases and as the list of known layers. A file directly under
    /// src/Brassvale is its own layer, so a second one beside Program.cs would have to be listed
    /// here by its file name.
    /// </summary>
    private static readonly string[] LayerNames = ["data", "sim", "ui", "screen", "shell", "compliance", "designer", "platform", "platform/Contracts", "platform/top", "Program.cs"];

    public static TheoryData<string> Layers => [.. LayerNames];

    /// <summary>
    /// Backslashes go before the filter because the prefixes here and the folder names in
    /// LayerRules are compared with forward slashes. Only obj, bin and assets at the root are left
    /// out, not folders of those names deeper down. The sequence is lazy: each enumeration walks
    /// the tree and reads the files again.
    /// </summary>
    private static IEnumerable<(string Path, string Text)> SourceFiles() =>
        Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(SourceRoot, file).Replace('\\', '/'))
            .Where(path => !path.StartsWith("obj/", StringComparison.Ordinal) && !path.StartsWith("bin/", StringComparison.Ordinal) && !path.StartsWith("assets/", StringComparison.Ordinal))
            .OrderBy(path => path, StringComparer.Ordinal)
            .Select(path => (path, File.ReadAllText(Path.Combine(SourceRoot, path))));

    /// <summary>Each refused reference of one file, and each namespace it declares but its folder does not give, as "path:line: name (why)".</summary>
    internal static IEnumerable<string> Violations(string path, string text)
    {
        // A file declaring another layer's namespace would see that layer's types without naming them.
        var expected = LayerRules.NamespaceOf(path);
        foreach (var declaration in SourceReferences.Declared(text).Where(declaration => declaration.Name != expected))
            yield return $"{path}:{declaration.Line}: namespace {declaration.Name} (a file declares {expected}, the namespace of its folder)";
        var layer = LayerRules.LayerOf(path);
        foreach (var reference in SourceReferences.Of(text))
        {
            if (LayerRules.Refusal(layer, reference.Name) is { } why)
                yield return $"{path}:{reference.Line}: {reference.Name} ({why})";
        }
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void Every_file_of_a_layer_refers_only_to_what_the_layer_may(string layer)
    {
        var files = SourceFiles().Where(file => LayerRules.LayerOf(file.Path) == layer).ToList();

        // Without this, a renamed or emptied folder would give no files, hence no violations, and
        // its case would pass having checked nothing.
        Assert.NotEmpty(files);
        var violations = files.SelectMany(file => Violations(file.Path, file.Text)).ToList();
        Assert.True(violations.Count == 0, "upward references:\n" + string.Join('\n', violations));
    }

    [Fact]
    public void Every_source_file_belongs_to_a_known_layer()
    {
        // The theory above picks files by layer name, so a file in an unlisted folder would fall
        // into none of its cases and its references would go unread.
        Assert.All(SourceFiles(), file => Assert.Contains(LayerRules.LayerOf(file.Path), LayerNames));
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        // Stricter than Violations: SingleOrDefault gives null for a file that declares no
        // namespace, which never equals the expected name, so that file is listed too. Two
        // declarations make it throw, and the test fails there instead of building the list.
        var strays = SourceFiles()
            .Where(file => SourceReferences.Declared(file.Text).Select(declaration => declaration.Name).SingleOrDefault() != LayerRules.NamespaceOf(file.Path))
            .Select(file => $"{file.Path}: declares [{string.Join(", ", SourceReferences.Declared(file.Text).Select(declaration => declaration.Name))}], its folder gives {LayerRules.NamespaceOf(file.Path)}")
            .ToList();

        Assert.True(strays.Count == 0, "namespaces that are not their folder's:\n" + string.Join('\n', strays));
    }

    [Theory]
    [InlineData("Program.cs", "Brassvale")]
    [InlineData("sim/GameManager.cs", "Brassvale.Sim")]
    [InlineData("ui/Label.cs", "Brassvale.Ui")]
    [InlineData("platform/FileAssetStore.cs", "Brassvale.Platform")]
    [InlineData("platform/Contracts/IFrameClock.cs", "Brassvale.Platform.Contracts")]
    [InlineData("platform/Headless/HeadlessHost.cs", "Brassvale.Platform.Headless")]
    public void A_folder_gives_its_namespace(string path, string expected)
    {
        Assert.Equal(expected, LayerRules.NamespaceOf(path));
    }

    [Fact]
    public void The_platform_implementations_are_its_folders_besides_the_contracts()
    {
        var folders = Directory.GetDirectories(Path.Combine(SourceRoot, "platform")).Select(Path.GetFileName).Where(name => name != "Contracts").Order(StringComparer.Ordinal);

        // Compared in order, so PlatformImplementations has to stay sorted ordinally as well as
        // complete. A new folder missing from it would not count as an implementation, and screen/
        // could name its namespace unrefused.
        Assert.Equal(LayerRules.PlatformImplementations, folders);
    }

    [Theory]
    [InlineData("sim/GameManager.cs", "using Brassvale.Shell;")]
    [InlineData("sim/GameManager.cs", "using Brassvale.Platform;")]
    [InlineData("sim/GameManager.cs", "using Brassvale.Platform.Headless;")]
    [InlineData("sim/GameManager.cs", "using Brassvale.Ui;")]
    [InlineData("data/GameConfig.cs", "using Brassvale.Sim;")]
    [InlineData("data/GameConfig.cs", "using Microsoft.Xna.Framework;")]
    [InlineData("data/GameConfig.cs", "global using FontStashSharp;")]
    [InlineData("sim/GameManager.cs", "using Clock = Brassvale.Platform.Headless.HeadlessHost;")]
    [InlineData("sim/GameManager.cs", "using static Brassvale.Screen.GameHud;")]
    [InlineData("ui/Label.cs", "using Brassvale.Screen;")]
    [InlineData("ui/Label.cs", "using Brassvale.Platform.Render;")]
    [InlineData("screen/GameHud.cs", "using Brassvale.Shell;")]
    [InlineData("screen/GameHud.cs", "using Microsoft.Xna.Framework.Graphics;")]
    [InlineData("compliance/PrivacyPolicy.cs", "using Brassvale.Shell;")]
    [InlineData("shell/Bootstrap.cs", "using Brassvale.Platform.Desktop;")]
    [InlineData("platform/Contracts/IFrameClock.cs", "using Brassvale.Platform.Headless;")]
    [InlineData("platform/FileAssetStore.cs", "using Microsoft.Xna.Framework;")]
    [InlineData("Program.cs", "using Brassvale.Platform.Headless;")]
    [InlineData("platform/Desktop/DesktopHost.cs", "using Brassvale.Platform.Headless;")]
    [InlineData("shell/Bootstrap.cs", "namespace Brassvale.Shell;\nclass A { object l = new Brassvale.Platform.Headless.RecordingLog(); }")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Sim;\nclass A { object b = Brassvale.Shell.GalleryScenes.All; }")]
    [InlineData("ui/Label.cs", "namespace Brassvale.Ui;\nclass A { void F() => global::Brassvale.Screen.GameHud.FormatNumber(1); }")]
    [InlineData("data/GameConfig.cs", "namespace Brassvale.Data;\nclass A { object t = typeof(Microsoft.Xna.Framework.Game); }")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Screen;\nclass A { object h = new GameHud(); }")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Sim.Screen;\nclass A { }")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Sim\n{\n}\nnamespace Brassvale.Ui\n{\n    class A { }\n}")]
    [InlineData("screen/GameHud.cs", "namespace Brassvale.Shell;\nclass A { object b = new Bootstrap(); }")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Sim;\nclass A { object h = Screen.GameHud.FormatNumber(1); }")]
    [InlineData("ui/Label.cs", "using Brassvale.Sim;")]
    [InlineData("ui/Label.cs", "using Brassvale.Data;")]
    [InlineData("ui/Label.cs", "namespace Brassvale.Ui;\nclass A { Sim.GameManager? g; }")]
    public void An_upward_reference_is_refused(string path, string source)
    {
        // One violation is enough, whichever check raised it, so a new sample should break only
        // the rule it is meant for. The sim/ sample that declares Brassvale.Screen has no dotted
        // name in its code and is caught by the namespace check alone.
        Assert.NotEmpty(Violations(path, source));
    }

    [Theory]
    [InlineData("sim/GameManager.cs", "using Brassvale.Data;\nusing Brassvale.Platform.Contracts;\nusing System.Text;")]
    [InlineData("data/GameConfig.cs", "using System.Globalization;\nusing Brassvale.Platform.Contracts;")]
    [InlineData("ui/UiKit.cs", "using Brassvale.Platform;\nusing Brassvale.Platform.Contracts;")]
    [InlineData("shell/Bootstrap.cs", "using Brassvale.Screen;\nusing Brassvale.Platform.Compliance;")]
    [InlineData("Program.cs", "using Brassvale.Shell;\nusing Brassvale.Platform.Desktop;")]
    [InlineData("platform/Desktop/DesktopHost.cs", "using Microsoft.Xna.Framework;\nusing FontStashSharp;")]
    [InlineData("platform/RegularFile.cs", "using Microsoft.Win32.SafeHandles;")]
    [InlineData("sim/GameManager.cs", "// once: using Brassvale.Shell;\nclass A { string s = \"Brassvale.Shell.Bootstrap\"; string v = @\"Brassvale.Ui \"\" x\"; char c = '\"'; }\n/* Brassvale.Screen.GameHud */")]
    [InlineData("sim/GameManager.cs", "namespace Brassvale.Sim;\nusing Brassvale.Data;\nclass A { string s = \"namespace Brassvale.Screen;\"; }")]
    [InlineData("platform/Audio/AlStreamVoice.cs", "namespace Brassvale.Platform.Audio\n{\n    class A { }\n}")]
    [InlineData("sim/GameManager.cs", "class A { string r = \"\"\"\n Brassvale.Shell.Bootstrap \"\n \"\"\"; int n = x.Brassvale.Shell; }")]
    public void What_a_layer_may_use_and_what_only_looks_like_a_reference_pass(string path, string source)
    {
        // Several samples hold forbidden names that are not references. Literals and comments are
        // blanked first; in the raw string a lone quote does not end the literal, which closes at
        // three. In x.Brassvale.Shell the chain is matched whole from x, which is no known root.
        Assert.Empty(Violations(path, source));
    }
}
