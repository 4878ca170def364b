using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Support;

/// <summary>
/// One headless game process on a thread of its own, talking to a game server: a runtime is current per flow and a
/// second one in the same flow would shut the first down, so each game keeps its own thread for all its frames.
/// </summary>
internal sealed class ThreadedGame : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private GameHost? _g;
    public ServerCloudClient? client { get; private set; }
    public readonly string dataDir;

    /// <param name="configure">More of the runtime's set-up, after the server client is in place.</param>
    public ThreadedGame(Uri server, string dataDir, Action<Runtime>? configure = null)
    {
        this.dataDir = dataDir;
        _thread = new Thread(() => { foreach (var a in _work.GetConsumingEnumerable()) a(); }) { IsBackground = true };
        _thread.Start();
        Do(() =>
        {
            Directory.CreateDirectory(dataDir);
            _g = new GameHost(7, dataDir, rt =>
            {
                rt.State<GameProcess>().platform.cloud = client = new ServerCloudClient(server, dataDir);
                configure?.Invoke(rt);
            });
        });
    }

    public T Do<T>(Func<GameHost, T> f)
    {
        var result = default(T)!;
        Do(() => result = f(_g!));
        return result;
    }

    public void Do(Action<GameHost> f) => Do(() => f(_g!));

    private void Do(Action a)
    {
        ExceptionDispatchInfo? failed = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { a(); }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        Assert.True(done.Wait(TimeSpan.FromMinutes(2)), "the game's thread did not answer");
        failed?.Throw();
    }

    /// <summary>Loads the menu and waits for the cloud's start-up, which signs the game in to the server.</summary>
    public static void StartMenu(GameHost g)
    {
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
        Assert.False(string.IsNullOrEmpty(LoadPlayerData.userId));
    }

    public void Dispose()
    {
        try { Do(g => g.Dispose()); } catch (InvalidOperationException) { }
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        client?.Dispose();
        _work.Dispose();
    }
}
