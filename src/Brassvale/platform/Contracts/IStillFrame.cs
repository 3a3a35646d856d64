namespace Brassvale.Platform.Contracts;

/// <summary>
/// Optional for a game loop: whether nothing on screen moves by itself now, so a host may draw the picture at a low
/// rate (<see cref="FramePace"/>) and go back to full rate on the next input. Read after each frame's step.
/// </summary>
public interface IStillFrame
{
    bool IsStill { get; }
}
