namespace Tarvelo.Cards;

/// <summary>
/// Events that concern every hand of the board at once. The app makes one and hands it to each hand
/// and to each table that listens; tests make their own.
/// </summary>
public sealed class HandEvents
{
    /// <summary>A hand asks for the declare confirmation; every enabled table listens while enabled.</summary>
    public event Action? onDeclarePanel;

    public bool HasDeclareListeners => onDeclarePanel is not null;

    internal void RaiseDeclarePanel() => onDeclarePanel?.Invoke();
}
