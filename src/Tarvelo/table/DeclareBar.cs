using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Table;

/// <summary>The instruction shown while a declaration is due, with its seconds countdown.</summary>
public sealed class DeclareBar
{
    public const string CounterPrefix = "Declare ";

    public DeclareBar()
    {
        Root = new View("DeclareBar", shown: false);
        Message = Root.Add(new View("Message"));
        Counter = Root.Add(new View("Counter"));
    }

    public View Root { get; }

    /// <summary>The instruction.</summary>
    public View Message { get; }

    /// <summary>The countdown text.</summary>
    public View Counter { get; }

    /// <summary>Seconds left.</summary>
    public int count { get; private set; }

    /// <summary>Sets the instruction to <paramref name="msg"/> and the countdown to <paramref name="i"/> seconds; the owner shows the bar.</summary>
    public void AsignCounter(string msg, int i)
    {
        count = i;
        Message.Text = msg ?? "";
    }

    /// <summary>One second of the countdown.</summary>
    /// <remarks>The tick that would write 1 hides the bar instead of leaving it at 1, so 1 is never seen.</remarks>
    public void UpdateCounter()
    {
        Counter.Text = CounterPrefix + count.ToString(CultureInfo.InvariantCulture);
        count--;
        if (count <= 0 && Root.Shown)
        {
            Root.Hide();
        }
    }
}
