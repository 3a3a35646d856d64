/*
 * Builds and fills the career page of the statistics panel and the two tabs that switch pages.
 * BuildCareer creates the page with its fixed rows and an empty achievement list, and leaves page
 * and tabs hidden. ShowCareer then decides from Records what is visible and, when the career page
 * opens, calls RefreshCareer to copy the record book into the rows. Achievement rows are made
 * there as needed and reused afterwards. Set Records before calling ShowCareer, and have title and
 * runPage assigned by then, as it switches both.
 */
using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The second page, "生涯统计": the best run, the lifetime totals and every achievement, earned or not, with its condition.
public sealed partial class StatsPanel
{
    /// <summary>
    /// RefreshCareer writes the indices 0 to 9 by hand, so this has to match them. The achievement
    /// title and list are also placed from it, at 56 units a row.
    /// </summary>
    private const int CareerRowCount = 10;
    private const float AchievementRowHeight = 92f;

    private static readonly UiColor TabOnColor = new(0.208f, 0.788f, 1f, 0.28f);
    private static readonly UiColor TabOffColor = new(0.07f, 0.16f, 0.22f, 0.55f);
    private static readonly UiColor EarnedColor = new(1f, 0.847f, 0.325f, 1f);
    private static readonly UiColor EarnedRowColor = new(0.16f, 0.15f, 0.07f, 0.75f);

    /// <summary>
    /// Visible while there are no records; with records the run tab carries the same text in its
    /// place.
    /// </summary>
    private Label title = null!;
    private Element runPage = null!;
    private Element careerPage = null!;
    private Image tabRun = null!;
    private Image tabCareer = null!;
    private Label tabRunLabel = null!;
    private Label tabCareerLabel = null!;
    private readonly List<RowView> careerRows = new(CareerRowCount);
    /// <summary>
    /// Matched by index with the book's achievements. It grows when the table is longer and is not
    /// shortened.
    /// </summary>
    private readonly List<AchievementView> achievementRows = [];
    private Label achievementsTitle = null!;
    private Element achievementList = null!;
    private ScrollView achievementScroll = null!;

    /// <summary>One achievement's line on the career page.</summary>
    public sealed class AchievementView
    {
        public Element root = null!;
        public Image background = null!;
        public Label name = null!;
        public Label condition = null!;
        public Label status = null!;
    }

    /// <summary>The records the career page shows; without them the panel has its run page only.</summary>
    public RecordBook? Records { get; set; }

    /// <summary>
    /// Read from the page element itself, so there is no separate flag to keep in step; it needs
    /// BuildCareer to have run.
    /// </summary>
    public bool ShowsCareer => careerPage.Active;

    public Element CareerPage => careerPage;

    public IReadOnlyList<RowView> CareerRows => careerRows;

    public IReadOnlyList<AchievementView> AchievementRows => achievementRows;

    public ScrollView AchievementScroll => achievementScroll;

    public Button? CareerTabButton { get; private set; }

    private void BuildCareer(Element panel)
    {
        var top = new Vector2(0.5f, 1f);
        (tabRun, tabRunLabel) = Tab(panel, "tab_run", TextKeys.StatsTitle.Text, -228f, () => ShowCareer(false));
        (tabCareer, tabCareerLabel) = Tab(panel, "tab_career", TextKeys.CareerTab.Text, 228f, () => ShowCareer(true));
        // Tab returns just the image and the label, so the button is fetched back from the element
        // it was added to.
        CareerTabButton = tabCareer.Element.GetComponent<Button>();

        careerPage = UiKit.Stretch(UiKit.Rect("career_page", panel));
        for (var i = 0; i < CareerRowCount; i++)
            careerRows.Add(BuildRow(careerPage, "career_row_", i));

        achievementsTitle = UiKit.Text("achievements_title", careerPage, string.Empty, 32, AccentColor, TextAnchor.MiddleLeft);
        // With ten rows the title's top is 560 + 124 = 684 below the panel's top and its box ends
        // at 732, which leaves 12 units before the list at 744.
        UiKit.Place(achievementsTitle.Element, top, top, new Vector2(0f, -56f * CareerRowCount - 124f), new Vector2(860f, 48f));

        // The list runs from under its title to just above the hint, and scrolls.
        var viewport = UiKit.Image("achievements", careerPage, null, new UiColor(0f, 0f, 0f, 0.18f));
        viewport.Element.SetAnchors(Vector2.Zero, Vector2.One);
        viewport.Element.Pivot = new Vector2(0.5f, 0.5f);
        // Bottom inset 76 keeps the hint clear; the top inset is 560 + 184 = 744. Both this and
        // the title's offset depend on the row count, so they move together.
        viewport.Element.SetInsets(40f, 76f, -40f, -(56f * CareerRowCount + 184f));
        viewport.ReceivesPointer = true;
        viewport.Element.Clips = true;

        (achievementList, achievementScroll) = UiKit.ScrollList("list", viewport.Element, 8f);
        careerPage.Active = false;
        tabRun.Element.Active = false;
        tabCareer.Element.Active = false;
    }

    /// <summary>
    /// Places a tab around the panel's top centre. At x = -228 and 228 with a width of 430, the two
    /// cover -443 to -13 and 13 to 443, so 26 units stay free between them.
    /// </summary>
    private static (Image Tab, Label Label) Tab(Element panel, string name, string text, float x, Action onClick)
    {
        var top = new Vector2(0.5f, 1f);
        var tab = UiKit.Image(name, panel, null, TabOffColor);
        UiKit.Place(tab.Element, top, top, new Vector2(x, -22f), new Vector2(430f, 72f));
        tab.ReceivesPointer = true;
        // No transition, because ShowCareer colours this same image to mark the chosen tab and a
        // tint from the button's own states would interfere.
        var button = tab.Element.AddComponent(new Button { TargetGraphic = tab, Transition = Transition.None });
        button.OnClick += onClick;
        var label = UiKit.Text("label", tab.Element, text, 40, DimColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        label.ShrinkToFit = true;
        return (tab, label);
    }

    /// <summary>Shows the career page, or the run's page; with no records there is only the run's page.</summary>
    public void ShowCareer(bool career)
    {
        var tabs = Records != null;
        // Without records a request for the career page becomes one for the run page, so one of
        // the two pages is shown in either case.
        career &= tabs;
        title.Element.Active = !tabs;
        tabRun.Element.Active = tabs;
        tabCareer.Element.Active = tabs;
        tabRun.Color = career ? TabOffColor : TabOnColor;
        tabCareer.Color = career ? TabOnColor : TabOffColor;
        tabRunLabel.Color = career ? DimColor : TextColor;
        tabCareerLabel.Color = career ? TextColor : DimColor;
        runPage.Active = !career;
        careerPage.Active = career;
        // Filling comes before scrolling, since the refresh can add rows to the list. The run page
        // needs neither step.
        if (career)
        {
            RefreshCareer();
            achievementScroll.ScrollToTop();
        }
    }

    /// <summary>Fills the career page from the records.</summary>
    public void RefreshCareer()
    {
        // Without a book the rows keep whatever they last showed.
        if (Records is not { } book)
            return;
        var r = book.Records;
        // With no game set the total of technologies reads as 0.
        var technologies = game?.Technologies.Count ?? 0;
        CareerRow(0, TextKeys.CareerBestSurvival.Text, GameHud.FormatDuration((float)r.BestSurvivalSeconds));
        CareerRow(1, TextKeys.CareerMostChecks.Text, TextKeys.CareerTimes.Format(Whole(r.MostChecksPassed)));
        CareerRow(2, TextKeys.CareerMostTokens.Text, Amount(r.MostTokensInRun));
        CareerRow(3, TextKeys.CareerRuns.Text, Whole(r.RunsStarted));
        CareerRow(4, TextKeys.CareerBankruptcies.Text, TextKeys.CareerTimes.Format(Whole(r.Bankruptcies)));
        CareerRow(5, TextKeys.CareerTokens.Text, Amount(r.TokensProduced));
        CareerRow(6, TextKeys.CareerPresses.Text, TextKeys.CareerTimes.Format(Whole(r.Presses)));
        CareerRow(7, TextKeys.CareerBought.Text, TextKeys.StatsUnlockedValue.Format(Whole(r.TechnologiesBought)));
        CareerRow(8, TextKeys.CareerPlayTime.Text, PlayTime(r.PlaySeconds));
        CareerRow(9, TextKeys.CareerTechnologies.Text, TextKeys.CareerOf.Format(Whole(book.TechnologiesEverUnlocked), Whole(technologies)));

        var all = book.Achievements;
        achievementsTitle.Text = TextKeys.CareerAchievements.Format(Whole(book.EarnedCount), Whole(all.Count));
        // Adds the missing rows and nothing else: with 12 rows and 15 achievements it builds
        // indices 12, 13 and 14. On a later call with the same table it does nothing.
        while (achievementRows.Count < all.Count)
            achievementRows.Add(BuildAchievementRow(achievementList, achievementRows.Count));
        for (var i = 0; i < achievementRows.Count; i++)
        {
            var view = achievementRows[i];
            // Rows beyond the table are hidden and kept for reuse. The check that follows has to
            // come before all[i], which would be out of range for them.
            view.root.Active = i < all.Count;
            if (i >= all.Count)
                continue;
            var entry = all[i];
            // A row may still hold the look of an earlier refresh, so texts and colours are set
            // for both outcomes, not just when the achievement is earned.
            var earned = book.IsEarned(entry.Id);
            view.name.Text = entry.Name;
            view.name.Color = earned ? EarnedColor : TextColor;
            view.condition.Text = entry.Condition;
            view.status.Text = earned ? TextKeys.CareerEarned.Text : TextKeys.CareerNotEarned.Text;
            view.status.Color = earned ? EarnedColor : DimColor;
            view.background.Color = earned ? EarnedRowColor : BandColor;
        }
    }

    /// <summary>
    /// Expects i from 0 to CareerRowCount - 1 and the rows already built; there is no range check
    /// of its own.
    /// </summary>
    private void CareerRow(int i, string label, string value)
    {
        careerRows[i].label.Text = label;
        careerRows[i].value.Text = value;
    }

    // Built the first time the page shows, one per achievement of the table.
    private static AchievementView BuildAchievementRow(Element list, int index)
    {
        // The name covers 6 to 48 from the row's top and the condition 50 to 84, within a height
        // of 92. The status is centred vertically at the right edge.
        var topLeft = new Vector2(0f, 1f);
        var view = new AchievementView();
        view.root = UiKit.Rect("achievement_" + index.ToString(CultureInfo.InvariantCulture), list);
        view.root.Pivot = new Vector2(0.5f, 1f);
        view.root.Size = new Vector2(0f, AchievementRowHeight);
        view.root.AddComponent(new LayoutElement { PreferredHeight = AchievementRowHeight, MinHeight = AchievementRowHeight });
        view.background = UiKit.Image("bg", view.root, null, BandColor);
        UiKit.Stretch(view.background.Element);
        view.name = UiKit.Text("name", view.root, string.Empty, 30, TextColor, TextAnchor.MiddleLeft);
        UiKit.Place(view.name.Element, topLeft, topLeft, new Vector2(24f, -6f), new Vector2(600f, 42f));
        view.name.ShrinkToFit = true;
        view.condition = UiKit.Text("condition", view.root, string.Empty, 26, DimColor, TextAnchor.MiddleLeft);
        UiKit.Place(view.condition.Element, topLeft, topLeft, new Vector2(24f, -50f), new Vector2(640f, 34f));
        view.condition.ShrinkToFit = true;
        view.status = UiKit.Text("status", view.root, string.Empty, 26, DimColor, TextAnchor.MiddleRight);
        var right = new Vector2(1f, 0.5f);
        UiKit.Place(view.status.Element, right, right, new Vector2(-24f, 0f), new Vector2(150f, 40f));
        view.status.ShrinkToFit = true;
        return view;
    }

    /// <summary>
    /// Plain digits without group separators, whatever the player's culture: 12500 gives "12500".
    /// Int counts widen to long on the way in.
    /// </summary>
    private static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    // Under an hour as minutes and seconds, beyond as hours and minutes.
    private static string PlayTime(double seconds)
    {
        // Exactly 3600 seconds already counts as an hour and gives 1 and 0.
        if (seconds < 3600)
            return GameHud.FormatDuration((float)seconds);
        // Part minutes are dropped: 7559 seconds give 125 minutes, shown as 2 and 5. The cap keeps
        // a huge total within the range of long, where the cast would otherwise have no dependable
        // result.
        var minutes = (long)Math.Min(long.MaxValue / 2, Math.Floor(seconds / 60));
        return TextKeys.CareerHours.Format(Whole(minutes / 60), Whole(minutes % 60));
    }
}
