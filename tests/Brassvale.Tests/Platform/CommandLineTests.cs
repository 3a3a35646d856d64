using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Platform;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_a_normal_windowed_launch()
    {
        Assert.True(CommandLine.TryParse([], out var options, out _));
        Assert.Equal(new CommandLine(), options);
    }

    [Fact]
    public void Every_option_lands_in_its_field()
    {
        string[] args =
        [
            "--assets", "/tmp/my assets", "--settings-dir", "cfg", "--seed", "-42", "--headless",
            "--frames", "30", "--screenshot", "out.PNG", "--script", "demo.txt", "--gallery", "hud",
        ];

        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);

        Assert.Equal("/tmp/my assets", o.AssetsDirectory);
        Assert.Equal("cfg", o.SettingsDirectory);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out.PNG", o.ScreenshotPath);
        Assert.Equal("demo.txt", o.ScriptPath);
        Assert.Equal("hud", o.Gallery);
        var launch = o.ToLaunchOptions();
        Assert.Equal(("hud", "demo.txt", true), (launch.Gallery, launch.ScriptPath, launch.Headless));
    }

    [Fact]
    public void A_repeated_option_keeps_the_last_value()
    {
        Assert.True(CommandLine.TryParse(["--frames", "5", "--frames", "7"], out var o, out _));
        Assert.Equal(7, o.Frames);
    }

    [Theory]
    [InlineData("unknown option \"--fullscreen\"", "--fullscreen")]
    [InlineData("unknown option \"-h\"", "-h")]
    [InlineData("unexpected argument \"play\"", "play")]
    [InlineData("--assets needs a value", "--assets")]
    [InlineData("--assets needs a value", "--assets", "")]
    [InlineData("--settings-dir needs a value", "--settings-dir", "--headless")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--seed needs a whole number, not \"99999999999\"", "--seed", "99999999999")]
    [InlineData("--frames needs a count of at least 1, not \"0\"", "--frames", "0")]
    [InlineData("--frames needs a count of at least 1, not \"-3\"", "--frames", "-3")]
    [InlineData("--frames needs a count of at least 1, not \"ten\"", "--frames", "ten")]
    [InlineData("--screenshot writes a PNG file; \"shot.jpg\" does not end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--gallery needs a value", "--headless", "--gallery")]
    public void A_bad_command_line_is_refused_with_the_reason(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }
}
