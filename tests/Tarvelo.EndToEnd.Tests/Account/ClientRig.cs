using System.Diagnostics;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.EndToEnd.Tests.Account;

/// <summary>
/// One run of the client without a window: the desktop's own composition of the account services
/// over the real HTTP transport, on a real-clock loop that the test pumps. A restart is a new rig
/// with the same preferences.
/// </summary>
internal sealed class ClientRig : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly RealClock _clock = new();
    private readonly HttpTransport _transport = new();

    public ClientRig(LiveBackend backend, IPreferences prefs, string location = LiveBackend.Location)
    {
        Loop = new GameLoop(_clock, Log);
        Prefs = prefs;
        Pop = new PopController(Log);
        var loading = new AppLoading(Loop.Root.CreateChild());
        Services = new AccountServices(new AccountParts(
            Loop,
            Pop,
            loading,
            new NoQuit(),
            _transport,
            prefs,
            new DeviceInfo(prefs),
            new ApiSettings { BackendUrl = backend.Server.ApiUrl.ToString(), WebsiteUrl = backend.Server.BaseUrl.ToString() },
            location,
            Screens,
            _ => { }));
    }

    public GameLoop Loop { get; }

    public RecordingLog Log { get; } = new();

    public IPreferences Prefs { get; }

    public PopController Pop { get; }

    public RecordedScreens Screens { get; } = new();

    public AccountServices Services { get; }

    public UserController User => Services.User;

    /// <summary>Runs the start-up chain the loading screen runs, until it opens a screen.</summary>
    public string StartUp()
    {
        var loader = Services.NewLoader(Loop.Root.CreateChild());
        loader.OnShown();
        loader.Start();
        PumpUntil(() => Screens.Loaded.Count > 0 || loader.RetryPanel.Shown, "the start-up chain opened no screen");
        Assert.False(loader.RetryPanel.Shown, "the start-up chain stopped: " + loader.RetryMessage.Text);
        loader.Dispose();
        return Screens.Loaded[^1];
    }

    /// <summary>Steps the loop until <paramref name="done"/> holds; replies arrive on other threads and are posted to it.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Patience)
            {
                Assert.Fail($"{what} within {Patience.TotalSeconds} s. Log:\n{string.Join('\n', Log.Lines)}");
            }

            Loop.Step(_clock.Now);
            Thread.Sleep(2);
        }

        Assert.Equal(0, Loop.FaultCount);
    }

    public void Dispose()
    {
        Services.Dispose();
        _transport.Dispose();
    }

    private sealed class NoQuit : IAppLifetime
    {
        public void Quit() => throw new InvalidOperationException("Nothing in these flows quits the app.");
    }
}

/// <summary>The screens the client asked for, in order.</summary>
internal sealed class RecordedScreens : IScreenLoader
{
    private readonly List<string> _loaded = [];

    public IReadOnlyList<string> Loaded => _loaded;

    public void LoadScene(string name) => _loaded.Add(name);

    public void LoadScene(int index) => _loaded.Add("#" + index);
}

/// <summary>The client's log lines, kept to explain a failure and to check that no secret is written.</summary>
internal sealed class RecordingLog : ILog
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    public IEnumerable<string> Lines => _lines;

    public void Info(string line) => _lines.Enqueue(line);

    public void Error(string line) => _lines.Enqueue("error: " + line);
}
