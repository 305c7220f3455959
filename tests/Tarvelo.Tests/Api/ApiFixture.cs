/*
 * Wires the real request classes to a hand-driven clock and to fakes that record what they are
 * told. Tests let time pass or run a frame themselves, then read the recorded screens, log lines
 * and replies. Both API managers share one transport and one settings object.
 */
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Tests.Api;

/// <summary>A request layer on a manual clock with fake platform parts.</summary>
internal sealed class ApiFixture
{
    public const string Backend = "https://api.tarvelo.test:3002/api";
    public const string Website = "https://www.tarvelo.test";
    public const string Verification = "https://kyc.tarvelo.test/service/";

    /// <summary>
    /// The order matters: the loop needs the clock, and the overlay and the API manager need the
    /// loop's root. The fakes come from property initializers and exist before this body runs.
    /// </summary>
    public ApiFixture()
    {
        Clock = new ManualClock();
        Loop = new GameLoop(Clock, Log);
        Loading = new AppLoading(Loop.Root);
        Settings = new ApiSettings { BackendUrl = Backend, WebsiteUrl = Website, VerificationUrl = Verification, MailDomain = "mail.tarvelo.test" };
        Api = new APIManager(Loop.Root, Transport, Preferences, Device, Settings, Loading, Screens, Push);
        Web = new WebAPIManager(Loop, Transport, Settings);
    }

    public ManualClock Clock { get; }

    public GameLoop Loop { get; }

    public RecordingLog Log { get; } = new();

    public FakeTransport Transport { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    public FakeDevice Device { get; } = new();

    public FakeScreens Screens { get; } = new();

    public FakePush Push { get; } = new();

    public AppLoading Loading { get; }

    public ApiSettings Settings { get; }

    public APIManager Api { get; }

    public WebAPIManager Web { get; }

    public bool Overlay => Loading.Panel.Shown;

    /// <summary>Runs posted work (replies) without moving time.</summary>
    public void Frame() => Clock.RunFrame();
}

internal sealed class FakeDevice : IDeviceInfo
{
    public string AppVersion { get; set; } = "1.5";

    public string DeviceId { get; set; } = "dev-42";
}

internal sealed class FakeScreens : IScreenLoader
{
    public List<string> Loaded { get; } = [];

    public void LoadScene(string name) => Loaded.Add(name);

    /// <summary>
    /// The "#" keeps an index apart from a name: index 3 is recorded as "#3".
    /// </summary>
    public void LoadScene(int index) => Loaded.Add("#" + index);
}

/// <summary>
/// Raises its events directly on the caller's thread, and does nothing while nobody has subscribed.
/// </summary>
internal sealed class FakePush : IPushService
{
    public event EventHandler<string>? TokenReceived;

    public event EventHandler<PushMessage>? MessageReceived;

    public void NewToken(string token) => TokenReceived?.Invoke(this, token);

    public void Message(PushMessage message) => MessageReceived?.Invoke(this, message);
}

internal sealed class RecordingLog : ILog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy made under the lock, so a test can go through the lines while
                // another thread is still logging.
                return [.. _lines];
            }
        }
    }

    public void Info(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }

    /// <summary>
    /// Errors go into the same list, so their order relative to other lines is kept but the level
    /// is not.
    /// </summary>
    public void Error(string line) => Info(line);
}

/// <summary>Keeps what a reply callback received, and on which thread.</summary>
internal sealed class Replies
{
    public List<(bool Success, string Text)> Received { get; } = [];

    public List<int> Threads { get; } = [];

    /// <summary>
    /// Each read gives a new delegate, but all of them add to the same two lists, so entries with
    /// the same index belong to one reply.
    /// </summary>
    public RequestData Callback => (ok, text) =>
    {
        Received.Add((ok, text));
        Threads.Add(Environment.CurrentManagedThreadId);
    };
}
