using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;

namespace Brassvale.Shell;

/// <summary>
/// The player's desktop habits kept in the settings store: pausing when the window loses focus, how amounts are
/// written, the drawer's row order, how large the run's texts are, and whether the opening story has been seen to
/// its end once. Every change is stored at once. A stored
/// value the game does not know reads as the default.
/// </summary>
public sealed class PlayerOptions
{
    public const string PauseOnFocusLossKey = "qv_pause_on_focus_loss";
    public const string NumberFormatKey = "qv_number_format";
    public const string StorySeenKey = "qv_story_seen";
    public const string DrawerSortKey = "qv_drawer_sort";
    public const string TextSizeKey = "qv_text_size";

    /// <summary>The sizes "界面大小" offers, in per cent of the texts' own: the first is the default.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 115, 130];

    private readonly ISettingsStore settings;

    public PlayerOptions(ISettingsStore settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>Raised after the way amounts are written changed, with the new one.</summary>
    public event Action<AmountStyle>? NumberFormatChanged;

    /// <summary>On unless the player switched it off (0).</summary>
    public bool PauseOnFocusLoss
    {
        get => settings.GetInt(PauseOnFocusLossKey, 1) != 0;
        set => Store(PauseOnFocusLossKey, value ? 1 : 0);
    }

    /// <summary>0 is K/M/B…, 1 is 万/亿…, 2 is 科学计数; anything else reads as K/M/B….</summary>
    public AmountStyle NumberFormat
    {
        get => settings.GetInt(NumberFormatKey, 0) switch
        {
            (int)AmountStyle.TenThousands => AmountStyle.TenThousands,
            (int)AmountStyle.Scientific => AmountStyle.Scientific,
            _ => AmountStyle.Thousands,
        };
        set
        {
            if (value == NumberFormat && settings.HasKey(NumberFormatKey))
                return;
            Store(NumberFormatKey, value is AmountStyle.TenThousands or AmountStyle.Scientific ? (int)value : 0);
            NumberFormatChanged?.Invoke(NumberFormat);
        }
    }

    /// <summary>Raised after the text size changed, with the new one in per cent.</summary>
    public event Action<int>? TextSizeChanged;

    /// <summary>How large the run's texts are drawn, in per cent: one of <see cref="TextSizes"/>; anything else reads as 100.</summary>
    public int TextSize
    {
        get
        {
            var stored = settings.GetInt(TextSizeKey, TextSizes[0]);
            return TextSizes.Contains(stored) ? stored : TextSizes[0];
        }
        set
        {
            if (!TextSizes.Contains(value))
                value = TextSizes[0];
            if (value == TextSize && settings.HasKey(TextSizeKey))
                return;
            Store(TextSizeKey, value);
            TextSizeChanged?.Invoke(value);
        }
    }

    /// <summary>The opening story was played to its end in some earlier run: it may be skipped now.</summary>
    public bool StorySeen
    {
        get => settings.GetInt(StorySeenKey, 0) == 1;
        set
        {
            if (value == StorySeen)
                return;
            Store(StorySeenKey, value ? 1 : 0);
        }
    }

    /// <summary>The drawer's row order; a value the game does not know reads as the unlock order.</summary>
    public DrawerSort DrawerSort
    {
        get => settings.GetInt(DrawerSortKey, 0) switch
        {
            1 => DrawerSort.Price,
            2 => DrawerSort.AffordableFirst,
            _ => DrawerSort.UnlockOrder,
        };
        set
        {
            if (value == DrawerSort)
                return;
            Store(DrawerSortKey, (int)value);
        }
    }

    private void Store(string key, int value)
    {
        settings.SetInt(key, value);
        settings.Save();
    }
}
