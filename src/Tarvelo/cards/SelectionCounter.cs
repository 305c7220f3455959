namespace Tarvelo.Cards;

/// <summary>
/// The running count of card selections, shared by every card object of the app.
/// </summary>
/// <remarks>
/// The app makes one and hands it to every hand, so selection stamps keep growing across deals and
/// tables; it starts at 0 and nothing resets it. Tests make their own.
/// </remarks>
public sealed class SelectionCounter
{
    public int Value { get; set; }

    /// <summary>Counts one more selection and returns the new value, the stamp of that selection.</summary>
    public int Next() => ++Value;
}
