using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Showing, the input lock, the pick animation and hiding.
public sealed partial class ChoicePanel
{
    /// <summary>Offers the simulation's open choice; the shell calls it when a choice is needed.</summary>
    public void Show()
    {
        var sim = game;
        if (sim == null || rootObject == null)
            return;

        selecting = false;
        ResetVisuals();

        var options = sim.ChoiceOptions;
        var glossary = sim.Glossary;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (i >= options.Count)
            {
                card.root.Active = false;
                continue;
            }

            var id = options[i];
            card.id = id;
            var entry = glossary?.Get(id);
            if (entry == null)
            {
                card.root.Active = false;
                continue;
            }

            card.root.Active = true;
            var sprite = Icon(entry.icon);
            card.icon.Sprite = sprite;
            card.icon.Element.Active = sprite != null;
            card.nameText.Text = entry.name;
            card.descText.Text = sim.EntryDesc(id);
            card.countText.Text = CountLine(TextKeys.ChoiceCount, sim.CountOf(id), countLines, card.countText.Text);
        }

        rootObject.Active = true;
        rootObject.SetAsLastSibling();

        lockRemaining = InputLockSeconds;
        SetCardsInteractable(false);
        WriteLock(lockRemaining);

        if (queueText != null)
        {
            var pending = sim.PendingChoices;
            queueText.Text = pending > 0 ? CountLine(TextKeys.ChoiceQueue, pending, queueLines, queueText.Text) : string.Empty;
            queueText.Element.Active = pending > 0;
        }
    }

    /// <summary>Hides the panel; a pick in flight is dropped and never reaches the simulation.</summary>
    public void Hide()
    {
        StopPick();
        selecting = false;
        if (rootObject != null)
            rootObject.Active = false;
    }

    public override void OnFrame()
    {
        StepLock();
        // The pick moves after the countdown, from the frame of the press on.
        if (pickStage != PickStage.None)
            StepPick(DeltaTime);
    }

    private void StepLock()
    {
        if (!IsVisible || lockRemaining <= 0f)
            return;
        lockRemaining -= DeltaTime;
        if (lockRemaining > 0f)
        {
            WriteLock(lockRemaining);
            return;
        }
        lockRemaining = 0f;
        if (lockText != null)
            lockText.Text = TextKeys.ChoiceReady.Text;
        SetCardsInteractable(true);
    }

    // The countdown uses the player's decimal point; the text is rebuilt only when the shown tenth changes.
    private void WriteLock(float seconds)
    {
        if (lockText == null)
            return;
        Span<char> digits = stackalloc char[24];
        if (!seconds.TryFormat(digits, out var length, "0.0", CultureInfo.CurrentCulture))
        {
            lockText.Text = TextKeys.ChoiceLock.Format(seconds.ToString("0.0", CultureInfo.CurrentCulture));
            return;
        }
        // Every choice counts down through the same tenths.
        lockText.Text = KeptLine(TextKeys.ChoiceLock, digits[..length], lockLines, (int)MathF.Round(seconds * 10f), lockText.Text);
    }

    // Offered cards are nearly always owned 0 times, and only a few choices queue up: the lines of small counts are kept.
    private static string CountLine(TextKey key, int count, string?[] lines, string shown)
    {
        Span<char> digits = stackalloc char[12];
        return count.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture)
            ? KeptLine(key, digits[..length], lines, count, shown)
            : key.Format(count.ToString(CultureInfo.InvariantCulture));
    }

    // The key's text with the value in "{0}": the line already shown, else the one kept in its slot, each made once.
    private static string KeptLine(TextKey key, ReadOnlySpan<char> value, string?[] lines, int slot, string shownNow)
    {
        Span<char> line = stackalloc char[160];
        if (!TextTemplate.TryFill(key.Text, value, line, out var written))
            return key.Format(value.ToString());
        var shown = line[..written];
        if (shownNow.AsSpan().SequenceEqual(shown))
            return shownNow;
        if (slot < 0 || slot >= lines.Length)
            return new string(shown);
        if (lines[slot] is not { } kept || !kept.AsSpan().SequenceEqual(shown))
            lines[slot] = kept = new string(shown);
        return kept;
    }

    private readonly string?[] lockLines = new string?[100];
    private readonly string?[] countLines = new string?[16];
    private readonly string?[] queueLines = new string?[16];

    /// <summary>
    /// A key's pick: the <paramref name="ordinal"/>-th card shown, top first, pressed the way a finger completes a
    /// press on it, so the lock and the first pick of the frame decide alike. False when nothing was picked.
    /// </summary>
    public bool PickShown(int ordinal)
    {
        if (!IsVisible || ordinal < 0)
            return false;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.root.Active)
                continue;
            if (ordinal-- > 0)
                continue;
            var before = selecting;
            card.button.Click();
            return selecting && !before;
        }
        return false;
    }

    // The pick is settled here, not in the animation's first step: a second card released in the same frame
    // (another finger) must find the panel already taken, and the id is the one the player saw when clicking.
    private void OnCardClicked(CardView card)
    {
        if (game == null || selecting || !card.root.Active || lockRemaining > 0f)
            return;
        selecting = true;
        SetCardsInteractable(false);
        TechSound?.Invoke();
        pickedCard = card;
        pickedId = card.id;
        pickStage = PickStage.Start;
    }

    private enum PickStage
    {
        None,
        Start,
        Pop,
        ToCenter,
        ToBar,
    }

    // The animation is stepped by hand rather than as a routine: a pick then costs no iterator and no handle.
    private PickStage pickStage;
    private CardView? pickedCard;
    private int pickedId;
    private float pickTime;
    private Vector2 pickFrom;

    private void StopPick()
    {
        pickStage = PickStage.None;
        pickedCard = null;
    }

    // One frame of the pick. A stage that is over hands the same frame to the next one.
    private void StepPick(float dt)
    {
        var card = pickedCard!;
        switch (pickStage)
        {
            case PickStage.Start:
                SetLabelsActive(false);
                for (var i = 0; i < cards.Count; i++)
                {
                    if (cards[i] != card && cards[i].root.Active)
                        cards[i].root.Active = false;
                }
                card.root.SetAsLastSibling();
                Enter(PickStage.Pop);
                return;

            case PickStage.Pop:
                if (Advance(PopSeconds, dt))
                {
                    var s = 1f + 0.18f * EaseOut(pickTime / PopSeconds);
                    card.root.LocalScale = new Vector3(s, s, 1f);
                    return;
                }
                pickFrom = card.root.Offset;
                Enter(PickStage.ToCenter);
                goto case PickStage.ToCenter;

            case PickStage.ToCenter:
                if (Advance(ToCenterSeconds, dt))
                {
                    card.root.Offset = pickFrom + (Vector2.Zero - pickFrom) * EaseOut(pickTime / ToCenterSeconds);
                    return;
                }
                card.root.Offset = Vector2.Zero;
                Enter(PickStage.ToBar);
                goto case PickStage.ToBar;

            case PickStage.ToBar:
                if (Advance(ToBarSeconds, dt))
                {
                    var centre = Vector2.Zero;
                    var u = Math.Clamp(pickTime / ToBarSeconds, 0f, 1f);
                    card.root.Offset = centre + (PickTarget - centre) * (u * u);
                    var s = 1.18f - 1.18f * u;
                    card.root.LocalScale = new Vector3(s, s, 1f);
                    if (overlayImage != null)
                        overlayImage.Color = OverlayColor.WithAlpha(OverlayColor.A * (1f - Math.Clamp(2.2f * u, 0f, 1f)));
                    return;
                }
                var id = pickedId;
                StopPick();
                ResetVisuals();
                if (rootObject != null)
                    rootObject.Active = false;
                selecting = false;
                // May open the next choice at once, which shows this panel again.
                game?.SelectEntry(id);
                return;
        }
    }

    private void Enter(PickStage stage)
    {
        pickStage = stage;
        pickTime = 0f;
    }

    // The stage's clock moves on by the frame; false when the stage had used up its time before it.
    private bool Advance(float seconds, float dt)
    {
        if (pickTime >= seconds)
            return false;
        pickTime += dt;
        return true;
    }

    private static float EaseOut(float x)
    {
        var c = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - c) * (1f - c);
    }

    private void ResetVisuals()
    {
        StopPick();
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            card.root.LocalScale = Vector3.One;
            card.root.Offset = new Vector2(0f, card.baseY);
        }
        if (overlayImage != null)
            overlayImage.Color = OverlayColor;
        SetLabelsActive(true);
    }

    private void SetLabelsActive(bool value)
    {
        if (titleText != null)
            titleText.Element.Active = value;
        if (subtitleText != null)
            subtitleText.Element.Active = value;
        if (lockText != null)
            lockText.Element.Active = value;
        if (queueText != null)
            queueText.Element.Active = value && game != null && game.PendingChoices > 0;
    }

    private void SetCardsInteractable(bool value)
    {
        for (var i = 0; i < cards.Count; i++)
            cards[i].button.Interactable = value;
    }
}
