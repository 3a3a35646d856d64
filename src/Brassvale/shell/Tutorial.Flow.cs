namespace Brassvale.Shell;

// Typing and the moves between stages.
public sealed partial class Tutorial
{
    private void ShowLine(int index)
    {
        lineIndex = index;
        StartTyping(Lines[index]);
    }

    private void StartTyping(string text)
    {
        currentLine = text;
        typed = 0;
        charTimer = 0f;
        typing = true;
        autoEndTimer = 0f;
        if (lineText != null)
            lineText.Text = string.Empty;
        if (promptText != null)
            promptText.Element.Active = false;
    }

    private void TickTyping(float dt)
    {
        // Counts in characters, not seconds: a 0.1 s frame adds about 2.86, so two characters
        // appear and 0.86 carries over.
        charTimer += dt / CharInterval;
        var n = (int)charTimer;
        if (n <= 0)
            return;
        charTimer -= n;
        if (typed + n >= currentLine.Length)
        {
            CompleteTyping();
            return;
        }
        typed += n;
        // The typed characters are copied into the label: a frame that shows new ones makes no string.
        if (lineText != null)
            lineText.SetText(currentLine.AsSpan(0, typed));
    }

    private void CompleteTyping()
    {
        typing = false;
        typed = currentLine.Length;
        if (lineText != null)
            lineText.Text = currentLine;
        if (promptText != null)
            promptText.Element.Active = stage == Stage.Story;
        // Only the tip and the last line arm the timer; at 0 the earlier lines wait for a press.
        if (stage == Stage.TechTip || lineIndex + 1 == Lines.Length)
            autoEndTimer = stage == Stage.TechTip ? TipAutoEndDelay : Line3AutoEndDelay;
    }

    private void HandleTap()
    {
        if (typing)
            CompleteTyping();
        else if (stage != Stage.TechTip)
            Advance();
    }

    private void Advance()
    {
        if (lineIndex == 0)
            ShowLine(1);
        else if (lineIndex == 1)
            EndStoryPart();
        else
            Finish();
    }

    private void EndStoryPart()
    {
        stage = Stage.WaitFirstClick;
        inputCooldown = PostStoryInputLock;
        // The pause and the lock stay: clicks produce, while automatic production and every timer stand still.
        CloseOverlay();
    }

    private void StartLine3()
    {
        stage = Stage.Story;
        inputCooldown = 0f;
        OpenOverlay();
        ShowLine(2);
    }

    private void Finish(bool skipped = false)
    {
        // Read before stage is overwritten, so that closing the tip doesn't raise StoryFinished.
        var story = stage != Stage.TechTip;
        stage = Stage.Done;
        inputCooldown = PostStoryInputLock;
        CloseOverlay();
        ReleaseSimulation();
        // Raised last, so handlers find the hold released and stage at Done, which ShowTechTip
        // requires.
        if (story && !skipped)
            StoryFinished?.Invoke();
    }

    private void EndTechTip() => Finish();

    private void OpenOverlay()
    {
        if (root != null)
            root.Active = true;
        if (skip != null)
            skip.Active = skipOffered && stage == Stage.Story;
        hud?.SetHintsVisible(false);
        Holding.Open();
    }

    private void CloseOverlay()
    {
        if (root != null)
            root.Active = false;
        hud?.SetHintsVisible(true);
    }

    private void ReleaseSimulation() => Holding.Shut();
}
