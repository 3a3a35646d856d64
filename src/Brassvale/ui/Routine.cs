namespace Brassvale.Ui;

/// <summary>
/// Handle of a running timed routine. A routine is a C# iterator: each <c>yield return</c> ends the routine's
/// step for this frame; yielding a <see cref="RoutineWait"/> sleeps for that many seconds of frame time.
/// </summary>
public sealed class Routine
{
    internal Routine(IEnumerator<object?> body)
    {
        Body = body;
    }

    internal IEnumerator<object?> Body { get; }

    internal float Sleep { get; set; }

    /// <summary>True until the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Body.Dispose();
    }

    internal void Finish() => IsRunning = false;
}
