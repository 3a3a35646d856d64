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
        if (Banner is { IsShowing: true } banner)
        {
            waitingForBanner = true;
            banner.FollowChoice();
            return;
        }
        waitingForBanner = false;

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
            WriteCount(card.countText, TextKeys.ChoiceCount, sim.CountOf(id));
        }

        if (declineRoot != null)
            declineRoot.Active = sim.CanDeclineChoice;
        if (deferRoot != null)
            deferRoot.Active = sim.CanDeferChoice;

        rootObject.Active = true;
        rootObject.SetAsLastSibling();

        // A press held from before this offer opened (a finger left on a card of the one before) is not a pick of it.
        for (var i = 0; i < cards.Count; i++)
            cards[i].button.CancelPress();
        declineButton?.CancelPress();
        deferButton?.CancelPress();
        lockRemaining = InputLockSeconds;
        SetCardsInteractable(false);
        WriteLock(lockRemaining);

        if (queueText != null)
        {
            var pending = sim.PendingChoices;
            if (pending > 0)
                WriteCount(queueText, TextKeys.ChoiceQueue, pending);
            else
                queueText.Text = string.Empty;
            queueText.Element.Active = pending > 0;
        }
    }

    /// <summary>Hides the panel; a pick in flight is dropped and never reaches the simulation.</summary>
    public void Hide()
    {
        StopPick();
        selecting = false;
        waitingForBanner = false;
        if (rootObject != null)
            rootObject.Active = false;
    }

    public override void OnFrame()
    {
        if (waitingForBanner && Banner is not { IsShowing: true })
        {
            waitingForBanner = false;
            if (game?.IsChoosing == true)
                Show();
        }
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
        WriteLine(lockText, TextKeys.ChoiceLock, digits[..length]);
    }

    private static void WriteCount(Label label, TextKey key, int count)
    {
        Span<char> digits = stackalloc char[12];
        if (count.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture))
            WriteLine(label, key, digits[..length]);
        else
            label.Text = key.Format(count.ToString(CultureInfo.InvariantCulture));
    }

    // The key's text with the value in "{0}", copied into the label: a line that changes makes no string.
    private static void WriteLine(Label label, TextKey key, ReadOnlySpan<char> value)
    {
        Span<char> line = stackalloc char[160];
        if (TextTemplate.TryFill(key.Text, value, line, out var written))
            label.SetText(line[..written]);
        else
            label.Text = key.Format(value.ToString());
    }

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

    // Turning a lone penalty down goes by the same lock as a pick; the simulation may open the next choice at once.
    private void OnDeclineClicked()
    {
        if (game == null || selecting || lockRemaining > 0f || !game.CanDeclineChoice)
            return;
        Hide();
        game.DeclineChoice();
    }

    // Putting the choice off goes by the same lock as a pick; the simulation's event hides the panel.
    private void OnDeferClicked()
    {
        if (game == null || selecting || lockRemaining > 0f || !game.CanDeferChoice)
            return;
        game.DeferChoice();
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
        if (deferRoot != null)
            deferRoot.Active = value && game != null && game.CanDeferChoice;
        if (queueText != null)
            queueText.Element.Active = value && game != null && game.PendingChoices > 0;
    }

    private void SetCardsInteractable(bool value)
    {
        for (var i = 0; i < cards.Count; i++)
            cards[i].button.Interactable = value;
        if (declineButton != null)
            declineButton.Interactable = value;
        if (deferButton != null)
            deferButton.Interactable = value;
    }
}
