using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>
/// One thread that owns the window and its GL context. The test runner may move a test between
/// threads, but GL calls only work on the thread that made the context, so every window call goes
/// through <see cref="Invoke{T}"/>.
/// </summary>
internal sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public WindowThread()
    {
        _thread = new Thread(() =>
        {
            foreach (var item in _work.GetConsumingEnumerable()) item();
        })
        {
            IsBackground = true,
            Name = "Window",
        };
        _thread.Start();
    }

    public T Invoke<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    public void Invoke(Action work) => Invoke<object?>(() =>
    {
        work();
        return null;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }
}
