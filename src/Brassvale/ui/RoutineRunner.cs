namespace Brassvale.Ui;

/// <summary>
/// Steps a set of routines once per frame. Routines started during a step first run on the next step,
/// so a routine that starts another never sees it run twice in one frame.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();
    private readonly List<Routine> started = new();

    public int Count => running.Count + started.Count;

    public Routine Start(IEnumerator<object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body);
        started.Add(routine);
        return routine;
    }

    public void StopAll()
    {
        for (var i = 0; i < running.Count; i++)
            running[i].Stop();
        for (var i = 0; i < started.Count; i++)
            started[i].Stop();
        running.Clear();
        started.Clear();
    }

    /// <summary>Advances every running routine by one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (started.Count > 0)
        {
            running.AddRange(started);
            started.Clear();
        }
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning)
                continue;
            if (routine.Sleep > 0f)
            {
                routine.Sleep -= dt;
                if (routine.Sleep > 0f)
                    continue;
            }
            if (!routine.Body.MoveNext())
            {
                routine.Finish();
                continue;
            }
            // A routine may have stopped itself through its own handle while running.
            if (routine.IsRunning && routine.Body.Current is RoutineWait wait)
                routine.Sleep = wait.Seconds;
        }
        running.RemoveAll(static r => !r.IsRunning);
    }
}
