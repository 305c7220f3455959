using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The keyboard of the virtual screen, pressed through the X server like a player's.</summary>
internal static class FakeKeyboard
{
    /// <summary>Presses and releases a key between two frames (a quick press), with <paramref name="held"/> held around it.</summary>
    /// <param name="game">The game that takes the key.</param>
    /// <param name="key">An X key name: "Tab", "Return", "Escape", "1".</param>
    /// <param name="held">Keys held down around it, such as "Shift_L".</param>
    public static void Tap(TarveloGame game, string key, params string[] held)
    {
        foreach (var h in held)
        {
            XTest.Key(h, true);
        }

        XTest.Key(key, true);
        XTest.Key(key, false);
        foreach (var h in held.Reverse())
        {
            XTest.Key(h, false);
        }

        Frames.RunFor(game, 0.05);
    }

    /// <summary>Types <paramref name="text"/> (digits and lower-case letters), one quick key press each.</summary>
    public static void Type(TarveloGame game, string text)
    {
        foreach (var c in text)
        {
            Tap(game, c.ToString());
        }
    }
}
