namespace Brassvale.Ui;

/// <summary>
/// Yielded from a routine to sleep for <see cref="Seconds"/> of frame time. The runner reads the value when it is
/// yielded, so one instance can be kept and yielded again (no allocation per wait).
/// </summary>
public sealed class RoutineWait
{
    public RoutineWait(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
