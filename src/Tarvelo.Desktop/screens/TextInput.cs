namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The characters the window's text events delivered since the last frame. The one widget layer
/// on top with a focused text box takes them; what nobody took is dropped at the end of the frame.
/// </summary>
internal sealed class TextInput
{
    private readonly List<char> _pending = [];

    /// <summary>Keys such as Backspace also arrive as control characters; the text box handles those as keys.</summary>
    public void Add(char c)
    {
        if (!char.IsControl(c))
        {
            _pending.Add(c);
        }
    }

    /// <summary>What was typed and nobody took yet.</summary>
    public IReadOnlyList<char> Pending => _pending;

    public void Clear() => _pending.Clear();
}
