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
            card.countText.Text = TextKeys.ChoiceCount.Format(sim.CountOf(id).ToString(CultureInfo.InvariantCulture));
        }

        rootObject.Active = true;
        rootObject.SetAsLastSibling();

        lockRemaining = InputLockSeconds;
        SetCardsInteractable(false);
        WriteLock(lockRemaining);

        if (queueText != null)
        {
            var pending = sim.PendingChoices;
            queueText.Text = pending > 0 ? TextKeys.ChoiceQueue.Format(pending.ToString(CultureInfo.InvariantCulture)) : string.Empty;
            queueText.Element.Active = pending > 0;
        }
    }

    /// <summary>Hides the panel; a pick in flight is dropped and never reaches the simulation.</summary>
    public void Hide()
    {
        if (pickRoutine != null)
        {
            StopRoutine(pickRoutine);
            pickRoutine = null;
        }
        selecting = false;
        if (rootObject != null)
            rootObject.Active = false;
    }

    public override void OnFrame()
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
        Span<char> line = stackalloc char[160];
        if (!seconds.TryFormat(digits, out var length, "0.0", CultureInfo.CurrentCulture)
            || !TextTemplate.TryFill(TextKeys.ChoiceLock.Text, digits[..length], line, out var written))
        {
            lockText.Text = TextKeys.ChoiceLock.Format(seconds.ToString("0.0", CultureInfo.CurrentCulture));
            return;
        }
        var shown = line[..written];
        if (lockText.Text.AsSpan().SequenceEqual(shown))
            return;
        // Every choice counts down through the same tenths: each line is made once and kept.
        var slot = (int)MathF.Round(seconds * 10f);
        if (slot < 0 || slot >= lockLines.Length)
        {
            lockText.Text = new string(shown);
            return;
        }
        if (lockLines[slot] is not { } kept || !kept.AsSpan().SequenceEqual(shown))
            lockLines[slot] = kept = new string(shown);
        lockText.Text = kept;
    }

    private readonly string?[] lockLines = new string?[100];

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
        pickRoutine = StartRoutine(PlayPickAnimation(card, card.id));
    }

    private IEnumerator<object?> PlayPickAnimation(CardView card, int id)
    {
        SetLabelsActive(false);
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] != card && cards[i].root.Active)
                cards[i].root.Active = false;
        }
        card.root.SetAsLastSibling();
        var t = 0f;
        yield return null;

        while (t < PopSeconds)
        {
            t += DeltaTime;
            var s = 1f + 0.18f * EaseOut(t / PopSeconds);
            card.root.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }

        var from = card.root.Offset;
        t = 0f;
        while (t < ToCenterSeconds)
        {
            t += DeltaTime;
            card.root.Offset = from + (Vector2.Zero - from) * EaseOut(t / ToCenterSeconds);
            yield return null;
        }
        card.root.Offset = Vector2.Zero;
        var centre = Vector2.Zero;
        var restAlpha = OverlayColor.A;
        t = 0f;

        while (t < ToBarSeconds)
        {
            t += DeltaTime;
            var u = Math.Clamp(t / ToBarSeconds, 0f, 1f);
            card.root.Offset = centre + (PickTarget - centre) * (u * u);
            var s = 1.18f - 1.18f * u;
            card.root.LocalScale = new Vector3(s, s, 1f);
            if (overlayImage != null)
                overlayImage.Color = OverlayColor.WithAlpha(restAlpha * (1f - Math.Clamp(2.2f * u, 0f, 1f)));
            yield return null;
        }

        pickRoutine = null;
        ResetVisuals();
        if (rootObject != null)
            rootObject.Active = false;
        selecting = false;
        // May open the next choice at once, which shows this panel again.
        game?.SelectEntry(id);
    }

    private static float EaseOut(float x)
    {
        var c = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - c) * (1f - c);
    }

    private void ResetVisuals()
    {
        if (pickRoutine != null)
        {
            StopRoutine(pickRoutine);
            pickRoutine = null;
        }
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
