using System.Text;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Platform;
using Brassvale.Ui;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A copy of the shipped assets with a cut-off menu picture, an empty click sound, a font that is an error page
/// and glossary icons that point out of the asset folder; the real shell plays into a choice and the drawer.
/// Each broken asset falls back quietly with one warning, and a picture waiting outside the folder is never read.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AssetFallbackTests : IDisposable
{
    private const string Escape = "../../etc/passwd";
    private const string Climb = "../../../outside/sentinel";

    private readonly TempDirectory temp = new();
    private readonly string root;
    private readonly string absolute;

    public AssetFallbackTests()
    {
        root = temp.Combine("assets");
        Copy(FileAssetStore.DefaultRoot, root);

        // A real picture of an unusual size where the climbing and the absolute icon names lead.
        Directory.CreateDirectory(temp.Combine("outside"));
        File.WriteAllBytes(temp.Combine("outside", "sentinel.png"), PngEncoder.Encode(new RgbImage(7, 5, 0xFF00FF)));
        absolute = temp.Combine("outside", "sentinel");

        var menu = Path.Combine(root, "GameArt", "menu_bg.png");
        File.WriteAllBytes(menu, File.ReadAllBytes(menu)[..200]);
        File.WriteAllBytes(Path.Combine(root, "Audio", "click.wav"), []);
        File.WriteAllText(Path.Combine(root, "Fonts", "GameFont.otf"), "<html><body>404 Not Found</body></html>\n");
        PointIconsAway(Path.Combine(root, "Config", "glossary.csv"));
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Each_broken_asset_falls_back_with_one_warning_and_nothing_outside_the_folder_is_read()
    {
        var session = new ShellRig(seed: 3, assetRoot: root, checkFiles: true, systemFonts: (_, _) => null);
        var shell = session.Shell;
        var menuArt = (Image)shell.Menu!.Root!.Find("bg")!.Graphic!;
        Assert.Same(shell.Resources.White, menuArt.Sprite);

        session.StartRun();
        var shown = PlayIntoTheDrawer(session);
        var names = shown.Select(IconOf).ToHashSet();
        Assert.True(names.SetEquals([Escape, Climb, absolute]), "the play did not show all three kinds of icon name: " + string.Join(",", shown));

        // The font: the chain ends on the built-in one.
        Assert.Equal("builtin", shell.Resources.Font.Name);
        Assert.Equal(session.Host.Renderer.DefaultFont, shell.Resources.Font.Regular);

        // The click: buttons were pressed, tokens sounded, the click never did.
        var played = session.Host.Audio.Played;
        Assert.Contains(played, s => s.Clip == "Audio/token");
        Assert.DoesNotContain(played, s => s.Clip == "Audio/click");

        // The icons: cards and rows show none, and the picture outside was never opened.
        foreach (var card in shell.ChoicePanel!.Cards)
            Assert.False(card.icon.Element.Active);
        var rows = shell.InfoBar!.Rows.Where(r => r.root.Active).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.False(r.icon.Element.Active));
        Assert.DoesNotContain((7, 5), session.Host.Renderer.Textures);

        var warnings = session.Warnings;
        Assert.Single(warnings, w => w.Contains("GameArt/menu_bg"));
        Assert.Single(warnings, w => w.Contains("Audio/click"));
        Assert.Single(warnings, w => w.Contains("font"));
        Assert.Single(warnings, w => w.Contains(Escape));
        Assert.Single(warnings, w => w.Contains(Climb));
        Assert.Single(warnings, w => w.Contains(absolute));
        Assert.Equal(6, warnings.Count);
    }

    // Through the story by tapping the building, three choices picked, then the drawer open; returns the ids shown.
    private static HashSet<int> PlayIntoTheDrawer(ShellRig session)
    {
        var shell = session.Shell;
        var shown = new HashSet<int>();
        var building = session.PixelOf(shell.BuildingImage!.Element);
        var drawn = session.RunUntil(() =>
        {
            if (session.Host.FrameCount % 12 != 0)
                return false;
            var panel = shell.ChoicePanel!;
            if (panel.IsVisible)
                shown.UnionWith(panel.Cards.Where(c => c.root.Active).Select(c => c.id));
            if (shell.Game!.UnlockCount >= 3 && !panel.IsVisible)
            {
                if (shell.InfoBar!.IsExpanded)
                    return true;
                session.ClickIfReachable(shell.InfoBar.HeaderButton!.Element);
            }
            else if (panel.IsVisible)
            {
                if (panel.LockRemaining <= 0f && !panel.IsSelecting)
                    session.ClickIfReachable(panel.Cards.First(c => c.root.Active).button.Element);
            }
            else
            {
                session.Host.Click(building);
            }
            return false;
        }, 600f);
        Assert.True(drawn, $"the run never reached a pick and the open drawer (quit {session.Host.HasQuit}, frame {session.Host.FrameCount}, stage {shell.Tutorial!.CurrentStage}, bankrupt {shell.Game!.IsBankrupt}, unlocked {shell.Game.UnlockCount}, choosing {shell.Game.IsChoosing})");
        session.Run(1f);
        shown.UnionWith(shell.InfoBar!.Rows.Where(r => r.root.Active).Select(r => r.id));
        return shown;
    }

    // Spread so the first offers (1, 2, 5, 13 and 17 with this seed) show all three kinds of name.
    private string IconOf(int id) => (id % 5) switch { 1 => Climb, 2 => absolute, _ => Escape };

    private void PointIconsAway(string glossary)
    {
        var lines = File.ReadAllText(glossary, Encoding.UTF8).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#')
                continue;
            var fields = line.Split(',');
            if (fields.Length < 3 || !int.TryParse(fields[0], out var id))
                continue;
            fields[2] = IconOf(id);
            lines[i] = string.Join(',', fields);
        }
        File.WriteAllText(glossary, string.Join('\n', lines), new UTF8Encoding(false));
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
