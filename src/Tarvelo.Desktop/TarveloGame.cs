using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Tarvelo.Api;
using Tarvelo.Desktop.Art;
using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop;

/// <summary>
/// The game window. It runs the client's loop on real time, owns the long-lived services and the
/// screen stack, and draws the top screen with the pop-up layer over it. Everything, GL included,
/// happens on the thread that made the game.
/// </summary>
/// <remarks>
/// <para>
/// Every step the screens lay out the frame into a display list; the frame is drawn only when
/// that list differs from the one drawn last, or when the widgets have input to read, the window
/// was exposed, resized or focused, or a capture is due. An idle screen thus draws nothing, and
/// the steps sleep between them at 60 a second.
/// </para>
/// <para>
/// The first frame is a plain background: the art is made after it, on worker threads and a few
/// textures a step. In the account flow the backend is reached from the game's construction on (by
/// default the reference server, started in this process on a free loopback port); once it and the
/// widgets are there the account services are composed against that address and the loading
/// screen opens (drawn once the first pictures are made), and from there the start-up chain
/// decides where to go.
/// </para>
/// </remarks>
public sealed class TarveloGame : Game
{
    /// <summary>The smallest window the screens are laid out for; text stays readable down to it.</summary>
    public static readonly Point MinimumWindow = new(800, 600);

    private static readonly Point PreferredWindow = new(1280, 720);

    // How long a step may spend making textures at start-up. Until the art is done the window
    // shows its background alone and the rest of the step would be slept: most of the step's
    // 16.7 ms goes to the textures, and the window still answers every step.
    private static readonly TimeSpan StartUpSlice = TimeSpan.FromMilliseconds(14);

    // A remote backend slow to answer the connection's warm-up does not keep it open longer.
    private static readonly TimeSpan WarmUpLimit = TimeSpan.FromSeconds(2);

    // The same once a screen is up: it draws in the same steps.
    private static readonly TimeSpan ArtSlice = TimeSpan.FromMilliseconds(8);

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly RealClock _clock = new();
    private readonly ScreenStack _screens = new();
    private readonly Board _board = new();
    private readonly TextInput _textInput = new();
    private readonly FrameInput _input = new();
    private readonly DemoSwitches _demos;
    private readonly FrameCapturer _capture;
    private readonly FrameRecorder _recorder = new();
    private readonly StepPacer _pacer;
    private RenderTarget2D? _canvas;
    private bool _canvasCurrent;
    private SpriteBatch? _blit;
    private ArtLoader? _art;
    private Task? _toolkit;
    private Task<DesktopSettings>? _settings;
    private Task<BackendConnection>? _backend;
    private BootScreen? _boot;
    private bool _drawThisStep;
    private DriverWarmUp? _warmUp;
    private bool _windowChanged = true;
    private HttpTransport? _transport;
    private bool _resizing;
    private FontSet? _fonts;
    private PictureAtlas? _atlas;
    private UiTextures? _ui;
    private ButtonSkin? _skin;
    private Painter? _painter;
    private PopupLayer? _popups;
    private readonly DesktopAudio _audio;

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

        // The steps are paced by sleeping (StepPacer), woken by posted work; MonoGame's fixed step would spin.
        IsFixedTimeStep = false;
        Window.Title = "Tarvelo";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => _windowChanged = true;
        Deactivated += (_, _) => _windowChanged = true;
        Window.TextInput += (_, e) => _textInput.Add(e.Character);
        Window.KeyDown += (_, e) => _input.KeyDown(e.Key);
        Window.KeyUp += (_, e) => _input.KeyUp(e.Key);
        IsMouseVisible = true;

        Loop = new GameLoop(_clock, new ConsoleLog());
        _pacer = new StepPacer(Loop, 60);

        // The one place a fresh random source is made; everything else is handed this one.
        var random = _options.Seed is { } seed ? new Random(seed) : new Random();
        App = new AppServices(Loop, new GameLifetime(this), random);
        _demos = new DemoSwitches(_options, Loop, App.Pop);
        _capture = new FrameCapturer(_options, Loop.Log);
        _audio = new DesktopAudio(Loop.Log);

        // The embedded server takes longer to start than the window and the art together: it
        // starts now, on worker threads, while the window and its GL device are made.
        if (_options.Start == StartScreen.Account)
        {
            var settings = _settings = Task.Run(() => DesktopSettings.Read(_options.Settings));
            var transport = _transport = new HttpTransport();
            _backend = Task.Run(async () =>
            {
                var connection = await BackendConnection.OpenAsync(await settings.ConfigureAwait(false)).ConfigureAwait(false);

                // Not waited for: the first request of the start-up chain finds the connection open,
                // or a moment from it. Waited for, its first answer (about 0.15 s) held the
                // account flow, and the boot screen stood meanwhile.
                _ = transport.WarmUpAsync(connection.BaseUrl, WarmUpLimit);
                return connection;
            });
        }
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

    /// <summary>True once every picture is made, not only the first screens' (a screen is up before that).</summary>
    internal bool ArtComplete => _atlas is { Complete: true };

    /// <summary>True once the screens are drawn: the first pictures are made (until then a screen on the stack runs, but the window shows its background).</summary>
    internal bool ScreensDrawn => _painter is not null;

    /// <summary>The game's typefaces, once loaded.</summary>
    internal FontSet? Typefaces => _fonts;

    /// <summary>What the screens are built from, once loaded; tests build screens of their own from it.</summary>
    internal ScreenKit? Kit { get; private set; }

    /// <summary>Opens <paramref name="screen"/> over the top screen, for tests; <see cref="CloseTop"/> goes back.</summary>
    internal void Open(Screen screen) => _screens.Push(screen);

    internal void CloseTop() => _screens.Pop();

    internal FrameCapture? LastCapture => _capture.Last;

    /// <summary>Reads the back buffer at the end of the next frame, drawn for it, into <see cref="LastCapture"/>.</summary>
    internal void RequestCapture() => _capture.Request();

    internal void SaveCapture(FrameCapture frame, string path) => _capture.Save(GraphicsDevice, frame, path);

    /// <summary>Draws the next step's frame whatever changed: input was given to the toolkit past the window (tests).</summary>
    internal void Redraw() => _windowChanged = true;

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

        // Mostly the toolkit's own first run: beside the first frame, which it does not hold up.
        _toolkit = ArtLoader.LoadToolkit();
        if (!Sdl.Watch(_input.ButtonChanged, () => _windowChanged = true))
        {
            Loop.Log.Info("mouse buttons are read once a frame: a tap shorter than a frame may be missed");
        }

        Sdl.SetMinimumSize(Window.Handle, MinimumWindow.X, MinimumWindow.Y);
        Sdl.SetIcon(Window.Handle, WindowIcon.Paint(), WindowIcon.Size);
    }

    // Nothing heavy stands before the first frame. Once it is up the art is made on worker threads
    // and the backend reached meanwhile; what needs this thread is done a slice a step. The account
    // flow begins once the widgets and the backend are there: its screens and the start-up chain
    // run before the pictures, and are drawn once the first pictures are made. A boot screen
    // stands only when those come before the backend (StartUpOrder). The other pictures follow,
    // and a screen that shows them waits for them (DrawsWithFirstPictures).
    private void ContinueStartUp()
    {
        if (Meter.Drawn == 0)
        {
            return;
        }

        if (_painter is null && _art is null)
        {
            // Painted once the first frame is up: painting beside the window's creation made it late.
            _art = new ArtLoader(GraphicsDevice, ArtLoader.Paint(App.Store), _toolkit!);

            // While the shapes and the first pictures are painted on the workers, this thread
            // has time for the driver's first-time costs.
            _warmUp = new DriverWarmUp(GraphicsDevice);
            _warmUp.Shaders();
            _audio.Start();
            return;
        }

        if (_painter is not null)
        {
            if (_art is not null && _art.Step(ArtSlice))
            {
                ArtDone();
            }
        }
        else
        {
            var done = _art!.Step(StartUpSlice);
            if (_warmUp is not null && _art.Typefaces is { } typefaces)
            {
                _warmUp.Glyphs(typefaces, Painter.PixelSize(LoadingScreen.CaptionSize, _board.Scale));
                _warmUp.Dispose();
                _warmUp = null;
            }

            OpenFirstScreen(done);
        }

        BeginAccount();
        ContinueAccount();
    }

    private void OpenFirstScreen(bool done)
    {
        var art = _art!;
        if (Kit is null && art.Skin is not null && art.Typefaces is not null && art.ToolkitLoaded)
        {
            // The toolkit's first run (its stylesheet, the pop-up layer's widgets) while the
            // first pictures are still being painted on the workers.
            (_fonts, _ui, _skin) = (art.Typefaces, art.Ui, art.Skin);
            Kit = new ScreenKit(Loop, App, _board, _skin!, _fonts!, _recorder, _textInput, _input);
            _popups = new PopupLayer(Kit);
            return;
        }

        var first = StartUpOrder.Open(Made(done), _options.Start == StartScreen.Showcase, BackendNow());
        if (first == FirstScreen.None)
        {
            return;
        }

        var kit = Kit!;
        _atlas = art.Atlas;
        _painter = new Painter(GraphicsDevice, _fonts!, _ui!, _atlas!, _board, _recorder);
        if (first == FirstScreen.Showcase)
        {
            Showcase = _screens.Push(new ShowcaseScreen(kit));
            _demos.PressShowcaseButtons(Showcase);
        }
        else if (first == FirstScreen.Boot)
        {
            Scenes = new SceneLoader(_screens, Loop);
            _boot = _screens.Push(new BootScreen(kit, _settings!.GetAwaiter().GetResult().EmbeddedServer));
        }

        // FirstScreen.Account: the account flow began (BeginAccount) and its screens now draw.
        if (done)
        {
            ArtDone();
        }
    }

    private StartUpMade Made(bool allPictures) =>
        new(FirstFrameDrawn: Meter.Drawn > 0, Widgets: Kit is not null, FirstPictures: _atlas is not null || _art?.Atlas is not null, AllPictures: allPictures);

    // Without a boot screen: the backend came first, the account flow begins as soon as the
    // widgets are there too.
    private void BeginAccount()
    {
        if (_options.Start != StartScreen.Account || Scenes is not null || !StartUpOrder.MayBeginAccount(Made(ArtComplete), BackendNow()))
        {
            return;
        }

        Scenes = new SceneLoader(_screens, Loop);
    }

    private void ArtDone()
    {
        Loop.Log.Info($"art made in code: {_atlas!.Count} pictures in {_art!.Elapsed.TotalMilliseconds:0} ms");
        _art = null;
        _windowChanged = true;
        _capture.Ready(Loop.Now);
    }

    private BackendProgress BackendNow() => Backend is not null ? BackendProgress.Up : _backend switch
    {
        { IsCompletedSuccessfully: true } => BackendProgress.Up,
        { IsCompleted: true } => BackendProgress.Failed,
        _ => BackendProgress.Reaching,
    };

    // The boot screen waits for the backend (or the backend was up before it was needed); then the
    // account flow begins, or the boot screen says why it cannot.
    private void ContinueAccount()
    {
        // The account flow has begun (its scene loader is made) and the backend is reached; taken once.
        if (Scenes is null || _backend is not { IsCompleted: true } reached)
        {
            return;
        }

        var boot = _boot;
        _boot = null;
        _backend = null;
        if (reached.IsCompletedSuccessfully)
        {
            OnConnected(Kit!, _settings!.Result, reached.Result);
            return;
        }

        Exception failure = reached.Exception is { } ex ? ex.InnerException ?? ex : new OperationCanceledException("the backend was not reached");
        Loop.Log.Error("backend not reached: " + failure);
        // Only a backend already up skips the boot screen: a failure always has it to say so.
        boot!.Fail(failure.Message);
    }

    private void OnConnected(ScreenKit kit, DesktopSettings settings, BackendConnection connection)
    {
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
        var api = new ApiSettings
        {
            BackendUrl = connection.ApiUrl.ToString(),
            WebsiteUrl = settings.Website.Length > 0 ? settings.Website : connection.BaseUrl.ToString().TrimEnd('/'),
            VerificationUrl = settings.Verification,
        };
        var account = new AccountServices(new AccountParts(
            Loop, App.Pop, App.Loading, new GameLifetime(this), _transport!, prefs, new DeviceInfo(prefs), api, settings.Location, Scenes!,
            url => SystemBrowser.Open(url, Loop.Log)));
        Account = account;
        _popups!.PageCover = account.Api.PageLoader;

        var scenes = Scenes!;
        AccountScenes.Register(scenes, kit, account);
        var shell = new ShellServices(account, scenes, ShellServices.RoomsFor(settings, connection), _audio.NewSource(), _audio.NewSource(), _options.Browser);
        ShellScenes.Register(scenes, kit, account, shell);
        CardTable.BoardScenes.Register(scenes, kit, account, shell, _options.DemoTable);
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
            var pressed = _input.Pressed;
            for (var i = 0; i < pressed.Count; i++)
            {
                if (pressed[i] is Keys.Escape or Keys.Enter or Keys.Tab)
                {
                    PostKey(pressed[i], shift);
                }
            }
        }

        // Widget presses, read when the last frame was drawn, were posted to the loop and run in this step.
        Loop.Step(_clock.Now);
        ContinueStartUp();
        base.Update(gameTime);

        RecordFrame();
        _drawThisStep = _recorder.Changed || _input.Changed || _textInput.Pending.Count > 0 || _windowChanged
            || _capture.Due(Loop.Now) || Meter.DrawEveryStep;
        _windowChanged = false;

        // Opening the sound device takes the window's thread for a while (50 ms with none to
        // find): it waits for a step with nothing to draw, once the screens are drawn, so that
        // no frame of the start-up waits for it.
        if (!_drawThisStep && _painter is not null)
        {
            _audio.Load();
        }
    }

    // The screens lay out this step's frame into the display list; nothing is drawn yet.
    private void RecordFrame()
    {
        var vp = GraphicsDevice.Viewport;
        _recorder.Start(vp.Width, vp.Height);
        _board.Fit(vp.Width, vp.Height);
        if (_painter is not null && _ui is not null && _popups is not null)
        {
            DrawFelt(vp);
            if (_atlas is { Complete: true } || _screens.Top is null or { DrawsWithFirstPictures: true })
            {
                _screens.Draw(_painter, blocked: _popups.Blocking);
                _popups.Draw(_painter);
            }
        }
    }

    protected override bool BeginDraw()
    {
        if (!_drawThisStep)
        {
            EndStep();
            return false;
        }

        _drawThisStep = false;
        Meter.DrawStarting();
        if (base.BeginDraw())
        {
            return true;
        }

        EndStep();
        return false;
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        var vp = device.Viewport;
        if (_painter is null)
        {
            device.Clear(Colours.Letterbox);
        }
        else
        {
            DrawFrame(device, vp);
        }

        _recorder.MarkDrawn();

        if (_capture.AfterDraw(device, vp, Loop.Now))
        {
            Exit();
        }

        base.Draw(gameTime);
    }

    // A frame that changed in one small part (a caret, a spinner) draws only that part again, into
    // a picture of the window kept between frames, and the picture is copied to the window. Other
    // frames are drawn whole; into the picture when it is stale and the frame itself changed in
    // part only (frames like it are likely to follow), else straight to the window, which saves
    // the copy while everything moves.
    private void DrawFrame(GraphicsDevice device, Viewport vp)
    {
        var window = new Rectangle(0, 0, vp.Width, vp.Height);
        var damage = Rectangle.Empty;
        var inPart = !Meter.DrawEveryStep && _recorder.TryDamage(out damage) && damage.Width * damage.Height * 2 < vp.Width * vp.Height;
        if (!inPart)
        {
            _canvasCurrent = false;
            device.Clear(Colours.Letterbox);
            _painter!.Replay(_recorder.Recording);
            return;
        }

        if (_canvas is null || _canvas.Width != vp.Width || _canvas.Height != vp.Height)
        {
            _canvas?.Dispose();
            _canvas = new RenderTarget2D(device, vp.Width, vp.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _canvasCurrent = false;
        }

        device.SetRenderTarget(_canvas);
        if (_canvasCurrent)
        {
            _painter!.Replay(_recorder.Recording, Rectangle.Intersect(damage, window));
        }
        else
        {
            device.Clear(Colours.Letterbox);
            _painter!.Replay(_recorder.Recording);
            _canvasCurrent = true;
        }

        device.SetRenderTarget(null);
        _blit ??= new SpriteBatch(device);
        _blit.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(_canvas, Vector2.Zero, Color.White);
        _blit.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Meter.DrawEnded();
        EndStep();
    }

    private void EndStep()
    {
        // Typing that no text box took this step is not kept for a later one.
        _textInput.Clear();
        _pacer.Wait();
    }

    protected override void UnloadContent()
    {
        _screens.Clear();
        Account?.Dispose();
        _transport?.Dispose();
        if (Backend is { } backend)
        {
            Backend = null;
            StopBackend(backend);
        }
        else if (_backend is { } starting)
        {
            // Closed while the server was still starting (it starts with the game): it is stopped
            // once it is up, before the window is gone, so that none of it outlives the game.
            _backend = null;
            var stopping = Task.Run(async () =>
            {
                if (await Task.WhenAny(starting).ConfigureAwait(false) is { IsCompletedSuccessfully: true } up)
                {
                    await up.Result.DisposeAsync().ConfigureAwait(false);
                }
            });
            if (!stopping.Wait(TimeSpan.FromSeconds(10)))
            {
                Loop.Log.Error("the game server did not stop within 10 seconds");
            }
        }

        if (_art is not null)
        {
            // Until the atlas is there the loader still owns the fonts and shapes the game took from it.
            _art.Dispose();
            if (_atlas is null)
            {
                (_skin, _ui, _fonts) = (null, null, null);
            }

            _art = null;
        }

        _warmUp?.Dispose();
        _audio.Dispose();
        _popups?.Dispose();
        _blit?.Dispose();
        _canvas?.Dispose();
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

    // Apart from Update, which runs every step: a lambda's captures are made on entry to the block that holds them.
    private void PostKey(Keys key, bool shift) => Loop.Post(() => OnKey(key, shift));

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

        _windowChanged = true;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = size.Width;
        _graphics.PreferredBackBufferHeight = size.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }
}
