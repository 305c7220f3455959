using System.Globalization;

namespace Tarvelo.Desktop;

/// <summary>Command-line switches of the desktop game.</summary>
public sealed record GameOptions
{
    /// <summary>Seeds the deal so that a run can be repeated; a fresh seed when absent.</summary>
    public int? Seed { get; init; }

    /// <summary>Presses the showcase's message button once the screen is up (window tests, screenshots).</summary>
    public bool DemoPopup { get; init; }

    public bool DemoQuit { get; init; }

    public bool DemoLoading { get; init; }

    public bool DemoCountdown { get; init; }

    /// <summary>Saves the frame drawn <see cref="CaptureAfter"/> seconds after start-up to this PNG file, then quits.</summary>
    public string? CapturePath { get; init; }

    public double CaptureAfter { get; init; } = 1.0;

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--demo-popup": o = o with { DemoPopup = true }; break;
                case "--demo-quit": o = o with { DemoQuit = true }; break;
                case "--demo-loading": o = o with { DemoLoading = true }; break;
                case "--demo-countdown": o = o with { DemoCountdown = true }; break;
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
                    throw new ArgumentException("Unknown switch " + args[i] + ". Known: --seed N, --demo-popup, --demo-quit, --demo-loading, --demo-countdown, --capture FILE.png, --capture-after SECONDS.");
            }
        }

        return o;
    }
}
