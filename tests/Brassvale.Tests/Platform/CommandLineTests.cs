/*
 * Feeds argument lists to CommandLine.TryParse and checks either the options that come out or the
 * exact text of the refusal. Where success is expected, the error is often passed to Assert.True,
 * so that a failing test shows the parser's reason. The known gallery names are an optional last
 * argument: without them a gallery name is taken unchecked, with them it has to be in the list.
 */
using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Platform;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_a_normal_windowed_launch()
    {
        Assert.True(CommandLine.TryParse([], out var options, out _));
        // Two CommandLine objects compare by value, so this holds each option to its default at
        // once.
        Assert.Equal(new CommandLine(), options);
    }

    [Fact]
    public void Every_option_lands_in_its_field()
    {
        // Some values are chosen for their edges: paths with a space stay whole, -42 is a value
        // although it starts with a dash, and out.PNG passes because the extension check ignores
        // case.
        string[] args =
        [
            "--assets", "/tmp/my assets", "--settings-dir", "cfg", "--seed", "-42", "--headless", "--fast",
            "--frames", "30", "--screenshot", "out.PNG", "--script", "demo.txt", "--gallery", "hud",
            "--size", "1440x3200", "--state-out", "runs/end state.json",
        ];

        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);

        Assert.Equal("/tmp/my assets", o.AssetsDirectory);
        Assert.Equal("cfg", o.SettingsDirectory);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Headless);
        Assert.True(o.Fast);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out.PNG", o.ScreenshotPath);
        Assert.Equal("demo.txt", o.ScriptPath);
        Assert.Equal("hud", o.Gallery);
        Assert.Equal((1440, 3200), o.Size);
        Assert.Equal("runs/end state.json", o.StatePath);
        var launch = o.ToLaunchOptions();
        Assert.Equal(("hud", "demo.txt", true), (launch.Gallery, launch.ScriptPath, launch.Headless));
    }

    [Fact]
    public void A_repeated_option_keeps_the_last_value()
    {
        Assert.True(CommandLine.TryParse(["--frames", "5", "--frames", "7"], out var o, out _));
        Assert.Equal(7, o.Frames);
    }

    [Fact]
    public void Without_a_size_the_frame_keeps_its_default()
    {
        Assert.True(CommandLine.TryParse(["--headless"], out var o, out _));
        // Null tells a size that was not given apart from any real one.
        Assert.Null(o.Size);
    }

    /// <summary>
    /// The separator may be x, X or the multiplication sign, and 8192x1 touches both ends of the
    /// allowed range.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("540×960", 540, 960)]
    [InlineData("8192x1", 8192, 1)]
    public void A_size_is_width_by_height_in_pixels(string text, int width, int height)
    {
        Assert.True(CommandLine.TryParse(["--size", text], out var o, out var error), error);
        Assert.Equal((width, height), o.Size);
    }

    /// <summary>
    /// The rows cover a missing side, a side below 1 or above 8192, a sign, a third part, spaces
    /// and an exponent. They share one message, which quotes the text as it was typed.
    /// </summary>
    [Theory]
    [InlineData("1080")]
    [InlineData("x1920")]
    [InlineData("1080x")]
    [InlineData("0x1920")]
    [InlineData("1080x8193")]
    [InlineData("-1080x1920")]
    [InlineData("1080x1920x3")]
    [InlineData("1080 x 1920")]
    [InlineData("1e3x1920")]
    public void A_malformed_size_is_refused(string text)
    {
        Assert.False(CommandLine.TryParse(["--size", text], out _, out var error));
        Assert.Equal($"--size needs WIDTHxHEIGHT in pixels (1 to 8192 each), not \"{text}\"", error);
    }

    /// <summary>
    /// The expected message comes first and the remaining strings are the arguments. A following
    /// option is not swallowed as a value, so "--settings-dir --headless" lacks one, yet -3 after
    /// --frames is read as a number and fails the count check. An empty string counts as no value.
    /// 99999999999 is above the int maximum of 2147483647 and is refused, not wrapped.
    /// </summary>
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
    [InlineData("--size needs a value", "--size")]
    [InlineData("--state-out needs a value", "--state-out")]
    [InlineData("--state-out needs a value", "--state-out", "--headless")]
    [InlineData("--fast steps headless frames only; add --headless", "--fast", "--frames", "5")]
    public void A_bad_command_line_is_refused_with_the_reason(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The refusal lists the names in this order, so reordering them changes the expected message
    /// below.
    /// </summary>
    private static readonly string[] Galleries = ["ui", "hud", "choice"];

    /// <summary>
    /// Names must match exactly: a different case or a trailing space is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("nosuch")]
    [InlineData("HUD")]
    [InlineData("hud ")]
    public void A_gallery_nobody_knows_is_refused_with_the_names_there_are(string name)
    {
        Assert.False(CommandLine.TryParse(["--headless", "--gallery", name, "--frames", "5"], out _, out var error, Galleries));
        Assert.Equal($"--gallery needs the name of a gallery (ui, hud, choice), not \"{name}\"", error);
    }

    [Fact]
    public void A_known_gallery_is_taken()
    {
        Assert.True(CommandLine.TryParse(["--gallery", "choice"], out var o, out var error, Galleries), error);
        Assert.Equal("choice", o.Gallery);
    }
}
