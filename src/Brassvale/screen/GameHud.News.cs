using System.Numerics;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The one-line news ticker under the demand bar: the latest item scrolls right to left, endlessly, until replaced.
public sealed partial class GameHud
{
    public const float NewsSpeed = 110f;

    // The viewport's width at the reference layout (980 minus the badge side and the right margin).
    private const float ReferenceNewsWidth = 846f;

    private static readonly UiColor NewsBackground = new(0.086f, 0.035f, 0.102f, 0.96f);
    private static readonly UiColor NewsLine = new(1f, 0.78f, 0.28f, 0.85f);
    private static readonly UiColor BadgeColor = new(1f, 0.72f, 0.2f, 1f);
    private static readonly UiColor BadgeText = new(0.09f, 0.06f, 0.12f, 1f);

    internal bool NewsActive => newsActive;

    public Label? NewsText => newsText;

    /// <summary>The running effects' lines under the top bar.</summary>
    public Label BuffList => buffListText;

    public void BuildNewsBar(Element strip)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bar = UiKit.Place(UiKit.Rect("news_bar", strip), topCentre, topCentre, new Vector2(0f, -490f), new Vector2(980f, 56f));
        UiKit.Stretch(UiKit.Image("bg", bar, null, NewsBackground).Element);

        var line = UiKit.Image("line", bar, null, NewsLine);
        line.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        line.Element.Pivot = topCentre;
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, 3f);

        var leftMiddle = new Vector2(0f, 0.5f);
        var badge = UiKit.Image("badge", bar, null, BadgeColor);
        UiKit.Place(badge.Element, leftMiddle, leftMiddle, new Vector2(10f, 0f), new Vector2(94f, 38f));
        var badgeLabel = UiKit.Text("label", badge.Element, TextKeys.NewsBadge.Text, 26, BadgeText, TextAnchor.MiddleCenter);
        UiKit.Stretch(badgeLabel.Element);
        badgeLabel.FontStyle = FontStyle.Bold;

        newsViewport = UiKit.Rect("news_viewport", bar);
        newsViewport.SetAnchors(Vector2.Zero, Vector2.One);
        newsViewport.Pivot = new Vector2(0.5f, 0.5f);
        newsViewport.SetInsets(120f, 7f, -14f, -7f);
        newsViewport.Clips = true;

        newsText = UiKit.Text("news_text", newsViewport, string.Empty, 30, ColorNews, TextAnchor.MiddleLeft);
        newsContent = newsText.Element;
        UiKit.Place(newsContent, leftMiddle, leftMiddle, Vector2.Zero, new Vector2(NewsWidth(), 40f));
        newsText.FontStyle = FontStyle.Bold;
        newsText.HorizontalMode = HorizontalWrapMode.Overflow;
        newsContent.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.85f), Distance = new Vector2(2f, -2f) });
    }

    /// <summary>The viewport's width, or its reference width while the layout is not known yet.</summary>
    public float NewsWidth()
    {
        if (newsViewport != null)
        {
            var w = newsViewport.Rect.Width;
            if (w > 1f)
                return w;
        }
        return ReferenceNewsWidth;
    }

    /// <summary>Shows a news item from the right edge at once; the empty text stops the ticker.</summary>
    public void SetNews(string? text)
    {
        if (newsText == null || newsContent == null)
            return;
        if (string.IsNullOrEmpty(text))
        {
            newsText.Text = string.Empty;
            newsActive = false;
            return;
        }
        newsText.Text = text;
        newsActive = true;
        var w = NewsWidth();
        newsTextWidth = newsText.PreferredWidth;
        newsContent.Size = new Vector2(MathF.Max(w, newsTextWidth + 20f), 40f);
        newsContent.Offset = new Vector2(w, 0f);
    }

    public void TickNews(float dt)
    {
        if (!newsActive || newsContent == null)
            return;
        var x = newsContent.Offset.X - NewsSpeed * dt;
        // Once the text's right end has left on the left, it comes round again from the right edge.
        if (newsTextWidth + x < 0f)
            x = NewsWidth();
        newsContent.Offset = new Vector2(x, newsContent.Offset.Y);
    }
}
