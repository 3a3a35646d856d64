using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The little token pictures that pop up, rise and fade on every gain. A fixed pool built once by <see cref="Init"/>
/// and reused in circular order; spawns beyond the pool are dropped, so no element is made during play.
/// </summary>
public sealed class TokenFxPool : Component
{
    public const float BaseSize = 84f;

    private static readonly UiColor ClickAmountColor = new(1f, 0.847f, 0.325f);
    private static readonly UiColor AutoClickAmountColor = new(0.82f, 0.62f, 1f);
    private static readonly UiColor AutoAmountColor = new(0.6f, 0.9f, 1f);

    private readonly List<Item> items = new();
    private readonly IRandomSource random;
    private Sprite? autoSprite;
    private Sprite? clickSprite;
    private Sprite? autoClickSprite;
    private int poolSize;
    private int cursor;

    public TokenFxPool(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        this.random = random;
    }

    /// <summary>One pooled effect: its elements, and the flight drawn for it at the last spawn.</summary>
    public sealed record Item
    {
        public readonly Element root;
        public readonly FadeGroup group;
        public readonly Image icon;
        public readonly Label amount;
        public Vector2 start;
        public float elapsed;
        public float duration;
        public float rise;
        public float drift;
        public float baseSize;
        public bool playing;

        public Item(Element root, FadeGroup group, Image icon, Label amount)
        {
            this.root = root;
            this.group = group;
            this.icon = icon;
            this.amount = amount;
        }
    }

    public IReadOnlyList<Item> Items => items;

    internal int PoolSize => poolSize;

    /// <summary>Where the search for a free effect starts.</summary>
    internal int Cursor => cursor;

    public void Init(Sprite? autoIcon, Sprite? clickIcon, Sprite? autoClickIcon, int size)
    {
        autoSprite = autoIcon;
        clickSprite = clickIcon;
        autoClickSprite = autoClickIcon;
        poolSize = size;
        for (var i = 0; i < size; i++)
            items.Add(CreateItem(i));
    }

    private Item CreateItem(int index)
    {
        var root = UiKit.Place(UiKit.Rect("token_fx_" + index, Element), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BaseSize, BaseSize));
        var group = root.AddComponent(new FadeGroup { BlocksPointer = false, Interactable = false, Alpha = 0f });

        var icon = UiKit.Image("icon", root, autoSprite, UiColor.White);
        UiKit.Stretch(icon.Element);
        icon.ReceivesPointer = false;

        var amount = UiKit.Text("amount", root, string.Empty, 30, UiColor.White, TextAnchor.MiddleLeft);
        UiKit.Place(amount.Element, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(220f, 40f));
        amount.FontStyle = FontStyle.Bold;
        amount.HorizontalMode = HorizontalWrapMode.Overflow;
        amount.ShrinkToFit = true;
        // "+" and an amount of up to 999.999 or 1000.00Qa: the first label of a pooled effect costs nothing then.
        amount.ReserveChars(16);
        amount.Element.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.75f), Distance = new Vector2(2f, -2f) });
        amount.Element.Active = false;

        root.Active = false;
        return new Item(root, group, icon, amount);
    }

    public void Spawn(Vector2 position, float sizeScale, TokenSource source, ReadOnlySpan<char> amountLabel)
    {
        var n = items.Count;
        Item? item = null;
        for (var k = 0; k < n; k++)
        {
            var candidate = items[(cursor + k) % n];
            if (candidate.playing)
                continue;
            item = candidate;
            cursor = (cursor + k + 1) % n;
            break;
        }
        if (item == null)
            return;

        Sprite? sprite;
        UiColor amountColor;
        switch (source)
        {
            case TokenSource.Click:
                sprite = clickSprite;
                amountColor = ClickAmountColor;
                break;
            case TokenSource.AutoClick:
                sprite = autoClickSprite;
                amountColor = AutoClickAmountColor;
                break;
            default:
                sprite = autoSprite;
                amountColor = AutoAmountColor;
                break;
        }
        item.icon.Sprite = sprite ?? Element.Resources.White;

        // The draw order is part of the look: a seeded run replays the same effects.
        item.duration = random.Range(1f, 1.35f);
        var jitterX = random.Range(-26f, 26f);
        var jitterY = random.Range(-16f, 16f);
        item.start = position + new Vector2(jitterX, jitterY);
        item.rise = random.Range(220f, 300f);
        item.drift = random.Range(-40f, 40f);
        item.baseSize = Math.Clamp(sizeScale, 0.7f, 1.3f) * BaseSize * random.Range(0.9f, 1.15f);

        item.playing = true;
        item.elapsed = 0f;

        var hasLabel = !amountLabel.IsEmpty;
        item.amount.Element.Active = hasLabel;
        if (hasLabel)
        {
            item.amount.SetText(amountLabel);
            item.amount.Color = amountColor;
        }

        item.root.Active = true;
        item.root.Offset = item.start;
        item.root.Size = new Vector2(item.baseSize, item.baseSize);
        item.root.LocalScale = new Vector3(0.7f);
        item.group.Alpha = 0f;
    }

    public void Clear()
    {
        for (var i = 0; i < items.Count; i++)
        {
            items[i].playing = false;
            items[i].root.Active = false;
        }
    }

    public override void OnFrame() => Advance(DeltaTime);

    /// <summary>Moves every effect in flight on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.playing)
                continue;
            item.elapsed += dt;
            var t = item.elapsed / item.duration;
            if (t >= 1f)
            {
                item.playing = false;
                item.root.Active = false;
                continue;
            }
            item.root.Offset = item.start + new Vector2(item.drift, item.rise) * EaseOut(t);
            item.group.Alpha = AlphaAt(t);
            item.root.LocalScale = new Vector3(ScaleAt(t));
        }
    }

    /// <summary>Quadratic ease-out: fast at first, coming to rest at 1.</summary>
    public static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Fades in over the first quarter, then out linearly to nothing at the end.</summary>
    public static float AlphaAt(float t) => t < 0.25f ? 4f * t : Math.Clamp((1f - t) / 0.75f, 0f, 1f);

    /// <summary>Grows from 0.7 to 1.15 during the first quarter, then holds.</summary>
    public static float ScaleAt(float t) => MathF.Min(4f * t, 1f) * 0.45f + 0.7f;

    /// <summary>
    /// A pool on a stretched "fx_root" under <paramref name="parent"/> with a trail of effects of every source in
    /// flight at different ages, for looking at it alone.
    /// </summary>
    public static TokenFxPool BuildDemo(Element parent, IRandomSource random)
    {
        var fxRoot = UiKit.Stretch(UiKit.Rect("fx_root", parent));
        var pool = fxRoot.AddComponent(new TokenFxPool(random));
        var resources = parent.Resources;
        pool.Init(resources.LoadSprite("GameArt/token_blue"), resources.LoadSprite("GameArt/token_yellow"), resources.LoadSprite("GameArt/token_purple"), 22);
        for (var i = 0; i < 16; i++)
        {
            var source = (i % 3) switch { 0 => TokenSource.Click, 1 => TokenSource.AutoClick, _ => TokenSource.Auto };
            var position = new Vector2(random.Range(-230f, 230f), random.Range(-180f, 140f));
            var label = i % 2 == 0 ? "+" + GameHud.FormatNumber(1250 + 310 * i) : null;
            pool.Spawn(position, source == TokenSource.Click ? 1f : source == TokenSource.AutoClick ? 0.9f : 0.85f, source, label);
            pool.Advance(0.06f);
        }
        return pool;
    }
}
