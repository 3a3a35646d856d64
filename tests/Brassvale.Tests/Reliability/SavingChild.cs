using System.Diagnostics;

namespace Brassvale.Tests.Reliability;

/// <summary>tests/SettingsChild, copied beside the tests: a process that saves over and over until it is killed.</summary>
internal static class SavingChild
{
    public static readonly string Path = System.IO.Path.Combine(AppContext.BaseDirectory, "SettingsChild.dll");

    /// <summary>
    /// Starts the child with <paramref name="args"/>, waits for its first save when <paramref name="waitForLoop"/>, then
    /// <paramref name="delayMs"/> more, and kills it with SIGKILL wherever it is.
    /// </summary>
    public static void KillWhileSaving(string[] args, bool waitForLoop, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            if (waitForLoop)
            {
                var ready = process.StandardOutput.ReadLineAsync();
                Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child never finished its first save");
                Assert.Equal("ready", ready.Result);
            }
            Thread.Sleep(delayMs);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
