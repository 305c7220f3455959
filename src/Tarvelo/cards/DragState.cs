namespace Tarvelo.Cards;

/// <summary>
/// The drag flag shared by every card of every table: set while any card is being dragged.
/// The app makes one and hands it to each hand; tests make their own.
/// </summary>
public sealed class DragState
{
    /// <summary>A card is being dragged; badge rebuilds wait while it is set.</summary>
    public bool Hold { get; set; }
}
