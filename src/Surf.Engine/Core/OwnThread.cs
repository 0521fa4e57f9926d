namespace Surf.Engine;

/// <summary>One-off work on a thread of its own, as a task. The first task of a process starts the thread
/// pool, which costs whoever asks milliseconds, so the launch's one-off jobs take a thread each instead.</summary>
public static class OwnThread
{
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }

    public static Task Run(string name, Action work) => Run(name, () => { work(); return true; });
}
