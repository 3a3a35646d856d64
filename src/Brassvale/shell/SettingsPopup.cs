using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The one settings screen, in two faces of one painted panel over a shared dimmed overlay: over the main menu with
/// one button back (a press beside the panel closes it too), and as the pause screen of a run with resume, menu and quit. Both move the
/// audio manager's two volumes, which store themselves on every slider movement; opening never writes them. Both
/// also switch the pause on focus loss, choose how amounts are written and how large the run's texts are; the pause
/// screen lists the keys.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string BackgroundSprite = "GameArt/settings_bg";
    public const string ButtonPrimary = "GameArt/button_primary";
    public const string ButtonSecondary = "GameArt/button_secondary";
    public const string ButtonDanger = "GameArt/button_danger";

    /// <summary>The panel painted on the settings picture, in canvas units from the bottom-left of a 1080 × 1920 screen.</summary>
    public static readonly UiRect PaintedPanelRect = new(80f, ReferenceCanvas.Height - 1650f, 920f, 1460f);

    public static readonly UiColor ColorPanel = Theme.Panel.WithAlpha(0.98f);
    public static readonly UiColor ColorAccent = Theme.Accent;
    public static readonly UiColor ColorText = Theme.Text;
    public static readonly UiColor ColorDim = Theme.Dim;
    public static readonly UiColor ColorTrack = Theme.Track;

    private static readonly UiColor OverlayColor = new(0f, 0f, 0f, 0.6f);
    private static readonly UiColor Invisible = new(1f, 1f, 1f, 0f);
    private static readonly UiColor ChosenText = Theme.Background;
    private static readonly UiColor DangerText = UiColor.FromHex("#FFD5D9");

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
    private readonly List<(Image Bg, Label Label)> musicToggles = [];
    private bool musicFallback = true;
    private readonly List<(AmountStyle Style, Image Bg, Label Label)> numberSegments = [];
    private readonly List<(int Percent, Image Bg, Label Label)> textSizeSegments = [];
    private bool focusPauseFallback = true;
    private AmountStyle numberFallback;
    // Each picture is read once and shared by both faces.
    private readonly Dictionary<string, Sprite?> art = [];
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

    /// <summary>Whether the music plays, as the music row's switch shows it: the audio manager's one state, which M also switches.</summary>
    public bool MusicEnabled => sound?.MusicEnabled ?? musicFallback;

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
        if (sound != null)
            sound.MusicEnabledChanged += _ => SyncOptions();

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
        if (art.TryGetValue(BackgroundSprite, out var panel))
            rootObject.Resources.LoadNow(panel);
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
        var bg = PaintedPanel(gameContent);
        bg.ReceivesPointer = true;
        (gameMusicSlider, gameMusicValue) = BuildRows(gameContent);

        var paused = UiKit.Text("paused", gameContent, TextKeys.SettingsPaused.Text, 34, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(paused.Element, MainMenu.OnArt(-372f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 48f));
        paused.ShrinkToFit = true;

        PanelButton(gameContent, "btn_resume", -1030f, ButtonPrimary, TextKeys.SettingsResume, Theme.Background, Close);
        PanelButton(gameContent, "btn_menu", -1238f, ButtonSecondary, TextKeys.SettingsBackToMenu, ColorText, BackToMenu);
        PanelButton(gameContent, "btn_quit", -1450f, ButtonDanger, TextKeys.SettingsQuit, DangerText, Quit);
    }

    // The menu's face is the pause screen's panel with one button back: a press beside the panel closes it too.
    private void BuildMenuVariant(Element root)
    {
        menuContent = UiKit.Stretch(UiKit.Rect("settings_menu", root));

        var bg = PaintedPanel(menuContent);
        bg.ReceivesPointer = false;
        var panel = UiKit.Image("panel_area", bg.Element, null, Invisible);
        panel.Element.SetAnchors(
            new Vector2(PaintedPanelRect.X / ReferenceCanvas.Width, PaintedPanelRect.Y / ReferenceCanvas.Height),
            new Vector2(PaintedPanelRect.Right / ReferenceCanvas.Width, PaintedPanelRect.Top / ReferenceCanvas.Height));
        panel.Element.SetInsets(0f, 0f, 0f, 0f);
        panel.ReceivesPointer = true;
        (menuMusicSlider, menuMusicValue) = BuildRows(menuContent);

        PanelButton(menuContent, "btn_back", -1030f, ButtonPrimary, TextKeys.SettingsBack, Theme.Background, Close);
        var hint = UiKit.Text("hint", menuContent, TextKeys.SettingsHint.Text, 28, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(hint.Element, MainMenu.OnArt(-1238f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 36f));
        hint.ShrinkToFit = true;
    }

    private Sprite? Art(Element face, string name)
    {
        if (!art.TryGetValue(name, out var sprite))
            art[name] = sprite = face.Resources.LoadSprite(name);
        return sprite;
    }

    private Image PaintedPanel(Element face)
    {
        var bg = UiKit.Image("bg", face, Art(face, BackgroundSprite), UiColor.White);
        UiKit.Stretch(bg.Element);
        return bg;
    }

    // The rows both faces share, over the painted frames; returns the music row (the effects row is kept as well).
    private (Slider Slider, Label Value) BuildRows(Element face)
    {
        var music = BuildRow(face, -470f, TextKeys.SettingsMusic, ChangeMusic, followArt: true);
        BuildMusicSwitch(face, -470f);
        var effects = BuildRow(face, -650f, TextKeys.SettingsSfx, ChangeSfx, followArt: true);
        if (face == gameContent)
            (gameSfxSlider, gameSfxValue) = effects;
        else
            (menuSfxSlider, menuSfxValue) = effects;

        // Both switches share one line between the sound frames and the painted "游戏" heading.
        var line = UiKit.Place(UiKit.Rect("options", face), MainMenu.OnArt(-832f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, OptionHeight));
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        BuildFocusRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsFocusPause.BuiltIn, line), left, left, Vector2.Zero, new Vector2(290f, OptionHeight)), 28);
        BuildNumberRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsNumberFormat.BuiltIn, line), right, right, Vector2.Zero, new Vector2(480f, OptionHeight)), 28);

        // The text size sits in the gap under the first button's place, between the painted resume and menu buttons.
        BuildTextSizeRow(UiKit.Place(UiKit.Rect("row_" + TextKeys.SettingsTextSize.BuiltIn, face), MainMenu.OnArt(-1134f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, OptionHeight)), 28);

        // The keys, between the last button's place and the painted note under it.
        var keys = UiKit.Text("keys", face, TextKeys.SettingsKeys.Text, 26, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(keys.Element, MainMenu.OnArt(-1540f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 60f));
        keys.ShrinkToFit = true;
        return music;
    }

    // A painted plain button at its place on the panel, its words written on it.
    private void PanelButton(Element face, string name, float y, string sprite, TextKey text, UiColor color, Action handler)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var image = UiKit.Image(name, face, Art(face, sprite), UiColor.White);
        UiKit.Place(image.Element, MainMenu.OnArt(y), centre, Vector2.Zero, new Vector2(600f, 112f));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button { TargetGraphic = image, Transition = Transition.ColorTint, Colors = Theme.ButtonTints });
        button.OnClick += handler;
        var label = UiKit.Text("label", image.Element, text.Text, 50, color, TextAnchor.MiddleCenter);
        UiKit.Place(label.Element, centre, centre, Vector2.Zero, new Vector2(500f, 72f));
        label.FontStyle = FontStyle.Bold;
        label.ShrinkToFit = true;
        label.ReceivesPointer = false;
        // Dark words on the bright primary button go without the shadow the light ones need.
        if (color != Theme.Background)
            label.Element.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.65f), Distance = new Vector2(2f, -3f) });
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

    // The music's on/off switch on the volume row's top line, left of the percentage; beside the row, not on it,
    // so that a press on it never moves the slider.
    private void BuildMusicSwitch(Element face, float rowY)
    {
        var (bg, label) = OptionButton(face, "music_toggle", 0f, ToggleWidth, TextKeys.SettingsOn.Text, ToggleMusic);
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Place(bg.Element, MainMenu.OnArt(rowY - 24f), centre, new Vector2(350f - 120f - ToggleWidth * 0.5f, 0f), new Vector2(ToggleWidth, 44f));
        musicToggles.Add((bg, label));
    }

    private void ToggleMusic()
    {
        if (sound != null)
            sound.SetMusicEnabled(!sound.MusicEnabled);
        else
            musicFallback = !musicFallback;
        SyncOptions();
    }

    // A choice row: its label on the left, one button per grouping at the right end, K/M/B first.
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
        ShowSwitches(focusToggles, PauseOnFocusLoss);
        ShowSwitches(musicToggles, MusicEnabled);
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

    private static void ShowSwitches(List<(Image Bg, Label Label)> switches, bool on)
    {
        foreach (var (bg, label) in switches)
        {
            bg.Color = on ? ColorAccent : ColorTrack;
            label.Text = on ? TextKeys.SettingsOn.Text : TextKeys.SettingsOff.Text;
            label.Color = on ? ChosenText : ColorText;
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

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
