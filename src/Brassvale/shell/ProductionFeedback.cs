using System.Globalization;
using System.Numerics;
using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// What a gain shows and sounds like: the token sound, one or two floating tokens with the amount, and, for a press,
/// the building's squash; a press is also counted for the records.
/// </summary>
public sealed class ProductionFeedback
{
    public const float JellyDuration = 0.36f;

    // The last two labels of each source: clicks, bursts and the automatic report alternate, each repeating its own
    // amount, and a press that crits now and then alternates between its plain and its critical amount.
    private const int LabelsPerSource = 2;

    private readonly AmountLabelCache[] amountLabels = [new(), new(), new(), new(), new(), new()];
    private readonly int[] olderLabel = new int[3];
    private readonly StringBuilder amountText = new(32);
    private readonly GameManager game;
    private readonly IRandomSource random;
    private readonly TokenFxPool? fx;
    private readonly Image? building;
    private readonly Func<RecordBook?> records;
    private readonly AudioManager? audio;
    private float jellyTime;

    /// <summary>Tokens float on <paramref name="fx"/> and <paramref name="building"/> squashes; presses count in <paramref name="records"/>; <paramref name="audio"/> sounds.</summary>
    public ProductionFeedback(GameManager game, IRandomSource random, TokenFxPool? fx, Image? building, Func<RecordBook?> records, AudioManager? audio)
    {
        this.audio = audio;
        this.game = game;
        this.random = random;
        this.fx = fx;
        this.building = building;
        this.records = records;
    }

    internal float JellyTime => jellyTime;

    public void HandleProduced(TokenSource source, double amount)
    {
        if (source == TokenSource.Click)
            records()?.CountPress();
        audio?.PlayToken();
        int effects;
        float sizeScale;
        switch (source)
        {
            case TokenSource.Click:
                effects = random.Range(1, 3);
                sizeScale = 1f;
                jellyTime = JellyDuration;
                break;
            case TokenSource.AutoClick:
                effects = 1;
                sizeScale = 0.9f;
                break;
            default:
                effects = 1;
                sizeScale = 0.85f;
                break;
        }
        if (fx == null)
            return;

        var label = AmountLabel(source, amount);
        for (var i = 0; i < effects; i++)
        {
            var x = random.Range(-230f, 230f);
            var y = random.Range(-180f, 140f);
            fx.Spawn(new Vector2(x, y), sizeScale, source, i == 0 ? label : default);
        }
    }

    /// <summary>The damped squash after a press: scale (1 + a, 1 − a) with a = sin(34t)·e^(−7t)·0.14.</summary>
    public void TickJelly(float dt)
    {
        if (building == null || jellyTime <= 0f)
            return;
        jellyTime -= dt;
        var element = building.Element;
        if (jellyTime <= 0f)
        {
            jellyTime = 0f;
            element.LocalScale = Vector3.One;
            return;
        }
        var t = 1f - jellyTime / JellyDuration;
        var a = MathF.Sin(34f * t) * MathF.Exp(-7f * t) * 0.14f;
        element.LocalScale = new Vector3(1f + a, 1f - a, 1f);
    }

    // A held press repeats the same amount many times over, and so does a steady rate: a label is built once, not per gain.
    private ReadOnlySpan<char> AmountLabel(TokenSource source, double amount)
    {
        var style = game.AmountStyle;
        var slot = Math.Clamp((int)source, 0, olderLabel.Length - 1);
        AmountLabelCache? cache = null;
        for (var k = 0; k < LabelsPerSource; k++)
        {
            var kept = amountLabels[slot * LabelsPerSource + k];
            if (amount == kept.Amount && kept.Culture == CultureInfo.CurrentCulture && kept.Style == style && kept.Length > 0)
                cache = kept;
        }
        if (cache == null)
        {
            cache = amountLabels[slot * LabelsPerSource + olderLabel[slot]];
            olderLabel[slot] = (olderLabel[slot] + 1) % LabelsPerSource;
            cache.Amount = amount;
            cache.Culture = CultureInfo.CurrentCulture;
            cache.Style = style;
            // Written as the HUD writes the stock it lands in: "+26.0" beside "26.0".
            var text = NumberText.AppendAmount(amountText.Clear().Append('+'), amount, CultureInfo.CurrentCulture, style);
            cache.Keep(text);
        }
        return cache.Text;
    }

    // One amount's label, kept as characters the effect's label copies.
    private sealed class AmountLabelCache
    {
        private char[] chars = new char[16];

        public double Amount = double.NaN;
        public CultureInfo? Culture;
        public AmountStyle Style;
        public int Length;

        public ReadOnlySpan<char> Text => chars.AsSpan(0, Length);

        public void Keep(StringBuilder text)
        {
            if (chars.Length < text.Length)
                chars = new char[text.Length];
            text.CopyTo(0, chars, text.Length);
            Length = text.Length;
        }
    }
}
