using System.Diagnostics;

namespace Brassvale.Tests.Platform;

public sealed class ProgramLaunchTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_headless_run_of_the_real_program_exits_cleanly_with_a_portrait_screenshot_of_the_clear_colour()
    {
        var screenshot = temp.Combine("shot.png");

        var (exitCode, stderr) = Launch("--headless", "--frames", "30", "--screenshot", screenshot, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
        var png = PngPixels.Read(File.ReadAllBytes(screenshot));
        Assert.Equal(9 * png.Height, 16 * png.Width);
        // Corners and edges are where no screen draws yet: the scene's clear colour #06121E.
        foreach (var (x, y) in new[] { (0, 0), (png.Width - 1, 0), (0, png.Height - 1), (png.Width - 1, png.Height - 1), (png.Width / 2, 1) })
            Assert.Equal(((byte)0x06, (byte)0x12, (byte)0x1E, (byte)0xFF), png[x, y]);
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_code_2()
    {
        var (exitCode, stderr) = Launch("--fullscreen");

        Assert.Equal(2, exitCode);
        Assert.Contains("unknown option \"--fullscreen\"", stderr);
        Assert.Contains("usage: Brassvale", stderr);
    }

    [Fact]
    public void Without_a_display_a_windowed_launch_says_how_to_run_headless_and_fails()
    {
        var (exitCode, stderr) = Launch("--settings-dir", temp.Combine("settings"));

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--headless", stderr);
        Assert.False(Directory.Exists(temp.Combine("settings")));
    }

    /// <summary>Runs Brassvale.dll from beside the test assembly, with the offscreen video driver and silent audio.</summary>
    private static (int ExitCode, string Stderr) Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brassvale.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit within 60 s");
        }
        process.WaitForExit();
        return (process.ExitCode, stderr.Result + stdout.Result);
    }
}
