using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// Presses to production: one click per press the interface did not take, then one every 0.12 s while held, at most
/// five per frame. A press that goes down while something stops production is not lost: still held when the block
/// lifts, it becomes a hold from then on, unless a button, a card or the drawer took it.
/// </summary>
public sealed class ProductionInput
{
    public const float HoldClickInterval = 0.12f;

    private readonly GameManager game;
    private readonly PointerFrame pointer;
    private readonly UiCanvas? canvas;
    private readonly OverlayStack overlays;
    private readonly Tutorial? tutorial;
    private readonly FocusPause? focusPause;
    private readonly IFrameClock clock;
    private float holdClickTimer;
    private bool holding;
    // What the followed press is to production while it is not a hold.
    private PressClaim pressClaim;

    private enum Block
    {
        None,

        /// <summary>Production waits (a tutorial line, its cooldown); a hold carries on afterwards.</summary>
        Waits,

        /// <summary>The run is held or bankrupt: a hold stops, to start again if the press is still down when the run goes on.</summary>
        EndsHold,

        /// <summary>The point lies on the drawer.</summary>
        Area,
    }

    public ProductionInput(GameManager game, PointerFrame pointer, UiCanvas? canvas, OverlayStack overlays, Tutorial? tutorial, FocusPause? focusPause, IFrameClock clock)
    {
        this.game = game;
        this.pointer = pointer;
        this.canvas = canvas;
        this.overlays = overlays;
        this.tutorial = tutorial;
        this.focusPause = focusPause;
        this.clock = clock;
    }

    public bool Holding => holding;

    internal float HoldClickTimer => holdClickTimer;

    /// <summary>
    /// A press that went down as event <paramref name="eventIndex"/> of the frame, after the interface had it: one the
    /// interface took (<paramref name="taken"/>) is never production's, one production takes clicks at once (every
    /// physical press is its own click), and a later event of the frame (a tap that frees or holds the run) changes
    /// nothing for it.
    /// </summary>
    public void TakePress(int eventIndex, Vector2 position, bool taken)
    {
        var claim = taken ? PressClaim.Elsewhere
            : ClaimFor(ProductionBlock(canvas != null ? canvas.ScreenToCanvas(position) : Vector2.Zero));
        if (pointer.Judge(eventIndex, claim) && claim == PressClaim.None)
            game.Click();
    }

    /// <summary>Once a frame of a run: Space, the holds, and a press held through a block that has lifted.</summary>
    public void HandleInput()
    {
        int newPresses;
        Vector2 point;
        if (pointer.Primary >= 0)
        {
            newPresses = pointer.NewPresses;
            point = canvas != null ? canvas.ScreenToCanvas(pointer.Position) : Vector2.Zero;
        }
        else if (pointer.SpaceHeld || pointer.SpacePressed)
        {
            // Space held works like a finger on the middle of the canvas.
            newPresses = pointer.SpacePressed ? 1 : 0;
            point = Vector2.Zero;
        }
        else
        {
            holding = false;
            pressClaim = PressClaim.None;
            return;
        }

        // The window is back: this press only lets the run go on.
        if (newPresses > 0 && focusPause != null && focusPause.TakeResumePress(pointer.Focused))
        {
            holding = false;
            pressClaim = PressClaim.Elsewhere;
            return;
        }

        // Space has no place on the screen: an open drawer never takes it.
        var block = ProductionBlock(point, keyboard: pointer.Primary < 0);
        if (newPresses > 0)
        {
            // A pointer's presses clicked as they went down, each judged there and then; Space is judged now. The last
            // press of the frame starts the hold.
            var claim = pointer.Primary >= 0 ? pointer.LastClaim : ClaimFor(block);
            if (pointer.Primary < 0 && claim == PressClaim.None)
                game.Click();
            holding = claim == PressClaim.None;
            if (holding)
                holdClickTimer = HoldClickInterval;
            pressClaim = claim;
            return;
        }

        switch (block)
        {
            case Block.EndsHold:
                // The hold ends with the run held; the finger still down waits to take it up again.
                if (holding)
                    pressClaim = PressClaim.Waiting;
                holding = false;
                holdClickTimer = 0f;
                return;
            case Block.Waits:
            case Block.Area:
                // A hold under a tutorial line, or dragged onto the drawer, pauses without ending.
                return;
        }

        if (!holding)
        {
            if (pressClaim == PressClaim.Dialogue && tutorial?.CurrentStage == Tutorial.Stage.WaitFirstClick)
            {
                // The story's first production wants a press of its own, not the tap that closed the line.
                pressClaim = PressClaim.Elsewhere;
                return;
            }
            if (pressClaim is not (PressClaim.Waiting or PressClaim.Dialogue))
                return;
            // The block has just lifted under a press still held: from now on it is a hold like any other.
            holding = true;
            holdClickTimer = HoldClickInterval;
            pressClaim = PressClaim.None;
            return;
        }

        holdClickTimer -= clock.DeltaTime;
        if (holdClickTimer > 0f)
            return;
        for (var clicks = 0; clicks < 5 && holdClickTimer <= 0f; clicks++)
        {
            game.Click();
            holdClickTimer += HoldClickInterval;
        }
    }

    // What a new press is to production under block: production's once the block lifts, unless the drawer has it.
    private PressClaim ClaimFor(Block block) =>
        block == Block.None ? PressClaim.None
        : block == Block.Area ? PressClaim.Elsewhere
        : tutorial?.CurrentStage == Tutorial.Stage.Story ? PressClaim.Dialogue
        : PressClaim.Waiting;

    // What keeps a production press at point from producing this frame.
    private Block ProductionBlock(Vector2 point, bool keyboard = false)
    {
        // Just after a tutorial line opens or closes, the press still belongs to the dialogue.
        if (tutorial != null && tutorial.InputCooldown > 0f)
            return Block.Waits;
        // A held run stops production; the tutorial's lock lets the player's presses through its own hold.
        if (game.IsBankrupt || (game.IsPaused && !game.IsTutorialLocked))
            return Block.EndsHold;
        // An overlay over the whole screen (a tutorial line) has every press; a hold waits under it.
        if (overlays.BlocksEveryPress)
            return Block.Waits;
        // Presses on an overlay over part of the screen (the drawer) are its own.
        return !keyboard && overlays.BlocksPress(point) ? Block.Area : Block.None;
    }
}
