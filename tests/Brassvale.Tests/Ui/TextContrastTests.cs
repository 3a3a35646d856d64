using Brassvale.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

// Body text stands out from what is behind it by at least WCAG's 4.5 : 1, on every screen at the default window.
public sealed class TextContrastTests
{
    private const float Least = 4.5f;

    // The kit's own showcase fades and turns its samples on purpose, and the token effects fade as they rise.
    private static readonly string[] InMotion = ["gallery ui", "gallery token_fx"];

    public static TheoryData<string> Screens => [.. DefaultWindow.Screens.Except(InMotion)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_has_a_contrast_of_at_least_4_5_to_what_is_behind_it(string screen)
    {
        var readings = TextContrast.Read(DefaultWindow.Draw(screen));

        Assert.NotEmpty(readings);
        var faint = readings.Where(r => r.Ratio < Least).Select(r => $"\"{r.Text}\" {r.Ratio:0.00} : 1").ToList();
        Assert.True(faint.Count == 0, $"[{screen}] " + string.Join(", ", faint));
    }

    // The pairs the screens are made of: 16.5, 7.0, 7.3, 4.5, 10.7, 9.8 and 5.8 to 1.
    public static TheoryData<string, UiColor, UiColor> Pairs => new()
    {
        { "text on a panel", Theme.Text, Theme.Panel },
        { "caption on a panel", Theme.Dim, Theme.Panel },
        { "caption on the scene", Theme.Dim, Theme.Background },
        { "caption on a quiet button", Theme.Dim, Theme.Track },
        { "text on a quiet button", Theme.Text, Theme.Track },
        { "dark on the accent", Theme.Background, Theme.Accent },
        { "text on the reject button", Theme.Text, PrivacyPolicy.ColorReject },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_themes_pairs_keep_their_contrast(string pair, UiColor text, UiColor behind)
    {
        var ratio = TextContrast.Ratio(text, behind);

        Assert.True(ratio >= Least, $"{pair}: {ratio:0.00} : 1");
    }

    [Fact]
    public void The_ratio_is_wcags()
    {
        Assert.Equal(21f, TextContrast.Ratio(UiColor.White, UiColor.Black), 2);
        Assert.Equal(1f, TextContrast.Ratio(Theme.Accent, Theme.Accent), 3);
        // #767676 on white is the usual example of a grey that just passes.
        Assert.Equal(4.54f, TextContrast.Ratio(UiColor.FromHex("#767676"), UiColor.White), 2);
    }
}
