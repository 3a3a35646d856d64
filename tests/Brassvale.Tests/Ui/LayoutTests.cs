/*
 * Checks the vertical list layout, the fitting of an element's height to its content, and when a
 * layout pass runs. Most tests take a root, a content element and a list from ListIn, add rows,
 * call UiLayout.Refresh and read the rectangles. Setting a size or adding a child does not move
 * anything by itself in these tests: the refresh comes first, then the assertions. ForceRefresh
 * and RebuildList cover the cases where a layout is asked for directly.
 */
using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The root's left-bottom corner is at (0, 0), so its top is at y = 1000. Content hangs from
    /// that edge and spans the full width. With its pivot at the top it grows downwards as the
    /// fitter sets its height.
    /// </summary>
    private static (Element Root, Element Content, VerticalListLayout List) ListIn(float width)
    {
        var root = new Element("root") { Pivot = Vector2.Zero, Size = new Vector2(width, 1000) };
        var content = UiKit.Rect("content", root);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout { Spacing = 12, ChildAlignment = TextAnchor.UpperCenter });
        // The order is left, right, top, bottom, so rows in a 500 wide list get 500 - 20 - 30 =
        // 450.
        list.SetPadding(20, 30, 8, 10);
        content.AddComponent(new FitToContentHeight());
        return (root, content, list);
    }

    /// <summary>
    /// A negative preferred height means the row gets no LayoutElement. Zero would still add one.
    /// </summary>
    private static Element Row(Element parent, float height, float preferred = -1)
    {
        var row = UiKit.Rect("row", parent);
        row.Size = new Vector2(50, height);
        if (preferred >= 0)
            row.AddComponent(new LayoutElement { PreferredHeight = preferred, MinHeight = preferred });
        return row;
    }

    [Fact]
    public void A_list_stacks_active_children_from_the_top_within_its_margins()
    {
        var (root, content, _) = ListIn(500);
        var a = Row(content, 100);
        var hidden = Row(content, 70);
        var b = Row(content, 40);
        hidden.Active = false;

        UiLayout.Refresh(root);

        // Content top at 1000 (root top); rows start 8 below it, 12 apart, 450 wide from x = 20.
        Assert.Equal(new UiRect(20, 892, 450, 100), a.Rect);
        // The row above ends at 892, and 12 of spacing and 40 of height below that give 840. The
        // hidden row between them takes neither height nor spacing.
        Assert.Equal(new UiRect(20, 840, 450, 40), b.Rect);
        Assert.Equal(8 + 100 + 12 + 40 + 10, content.Rect.Height);
    }

    [Fact]
    public void Height_control_gives_each_child_its_preferred_height()
    {
        var (root, content, list) = ListIn(500);
        list.ControlChildHeight = true;
        var a = Row(content, 10, preferred: 280);
        var label = UiKit.Text("label", content, "一二三四五六七八九十", 20, UiColor.White, TextAnchor.UpperLeft);
        label.Font = new Font(null, -1, -1, "fixed");
        label.HorizontalMode = HorizontalWrapMode.Wrap;
        // 450 wide: 22 hanzi per line at 20 units each; 30 hanzi → 2 lines of 24.
        label.Text = new string('字', 30);

        UiLayout.Refresh(root);

        Assert.Equal(280f, a.Rect.Height);
        // The label has no LayoutElement, so its height comes from its wrapped text at the width
        // the list gives it. Width therefore has to be settled before height.
        Assert.Equal(48f, label.Element.Rect.Height);
        Assert.Equal(8 + 280 + 12 + 48 + 10, content.Rect.Height);
    }

    [Fact]
    public void The_fitted_height_follows_later_changes_after_a_refresh()
    {
        var (root, content, _) = ListIn(500);
        Row(content, 100);
        UiLayout.Refresh(root);
        Assert.Equal(118f, content.Rect.Height);

        var extra = Row(content, 50);
        UiLayout.Refresh(root);
        // The new row adds 50 and one gap of 12 to the 118 from before. Hiding it below takes both
        // away again.
        Assert.Equal(180f, content.Rect.Height);

        extra.Active = false;
        UiLayout.Refresh(root);
        Assert.Equal(118f, content.Rect.Height);
    }

    [Fact]
    public void A_fitted_label_grows_with_its_wrapped_text_on_a_forced_refresh()
    {
        var root = new Element("root") { Size = new Vector2(1080, 1920) };
        var label = UiKit.Text("toast", root, "短", 20, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        UiKit.Place(label.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 10));
        label.HorizontalMode = HorizontalWrapMode.Wrap;
        label.Element.AddComponent(new FitToContentHeight());

        label.Text = "一二三四五六七八九十一";
        UiLayout.ForceRefresh(label.Element);

        // At 20 units each, five hanzi fit on a line of 100, so eleven need three lines of 24.
        Assert.Equal(3 * 24f, label.Element.Rect.Height);
        Assert.Equal(3 * 24f, label.PreferredHeight);
    }

    [Fact]
    public void Nothing_is_laid_out_again_until_something_changes()
    {
        var (root, content, _) = ListIn(500);
        var a = Row(content, 100);
        UiLayout.Refresh(root);
        a.Size = new Vector2(10, 100); // a hand-set width the list would overwrite
        UiLayout.Refresh(root);
        Assert.Equal(450f, a.Rect.Width); // the size change asked for a layout

        a.Offset = new Vector2(999, 999); // a move alone does not
        UiLayout.Refresh(root);
        Assert.Equal(999f, a.Offset.X);

        // Runs the list although nothing has asked for a layout, so the row returns from 999 to
        // the left margin.
        UiLayout.RebuildList(content);
        Assert.Equal(20f, a.Rect.X);
    }
}
