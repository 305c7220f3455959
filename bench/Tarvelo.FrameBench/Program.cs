/*
 * Runs in two roles from one executable. The parent reads the switches and, through Measure and
 * RunChild, starts this program again with --child for every start of a window; the child runs one
 * window, and a component in its game loop times it and closes it. The child answers on standard
 * output with a FIGURES line, and for a measured board also an ENTRIES line, which RunChild
 * parses. Static fields carry the parent's switches and the board's piece count from one start to
 * the next, so children run strictly one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.FrameBench;

/// <summary>
/// What a frame of the desktop game costs, beside an empty MonoGame window, each window in a
/// process of its own under the same X display (run it under xvfb-run: bench/Tarvelo.FrameBench/run.sh).
/// For each window: processor time used at idle, draw time of a frame, managed bytes allocated
/// per step on the game thread, resident memory and the time from process start to the first frame.
/// </summary>
public static class Program
{
    /// <summary>
    /// Order matters: the measured board run reports its piece count, and quads is given that count
    /// only if it is measured later. A run without the board leaves quads at 1200.
    /// </summary>
    private static readonly string[] Windows = ["empty", "letters", "widgets", "server", "sign-in", "lobby", "showcase", "board", "quads"];

    // The pieces the board's frame drew, for the bare window that draws as many quads.
    private static int _boardEntries = 1200;

    // Starts of each window for the time to its first frame, taken in turns so that every window
    // meets the same load of the machine.
    private const int Starts = 7;

    // Every start without the multicore JIT record of the starts before it (as a first start is).
    private static bool _coldJit;
    /// <summary>
    /// True while RunChild calls itself for the unmeasured start. It stops that inner call from
    /// priming again and from printing the window's name and "measured".
    /// </summary>
    private static bool _priming;

    // With --remote-backend: the API address of a server this process runs, which the game's
    // windows use instead of starting their own, as a player's game uses a remote one.
    private static string? _remote;

    /// <summary>
    /// Exit codes: 0 when everything was measured, 1 when a child failed or had no figures, 2 for
    /// an unknown switch or a missing display.
    /// </summary>
    public static int Main(string[] args)
    {
        // Child arguments are read by position: window at 1, start time in ticks at 3, optional
        // mode at 4. The word at 2 is only a label and isn't checked. RunChild builds the same
        // order, so change both together.
        if (args.Length >= 4 && args[0] == "--child")
        {
            var mode = args.Length > 4 ? args[4] : "";
            // As the game's Main does, before anything else runs: each window and mode keeps its own record.
            if (Environment.GetEnvironmentVariable("TARVELO_BENCH_JIT") is { Length: > 0 } profiles)
            {
                StartupProfile.Start(profiles);
            }

            // The ticks come from the parent's UtcNow, so they must be read as UTC: the meter's
            // frame times are UTC too, and the two are subtracted.
            return Child(args[1], new DateTime(long.Parse(args[3], CultureInfo.InvariantCulture), DateTimeKind.Utc), firstFrameOnly: mode == "--first-frame", firstScreenOnly: mode == "--first-screen");
        }

        var only = Windows;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length)
            {
                // Steps over the list so the loop doesn't take it for a switch. A final --only
                // with no list after it falls through to the unknown switch message.
                only = args[++i].Split(',');
            }
            else if (args[i] == "--remote-backend")
            {
                // Any non-null value marks the switch as given; Parent puts the real address here
                // before the first child starts.
                _remote = "";
            }
            else if (args[i] == "--cold-jit")
            {
                _coldJit = true;
            }
            else
            {
                Console.Error.WriteLine($"Unknown switch {args[i]}: --only WINDOW,..., --cold-jit and --remote-backend are known.");
                return 2;
            }
        }

        return Parent(only);
    }

    private static int Parent(IReadOnlyList<string> windows)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No X display: run the bench under a virtual screen, e.g. bash bench/Tarvelo.FrameBench/run.sh");
            return 2;
        }

        // Null means the switch was absent, so the game's windows get no backend address from
        // here.
        if (_remote is null)
        {
            return Measure(windows);
        }

        var result = 0;
        // The server lives in this process for the whole measurement. The finally block shuts it
        // down before InDataFolder deletes the folder it works in.
        InDataFolder(data =>
        {
            var remote = BackendConnection.OpenAsync(DesktopSettings.Read(new Dictionary<string, string?> { ["Data"] = data })).GetAwaiter().GetResult();
            try
            {
                _remote = remote.ApiUrl.ToString();
                Console.WriteLine("the game's windows use a server already running at " + _remote + " (--remote-backend)");
                result = Measure(windows);
            }
            finally
            {
                remote.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        });
        return result;
    }

    /// <summary>Runs <paramref name="use"/> with a fresh data folder, deleted after it.</summary>
    private static void InDataFolder(Action<string> use)
    {
        // Only a unique path is made here. The user of the folder creates it, which is why the
        // clean-up first checks that it exists.
        var data = Path.Combine(Path.GetTempPath(), "tarvelo-frame-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            use(data);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// Works in three passes: first frames of all windows, first screens of empty and sign-in, then
    /// one long measurement of each window but the server. The first failed child ends the run with
    /// 1, before the table is printed.
    /// </summary>
    private static int Measure(IReadOnlyList<string> windows)
    {
        Console.WriteLine(_coldJit ? "each start without a multicore JIT record (--cold-jit)" : "each window and mode replays the multicore JIT record of its last start");
        Console.WriteLine($"{RuntimeInformation.OSDescription}, {Cpu()}, {Environment.ProcessorCount} CPUs, .NET {Environment.Version}, display {Environment.GetEnvironmentVariable("DISPLAY")}");
        // Window names are the keys, so they must be distinct: ToDictionary throws on a repeated
        // one.
        var firsts = windows.ToDictionary(w => w, _ => new List<double>());
        Console.Write("first frames: ");
        for (var i = 0; i < Starts; i++)
        {
            foreach (var window in windows)
            {
                if (RunChild(window, firstFrameOnly: true) is not { } first)
                {
                    return 1;
                }

                firsts[window].Add(first.FirstFrameSeconds);
            }

            Console.Write('.');
        }

        Console.WriteLine();

        // Start-up as the player sees it: to the first frame of the sign-in screen (a fresh data
        // folder), beside the empty window's first frame.
        var screens = new[] { "empty", "sign-in" }.Where(windows.Contains).ToDictionary(w => w, _ => new List<double>());
        // Zero when --only names neither empty nor sign-in; the pass is then skipped.
        if (screens.Count > 0)
        {
            Console.Write("first screens: ");
            for (var i = 0; i < Starts; i++)
            {
                foreach (var (window, times) in screens)
                {
                    // The empty window has no screens, so its child times the plain first frame in
                    // this mode as well.
                    if (RunChild(window, firstFrameOnly: true, firstScreen: true) is not { } first)
                    {
                        return 1;
                    }

                    times.Add(first.FirstFrameSeconds);
                }

                Console.Write('.');
            }

            Console.WriteLine();
            foreach (var (window, times) in screens)
            {
                var sorted = times.Order().ToList();
                // Starts is 7, so index 7 / 2 = 3 is the true middle, with three starts on either
                // side. An even count would pick the upper of the two middle values.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first {(window == "empty" ? "frame" : "screen")} of {window} over {Starts} starts: {string.Join(" ", sorted.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))} s, median {sorted[sorted.Count / 2]:0.000} s"));
            }

            // The ratio needs both windows, so it is left out when --only names just one of them.
            if (screens.Count == 2)
            {
                var empty = screens["empty"].Order().ToList()[Starts / 2];
                var signIn = screens["sign-in"].Order().ToList()[Starts / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first sign-in frame / empty window's first frame: {signIn / empty:0.00} (goal at most 1.30)"));
            }
        }

        var results = new List<Figures>();
        // The server opens no window and has only a start time, so it is reported here and kept
        // out of the measuring loop and the table.
        if (firsts.TryGetValue("server", out var server))
        {
            var sorted = server.Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  start-up chain answered by the embedded server, no window, over {Starts} starts: {string.Join(" ", sorted.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))} s, median {sorted[sorted.Count / 2]:0.000} s"));
        }

        foreach (var window in windows.Where(w => w != "server"))
        {
            if (RunChild(window, firstFrameOnly: false) is not { } figures)
            {
                return 1;
            }

            var sorted = firsts[window].Order().ToList();
            // The measuring child's own first frame is a single sample taken with another JIT
            // record, so the median of the separate starts replaces it.
            results.Add(figures with { FirstFrameSeconds = sorted[sorted.Count / 2] });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame of {window} over {Starts} starts: {string.Join(" ", sorted.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))} s"));
        }

        Console.WriteLine();
        Console.WriteLine("| Window | First frame (median) | Idle: cores | Idle: frames drawn a second | Idle: bytes a step | Idle: time a drawn frame | Whole frame: time | Whole frame: bytes | Every step drawn whole: cores | Resident |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var f in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Window} | {f.FirstFrameSeconds:0.00} s | {f.IdleCores:0.000} | {f.IdleDrawsPerSecond:0.0} | {f.IdleBytesPerStep:0} B | {Time(f.IdleDrawMicroseconds)} | {f.DrawMicroseconds:0} µs | {f.DrawnBytesPerFrame:0} B | {f.BusyCores:0.00} | {f.ResidentMiB:0} MiB |"));
        }

        return 0;
    }

    /// <summary>
    /// Measurer reports 0 when no frame was drawn in the idle stretch, so zero means there was
    /// nothing to time, not a fast frame.
    /// </summary>
    private static string Time(double microseconds) => microseconds == 0 ? "none drawn" : string.Create(CultureInfo.InvariantCulture, $"{microseconds:0} µs");

    /// <summary>
    /// Starts one child, waits for it to end and returns its figures, or null if it failed. With
    /// firstScreen set, firstFrameOnly no longer affects the mode passed on, only the printing.
    /// </summary>
    private static Figures? RunChild(string window, bool firstFrameOnly, bool firstScreen = false)
    {
        // One log for each window name, overwritten by every start, so it holds the errors of the
        // latest one.
        var log = Path.Combine(Path.GetTempPath(), "tarvelo-frame-bench-" + window + ".log");
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Makes Mesa draw in software, so the drawing is done by the processor and counts in the
        // processor times.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["TARVELO_BENCH_QUADS"] = _boardEntries.ToString(CultureInfo.InvariantCulture);
        start.Environment["TARVELO_BENCH_FLIGHTS"] = Environment.GetEnvironmentVariable("TARVELO_BENCH_FLIGHTS") ?? "1";
        // The game keeps its multicore JIT record between starts; so does the bench, one for each
        // window and mode, since each runs other code. --cold-jit throws it away before each start.
        var profiles = Path.Combine(Path.GetTempPath(), "tarvelo-frame-bench-jit", window + (_remote is not null ? "-remote" : "") + (firstScreen ? "-first-screen" : firstFrameOnly ? "-first-frame" : "-measured"));
        if (_remote is not null)
        {
            // The child passes this on as the game's Backend setting.
            start.Environment["TARVELO_BENCH_BACKEND"] = _remote;
        }

        if (_coldJit && File.Exists(Path.Combine(profiles, StartupProfile.FileName)))
        {
            File.Delete(Path.Combine(profiles, StartupProfile.FileName));
        }

        start.Environment["TARVELO_BENCH_JIT"] = profiles;
        // The inner call makes its own start info and leaves the record behind. Its figures are
        // dropped and only failure counts. With --cold-jit there is no priming, as each start is
        // meant to have no record.
        if (!_coldJit && !File.Exists(Path.Combine(profiles, StartupProfile.FileName)) && !_priming)
        {
            // No record yet: one start unmeasured makes it, as the player's first start would.
            _priming = true;
            var primed = RunChild(window, firstFrameOnly, firstScreen);
            _priming = false;
            if (primed is null)
            {
                return null;
            }
        }

        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(window);
        start.ArgumentList.Add("--started");
        // Taken after any priming start and just before the launch, so the first-frame time
        // includes creating the process but not the priming.
        var started = DateTime.UtcNow;
        start.ArgumentList.Add(started.Ticks.ToString(CultureInfo.InvariantCulture));
        if (firstScreen)
        {
            start.ArgumentList.Add("--first-screen");
        }
        else if (firstFrameOnly)
        {
            start.ArgumentList.Add("--first-frame");
        }
        else if (!_priming)
        {
            Console.Write($"{window}: ");
        }

        using var child = Process.Start(start)!;
        // Read in the background while the loop below reads standard output. Otherwise a child
        // that filled the error pipe would block, and both processes would wait for each other.
        var errors = child.StandardError.ReadToEndAsync();
        Figures? figures = null;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            // Lines that aren't figures parse to null, so other output is passed over and the
            // first FIGURES line is kept.
            figures ??= Figures.FromLine(line);
            if (line.StartsWith("ENTRIES ", StringComparison.Ordinal))
            {
                // Kept for later children: each start passes the current count on in
                // TARVELO_BENCH_QUADS.
                _boardEntries = int.Parse(line["ENTRIES ".Length..], CultureInfo.InvariantCulture);
                Console.Write($"({_boardEntries} pieces a frame) ");
            }
        }

        child.WaitForExit();
        File.WriteAllText(log, errors.Result);
        // Figures alone aren't enough: a child that printed them but ended with an error code
        // counts as failed.
        if (figures is null || child.ExitCode != 0)
        {
            Console.WriteLine($"failed (exit code {child.ExitCode}); its log is {log}");
            return null;
        }

        if (!firstFrameOnly && !_priming)
        {
            Console.WriteLine("measured");
        }

        return figures;
    }

    /// <summary>
    /// Runs one window until its measuring component calls back with a result and exits the game,
    /// which lets Run return. Only then are the lines for the parent written.
    /// </summary>
    private static int Child(string window, DateTime started, bool firstFrameOnly, bool firstScreenOnly)
    {
        // Bare windows know only the first-frame mode, so a first-screen request has to count as
        // one for them.
        firstFrameOnly |= firstScreenOnly;
        Figures? result = null;
        void Done(Figures f) => result = f;
        // Wraps a lone start time in the full record so every mode answers with the same line. The
        // zeros are filler, and Measure reads only the first-frame time from such a start.
        void First(double seconds) => result = new Figures(window, seconds, 0, 0, 0, 0, 0, 0, 0, 0);
        if (window is "quads" or "letters" or "widgets" or "empty")
        {
            using MeteredGame bare = window switch
            {
                "quads" => new QuadsGame(int.Parse(Environment.GetEnvironmentVariable("TARVELO_BENCH_QUADS") ?? "1200", CultureInfo.InvariantCulture)),
                "letters" => new LettersGame(),
                "widgets" => new WidgetsGame(),
                _ => new EmptyGame(),
            };
            // A bare window is ready from its first frame and has nowhere to walk, hence the
            // constant true and the null step.
            bare.Components.Add(firstFrameOnly ? new FirstFrame(bare, bare.Meter, started, First) : new Measurer(bare, bare.Meter, window, started, () => true, null, Done));
            bare.Run();
        }
        else if (window == "server")
        {
            InDataFolder(data => First(ServerFloor.RunAsync(started, data).GetAwaiter().GetResult()));
        }
        else
        {
            InDataFolder(data =>
            {
                var options = window == "showcase"
                    ? new GameOptions { Start = StartScreen.Showcase, Seed = 11 }
                    : new GameOptions { Start = StartScreen.Account, Seed = 11, Settings = new Dictionary<string, string?> { ["Data"] = data, ["Backend"] = Environment.GetEnvironmentVariable("TARVELO_BENCH_BACKEND") } };
                // Disposed at the end of this lambda, before InDataFolder deletes the data folder.
                using var game = new TarveloGame(options);
                var walk = new Walk(game, window);
                // The "or" belongs to the type pattern, so the screens must have been drawn and
                // the top one must be login or lobby. Only Measurer is given the walk, so the two
                // short modes never sign up or open the board.
                GameComponent measure = firstScreenOnly ? new FirstScreen(game, game.Meter, started, () => game.ScreensDrawn && game.TopScreen is LoginScreen or LobbyScreen, First)
                    : firstFrameOnly ? new FirstFrame(game, game.Meter, started, First)
                    : new Measurer(game, game.Meter, window, started, walk.Arrived, walk.Step, Done);
                game.Components.Add(measure);
                game.Run();
            });
        }

        // Still null if the window closed before its component reported; the exit code tells the
        // parent.
        if (result is null)
        {
            return 1;
        }

        Console.WriteLine(result.ToLine());
        // Stays 0 unless the walk opened the board, so other children send no count and the parent
        // keeps the one it has.
        if (Walk.LastEntries > 0)
        {
            Console.WriteLine("ENTRIES " + Walk.LastEntries.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    /// <summary>
    /// Takes the text after the colon of the first "model name" line. A missing line or an
    /// unreadable file gives "unknown CPU", so the heading can still be printed.
    /// </summary>
    private static string Cpu()
    {
        try
        {
            var model = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return model is null ? "unknown CPU" : model[(model.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
        }
        catch (IOException)
        {
            return "unknown CPU";
        }
    }

    /// <summary>Takes the game to the screen to measure, as a player would, and says when it is there.</summary>
    private sealed class Walk(TarveloGame game, string window)
    {
        private bool _askedForSignUp;
        private bool _registered;
        private BoardStage? _stage;

        /// <summary>The pieces of the board's last frame, once it was measured.</summary>
        public static int LastEntries { get; private set; }

        /// <summary>
        /// Asked by Measurer on each step until it first says true. Sign-in also waits for the
        /// number field to have the focus, since the caret's blinks are part of the idle drawing.
        /// The last case is the showcase: hand visible and countdown gone.
        /// </summary>
        public bool Arrived() => window switch
        {
            "sign-in" => game.TopScreen is LoginScreen login && login.Widgets.IsFocused(login.Login.mobilenumber),
            "lobby" => game.TopScreen is LobbyScreen,
            "board" => _stage is { Ready: true } && Counted(_stage),
            _ => game.Showcase is { } s && s.Showcase.Hand.ShownInHierarchy && !game.App.Countdown.Root.ShownInHierarchy,
        };

        /// <summary>
        /// Returns true so it can sit in the condition above without changing it. The largest count
        /// seen is kept, so a frame with fewer cards in flight doesn't lower it.
        /// </summary>
        private static bool Counted(BoardStage stage)
        {
            LastEntries = Math.Max(LastEntries, stage.Entries);
            return true;
        }

        /// <summary>
        /// Called on every step, before arrival and during the measurement. The way is login,
        /// sign-up, lobby and, for the board, a stage opened over the lobby; each call does
        /// whatever the current screen allows.
        /// </summary>
        public void Step()
        {
            if (window is not ("lobby" or "board"))
            {
                return;
            }

            // Waits for the lobby because the stage needs the signed-in account for its own seat.
            // The null check opens it only once.
            if (window == "board" && _stage is null && game.TopScreen is LobbyScreen)
            {
                _stage = new BoardStage(game);
                _stage.Open();
            }

            if (_stage is not null)
            {
                _stage.Step();
                LastEntries = Math.Max(LastEntries, _stage.Entries);
            }

            if (!_askedForSignUp && game.Scenes?.Current == "login")
            {
                // Set before loading, so later steps don't ask again while login is still the
                // current scene.
                _askedForSignUp = true;
                game.Scenes.LoadScene("signup");
            }
            else if (!_registered && game.TopScreen is SignUpScreen signUp)
            {
                var s = signUp.SignUp;
                s.name.Text = "Bench player";
                s.mobilenumber.Text = "9876501234";
                s.password.Text = "rummy42";
                s.AgreeBtn.IsOn = true;
                // Takes the click's own answer: on false, the form is filled in and clicked again
                // on the next step.
                _registered = s.RegistrationBtn.Click();
            }
        }
    }
}
