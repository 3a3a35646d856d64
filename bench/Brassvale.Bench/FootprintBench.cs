/*
 * Publishes the game and a bare window, launches them in turn, and compares their memory and
 * packed size as ratios. Run prepares the folders, settings and tap script, then calls At once per
 * launch, which reads the child's memory at a set moment and ends it. Ratio turns the samples into
 * medians and reports them against a goal, if there is one. The archives come last, from the same
 * published folders, so the bare window's folder must have been stripped by LeaveOutRuntimeTools
 * before. The temporary work folder holds all that the launches share.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brassvale.Compliance;
using Brassvale.Platform;

namespace Brassvale.Bench;

/// <summary>
/// The game's footprint against a bare MonoGame window built exactly as the game's release is (self-contained,
/// composite ReadyToRun, partial trim, the same runtime switches and the runtime's tools left out): resident memory
/// (RSS) and proportional set size (PSS, from smaps_rollup) at the menu and during a run, interleaved launches under
/// SDL's offscreen driver; and the size of each published folder packed as the release packs it (tar, gzip -9).
/// The untrimmed bare window stays as a reference line.
/// </summary>
internal static partial class FootprintBench
{
    /// <summary>
    /// An odd number of launches makes the median one of the measured values, so a single outlier
    /// does not shift it far.
    /// </summary>
    private const int Runs = 5;
    private const double MenuAtSeconds = 3.0;
    private const double RunAtSeconds = 10.0;
    /// <summary>
    /// The goals are upper limits for game ÷ bare window, not sizes: 84 MiB against 60 MiB is 1.4
    /// and meets a goal of 1.5.
    /// </summary>
    private const double MenuRssGoal = 1.5;
    private const double MenuPssGoal = 1.8;
    private const double RunRssGoal = 2.0;
    private const double ArchiveGoal = 1.8;

    // What the game's release sets besides self-contained composite ReadyToRun (src/Brassvale/Brassvale.csproj).
    internal static readonly string[] AsTheGame =
    [
        "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:DebuggerSupport=false", "-p:EventSourceSupport=false",
        "-p:MetricsSupport=false", "-p:HttpActivityPropagationSupport=false", "-p:UseNativeHttpHandler=false",
        "-p:InvariantGlobalization=true", "-p:TieredPGO=false", "-p:ServerGarbageCollection=false", "-p:PublishReadyToRunComposite=true",
    ];

    // A run of its own: start, the story tapped through, then one long hold of production.
    private const string RunScript = """
        wait 30
        tap 540 820
        wait 120
        tap 540 1200
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 30
        hold 540 1300 100000
        """;

    public static void Run()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "footprint");
        var game = StartupBench.Publish("src/Brassvale/Brassvale.csproj", Path.Combine(root, "game"), "Brassvale");
        var bare = StartupBench.Publish("bench/BareWindow/BareWindow.csproj", Path.Combine(root, "bare-as-game"), "BareWindow", AsTheGame);
        var untrimmed = StartupBench.Publish("bench/BareWindow/BareWindow.csproj", Path.Combine(root, "bare-untrimmed"), "BareWindow");
        // The game and the stripped bare window are both needed for a ratio. The untrimmed window
        // is just a reference, so its absence drops that line and nothing else.
        if (game == null || bare == null)
        {
            Console.WriteLine("footprint: the game or the bare MonoGame window could not be published; memory and archive figures skipped");
            return;
        }
        LeaveOutRuntimeTools(Path.GetDirectoryName(bare)!);

        var work = Directory.CreateTempSubdirectory("brassvale-footprint-");
        try
        {
            var settingsDir = Path.Combine(work.FullName, "settings");
            var store = new JsonSettingsStore(settingsDir, new CountingLog());
            // Stores consent to the current policy version beforehand, so the launches start like
            // those of a player who has already agreed.
            store.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
            store.Save();
            var script = Path.Combine(work.FullName, "run.txt");
            // The raw string carries the line ends of the source file, so carriage returns are
            // removed and the last line is closed: the script reads the same whatever the
            // checkout.
            File.WriteAllText(script, RunScript.Replace("\r", "", StringComparison.Ordinal) + "\n");
            // The frame counts are there to keep the children alive until they are measured. The
            // bare window runs without a fixed step, hence its larger number: to quit before 10 s
            // it would have to draw 10 million frames a second.
            string[] menu = ["--headless", "--frames", "100000", "--settings-dir", settingsDir];
            string[] bareArgs = ["--frames", "100000000"];

            var gameMenu = new Memory[Runs];
            var bareMenu = new Memory[Runs];
            var untrimmedMenu = new Memory[Runs];
            var gameRun = new Memory[Runs];
            var bareRun = new Memory[Runs];
            // Each round launches all the programs, so a slow change in the machine's state falls
            // on all of them rather than on one.
            for (var i = 0; i < Runs; i++)
            {
                gameMenu[i] = At(game, menu, MenuAtSeconds);
                bareMenu[i] = At(bare, bareArgs, MenuAtSeconds);
                // The default of 0 MiB is a filler and is not read: the reference line below is
                // skipped under the same condition.
                untrimmedMenu[i] = untrimmed != null ? At(untrimmed, bareArgs, MenuAtSeconds) : default;
                // Each run from a settings folder without a kept run, so 开始游戏 starts a fresh one with its story.
                var runSettings = Path.Combine(work.FullName, "run-settings-" + i);
                CopyDirectory(settingsDir, runSettings);
                gameRun[i] = At(game, ["--headless", "--frames", "1000000", "--settings-dir", runSettings, "--script", script], RunAtSeconds);
                bareRun[i] = At(bare, bareArgs, RunAtSeconds);
            }

            Console.WriteLine($"footprint: memory under SDL's offscreen driver, median of {Runs} interleaved launches each; the bare window built as the game's release is");
            Ratio("menu", $"{MenuAtSeconds:F0} s after start", "RSS", gameMenu, bareMenu, m => m.RssMiB, MenuRssGoal);
            Ratio("menu", $"{MenuAtSeconds:F0} s after start", "PSS", gameMenu, bareMenu, m => m.PssMiB, MenuPssGoal);
            if (untrimmed != null)
            {
                var g = Stats.Median(gameMenu.Select(m => m.RssMiB).ToArray());
                var u = Stats.Median(untrimmedMenu.Select(m => m.RssMiB).ToArray());
                Console.WriteLine($"  reference: the untrimmed bare window at the menu's time: RSS {u:F1} MiB, game ÷ it {g / u:F2}x");
                Report.Info("footprint: menu RSS ÷ the untrimmed bare window (for reference)", $"{g / u:F2}× ({g:F1} against {u:F1} MiB)");
            }
            Ratio("run", $"{RunAtSeconds:F0} s after start, holding production", "RSS", gameRun, bareRun, m => m.RssMiB, RunRssGoal);
            // The null goal makes this figure information only, with no limit to miss.
            Ratio("run", $"{RunAtSeconds:F0} s after start, holding production", "PSS", gameRun, bareRun, m => m.PssMiB, null);

            var gameArchive = Archive(Path.GetDirectoryName(game)!, work.FullName);
            var bareArchive = Archive(Path.GetDirectoryName(bare)!, work.FullName);
            Console.WriteLine($"footprint: published folder packed as the release packs it (tar, gzip -9; without the package's papers, launcher and icons)");
            Console.WriteLine($"  game {gameArchive / 1048576.0:F2} MiB, bare window as the game {bareArchive / 1048576.0:F2} MiB: {gameArchive / (double)bareArchive:F2}x (goal <= {ArchiveGoal}x)");
            Report.AtMost("footprint: archive ÷ the bare window's, both packed alike", gameArchive / (double)bareArchive, ArchiveGoal, "×");
            Report.Info("footprint: archives, game and bare window", $"{gameArchive / 1048576.0:F2} MiB and {bareArchive / 1048576.0:F2} MiB");
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up neither loses
            // the figures nor hides an exception already on its way.
            try
            {
                work.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private readonly record struct Memory(double RssMiB, double PssMiB);

    /// <summary>
    /// Takes the median of each side first and divides afterwards, so the launches need not be
    /// paired. Medians of 90 and 60 MiB give 1.50x.
    /// </summary>
    private static void Ratio(string where, string when, string what, Memory[] game, Memory[] bare, Func<Memory, double> pick, double? goal)
    {
        var g = game.Select(pick).ToArray();
        var b = bare.Select(pick).ToArray();
        var gm = Stats.Median(g);
        var bm = Stats.Median(b);
        Console.WriteLine($"  {where} {what} ({when}): game {gm:F1} MiB [{Join(g)}], bare window {bm:F1} MiB [{Join(b)}]: {gm / bm:F2}x"
            + (goal is { } limit ? $" (goal <= {limit}x)" : ""));
        var name = $"footprint: {where} {what} ÷ the bare window built as the game";
        if (goal is { } l)
            Report.AtMost(name, gm / bm, l, "×");
        else
            Report.Info(name, $"{gm / bm:F2}× ({gm:F1} against {bm:F1} MiB)");
    }

    private static string Join(double[] values) => string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>RSS and PSS from the child's smaps_rollup <paramref name="seconds"/> after its launch; the child is then ended.</summary>
    private static Memory At(string program, string[] args, double seconds)
    {
        // The clock starts before the process does, so the launch counts towards the delay: if it
        // took 0.05 s of 3 s, 2.95 s are left to wait.
        var clock = Stopwatch.StartNew();
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // The offscreen video driver and the null audio driver let the child run on a machine
        // without display or sound device.
        info.Environment["SDL_VIDEODRIVER"] = "offscreen";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info)!;
        // Both pipes are read while the child runs. Left unread, a full pipe would block its next
        // write, and the memory measured would be that of a stalled program.
        var errTask = process.StandardError.ReadToEndAsync();
        var outTask = process.StandardOutput.ReadToEndAsync();
        var wait = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
        if (wait > TimeSpan.Zero)
            process.WaitForExit(wait);
        // Both stay 0 if the file cannot be read, for instance because the child has already
        // ended.
        long rss = 0, pss = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/smaps_rollup"))
            {
                // The colon is part of the match: the file also has fields such as Pss_Anon, which
                // must not overwrite the total.
                if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    rss = Kb(line, 4);
                else if (line.StartsWith("Pss:", StringComparison.Ordinal))
                    pss = Kb(line, 4);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // The child is normally still running here. After the kill, waiting for the exit and for
        // both readers makes sure it is gone before the next launch is measured.
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        _ = errTask.Result + outTask.Result;
        return new Memory(rss / 1024.0, pss / 1024.0);
    }

    /// <summary>
    /// Takes the number after the label: "Rss:   123456 kB" without its first 4 characters and the
    /// unit is 123456, which At turns into 120.6 MiB. Text that is not a number gives 0.
    /// </summary>
    private static long Kb(string line, int skip) =>
        long.TryParse(line.AsSpan(skip).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;

    // The game's release leaves these out of its folder (its LeaveOutRuntimeTools target); the bare window is made alike.
    private static void LeaveOutRuntimeTools(string folder)
    {
        // Looks at the top level of the folder only; files in subfolders stay.
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (RuntimeTools().IsMatch(Path.GetFileNameWithoutExtension(file)) || file.EndsWith(".pdb", StringComparison.Ordinal))
                File.Delete(file);
        }
    }

    /// <summary>
    /// Anchored at the start but not at the end, so libclrgc matches, and so does a name with a
    /// suffix, such as mscordaccore_x.
    /// </summary>
    [GeneratedRegex(@"^(lib)?(mscordaccore|mscordbi|clrgc|coreclrtraceptprovider|createdump|Microsoft\.DiaSymReader|msquic)")]
    private static partial Regex RuntimeTools();

    /// <summary>Bytes of the folder as tar | gzip -9, the release's way (no symbols in either).</summary>
    private static long Archive(string folder, string work)
    {
        // The archive is named after its folder, so the game's and the bare window's can lie side
        // by side in one work folder.
        var archive = Path.Combine(work, Path.GetFileName(folder) + ".tar.gz");
        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        // The arguments after the script become $0, $1 and $2, so paths with spaces need no
        // escaping. Sorted names, zero owners and gzip's -n keep listing order, user and timestamp
        // from affecting the size.
        foreach (var a in new[] { "-c", "tar --sort=name --exclude='*.pdb' --owner=0 --group=0 --numeric-owner -C \"$1\" -cf - . | gzip -9n > \"$2\"", "sh", folder, archive })
            info.ArgumentList.Add(a);
        using var pack = Process.Start(info)!;
        pack.WaitForExit();
        return new FileInfo(archive).Length;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies top-level files only. File.Copy throws if the target exists, so the destination
        // has to be a new folder, as it is for each numbered run.
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
