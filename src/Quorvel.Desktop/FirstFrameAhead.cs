using System.Runtime.ExceptionServices;
using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>
/// Builds the first scene and runs the window library's first update (a frame of zero time) on a worker thread,
/// while the main thread opens the window and its graphics device, which the game cannot shorten. None of it
/// needs the device. The main thread takes the runtime back with <see cref="Join"/> before it draws or updates;
/// until then it must not touch the runtime or the fonts.
/// </summary>
public sealed class FirstFrameAhead : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Thread _thread;
    private readonly int _callerThread = Environment.CurrentManagedThreadId;
    private ExceptionDispatchInfo? _failure;
    private bool _joined;

    private FirstFrameAhead(Runtime runtime, Thread thread)
    {
        _runtime = runtime;
        _thread = thread;
    }

    /// <summary>
    /// Starts the work: <paramref name="beforeScene"/> (parts the scene takes when it is built), the scene load,
    /// then <paramref name="frames"/> zero-time frames, each after <paramref name="beforeFrame"/>, as the first
    /// update would run them.
    /// </summary>
    public static FirstFrameAhead Start(Runtime runtime, string scene, int frames, Action? beforeScene, Action<Runtime>? beforeFrame)
    {
        FirstFrameAhead? ahead = null;
        // The thread takes the caller's execution context, so Runtime.Current is the same runtime there.
        var thread = new Thread(() => ahead!.Work(scene, frames, beforeScene, beforeFrame))
        {
            Name = "First frame",
            IsBackground = true,
        };
        ahead = new FirstFrameAhead(runtime, thread);
        thread.Start();
        return ahead;
    }

    private void Work(string scene, int frames, Action? beforeScene, Action<Runtime>? beforeFrame)
    {
        // For the time being this thread is the game's main thread: what it queues for that thread, it runs.
        _runtime.mainThread.BindToCurrentThread();
        try
        {
            beforeScene?.Invoke();
            _runtime.scenes.LoadScene(scene);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _failure = ExceptionDispatchInfo.Capture(e); // the window reports it as it would a load on its own thread
            return;
        }
        try
        {
            for (var i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke(_runtime);
                _runtime.Tick(0);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "the frame loop");
        }
    }

    /// <summary>
    /// Waits for the worker, gives the main thread back to the thread that started it, and rethrows what the
    /// scene load threw. Called again it does nothing.
    /// </summary>
    public void Join()
    {
        if (Environment.CurrentManagedThreadId != _callerThread)
            throw new InvalidOperationException("The first frame is taken back on the thread that started it.");
        if (_joined) return;
        _joined = true;
        _thread.Join();
        _runtime.mainThread.BindToCurrentThread();
        _failure?.Throw();
    }

    /// <summary>Waits for the worker without taking its result, so nothing it uses is disposed under it.</summary>
    public void Dispose() => _thread.Join();
}
