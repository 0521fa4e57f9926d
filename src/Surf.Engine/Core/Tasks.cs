namespace Surf.Engine;

/// <summary>Something a frame-stepped task can wait on; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running frame-stepped task. Yield null to wait a frame, a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForEndOfFrame"/>, an <see cref="IWait"/> or another <see cref="Coroutine"/>.</summary>
public sealed class Coroutine : IWait
{
    internal IEnumerator<object?> Routine;
    internal Component? Owner;
    internal float ResumeAt;
    internal bool AtEndOfFrame;
    internal IWait? WaitingOn;
    public bool Done { get; internal set; }
    public bool KeepWaiting => !Done;

    internal Coroutine(IEnumerator<object?> routine, Component? owner)
    {
        Routine = routine;
        Owner = owner;
    }
}

public sealed class TaskScheduler
{
    readonly List<Coroutine> _running = new(64);
    float _now;

    public int Count => _running.Count;

    /// <summary>
    /// The returned task is already Done if the routine ends or throws before its first yield.
    /// </summary>
    public Coroutine Start(IEnumerator<object?> routine, Component? owner = null)
    {
        var co = new Coroutine(routine, owner) { ResumeAt = float.NegativeInfinity };
        _running.Add(co);
        // Like the engines we know, a task runs up to its first wait at once.
        Advance(co);
        return co;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.Done = true;
    }

    public void Stop(Coroutine co) => co.Done = true;

    public void StopAll()
    {
        // Done is set before the list is emptied so that whatever waits on one of these tasks sees
        // KeepWaiting turn false.
        foreach (var co in _running) co.Done = true;
        _running.Clear();
    }

    internal void StepFrame(float now)
    {
        _now = now;
        // The count is taken up front: a task started during this pass has already run to its
        // first wait and must not advance twice.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.Done || co.AtEndOfFrame) continue;
            // An inactive owner ends the task for good; switching the object on again does not
            // resume it.
            if (co.Owner != null && (co.Owner.destroyed || !co.Owner.gameObject.activeInHierarchy)) { co.Done = true; continue; }
            if (co.WaitingOn != null)
            {
                if (co.WaitingOn.KeepWaiting) continue;
                co.WaitingOn = null;
            }
            if (now < co.ResumeAt) continue;
            Advance(co);
        }
        Sweep();
    }

    internal void StepEndOfFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.Done || !co.AtEndOfFrame) continue;
            co.AtEndOfFrame = false;
            Advance(co);
        }
        Sweep();
    }

    /// <summary>The clock was moved back by <paramref name="shift"/> seconds: waits keep the time they have left.</summary>
    internal void Rebase(float shift)
    {
        _now -= shift;
        foreach (var co in _running)
            if (!float.IsNegativeInfinity(co.ResumeAt)) co.ResumeAt -= shift;
    }

    void Sweep()
    {
        // Walks backwards so a removal shifts only entries already checked.
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Done) _running.RemoveAt(i);
    }

    void Advance(Coroutine co)
    {
        bool more;
        try { more = co.Routine.MoveNext(); }
        catch (Exception e)
        {
            // A failed task counts as finished, which releases tasks waiting on it.
            co.Done = true;
            if (World.HasCurrent) World.Current.CountHookException();
            Log.Error($"task of {co.Owner?.GetType().Name ?? "world"} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return;
        }
        if (!more) { co.Done = true; return; }
        switch (co.Routine.Current)
        {
            case null: co.ResumeAt = float.NegativeInfinity; break;
            // Reads the world's clock because _now only changes in StepFrame. Yielding 0.5 seconds
            // at time 10 sets ResumeAt to 10.5, so a frame at 10.4 skips the task.
            case WaitForSeconds w: co.ResumeAt = (World.HasCurrent ? World.Current.time : _now) + w.Seconds; break;
            case WaitForEndOfFrame: co.AtEndOfFrame = true; break;
            case IWait wait: co.WaitingOn = wait; co.ResumeAt = float.NegativeInfinity; break;
            // An unrecognised value waits one frame, as null does.
            default: co.ResumeAt = float.NegativeInfinity; break;
        }
    }
}
