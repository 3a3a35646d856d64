/*
 * Pins down the wording and layout of the user terms, the privacy policy and the consent gate's
 * introduction. The policy is rendered once from a deployment with sample operators, so the tests
 * can recognise the inserted values, and Between cuts out single sections so that a phrase counts
 * only where it belongs. The gate and the policy must describe the device identifier in the same
 * words.
 */
using Brassvale.Compliance;
using Brassvale.Platform.Compliance;

namespace Brassvale.Tests.Compliance;

public sealed class PolicyTextTests
{
    private static readonly string Policy = PolicyTexts.Policy(new KivDeployment
    {
        EngineName = "示例引擎",
        EngineOperator = "示例引擎公司",
        SdkOperator = "示例认证公司",
        SdkDocs = "https://docs.example/kivkiv",
    });

    public static TheoryData<string, string[]> Documents => new()
    {
        { PolicyTexts.Terms, ["一、服务说明", "二、用户行为规范", "三、知识产权", "四、服务变更与终止", "五、其他"] },
        { Policy, ["一、我们收集的信息与获取目的", "二、第三方 SDK 清单", "三、信息的存储与保护", "四、未成年人保护", "五、政策更新", "六、联系我们"] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Each_document_opens_with_its_date_and_has_its_sections_in_order(string text, string[] headings)
    {
        Assert.StartsWith("更新日期：2026年11月5日\n\n", text);
        var lines = text.Split('\n');
        // A heading is a Chinese numeral from one to ten followed by 、, as in 二、. Numbered items
        // such as "1. " don't match, and neither would 十一、, whose second character is 一.
        var found = lines.Where(l => l.Length > 1 && "一二三四五六七八九十".Contains(l[0]) && l[1] == '、').ToArray();
        Assert.Equal(headings, found);
        // The first heading is left out of the blank-line check; each later one must follow an
        // empty line.
        foreach (var heading in headings.Skip(1))
        {
            var at = Array.IndexOf(lines, heading);
            Assert.Equal(string.Empty, lines[at - 1]);
        }
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void The_documents_are_plain_text_naming_no_phone_identifier(string text, string[] headings)
    {
        Assert.NotEmpty(headings);
        Assert.DoesNotContain("<", text);
        Assert.DoesNotContain("Android", text);
        Assert.DoesNotContain("OAID", text);
    }

    [Fact]
    public void The_gate_and_the_policy_name_the_same_desktop_identifier_and_no_phone_one()
    {
        // Spelled out here rather than taken from the code, so a changed wording in either the
        // gate or the policy fails.
        const string identifier = "本游戏专用的设备标识（由本机的机器标识派生；无法获取机器标识时，为随设置保存的随机标识）";

        Assert.Equal(
            "欢迎使用 Brassvale！\n\n为落实国家实名认证与未成年人防沉迷规定，\n本游戏接入了第三方 KivKiv SDK（合规认证模块），\n"
            + "该 SDK 会获取" + identifier + "。\n\n请先行阅读并同意：",
            PrivacyPolicy.GateIntro);
        Assert.Contains("收集的信息：" + identifier + "。", Between(Policy, "1. 本游戏自身", "2. "));
        Assert.Contains("收集的信息：本游戏专用的设备标识等设备信息、", Between(Policy, "2. KivKiv SDK", "3. "));
        // The number and the line break pick the entry in the SDK list, since the first section's
        // entry is numbered 2 and carries the operator's name.
        Assert.Contains("收集的字段：本游戏专用的设备标识、", Between(Policy, "1. KivKiv SDK\n", "2. "));
        foreach (var text in new[] { PrivacyPolicy.GateIntro, Policy })
        {
            Assert.DoesNotContain("Android", text);
            Assert.DoesNotContain("安卓", text);
        }
    }

    [Fact]
    public void The_agreement_has_its_two_rules_of_conduct()
    {
        var section = Between(PolicyTexts.Terms, "二、用户行为规范", "三、知识产权");

        Assert.Contains("1. ", section);
        Assert.Contains("2. ", section);
        Assert.Contains("违反法律法规", section);
        Assert.Contains("外挂", section);
        Assert.Contains("实名认证", Between(PolicyTexts.Terms, "一、服务说明", "二、"));
    }

    [Fact]
    public void The_policy_names_the_three_collectors_and_the_deployments_operators()
    {
        var collected = Between(Policy, "一、我们收集的信息与获取目的", "二、");
        var sdks = Between(Policy, "二、第三方 SDK 清单", "三、");

        Assert.Contains("1. 本游戏自身", collected);
        Assert.Contains("2. KivKiv SDK（示例认证公司）", collected);
        Assert.Contains("3. 示例引擎（示例引擎公司）", collected);
        Assert.Contains("设备标识", collected);
        Assert.Contains("仅在您同意本政策之后", collected);
        Assert.Contains("运营方：示例认证公司", sdks);
        Assert.Contains("运营方：示例引擎公司", sdks);
        Assert.Contains("https://docs.example/kivkiv", sdks);
    }

    /// <summary>
    /// Returns the text from the first occurrence of from up to, but not including, the next
    /// occurrence of to after it. If either marker is missing, its index is -1 and the slice
    /// throws, so the test fails.
    /// </summary>
    private static string Between(string text, string from, string to)
    {
        var start = text.IndexOf(from, StringComparison.Ordinal);
        var end = text.IndexOf(to, start + from.Length, StringComparison.Ordinal);
        return text[start..end];
    }
}
