/*
 * Ties the caption's animation to the panel's visibility: Show and Hide only change the panel,
 * whose ShownChanged event makes SetWorking start or stop the Cycle routine.
 */
using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>The overlay with the cycling "Loading" caption shown while a request the user waits on runs.</summary>
public sealed class AppLoading
{
    private readonly Scope _scope;
    private Routine? _caption;

    public AppLoading(Scope scope)
    {
        _scope = scope;
        Panel = new View("Loading", shown: false);
        Fec = Panel.Add(new View("Caption"));
        Panel.ShownChanged += (_, shown) => SetWorking(shown);
    }

    public View Panel { get; }

    /// <summary>The cycling "Loading" caption.</summary>
    public View Fec { get; }

    public IReadOnlyList<string> text { get; } = ["Loading.", "Loading..", "Loading..."];

    public int counter { get; private set; }

    public bool working { get; private set; }

    public void Show() => Panel.Show();

    public void Hide() => Panel.Hide();

    private void SetWorking(bool on)
    {
        working = on;
        if (on)
        {
            // A routine left running would advance the same counter, making the caption skip
            // steps.
            _caption?.Stop();
            _caption = _scope.Start(Cycle());
        }
        else
        {
            _caption?.Stop();
            _caption = null;
        }
    }

    private IEnumerable<Wait> Cycle()
    {
        counter = 0;
        // The text changes every half second while the panel is shown.
        while (working)
        {
            if (counter is >= 0 and <= 2)
            {
                Fec.Text = text[counter];
                // Steps 0, 1, 2 and back to 0, so the counter always holds the next caption's
                // index, not the one shown.
                counter = (counter + 1) % 3;
            }

            yield return Wait.For(0.5);
        }
    }
}
