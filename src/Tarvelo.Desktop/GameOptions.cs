using System.Globalization;

namespace Tarvelo.Desktop;

/// <summary>What the window opens with.</summary>
public enum StartScreen
{
    /// <summary>The card showcase alone: no server, no account (window tests, art checks).</summary>
    Showcase,

    /// <summary>The game as a player gets it: start-up chain, sign-in and registration, lobby.</summary>
    Account,
}

/// <summary>Command-line switches of the desktop game.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// A game made in code opens the showcase unless told otherwise, so a window test starts no
    /// server; the command line opens the account flow unless given --showcase.
    /// </summary>
    public StartScreen Start { get; init; } = StartScreen.Showcase;

    /// <summary>Settings given as switches (--backend, --website, --verification, --location, --data), by setting name.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Goes on from sign-in to registration, fills the form with a sample player and opens the code dialog (screenshots).</summary>
    public bool DemoOtp { get; init; }

    /// <summary>
    /// Registers a sample player (a number from the clock, so each run is a new one) and goes on to
    /// the lobby, then opens <see cref="DemoOpen"/> there (screenshots).
    /// </summary>
    public bool DemoLobby { get; init; }

    /// <summary>With <see cref="DemoLobby"/>: a scene name to load from the lobby, or "menu", "settings" or "info" to open over it.</summary>
    public string? DemoOpen { get; init; }

    /// <summary>Opens the product pages instead of the system browser (tests); null uses the system browser.</summary>
    internal Tarvelo.Engine.IBrowser? Browser { get; init; }

    /// <summary>Seeds the deal so that a run can be repeated; a fresh seed when absent.</summary>
    public int? Seed { get; init; }

    /// <summary>Presses the showcase's message button once the screen is up (window tests, screenshots).</summary>
    public bool DemoPopup { get; init; }

    public bool DemoQuit { get; init; }

    public bool DemoLoading { get; init; }

    public bool DemoCountdown { get; init; }

    /// <summary>Signs a fresh player up (or takes the saved session) and opens a free Points table for two from the lobby.</summary>
    public bool DemoTable { get; init; }

    /// <summary>Saves the frame drawn <see cref="CaptureAfter"/> seconds after start-up to this PNG file, then quits.</summary>
    public string? CapturePath { get; init; }

    public double CaptureAfter { get; init; } = 1.0;

    private static readonly Dictionary<string, string> SettingSwitches = new(StringComparer.Ordinal)
    {
        ["--backend"] = "Backend",
        ["--website"] = "Website",
        ["--verification"] = "Verification",
        ["--location"] = "Location",
        ["--data"] = "Data",
    };

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions { Start = StartScreen.Account };
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--demo-popup": o = o with { DemoPopup = true }; break;
                case "--demo-quit": o = o with { DemoQuit = true }; break;
                case "--demo-loading": o = o with { DemoLoading = true }; break;
                case "--demo-countdown": o = o with { DemoCountdown = true }; break;
                case "--demo-otp": o = o with { DemoOtp = true }; break;
                case "--demo-lobby": o = o with { DemoLobby = true }; break;
                case "--demo-open" when i + 1 < args.Count:
                    o = o with { DemoLobby = true, DemoOpen = args[i + 1] };
                    i++;
                    break;
                case "--demo-table": o = o with { DemoTable = true }; break;
                case "--showcase": o = o with { Start = StartScreen.Showcase }; break;
                case var name when SettingSwitches.TryGetValue(name, out var key) && i + 1 < args.Count:
                    settings[key] = args[i + 1];
                    i++;
                    break;
                case "--seed" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed):
                    o = o with { Seed = seed };
                    i++;
                    break;
                case "--capture" when i + 1 < args.Count:
                    o = o with { CapturePath = args[i + 1] };
                    i++;
                    break;
                case "--capture-after" when i + 1 < args.Count && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var after):
                    o = o with { CaptureAfter = after };
                    i++;
                    break;
                default:
                    throw new ArgumentException("Unknown switch " + args[i] + ". Known: --backend URL, --website URL, --verification URL, --location LAT,LNG, --data DIR, "
                        + "--showcase, --seed N, --demo-popup, --demo-quit, --demo-loading, --demo-countdown, --demo-otp, --demo-lobby, --demo-open NAME, --demo-table, --capture FILE.png, --capture-after SECONDS.");
            }
        }

        return o with { Settings = settings };
    }
}
