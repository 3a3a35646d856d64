using System.Globalization;
using System.Text.Json;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Compliance;

/// <summary>
/// What the deployment decides about the compliance gate: the game's client credentials, how the offline SDK
/// answers, and the operator names the privacy policy quotes. Each value comes from its BRASSVALE_KIV_*
/// environment variable, else from "deploy.json" beside the executable, else the default here.
/// </summary>
public sealed record KivDeployment
{
    public const string FileName = "deploy.json";

    // A deployment file is a handful of lines; anything bigger is not one.
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>Environment variable and deploy.json key of every setting, in the file's order.</summary>
    public static readonly (string Variable, string Key)[] Names =
    {
        ("BRASSVALE_KIV_CLIENT_ID", "clientId"),
        ("BRASSVALE_KIV_CLIENT_TOKEN", "clientToken"),
        ("BRASSVALE_KIV_RESULT", "result"),
        ("BRASSVALE_KIV_RESULT_DELAY", "resultDelay"),
        ("BRASSVALE_KIV_INIT_DELAY", "initDelay"),
        ("BRASSVALE_KIV_INIT_ERROR", "initError"),
        ("BRASSVALE_KIV_RESTRICT_CODE", "restrictCode"),
        ("BRASSVALE_KIV_RESTRICT_AFTER", "restrictAfter"),
        ("BRASSVALE_KIV_REMAINING", "remainingSeconds"),
        ("BRASSVALE_KIV_ENGINE_NAME", "engineName"),
        ("BRASSVALE_KIV_ENGINE_OPERATOR", "engineOperator"),
        ("BRASSVALE_KIV_SDK_OPERATOR", "sdkOperator"),
        ("BRASSVALE_KIV_SDK_DOCS", "sdkDocs"),
    };

    public string ClientId { get; init; } = string.Empty;

    /// <summary>Secret: read here, handed to the SDK, never logged or shown.</summary>
    public string ClientToken { get; init; } = string.Empty;

    /// <summary>The code the offline SDK answers a start-up with (500 = passed).</summary>
    public int Result { get; init; } = 500;

    /// <summary>Seconds from a start-up to its answer.</summary>
    public float ResultDelay { get; init; } = 0.8f;

    /// <summary>Seconds from initialising to the listener's answer.</summary>
    public float InitDelay { get; init; } = 0.3f;

    /// <summary>When not 0, initialisation fails with this code even with valid credentials (1002 network, 1003 internal).</summary>
    public int InitError { get; init; }

    /// <summary>When not 0, a restriction (1030, 1050, 1100) that ends a passed session <see cref="RestrictAfter"/> seconds later.</summary>
    public int RestrictCode { get; init; }

    public float RestrictAfter { get; init; }

    /// <summary>Remaining play time reported when no restriction is scheduled.</summary>
    public int RemainingSeconds { get; init; } = 3600;

    public string EngineName { get; init; } = "游戏引擎框架";

    public string EngineOperator { get; init; } = "游戏引擎框架的开发与运营方";

    public string SdkOperator { get; init; } = "KivKiv SDK 运营公司";

    public string SdkDocs { get; init; } = "KivKiv SDK 官方文档";

    /// <summary>"deploy.json" in the executable's folder.</summary>
    public static string DefaultPath => Path.Combine(InstallLayout.ResourceDirectory, FileName);

    /// <summary>Reads the deployment; a missing or broken file, or a value of the wrong form, falls back quietly with one warning.</summary>
    public static KivDeployment Load(ILogSink? log = null, Func<string, string?>? environment = null, string? path = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = ReadFile(path ?? DefaultPath, log);
        string? Get(int index)
        {
            var (variable, key) = Names[index];
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value))
                return value;
            return file != null && file.TryGetValue(key, out var stored) ? stored : null;
        }

        var defaults = new KivDeployment();
        return new KivDeployment
        {
            ClientId = Get(0)?.Trim() ?? defaults.ClientId,
            ClientToken = Get(1)?.Trim() ?? defaults.ClientToken,
            Result = Int(Get(2), 2, defaults.Result, log),
            ResultDelay = Seconds(Get(3), 3, defaults.ResultDelay, log),
            InitDelay = Seconds(Get(4), 4, defaults.InitDelay, log),
            InitError = Int(Get(5), 5, defaults.InitError, log),
            RestrictCode = Int(Get(6), 6, defaults.RestrictCode, log),
            RestrictAfter = Seconds(Get(7), 7, defaults.RestrictAfter, log),
            RemainingSeconds = Int(Get(8), 8, defaults.RemainingSeconds, log),
            EngineName = Get(9) ?? defaults.EngineName,
            EngineOperator = Get(10) ?? defaults.EngineOperator,
            SdkOperator = Get(11) ?? defaults.SdkOperator,
            SdkDocs = Get(12) ?? defaults.SdkDocs,
        };
    }

    // The secret never reaches a log line through a record's generated text.
    public override string ToString() =>
        "KivDeployment(clientId=" + ClientId + ", clientToken=" + (ClientToken.Length == 0 ? "(none)" : "***")
        + ", result=" + Result.ToString(CultureInfo.InvariantCulture) + ")";

    private static Dictionary<string, string>? ReadFile(string path, ILogSink? log)
    {
        try
        {
            var read = RegularFile.Read(path, MaxFileBytes);
            switch (read.Status)
            {
                case RegularFile.Status.Missing:
                    return null;
                case RegularFile.Status.TooLarge:
                    log?.Warning("[KivCompliance] " + FileName + " is larger than a deployment file can be; ignored");
                    return null;
                case RegularFile.Status.NotRegular:
                    log?.Warning("[KivCompliance] " + FileName + " " + read.Reason + "; using defaults");
                    return null;
                case RegularFile.Status.Unreadable:
                    log?.Warning("[KivCompliance] could not read " + FileName + ": " + read.Detail + "; using defaults");
                    return null;
            }
            using var document = JsonDocument.Parse(read.Bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.Warning("[KivCompliance] " + FileName + " does not hold a JSON object; ignored");
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.String)
                    values[property.Name] = value.GetString()!;
                else if (value.ValueKind == JsonValueKind.Number)
                    values[property.Name] = value.GetRawText();
            }
            return values;
        }
        catch (JsonException e)
        {
            // The position only: the text itself may hold the token.
            log?.Warning("[KivCompliance] " + FileName + " is not valid JSON (line " + (e.LineNumber + 1)?.ToString(CultureInfo.InvariantCulture) + "); ignored");
            return null;
        }
    }

    private static int Int(string? text, int index, int fallback, ILogSink? log)
    {
        if (text == null)
            return fallback;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        log?.Warning("[KivCompliance] deployment setting " + Names[index].Key + " is not a whole number; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static float Seconds(string? text, int index, float fallback, ILogSink? log)
    {
        if (text == null)
            return fallback;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f)
            return value;
        log?.Warning("[KivCompliance] deployment setting " + Names[index].Key + " is not a number of seconds; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }
}
