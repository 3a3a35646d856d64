/*
 * Builds a demo tree that puts the UI components to work side by side, with no simulation state
 * behind it. BuildUi makes one stretched root and passes it to a private builder per group, and
 * each builder places its pieces at fixed offsets from the top or bottom centre of that root.
 * Click and value handlers attached here update labels through captured locals; nothing mutable is
 * static, so each call yields an independent gallery. Sibling order is drawing order, so the
 * sequence of creation decides what lies on top.
 */
using System.Globalization;
using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// The kit's own gallery scene ("--gallery ui"): buttons, a slider, a clipped scroll list of wrapped Chinese text,
/// colour runs, shadows, a fade and a rotated image.
/// </summary>
public static class Gallery
{
    private static readonly UiColor Panel = new(0.043f, 0.114f, 0.176f, 0.92f);
    private static readonly UiColor Warn = new(1f, 0.373f, 0.427f, 1f);
    private static readonly UiColor News = new(1f, 0.847f, 0.325f, 1f);

    /// <summary>Builds the kit's gallery as a stretched child of <paramref name="canvasRoot"/> and returns its root.</summary>
    public static Element BuildUi(Element canvasRoot)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var root = UiKit.Stretch(UiKit.Rect("gallery_ui", canvasRoot));
        // Created before its siblings because later siblings draw over earlier ones; added last,
        // it would cover the whole gallery.
        UiKit.Stretch(UiKit.Image("background", root, null, Theme.Background).Element);

        var title = UiKit.Text("title", root, "界面组件展示", 64, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 90));
        title.FontStyle = FontStyle.Bold;
        title.Element.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.8f), Distance = new Vector2(4, -4) });

        var rich = UiKit.Text("rich", root, "<color=#35C9FF>蓝色强调</color>、<color=#FFD853>金色新闻</color>和<color=#FF5F6D>危险警告</color>", 40, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Place(rich.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(1000, 60));
        rich.RichText = true;

        // Carries the same kind of colour markup as the label above, but RichText is not switched
        // on here, so the two can be compared.
        var literal = UiKit.Text("literal", root, "<color=#FFD84D>时间解锁：已全部触发</color>", 30, Theme.Dim, TextAnchor.MiddleCenter);
        UiKit.Place(literal.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(1000, 50));

        BuildButtons(root);
        BuildSlider(root);
        BuildList(root);
        BuildFadeAndRotation(root);
        return root;
    }

    private static void BuildButtons(Element root)
    {
        // The left-edge pivot makes the x offset the label's left side: it starts at 80, 30 units
        // past the reset button, which is centred on -60 and 220 wide, so ends at 50.
        var count = UiKit.Text("click_count", root, "点击次数：0", 36, Theme.Text, TextAnchor.MiddleLeft);
        UiKit.Place(count.Element, new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(80, -320), new Vector2(420, 90));
        // Both handlers capture this one local, so the reset has to zero it as well as the text.
        // With only the text changed, a press after five clicks would show 6 instead of 1.
        var clicks = 0;
        MakeButton(root, "btn_start", "开始", new Vector2(-300, -320), Theme.Accent, () => count.Text = "点击次数：" + (++clicks).ToString(CultureInfo.InvariantCulture));
        MakeButton(root, "btn_reset", "清零", new Vector2(-60, -320), new UiColor(0.055f, 0.13f, 0.188f, 0.95f), () =>
        {
            clicks = 0;
            count.Text = "点击次数：0";
        });
    }

    /// <summary>
    /// The button goes on the image's own element, which is the one that receives the pointer. The
    /// caption is a stretched child, so it follows the button's rectangle.
    /// </summary>
    private static void MakeButton(Element root, string name, string caption, Vector2 position, UiColor color, Action onClick)
    {
        var image = UiKit.Image(name, root, null, color);
        UiKit.Place(image.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, new Vector2(220, 90));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button());
        button.OnClick += onClick;
        var label = UiKit.Text("label", image.Element, caption, 40, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
    }

    private static void BuildSlider(Element root)
    {
        var track = UiKit.Image("slider", root, null, new UiColor(0.055f, 0.13f, 0.188f, 1f));
        UiKit.Place(track.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-100, -470), new Vector2(700, 24));
        track.ReceivesPointer = true;
        var fill = UiKit.Image("fill", track.Element, null, Theme.Accent).Element;
        // With zero size the fill is exactly its anchor span: 0 to 0.6 of the 700-wide track gives
        // 420 units at full track height. The handle's anchor uses the same 0.6, so it is centred
        // on the fill's right end.
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0.6f, 1f);
        fill.Size = Vector2.Zero;
        var handle = UiKit.Image("handle", track.Element, null, Theme.Text);
        UiKit.Place(handle.Element, new Vector2(0.6f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        handle.ReceivesPointer = true;
        var value = UiKit.Text("slider_value", root, "音量 60%", 34, News, TextAnchor.MiddleLeft);
        UiKit.Place(value.Element, new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(280, -445), new Vector2(240, 50));
        var slider = track.Element.AddComponent(new Slider { FillRect = fill, HandleRect = handle.Element });
        // Matches the 0.6 anchors and the 60% caption written above, so all of them must change
        // together. The label's handler is added only afterwards and sees later changes alone.
        slider.SetValueWithoutNotify(0.6f);
        // MathF.Round takes midpoints to the even number, so a value of 0.125 becomes 12.5 and
        // shows as 12%.
        slider.OnValueChanged += v => value.Text = "音量 " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void BuildList(Element root)
    {
        var viewport = UiKit.Image("viewport", root, null, Panel);
        UiKit.Place(viewport.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(960, 560));
        viewport.ReceivesPointer = true;
        viewport.Element.Clips = true;

        // The content spans the viewport's width and hangs from its top edge. As its pivot is also
        // at the top, the height given by the fitted list grows downwards and the first row stays
        // in place while the offset is zero.
        var content = UiKit.Rect("content", viewport.Element);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.Offset = Vector2.Zero;
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout { Spacing = 12, ControlChildHeight = true });
        list.SetPadding(20, 20, 18, 18);
        content.AddComponent(new FitToContentHeight());

        string[] texts =
        {
            "第一条：工厂每一次按压都会产出代币，长按时每零点一二秒产出一次。",
            "市场需求每六十秒检查一次，本周期的产量必须达到当前配额，否则工厂破产，本局结束。",
            "科技需要先在选择中解锁，之后才能用代币购买更多份数。",
            "数据风暴：在限定时间内大幅提高全部产出，适合在检查前使用！",
            "产能税：价格打折，但产量同时下降；请谨慎选择时机。",
            "自动购买会定期免费获得一项已解锁的科技。",
            "Latin words like production and multiplier stay whole when a line wraps.",
            "最终时刻：在每个需求周期的最后几秒获得额外加成。",
            "杠杆达人：产量更高，但下一次的配额也随之提高。",
            "孤注一掷：返还所付价格的百分之五十到百分之一百二十。",
            "幸运轮盘：每次购买都会随机获得一份已解锁科技。",
            "这一行在列表的最下方，只有向上拖动列表才能看到它。",
        };
        for (var i = 0; i < texts.Length; i++)
        {
            var row = UiKit.Rect("row_" + i.ToString(CultureInfo.InvariantCulture), content);
            var label = UiKit.Text("text", row, texts[i], 40, i % 2 == 0 ? Theme.Text : Theme.Dim, TextAnchor.UpperLeft);
            UiKit.Stretch(label.Element);
            label.HorizontalMode = HorizontalWrapMode.Wrap;
            // Each row is a list of its own with the wrapped label as its single child, so the
            // row's preferred height can follow the text and the outer list can stack rows of
            // different heights. The label's minimum of 40 keeps short texts from making a thinner
            // row.
            row.AddComponent(new VerticalListLayout { ControlChildHeight = true });
            row.GetComponent<VerticalListLayout>()!.SetPadding(0, 0, 0, 0);
            label.Element.AddComponent(new LayoutElement { MinHeight = 40 });
            // Parented to the label, not the row, so that the row's list does not stack it as a
            // second item. Its right edge sits 8 units left of the label and it is 6 wide,
            // covering -14 to -8, which the content's side padding leaves room for inside the
            // clipped viewport.
            var bar = UiKit.Image("bar", label.Element, null, i % 3 == 0 ? Warn : Theme.Accent);
            UiKit.Place(bar.Element, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-8, 0), new Vector2(6, 40));
        }

        viewport.Element.AddComponent(new ScrollView { Content = content, Inertia = true, DecelerationRate = 0.12f, ScrollSensitivity = 28 });
    }

    private static void BuildFadeAndRotation(Element root)
    {
        var faded = UiKit.Image("faded_panel", root, null, Warn);
        UiKit.Place(faded.Element, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-230, 120), new Vector2(440, 220));
        // The group sits on the panel itself, so it fades the panel and its label alike: the
        // opaque panel colour draws at 0.45 opacity.
        faded.Element.AddComponent(new FadeGroup { Alpha = 0.45f });
        var fadedLabel = UiKit.Text("label", faded.Element, "半透明面板", 44, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(fadedLabel.Element);

        var turned = UiKit.Image("rotated", root, null, News);
        UiKit.Place(turned.Element, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(250, 230), new Vector2(200, 120));
        // Turns the drawing about the centre pivot, caption included, while layout and pointer
        // hits keep the upright 200 by 120 rectangle. The centre is at height 230, level with the
        // faded panel's (120 plus half of 220).
        turned.Element.Rotation = 25f;
        var turnedLabel = UiKit.Text("label", turned.Element, "旋转", 44, Theme.Background, TextAnchor.MiddleCenter);
        UiKit.Stretch(turnedLabel.Element);
    }
}
