using System.Runtime.ExceptionServices;

namespace Quorvel.Tests;

internal static class OtherFlow
{
    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own that starts without this flow's runtime, so it gets a
    /// fresh one (a task could be run inline, in this flow).
    /// </summary>
    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try { result = work(); }
                catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            });
            thread.Start();
        }
        thread.Join();
        error?.Throw();
        return result;
    }
}
