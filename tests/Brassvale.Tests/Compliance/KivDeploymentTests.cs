/*
 * Covers how a deployment's settings are loaded and how the offline SDK judges its credentials.
 * Load takes a log, a function that looks up environment variables and an optional file path; the
 * tests pass their own lookup so that the machine's real variables have no effect. Settings layer
 * as defaults, then file, then environment, and bad input leaves the defaults in place with a
 * warning rather than an exception.
 */
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Compliance;

public sealed class KivDeploymentTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void The_shipped_file_holds_development_credentials_the_offline_sdk_accepts()
    {
        var shipped = KivDeployment.Load(null, NoEnvironment);

        Assert.True(File.Exists(KivDeployment.DefaultPath));
        Assert.Equal(0, OfflineKivSdk.CheckCredentials(shipped.ClientId, shipped.ClientToken));
        Assert.Equal(500, shipped.Result);
        Assert.Equal(0, shipped.RestrictCode);
    }

    /// <summary>
    /// The merge works field by field: result is 1200 in the file and 1050 in the environment, so
    /// 1050 wins, while resultDelay has no variable set and keeps the file's 2.5.
    /// </summary>
    [Fact]
    public void Environment_variables_win_over_the_file()
    {
        using var dir = new TempDirectory();
        var file = dir.Write("deploy.json", """{ "clientId": "fromfile0000000001", "result": 1200, "resultDelay": 2.5, "sdkOperator": "文件中的公司" }""");
        var environment = new Dictionary<string, string>
        {
            ["BRASSVALE_KIV_RESULT"] = "1050",
            ["BRASSVALE_KIV_RESTRICT_CODE"] = "1100",
            ["BRASSVALE_KIV_RESTRICT_AFTER"] = "30",
        };

        var d = KivDeployment.Load(null, v => environment.GetValueOrDefault(v), file);

        Assert.Equal("fromfile0000000001", d.ClientId);
        Assert.Equal(1050, d.Result);
        Assert.Equal(2.5f, d.ResultDelay);
        Assert.Equal(1100, d.RestrictCode);
        Assert.Equal(30f, d.RestrictAfter);
        Assert.Equal("文件中的公司", d.SdkOperator);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        var log = new RecordingLog();
        var d = KivDeployment.Load(log, NoEnvironment, "/nonexistent/brassvale/deploy.json");

        // Equality here compares values, so one setting that strays from its default fails the
        // test.
        Assert.Equal(new KivDeployment(), d);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The first text is an object cut off after a comma; the second is well-formed JSON with an
    /// array at its root. Both hold a token-like text that a quoted parser message could carry into
    /// the log.
    /// </summary>
    [Theory]
    [InlineData("{ \"clientToken\": \"SecretThatMustNotShow0000000000000000000\", ")]
    [InlineData("[\"SecretThatMustNotShow0000000000000000000\"]")]
    public void A_broken_file_warns_once_without_echoing_its_text(string content)
    {
        using var dir = new TempDirectory();
        var file = dir.Write("deploy.json", content);
        var log = new RecordingLog();

        var d = KivDeployment.Load(log, NoEnvironment, file);

        Assert.Equal(string.Empty, d.ClientToken);
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[KivCompliance] deploy.json", warning);
        Assert.DoesNotContain("Secret", warning);
    }

    /// <summary>
    /// abc is no number at all, but -1 and NaN do parse as floats, so parsing alone would let them
    /// through.
    /// </summary>
    [Theory]
    [InlineData("BRASSVALE_KIV_RESULT", "abc")]
    [InlineData("BRASSVALE_KIV_RESULT_DELAY", "-1")]
    [InlineData("BRASSVALE_KIV_INIT_DELAY", "NaN")]
    public void A_value_of_the_wrong_form_keeps_its_default(string variable, string value)
    {
        var log = new RecordingLog();

        var d = KivDeployment.Load(log, v => v == variable ? value : null, "/nonexistent/deploy.json");

        Assert.Equal(new KivDeployment(), d);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Its_text_form_hides_the_token()
    {
        var d = new KivDeployment { ClientId = "brassvaletest00001", ClientToken = Deployments.ClientToken };

        Assert.DoesNotContain(Deployments.ClientToken, d.ToString());
        Assert.Contains("brassvaletest00001", d.ToString());
    }

    /// <summary>
    /// A missing part gives 1000 and a malformed one 1001. Around the accepted 18-character id the
    /// cases try 17 and 19 characters, a capital and an underscore; around the 40-character token,
    /// 39 characters and an exclamation mark.
    /// </summary>
    [Theory]
    [InlineData("", "", 1000)]
    [InlineData(null, Deployments.ClientToken, 1000)]
    [InlineData(Deployments.ClientId, null, 1000)]
    [InlineData("brassvaletest0001", Deployments.ClientToken, 1001)]
    [InlineData("brassvaletest000001", Deployments.ClientToken, 1001)]
    [InlineData("Brassvaletest00001", Deployments.ClientToken, 1001)]
    [InlineData("brassvale_test0001", Deployments.ClientToken, 1001)]
    [InlineData(Deployments.ClientId, "TestTokenNeverShownAnywhere0123456789ab", 1001)]
    [InlineData(Deployments.ClientId, "TestTokenNeverShownAnywhere0123456789ab!", 1001)]
    [InlineData(Deployments.ClientId, Deployments.ClientToken, 0)]
    public void Credentials_are_checked_for_their_form(string? id, string? token, int code)
    {
        Assert.Equal(code, OfflineKivSdk.CheckCredentials(id, token));
    }
}
