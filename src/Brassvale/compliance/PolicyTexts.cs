using Brassvale.Platform.Compliance;

namespace Brassvale.Compliance;

/// <summary>
/// The user agreement and the privacy policy, as plain text. The names of the outside components' operators and
/// the SDK's documentation belong to the deployment and are filled in from it.
/// </summary>
public static class PolicyTexts
{
    public const string DateLine = "更新日期：2026年11月5日";

    /// <summary>The identifier the compliance SDK is given; the consent gate and the policy name it in the same words.</summary>
    public const string DeviceIdName = "本游戏专用的设备标识";

    /// <summary>Where it comes from, true on every desktop the game runs on (see the platform's device identity).</summary>
    public const string DeviceIdOrigin = "由本机的机器标识派生；无法获取机器标识时，为随设置保存的随机标识";

    public const string DeviceId = DeviceIdName + "（" + DeviceIdOrigin + "）";

    public const string Terms =
        DateLine + "\n"
        + "\n"
        + "欢迎使用 Brassvale（以下简称“本游戏”）。在开始游戏之前，请您仔细阅读并充分理解本协议的全部内容。"
        + "您点击“同意并继续”，即表示您已阅读并同意本协议及《隐私政策》。\n"
        + "\n"
        + "一、服务说明\n"
        + "本游戏是一款放置点击类游戏：您通过点击屏幕和经营工厂生产 token，并在每个考核周期内完成市场需求。"
        + "为遵守国家关于网络游戏实名认证与未成年人防沉迷的规定，您在开始游戏前须先通过实名认证；未通过认证的，将无法开始游戏。\n"
        + "\n"
        + "二、用户行为规范\n"
        + "1. 您不得利用本游戏从事任何违反法律法规的活动。\n"
        + "2. 您不得修改本游戏的程序，不得使用外挂、作弊工具或其他任何干扰游戏正常运行、破坏游戏公平性的手段；"
        + "对违反本条的用户，开发者有权限制其使用本游戏的部分或全部功能。\n"
        + "\n"
        + "三、知识产权\n"
        + "本游戏中的全部内容，包括但不限于美术、音效和程序代码，其知识产权均归开发者所有。"
        + "未经开发者许可，任何人不得复制、修改、传播上述内容，也不得将其用于其他用途。\n"
        + "\n"
        + "四、服务变更与终止\n"
        + "因合规要求或运营需要，开发者可能调整、中断或终止本游戏的部分或全部服务，并将按照法律规定的方式通知您。\n"
        + "\n"
        + "五、其他\n"
        + "本协议未尽事宜，依照《隐私政策》及相关法律法规的规定执行。";

    /// <summary>The privacy policy with the operators and the documentation the deployment names.</summary>
    public static string Policy(KivDeployment deployment)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        var sdkOperator = deployment.SdkOperator;
        var engine = deployment.EngineName;
        var engineOperator = deployment.EngineOperator;
        return DateLine + "\n"
            + "\n"
            + "欢迎使用 Brassvale（以下简称“本游戏”）。本游戏非常重视您的个人信息保护。"
            + "本政策将向您说明我们如何收集、使用、存储和共享您的个人信息，请您在开始游戏前仔细阅读。\n"
            + "\n"
            + "一、我们收集的信息与获取目的\n"
            + "1. 本游戏自身\n"
            + "收集的信息：" + DeviceId + "。\n"
            + "获取目的：用于匿名识别设备及统计分析。\n"
            + "2. KivKiv SDK（" + sdkOperator + "）\n"
            + "收集的信息：" + DeviceIdName + "等设备信息、设备型号、操作系统版本、网络状态。\n"
            + "获取目的：落实法律法规要求的实名认证与未成年人防沉迷合规，设备与账号风险控制，以及统计分析。\n"
            + "3. " + engine + "（" + engineOperator + "）\n"
            + "收集的信息：设备标识等设备信息。\n"
            + "获取目的：保障游戏运行稳定、诊断崩溃问题及识别设备唯一性。\n"
            + "上述信息仅用于以上目的，且仅在您同意本政策之后才会收集。\n"
            + "\n"
            + "二、第三方 SDK 清单\n"
            + "1. KivKiv SDK\n"
            + "运营方：" + sdkOperator + "\n"
            + "收集的字段：" + DeviceIdName + "、设备型号、操作系统版本、网络状态\n"
            + "使用目的：实名认证与未成年人防沉迷合规、设备与账号风险控制、统计分析\n"
            + "官方说明：请查阅 " + deployment.SdkDocs + "\n"
            + "2. " + engine + "\n"
            + "运营方：" + engineOperator + "\n"
            + "收集的字段：设备标识\n"
            + "使用目的：运行稳定性保障、崩溃诊断、设备唯一性识别\n"
            + "\n"
            + "三、信息的存储与保护\n"
            + "您的信息以加密方式传输，仅在与实名认证及防沉迷服务通信时使用，不会与同上述服务无关的第三方共享。\n"
            + "\n"
            + "四、未成年人保护\n"
            + "未满 18 周岁的未成年人应在监护人的指导下使用本游戏。"
            + "未通过实名认证或触发防沉迷限制时，将无法进入游戏。\n"
            + "\n"
            + "五、政策更新\n"
            + "本政策发生变更时，我们将在游戏内以弹窗的形式再次征得您的同意；您同意之前，不会按新的政策收集信息。\n"
            + "\n"
            + "六、联系我们\n"
            + "如您对本政策有任何疑问、意见或建议，请通过应用商店中本游戏产品页面上的联系方式与我们联系。";
    }
}
