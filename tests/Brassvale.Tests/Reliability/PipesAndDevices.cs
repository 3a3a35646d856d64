using System.Diagnostics;

namespace Brassvale.Tests.Reliability;

/// <summary>Named pipes and device nodes put where a file should be, and a guard for work that might block on one.</summary>
internal static class PipesAndDevices
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(10);

    private static readonly Lazy<bool> deviceNodes = new(ProbeDeviceNodes);

    /// <summary>True where this process may make device nodes (root with the mknod capability).</summary>
    public static bool CanMakeDevices => deviceNodes.Value;

    public static void MakePipe(string path) => Run("mkfifo", path);

    /// <summary>A character device: 1,3 is the null device (reads end at once), 1,5 the zero device (reads never end).</summary>
    public static void MakeCharacterDevice(string path, int major, int minor) =>
        Run("mknod", path, "c", major.ToString(System.Globalization.CultureInfo.InvariantCulture), minor.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs <paramref name="work"/>, which must not wait on <paramref name="pipe"/>. When it is still running after the
    /// hang guard, the reader stuck in open() is let go and the test fails instead of hanging the run.
    /// </summary>
    public static T WithoutBlocking<T>(string pipe, Func<T> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(HangGuard))
        {
            Release(pipe);
            Assert.Fail($"still waiting on the named pipe \"{pipe}\" after {HangGuard.TotalSeconds} s");
        }
        return task.Result;
    }

    // A writer opening the other end lets the stuck reader's open() return; closing it at once gives the reader end of file.
    private static void Release(string pipe)
    {
        var writer = Task.Run(() =>
        {
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Write);
        });
        writer.Wait(HangGuard);
    }

    private static void Run(string program, params string[] arguments)
    {
        var (exitCode, error) = Start(program, arguments);
        if (exitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({exitCode}): {error}");
    }

    private static (int ExitCode, string Error) Start(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error.Trim());
    }

    private static bool ProbeDeviceNodes()
    {
        if (OperatingSystem.IsWindows())
            return false;
        var folder = Directory.CreateTempSubdirectory("brassvale-mknod-");
        try
        {
            return Start("mknod", [Path.Combine(folder.FullName, "null"), "c", "1", "3"]).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
