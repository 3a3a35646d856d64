/*
 * Drives the whole game shell headlessly through ShellRig with fontMetrics on, moving from screen
 * to screen the way a player would, and checks the laid-out text at each stop. A test brings up a
 * screen, steps some frames so the layout can settle, then calls Look, which adds what TextFit
 * finds to a shared list. The list is asserted empty only at the end, so one failing run names all
 * the bad screens it reached. The order of steps matters, because a screen is opened from the
 * state the previous one left behind.
 */
using System.Numerics;
using Brassvale.Data;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

// Every screen with the real font at its true size: no text runs out of its box, off the canvas or into another.
public sealed class TrueSizeTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty for each size or
    /// style.
    /// </summary>
    private readonly List<string> problems = new();

    /// <summary>
    /// Reads the tree as it stands and steps nothing itself, so the caller must step the rig after
    /// a change. With collisions false only the overlap check is dropped; overflow is still checked
    /// against the canvas root's rect.
    /// </summary>
    private void Look(string screen, ShellRig rig, bool collisions = true)
    {
        foreach (var p in TextFit.Overflows(rig.Canvas.Root, rig.Canvas.Root.Rect))
            problems.Add($"[{screen}] {p}");
        if (!collisions)
            return;
        // Token effects fly about freely over the scene; they may cross each other.
        foreach (var p in TextFit.Collisions(rig.Canvas.Root))
        {
            // Only the start of the report is compared, so a collision is dropped when the path it
            // opens with lies under fx_root.
            if (!p.StartsWith("fx_root/", StringComparison.Ordinal))
                problems.Add($"[{screen}] {p}");
        }
    }

    /// <summary>
    /// The first two sizes share the 9:16 shape at full and half scale; 1440 by 3200 is the taller
    /// 9:20.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1440, 3200)]
    public void The_first_launch_screens_hold_their_text(int width, int height)
    {
        // Without consent the shell opens on the gate, which is the only way to reach the two
        // documents and the agree button below.
        var rig = new ShellRig(consented: false, width: width, height: height, fontMetrics: true).Step(30);
        Look("consent gate", rig);
        rig.ClickOn("btn_terms").Step(20);
        Look("user agreement", rig);
        rig.Shell.Privacy!.CloseReader();
        rig.ClickOn("btn_policy").Step(20);
        Look("privacy policy", rig);
        rig.Shell.Privacy!.CloseReader();
        rig.ClickOn("btn_agree").Step(90);
        // Guards the next look: if the click had not led to the menu, the check would pass on the
        // wrong screen.
        Assert.True(rig.Shell.InMenu);
        Look("menu", rig);
        rig.Shell.OpenSettingsFromMenu();
        rig.Step(20);
        Look("settings from the menu", rig);
        rig.Shell.Settings!.Close();
        rig.ClickOn("btn_start").Step(200);
        // Makes sure a tutorial line is really up, since a screen with no text would have nothing
        // to fail on.
        Assert.NotNull(rig.Shell.Tutorial!.LineText);
        Look("tutorial", rig);

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1440, 3200, false)]
    // Numbers past any reached in play: 10^21 a press, a quota of 10^22.
    [InlineData(1080, 1920, true)]
    public void The_run_screens_hold_their_text(int width, int height, bool hugeNumbers)
    {
        var assets = TestAssets.Shipped();
        if (hugeNumbers)
        {
            // The quota is ten presses' worth, and with a start rate of 0 the stock comes from
            // presses alone. The 60 second interval is what the bankruptcy step at the end of this
            // test counts on.
            assets.WithConfig("game_config", "click_yield,1e21", "start_rate,0", "demand_interval,60", "cost_growth,1.2", "dda_enabled,0")
                .WithConfig("market_demand", "0,1e22");
        }
        var rig = new ShellRig(assets, width: width, height: height, fontMetrics: true).FreeRun().Step(30);
        for (var i = 0; i < 30; i++)
            rig.Game.Click();
        rig.Step(30);
        // Presses can open a choice, which would cover the HUD; it is hidden and two frames are
        // stepped before looking.
        rig.Shell.ChoicePanel!.Hide();
        rig.Step(2);
        // A stock that long meets the running effects' list in the corner, which no run gets near.
        Look("HUD", rig, collisions: !hugeNumbers);

        UnlockEverything(rig);
        Look("HUD, all unlocked", rig, collisions: !hugeNumbers);

        rig.Shell.InfoBar!.SetExpanded(true);
        rig.Step(60);
        var content = rig.Find("content");
        // One active row for each technology proves the unlocking worked and that the drawer is at
        // its fullest before it is scrolled.
        Assert.Equal(ShippedIds.Last, content.Children.Count(row => row.Active));
        // Scrolls in strides of 900 units until the offset would reach the content's height: a
        // height of 2000 gives looks at 0, 900 and 1800.
        for (var y = 0f; y < content.Rect.Height; y += 900f)
        {
            content.Offset = new Vector2(content.Offset.X, y);
            rig.Step(1);
            Look("drawer at " + y, rig, collisions: !hugeNumbers);
        }
        rig.Shell.InfoBar!.SetExpanded(false);
        rig.Step(60);

        rig.Shell.ToggleStats();
        rig.Step(30);
        Look("stats", rig, collisions: !hugeNumbers);
        rig.Shell.ToggleStats();
        rig.Step(30);

        // A long message with several items and a large amount, looked at after 20 frames while it
        // is up; the 400 frames that follow give it time to go before the settings open.
        rig.Shell.HandleNotice("自动购买：获得 数据风暴 ×1、产能税 ×2、Ctrl+CV 复制 ×1，复制额外获得 3 个科技，本次共节省 1000000.00Qa token");
        rig.Step(20);
        Look("notice", rig, collisions: !hugeNumbers);
        rig.Step(400);

        rig.Shell.OpenSettingsInGame();
        rig.Step(30);
        Look("settings in a run", rig);
        rig.Shell.Settings!.Close();
        rig.Step(30);

        // Every technology's name and description on a card.
        var panel = rig.Shell.ChoicePanel!;
        // The panel is shown first and its cards are overwritten afterwards, so the texts looked
        // at are the ones set here and not those of an offer.
        panel.Show();
        rig.Step(120);
        var glossary = rig.Game.Glossary!;
        for (var first = 1; first <= ShippedIds.Last; first += 3)
        {
            for (var c = 0; c < 3; c++)
            {
                // The id is clamped to the last one, so an incomplete final page repeats it: with
                // 10 technologies the page starting at 10 shows 10 three times.
                var entry = glossary.Get(Math.Min(ShippedIds.Last, first + c))!;
                panel.Cards[c].root.Active = true;
                panel.Cards[c].nameText.Text = entry.name;
                panel.Cards[c].descText.Text = rig.Game.EntryDesc(entry.id);
                panel.Cards[c].countText.Text = "已购买 " + (hugeNumbers ? "1000000" : "1") + " 次";
            }
            rig.Step(1);
            Look("choice of " + first, rig, collisions: !hugeNumbers);
        }
        panel.Hide();

        // A second run that misses its first quota (a huge press would open a choice and hold the clock).
        var missed = new ShellRig(assets, width: width, height: height, fontMetrics: true).FreeRun().Step(30);
        if (!hugeNumbers)
            missed.Game.Click();
        // With the huge numbers, 61 seconds is one past the 60 second interval, and with no press
        // and no rate the stock is still 0 against a quota of 10^22.
        missed.Run(61f);
        Assert.True(missed.Game.IsBankrupt);
        Look("bankruptcy", missed, collisions: !hugeNumbers);

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1440, 3200)]
    public void A_choice_that_can_wait_and_its_badge_hold_their_text(int width, int height)
    {
        var rig = DefaultWindow.SecondChoice(new ShellRig(width: width, height: height, fontMetrics: true).FreeRun().Step(30));
        // Confirms that this choice does offer the defer button, so its text is part of what is
        // checked.
        Assert.True(rig.Shell.ChoicePanel!.DeferButton!.Element.IsEffectivelyActive);
        Look("choice that can wait", rig);
        rig.Game.DeferChoice();
        rig.Step(30);
        Assert.True(rig.Shell.Hud!.ChoiceBadge.Element.IsEffectivelyActive);
        Look("run with a choice put aside", rig);
        rig.Shell.InfoBar!.SetExpanded(true);
        rig.Step(60);
        Look("drawer with a choice put aside", rig);

        Assert.Empty(problems);
    }

    // A stock, a rate and a quota of 10^300 in either grouping: each is a few characters that stay in their boxes.
    [Theory]
    [InlineData(AmountStyle.Thousands)]
    [InlineData(AmountStyle.TenThousands)]
    public void Amounts_of_1e300_stay_in_the_hud_and_the_stats(AmountStyle style)
    {
        var assets = TestAssets.Shipped()
            .WithConfig("game_config", "click_yield,1e300", "start_rate,1e300", "demand_interval,60", "cost_growth,1.2", "dda_enabled,0")
            .WithConfig("market_demand", "0,1.25e300");
        var settings = new MemorySettingsStore();
        // The style is stored before the rig is built, so the shell starts with it.
        settings.SetInt(PlayerOptions.NumberFormatKey, (int)style);
        var rig = new ShellRig(assets, settings: settings, fontMetrics: true).FreeRun().Step(30);
        rig.Game.Click();
        rig.Step(30);
        rig.Shell.ChoicePanel!.Hide();
        rig.Step(2);

        // One digit, a point, two digits and a three-digit exponent without a plus sign, such as
        // 2.00e300: eight characters, the same under both styles.
        Assert.Matches(@"^\d\.\d\de\d{3}$", ((Label)rig.Find("hud_top").Find("token_value")!.Graphic!).Text);
        Look("HUD", rig);
        rig.Shell.ToggleStats();
        rig.Step(30);
        Look("stats", rig);
        Assert.Empty(problems);
    }

    // Zero-second milestones open one offer after another; technology 1 is kept for last, since an offer stays open
    // only while something ungated by survival time is left to show.
    private static void UnlockEverything(ShellRig rig)
    {
        // Sixty zeros at the front are due at once, one for each pass the loop below may make.
        rig.Game.Config!.timeTriggers.InsertRange(0, new double[60]);
        for (var i = 0; i < 60 && rig.Game.UnlockCount < ShippedIds.Last; i++)
        {
            rig.Shell.Tutorial!.Reset();
            rig.Step(1);
            // Ids are tried in turn until the choice closes, without looking at what is on offer.
            // The final value, PastLast, is turned into 1, which puts technology 1 at the end.
            for (var k = 2; k <= ShippedIds.PastLast && rig.Game.IsChoosing; k++)
                rig.Game.SelectEntry(k == ShippedIds.PastLast ? 1 : k);
        }
        // The loop can also stop by running out of passes, so the count is checked before callers
        // rely on a full set.
        Assert.Equal(ShippedIds.Last, rig.Game.UnlockCount);
        rig.Shell.ChoicePanel!.Hide();
        rig.Shell.Tutorial!.Reset();
        rig.Step(30);
    }
}
