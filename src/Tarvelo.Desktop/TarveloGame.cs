using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Tarvelo.Api;
using Tarvelo.Desktop.Art;
using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;

namespace Tarvelo.Desktop;

/// <summary>
/// The game window. It runs the client's loop on real time, owns the long-lived services and the
/// screen stack, and draws the top screen with the pop-up layer over it. Everything, GL included,
/// happens on the thread that made the game.
/// </summary>
/// <remarks>
/// In the account flow it first reaches the backend (by default the reference server, started in
/// this process on a free loopback port), then composes the account services against that address
/// and opens the loading screen; from there the start-up chain decides where to go.
/// </remarks>
public sealed class TarveloGame : Game
{
    /// <summary>The smallest window the screens are laid out for; text stays readable down to it.</summary>
    public static readonly Point MinimumWindow = new(800, 600);

    private static readonly Point PreferredWindow = new(1280, 720);

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly RealClock _clock = new();
    private readonly ScreenStack _screens = new();
    private readonly Board _board = new();
    private readonly TextInput _textInput = new();
    private readonly FrameInput _input = new();
    private readonly DemoSwitches _demos;
    private readonly FrameCapturer _capture;
    private DesktopSettings? _settings;
    private HttpTransport? _transport;
    private bool _unloaded;
    private bool _resizing;
    private FontSet? _fonts;
    private PictureAtlas? _atlas;
    private UiTextures? _ui;
    private ButtonSkin? _skin;
    private Painter? _painter;
    private PopupLayer? _popups;

    public TarveloGame(GameOptions? options = null)
    {
        _options = options ?? new GameOptions();
        var first = FirstSize();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = first.X,
            PreferredBackBufferHeight = first.Y,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Tarvelo";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += (_, e) => _textInput.Add(e.Character);
        Window.KeyDown += (_, e) => _input.KeyDown(e.Key);
        Window.KeyUp += (_, e) => _input.KeyUp(e.Key);
        IsMouseVisible = true;

        Loop = new GameLoop(_clock, new ConsoleLog());

        // The one place a fresh random source is made; everything else is handed this one.
        var random = _options.Seed is { } seed ? new Random(seed) : new Random();
        App = new AppServices(Loop, new GameLifetime(this), random);
        _demos = new DemoSwitches(_options, Loop, App.Pop);
        _capture = new FrameCapturer(_options, Loop.Log);
    }

    internal GameLoop Loop { get; }

    /// <summary>Counts steps and drawn frames for the frame bench.</summary>
    internal FrameMeter Meter { get; } = new();

    internal AppServices App { get; }

    internal Board Board => _board;

    internal ShowcaseScreen? Showcase { get; private set; }

    internal PopupLayer? Popups => _popups;

    /// <summary>Loads screens by name in the account flow; null in the showcase.</summary>
    internal SceneLoader? Scenes { get; private set; }

    /// <summary>The account services, once the backend is reached.</summary>
    internal AccountServices? Account { get; private set; }

    /// <summary>The backend in use, once reached.</summary>
    internal BackendConnection? Backend { get; private set; }

    internal Screen? TopScreen => _screens.Top;

    /// <summary>The game's typefaces, once loaded.</summary>
    internal FontSet? Typefaces => _fonts;

    /// <summary>What the screens are built from, once loaded; tests build screens of their own from it.</summary>
    internal ScreenKit? Kit { get; private set; }

    /// <summary>Opens <paramref name="screen"/> over the top screen, for tests; <see cref="CloseTop"/> goes back.</summary>
    internal void Open(Screen screen) => _screens.Push(screen);

    internal void CloseTop() => _screens.Pop();

    internal FrameCapture? LastCapture => _capture.Last;

    /// <summary>Reads the back buffer at the end of the next drawn frame into <see cref="LastCapture"/>.</summary>
    internal void RequestCapture() => _capture.Request();

    internal void SaveCapture(FrameCapture frame, string path) => _capture.Save(GraphicsDevice, frame, path);

    /// <summary>Asks for a window of this size; it is never made smaller than <see cref="MinimumWindow"/>.</summary>
    internal void Resize(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = Math.Max(MinimumWindow.X, width);
        _graphics.PreferredBackBufferHeight = Math.Max(MinimumWindow.Y, height);
        _graphics.ApplyChanges();
    }

    protected override void Initialize()
    {
        SynchronizationContext.SetSynchronizationContext(new LoopSynchronizationContext(Loop));
        base.Initialize();
    }

    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        MyraEnvironment.MouseInfoGetter = _input.Pointer;
        MyraEnvironment.DownKeysGetter = _input.DownKeys;
        if (!Sdl.WatchLeftButton(_input.ButtonChanged))
        {
            Loop.Log.Info("mouse buttons are read once a frame: a tap shorter than a frame may be missed");
        }

        Sdl.SetMinimumSize(Window.Handle, MinimumWindow.X, MinimumWindow.Y);
        var started = Stopwatch.StartNew();
        _fonts = Fonts.Load(GraphicsDevice);
        var maker = new TextureMaker(GraphicsDevice, _fonts.System);
        _atlas = PictureAtlas.Build(maker, App.Store);
        _ui = UiTextures.Build(maker);
        _skin = new ButtonSkin(maker);
        _painter = new Painter(GraphicsDevice, _fonts, _ui, _atlas, _board);
        Loop.Log.Info($"art made in code: {_atlas.Count} pictures in {started.ElapsedMilliseconds} ms");

        var kit = Kit = new ScreenKit(Loop, App, _board, _skin, _fonts, _textInput, _input);
        _popups = new PopupLayer(kit);
        if (_options.Start == StartScreen.Showcase)
        {
            Showcase = _screens.Push(new ShowcaseScreen(kit));
            _demos.PressShowcaseButtons(Showcase);
        }
        else
        {
            StartAccount(kit);
        }

        _capture.Ready(Loop.Now);
    }

    private void StartAccount(ScreenKit kit)
    {
        _settings = DesktopSettings.Read(_options.Settings);
        Scenes = new SceneLoader(_screens, Loop);
        var boot = _screens.Push(new BootScreen(kit, _settings.EmbeddedServer));
        _ = ConnectAsync(kit, _settings, boot);
    }

    private async Task ConnectAsync(ScreenKit kit, DesktopSettings settings, BootScreen boot)
    {
        BackendConnection connection;
        try
        {
            connection = await BackendConnection.OpenAsync(settings).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Loop.Post(() =>
            {
                Loop.Log.Error("backend not reached: " + ex);
                boot.Fail(ex.Message);
            });
            return;
        }

        Loop.Post(() => OnConnected(kit, settings, connection));
    }

    private void OnConnected(ScreenKit kit, DesktopSettings settings, BackendConnection connection)
    {
        if (_unloaded)
        {
            StopBackend(connection);
            return;
        }

        Backend = connection;
        if (connection.Embedded)
        {
            Loop.Log.Info($"game server started at {connection.BaseUrl} (rooms on port {connection.RoomPort}) with its data in {connection.DataFolder}");
            Loop.Log.Info($"one-time codes of the sandbox: {connection.OutboxPage} (and sandbox/outbox.jsonl in that folder)");
        }
        else
        {
            Loop.Log.Info("backend at " + connection.ApiUrl);
        }

        var prefs = new FilePreferences(settings.PreferencesPath(), Loop.Log);
        _transport = new HttpTransport();
        var api = new ApiSettings
        {
            BackendUrl = connection.ApiUrl.ToString(),
            WebsiteUrl = settings.Website.Length > 0 ? settings.Website : connection.BaseUrl.ToString().TrimEnd('/'),
            VerificationUrl = settings.Verification,
        };
        var account = new AccountServices(new AccountParts(
            Loop, App.Pop, App.Loading, new GameLifetime(this), _transport, prefs, new DeviceInfo(prefs), api, settings.Location, Scenes!,
            url => SystemBrowser.Open(url, Loop.Log)));
        Account = account;
        _popups!.PageCover = account.Api.PageLoader;

        var scenes = Scenes!;
        AccountScenes.Register(scenes, kit, account);
        _demos.FollowAccountFlow(scenes);
        scenes.LoadScene(AccountScenes.First);
    }

    protected override void Update(GameTime gameTime)
    {
        Meter.Step();
        _input.NextFrame(Mouse.GetState(), Keyboard.GetState());
        if (IsActive)
        {
            var shift = _input.IsDown(Keys.LeftShift) || _input.IsDown(Keys.RightShift);
            foreach (var key in _input.Pressed)
            {
                if (key is Keys.Escape or Keys.Enter or Keys.Tab)
                {
                    Loop.Post(() => OnKey(key, shift));
                }
            }
        }

        // Widget presses, read while drawing, were posted to the loop and run in this step.
        Loop.Step(_clock.Now);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var vp = GraphicsDevice.Viewport;
        _board.Fit(vp.Width, vp.Height);
        GraphicsDevice.Clear(Colours.Letterbox);

        if (_painter is not null && _ui is not null && _popups is not null)
        {
            DrawFelt(vp);
            _screens.Draw(_painter, blocked: _popups.Blocking);
            _popups.Draw(_painter);
        }

        // Typing that no text box took this frame is not kept for a later one.
        _textInput.Clear();

        if (_capture.AfterDraw(GraphicsDevice, vp, Loop.Now))
        {
            Exit();
        }

        base.Draw(gameTime);
    }

    protected override bool BeginDraw()
    {
        Meter.DrawStarting();
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Meter.DrawEnded();
    }

    protected override void UnloadContent()
    {
        _unloaded = true;
        _screens.Clear();
        Account?.Dispose();
        _transport?.Dispose();
        if (Backend is { } backend)
        {
            Backend = null;
            StopBackend(backend);
        }

        _popups?.Dispose();
        _painter?.Dispose();
        _skin?.Dispose();
        _ui?.Dispose();
        _atlas?.Dispose();
        _fonts?.Dispose();
        base.UnloadContent();
    }

    // The embedded server is stopped on its own threads: this thread carries the loop's context.
    private void StopBackend(BackendConnection connection)
    {
        if (!Task.Run(async () => await connection.DisposeAsync().ConfigureAwait(false)).Wait(TimeSpan.FromSeconds(10)))
        {
            Loop.Log.Error("the game server did not stop within 10 seconds");
        }
    }

    /// <summary>Escape, Enter and Tab (with Shift or not): a box of the app takes them first, then the screen on top.</summary>
    private void OnKey(Keys key, bool shift)
    {
        var pop = App.Pop;
        if (pop.QuitPanel.Shown)
        {
            if (key == Keys.Escape)
            {
                pop.HideQuit();
            }
        }
        else if (pop.Panel.Shown)
        {
            if (key is Keys.Escape or Keys.Enter)
            {
                pop.ClosePopUp();
            }
        }
        else if (!App.Loading.Panel.Shown && !(Account?.Api.PageLoader.Shown ?? false))
        {
            _screens.Top?.Key(key, shift);
        }
    }

    private void DrawFelt(Viewport vp)
    {
        // The felt covers the whole window so that a window of another shape shows cloth, not bars.
        var scale = MathF.Max(vp.Width / Board.Width, vp.Height / Board.Height);
        var w = (int)MathF.Ceiling(Board.Width * scale);
        var h = (int)MathF.Ceiling(Board.Height * scale);
        _painter!.Begin();
        _painter.TexturePixels(_ui!.Felt, new Rectangle((vp.Width - w) / 2, (vp.Height - h) / 2, w, h), Color.White);
        _painter.End();
    }

    // As large as the preferred window where the display has room, never below the minimum.
    private static Point FirstSize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var w = display.Width > 0 ? Math.Min(PreferredWindow.X, display.Width) : PreferredWindow.X;
        var h = display.Height > 0 ? Math.Min(PreferredWindow.Y, display.Height) : PreferredWindow.Y;
        return new Point(Math.Max(MinimumWindow.X, w), Math.Max(MinimumWindow.Y, h));
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing)
        {
            return;
        }

        var size = Window.ClientBounds;
        if (size.Width <= 0 || size.Height <= 0)
        {
            return;
        }

        if (size.Width == _graphics.PreferredBackBufferWidth && size.Height == _graphics.PreferredBackBufferHeight)
        {
            return;
        }

        _resizing = true;
        _graphics.PreferredBackBufferWidth = size.Width;
        _graphics.PreferredBackBufferHeight = size.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }
}
