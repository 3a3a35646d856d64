using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The one settings screen, in two faces over a shared dimmed overlay: a small "设置" panel over the main menu
/// (a press outside it closes it) and the painted pause screen of a run with resume, menu and quit. Both move the
/// audio manager's two volumes, which store themselves on every slider movement; opening never writes them. Both
/// also switch the pause on focus loss, choose how amounts are written and how large the run's texts are; the pause
/// screen lists the keys.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string BackgroundSprite = "GameArt/settings_bg";

    /// <summary>The menu face's panel: tall enough for the two volume rows and the three switches under them.</summary>
    public const float MenuPanelHeight = 860f;

    public static readonly UiColor ColorPanel = Theme.Panel.WithAlpha(0.98f);
    public static readonly UiColor ColorAccent = Theme.Accent;
    public static readonly UiColor ColorText = Theme.Text;
    public static readonly UiColor ColorDim = Theme.Dim;
    public static readonly UiColor ColorTrack = Theme.Track;

    private static readonly UiColor OverlayColor = new(0f, 0f, 0f, 0.6f);
    private static readonly UiColor Invisible = new(1f, 1f, 1f, 0f);
    private static readonly UiColor ChosenText = Theme.Background;

    // The two option rows: how far apart their controls are and how big.
    private const float OptionHeight = 52f;
    private const float ToggleWidth = 84f;
    private const float SegmentWidth = 112f;
    private const float OptionGap = 10f;

    // "0%" … "100%", made once so dragging a slider builds no strings.
    private static readonly string[] PercentTexts = MakePercentTexts();

    private AudioManager? sound;
    private Action? onClose;
    private Action? onBackToMenu;
    private Action? onQuit;
    private Element? rootObject;
    private Element? gameContent;
    private Element? menuContent;
    private Slider? gameMusicSlider;
    private Slider? gameSfxSlider;
    private Slider? menuMusicSlider;
    private Slider? menuSfxSlider;
    private Label? gameMusicValue;
    private Label? gameSfxValue;
    private Label? menuMusicValue;
    private Label? menuSfxValue;
    private Action<bool>? holdRun;
    private Overlay? overlayEntry;
    private PlayerOptions? options;
    // Both faces' copies of each control: (background, label) of the toggle, and of each number style with its style.
    private readonly List<(Image Bg, Label Label)> focusToggles = [];
    private readonly List<(AmountStyle Style, Image Bg, Label Label)> numberSegments = [];
    private readonly List<(int Percent, Image Bg, Label Label)> textSizeSegments = [];
    private bool focusPauseFallback = true;
    private AmountStyle numberFallback;
    private int textSizeFallback = PlayerOptions.TextSizes[0];

    public bool IsVisible => rootObject != null && rootObject.Active;

    /// <summary>
    /// The popup as the overlay stack sees it: closed by Esc and holding the run while it shows. Like the stats panel's,
    /// its hold is what keeps production presses from the run.
    /// </summary>
    public Overlay Overlay => overlayEntry ??= new Overlay("settings", OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun,
        close: Close, hold: held => holdRun?.Invoke(held));

    public Element? Root => rootObject;

    internal Element? GameContent => gameContent;

    internal Element? MenuContent => menuContent;

    internal Slider? GameMusicSlider => gameMusicSlider;

    internal Slider? GameSfxSlider => gameSfxSlider;

    internal Slider? MenuMusicSlider => menuMusicSlider;

    internal Slider? MenuSfxSlider => menuSfxSlider;

    internal Label? GameMusicValue => gameMusicValue;

    internal Label? GameSfxValue => gameSfxValue;

    internal Label? MenuMusicValue => menuMusicValue;

    internal Label? MenuSfxValue => menuSfxValue;

    /// <summary>Whether the pause on focus loss is on, as the rows show it.</summary>
    public bool PauseOnFocusLoss => options?.PauseOnFocusLoss ?? focusPauseFallback;

    /// <summary>The way of writing amounts the rows show as chosen.</summary>
    public AmountStyle NumberFormat => options?.NumberFormat ?? numberFallback;

    /// <summary>The text size, in per cent, the rows show as chosen.</summary>
    public int TextSize => options?.TextSize ?? textSizeFallback;

    /// <summary>
    /// Builds the popup hidden under <paramref name="canvas"/>. <paramref name="close"/> runs on every close;
    /// <paramref name="backToMenu"/> and <paramref name="quit"/> are the pause screen's two other buttons;
    /// <paramref name="hold"/> takes (true) and releases the popup's hold on the run as it shows and closes;
    /// <paramref name="playerOptions"/> keeps the two switches (without it they only change what the rows show).
    /// </summary>
    public void Build(Element canvas, AudioManager? audioManager, Action? close, Action? backToMenu, Action? quit, Action<bool>? hold = null, PlayerOptions? playerOptions = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        sound = audioManager;
        onClose = close;
        onBackToMenu = backToMenu;
        onQuit = quit;
        holdRun = hold;
        options = playerOptions;

        rootObject = UiKit.Stretch(UiKit.Rect("settings_popup", canvas));

        var overlay = UiKit.Image("overlay", rootObject, null, OverlayColor);
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;
        var overlayButton = overlay.Element.AddComponent(new Button { TargetGraphic = overlay, Transition = Transition.None });
        overlayButton.OnClick += Close;

        BuildGameVariant(rootObject);
        BuildMenuVariant(rootObject);

        rootObject.Active = false;
    }

    /// <summary>The popup on <paramref name="parent"/>, shown at once in <paramref name="mode"/>, to look at alone.</summary>
    public static SettingsPopup BuildDemo(Element parent, SettingsMode mode, AudioManager? audioManager = null, PlayerOptions? playerOptions = null)
    {
        var popup = parent.AddComponent(new SettingsPopup());
        popup.Build(parent, audioManager, null, null, null, null, playerOptions);
        popup.Show(mode);
        return popup;
    }

    /// <summary>Shows the chosen face with the current volumes, in front of everything on the canvas.</summary>
    public void Show(SettingsMode mode)
    {
        if (rootObject == null)
            return;
        if (gameContent != null)
            gameContent.Active = mode == SettingsMode.Game;
        if (menuContent != null)
            menuContent.Active = mode != SettingsMode.Game;
        SyncVolumeUI();
        SyncOptions();
        Overlay.Open();
        rootObject.Active = true;
        rootObject.SetAsLastSibling();
    }

    /// <summary>Hides the popup and tells the shell; every way of closing comes through here.</summary>
    public void Close()
    {
        if (rootObject == null)
            return;
        rootObject.Active = false;
        Overlay.Shut();
        onClose?.Invoke();
    }

    /// <summary>"12%" for 0.125: the value × 100 in single precision, halves to the even neighbour.</summary>
    public static string PercentText(float value)
    {
        var product = value * 100f;
        var rounded = (int)MathF.Round(product, MidpointRounding.ToEven);
        return (uint)rounded < (uint)PercentTexts.Length
            ? PercentTexts[rounded]
            : rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void BuildGameVariant(Element root)
    {
        gameContent = UiKit.Stretch(UiKit.Rect("settings_game", root));

        // The painted pause screen takes every press, so only its resume button closes it.
        var bg = UiKit.Image("bg", gameContent, gameContent.Resources.LoadSprite(BackgroundSprite), UiColor.White);
        UiKit.Stretch(bg.Element);
        bg.ReceivesPointer = true;

        (gameMusicSlider, gameMusicValue) = BuildRow(gameContent, -470f, TextKeys.SettingsMusic, ChangeMusic, followArt: true);
        (gameSfxSlider, gameSfxValue) = BuildRow(gameContent, -650f, TextKeys.SettingsSfx, ChangeSfx, followArt: true);

        // Both switches share one line between the sound frames and the painted "游戏" heading.
        var line = UiKit.Place(UiKit.Rect("options", gameContent), MainMenu.OnArt(-832f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, OptionHeight));
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        BuildFocusRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsFocusPause.BuiltIn, line), left, left, Vector2.Zero, new Vector2(290f, OptionHeight)), 28);
        BuildNumberRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsNumberFormat.BuiltIn, line), right, right, Vector2.Zero, new Vector2(480f, OptionHeight)), 28);

        // The text size sits in the gap between the painted resume and menu buttons.
        BuildTextSizeRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsTextSize.BuiltIn, gameContent), MainMenu.OnArt(-1134f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, OptionHeight)), 28);

        Hotspot(gameContent, "btn_resume", -1030f, 600f, 112f, Close);
        Hotspot(gameContent, "btn_menu", -1238f, 600f, 112f, BackToMenu);
        Hotspot(gameContent, "btn_quit", -1450f, 600f, 112f, Quit);

        // The keys, between the quit button and the painted note under it.
        var keys = UiKit.Text("keys", gameContent, TextKeys.SettingsKeys.Text, 26, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(keys.Element, MainMenu.OnArt(-1540f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 60f));
        keys.ShrinkToFit = true;
    }

    private void BuildMenuVariant(Element root)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        menuContent = UiKit.Stretch(UiKit.Rect("settings_menu", root));

        // Presses on the panel stay on it; only the dimmed area around it closes the popup.
        var panelImage = UiKit.Image("panel", menuContent, null, ColorPanel);
        UiKit.Place(panelImage.Element, centre, centre, Vector2.Zero, new Vector2(880f, MenuPanelHeight));
        panelImage.ReceivesPointer = true;
        var panel = panelImage.Element;

        var line = UiKit.Image("line", panel, null, ColorAccent).Element;
        line.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        line.Pivot = top;
        line.Offset = Vector2.Zero;
        line.Size = new Vector2(0f, 5f);

        var title = UiKit.Text("title", panel, TextKeys.SettingsTitle.Text, 54, ColorText, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, top, top, new Vector2(0f, -70f), new Vector2(700f, 70f));

        (menuMusicSlider, menuMusicValue) = BuildRow(panel, -210f, TextKeys.SettingsMusic, ChangeMusic);
        (menuSfxSlider, menuSfxValue) = BuildRow(panel, -350f, TextKeys.SettingsSfx, ChangeSfx);
        BuildFocusRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsFocusPause.BuiltIn, panel), top, top, new Vector2(0f, -490f), new Vector2(700f, OptionHeight)), 30);
        BuildNumberRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsNumberFormat.BuiltIn, panel), top, top, new Vector2(0f, -572f), new Vector2(700f, OptionHeight)), 30);
        BuildTextSizeRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsTextSize.BuiltIn, panel), top, top, new Vector2(0f, -654f), new Vector2(700f, OptionHeight)), 30);

        var hint = UiKit.Text("hint", panel, TextKeys.SettingsHint.Text, 28, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(hint.Element, bottom, bottom, new Vector2(0f, 40f), new Vector2(700f, 36f));
    }

    private static (Slider Slider, Label Value) BuildRow(Element parent, float y, TextKey label, Action<float> onChange, bool followArt = false)
    {
        var top = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        var topRight = Vector2.One;
        var centre = new Vector2(0.5f, 0.5f);
        var leftMiddle = new Vector2(0f, 0.5f);

        // Rows over the painted frames follow the stretched picture; rows in the drawn panel keep their offsets.
        // A row is named after its built-in label, whatever texts.csv makes it read.
        var row = followArt
            ? UiKit.Place(UiKit.Rect("row_" + label.BuiltIn, parent), MainMenu.OnArt(y), top, Vector2.Zero, new Vector2(700f, 110f))
            : UiKit.Place(UiKit.Rect("row_" + label.BuiltIn, parent), top, top, new Vector2(0f, y), new Vector2(700f, 110f));

        var name = UiKit.Text("label", row, label.Text, 30, ColorText, TextAnchor.MiddleLeft);
        UiKit.Place(name.Element, topLeft, topLeft, Vector2.Zero, new Vector2(380f, 40f));

        var value = UiKit.Text("value", row, "100%", 28, ColorAccent, TextAnchor.MiddleRight);
        UiKit.Place(value.Element, topRight, topRight, Vector2.Zero, new Vector2(220f, 40f));

        var track = UiKit.Place(UiKit.Rect("track", row), top, centre, new Vector2(0f, -76f), new Vector2(700f, 14f));
        var trackBg = UiKit.Image("track_bg", track, null, ColorTrack);
        UiKit.Stretch(trackBg.Element);
        trackBg.ReceivesPointer = true;

        var fillArea = UiKit.Stretch(UiKit.Rect("fill_area", track));
        var fill = UiKit.Image("fill", fillArea, null, ColorAccent);
        fill.Element.SetAnchors(Vector2.Zero, Vector2.One);
        fill.Element.Pivot = leftMiddle;
        fill.Element.SetInsets(0f, 0f, 0f, 0f);
        fill.ReceivesPointer = false;

        var handleArea = UiKit.Stretch(UiKit.Rect("handle_area", track));
        var handle = UiKit.Image("handle", handleArea, null, ColorText);
        UiKit.Place(handle.Element, leftMiddle, centre, Vector2.Zero, new Vector2(36f, 36f));
        handle.ReceivesPointer = true;

        var slider = row.AddComponent(new Slider
        {
            FillRect = fill.Element,
            HandleRect = handle.Element,
            TargetGraphic = handle,
            Direction = SliderDirection.LeftToRight,
            MinValue = 0f,
            MaxValue = 1f,
        });
        slider.Value = 1f;
        slider.OnValueChanged += v =>
        {
            value.Text = PercentText(v);
            onChange(v);
        };
        return (slider, value);
    }

    // A switch row: its label on the left, the on/off button at the right end.
    private void BuildFocusRow(Element row, int fontSize)
    {
        OptionLabel(row, TextKeys.SettingsFocusPause, fontSize, ToggleWidth);
        focusToggles.Add(OptionButton(row, "toggle", 0f, ToggleWidth, TextKeys.SettingsOn.Text, ToggleFocusPause));
    }

    // A choice row: its label on the left, one button per way of writing amounts at the right end, K/M/B first.
    private void BuildNumberRow(Element row, int fontSize)
    {
        OptionLabel(row, TextKeys.SettingsNumberFormat, fontSize, 3f * SegmentWidth + 2f * OptionGap);
        NumberSegment(row, "option_thousands", 2, TextKeys.SettingsNumberThousands, AmountStyle.Thousands);
        NumberSegment(row, "option_ten_thousands", 1, TextKeys.SettingsNumberTenThousands, AmountStyle.TenThousands);
        NumberSegment(row, "option_scientific", 0, TextKeys.SettingsNumberScientific, AmountStyle.Scientific);
    }

    // "界面大小": its label on the left, one button per size at the right end, the smallest first.
    private void BuildTextSizeRow(Element row, int fontSize)
    {
        var sizes = PlayerOptions.TextSizes;
        OptionLabel(row, TextKeys.SettingsTextSize, fontSize, sizes.Count * SegmentWidth + (sizes.Count - 1) * OptionGap);
        for (var i = 0; i < sizes.Count; i++)
        {
            var percent = sizes[i];
            var name = "option_text_" + percent.ToString(CultureInfo.InvariantCulture);
            var (bg, label) = OptionButton(row, name, -(sizes.Count - 1 - i) * (SegmentWidth + OptionGap), SegmentWidth, PercentText(percent / 100f), () => ChooseTextSize(percent));
            textSizeSegments.Add((percent, bg, label));
        }
    }

    private void ChooseTextSize(int percent)
    {
        if (options != null)
            options.TextSize = percent;
        else
            textSizeFallback = percent;
        SyncOptions();
    }

    // The segment <paramref name="fromRight"/> places from the row's right end.
    private void NumberSegment(Element row, string name, int fromRight, TextKey text, AmountStyle style)
    {
        var (bg, label) = OptionButton(row, name, -fromRight * (SegmentWidth + OptionGap), SegmentWidth, text.Text, () => ChooseNumberFormat(style));
        numberSegments.Add((style, bg, label));
    }

    private static void OptionLabel(Element row, TextKey text, int fontSize, float controlsWidth)
    {
        var leftMiddle = new Vector2(0f, 0.5f);
        var label = UiKit.Text("label", row, text.Text, fontSize, ColorText, TextAnchor.MiddleLeft);
        UiKit.Place(label.Element, leftMiddle, leftMiddle, Vector2.Zero, new Vector2(row.Size.X - controlsWidth - OptionGap, OptionHeight));
        label.ShrinkToFit = true;
    }

    // A plain button whose right edge sits <paramref name="x"/> from the row's right end.
    private static (Image Bg, Label Label) OptionButton(Element row, string name, float x, float width, string text, Action onClick)
    {
        var rightMiddle = new Vector2(1f, 0.5f);
        var bg = UiKit.Image(name, row, null, ColorTrack);
        UiKit.Place(bg.Element, rightMiddle, rightMiddle, new Vector2(x, 0f), new Vector2(width, OptionHeight));
        bg.ReceivesPointer = true;
        var button = bg.Element.AddComponent(new Button { TargetGraphic = bg });
        button.OnClick += onClick;
        var label = UiKit.Text("label", bg.Element, text, 26, ColorText, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        label.ShrinkToFit = true;
        return (bg, label);
    }

    private void ToggleFocusPause()
    {
        var next = !PauseOnFocusLoss;
        if (options != null)
            options.PauseOnFocusLoss = next;
        else
            focusPauseFallback = next;
        SyncOptions();
    }

    private void ChooseNumberFormat(AmountStyle style)
    {
        if (options != null)
            options.NumberFormat = style;
        else
            numberFallback = style;
        SyncOptions();
    }

    // The chosen state in the accent colour, the other in the track's.
    private void SyncOptions()
    {
        var on = PauseOnFocusLoss;
        foreach (var (bg, label) in focusToggles)
        {
            bg.Color = on ? ColorAccent : ColorTrack;
            label.Text = on ? TextKeys.SettingsOn.Text : TextKeys.SettingsOff.Text;
            label.Color = on ? ChosenText : ColorText;
        }
        var chosen = NumberFormat;
        foreach (var (style, bg, label) in numberSegments)
        {
            bg.Color = style == chosen ? ColorAccent : ColorTrack;
            label.Color = style == chosen ? ChosenText : ColorText;
        }
        var size = TextSize;
        foreach (var (percent, bg, label) in textSizeSegments)
        {
            bg.Color = percent == size ? ColorAccent : ColorTrack;
            label.Color = percent == size ? ChosenText : ColorText;
        }
    }

    private void SyncVolumeUI()
    {
        var music = sound?.MusicVolume ?? 1f;
        var effects = sound?.SfxVolume ?? 1f;
        ApplySilently(gameMusicSlider, gameMusicValue, music);
        ApplySilently(menuMusicSlider, menuMusicValue, music);
        ApplySilently(gameSfxSlider, gameSfxValue, effects);
        ApplySilently(menuSfxSlider, menuSfxValue, effects);
    }

    private static void ApplySilently(Slider? slider, Label? label, float value)
    {
        if (slider == null)
            return;
        slider.SetValueWithoutNotify(value);
        if (label != null)
            label.Text = PercentText(value);
    }

    private void ChangeMusic(float v) => sound?.SetMusicVolume(v);

    private void ChangeSfx(float v) => sound?.SetSfxVolume(v);

    private void BackToMenu() => onBackToMenu?.Invoke();

    private void Quit() => onQuit?.Invoke();

    // The painted pause screen stretches over the canvas; its hotspots follow the picture (see MainMenu.OnArt).
    private static void Hotspot(Element parent, string name, float y, float width, float height, Action? handler)
    {
        var image = UiKit.Image(name, parent, null, Invisible);
        UiKit.Place(image.Element, MainMenu.OnArt(y), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button { TargetGraphic = image, Transition = Transition.None });
        if (handler != null)
            button.OnClick += handler;
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
