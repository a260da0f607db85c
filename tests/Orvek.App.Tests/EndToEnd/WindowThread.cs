using System.Collections.Concurrent;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// The one thread every run of this process draws on. The native window's GL context is current
/// only on the thread that opened it, and a test resumed after an await may be on any other.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var item in Work.GetConsumingEnumerable()) item();
        })
        {
            IsBackground = true,
            Name = "window",
        };
        thread.Start();
    }

    public static T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }
}
