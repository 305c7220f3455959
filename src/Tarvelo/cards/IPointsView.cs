namespace Tarvelo.Cards;

/// <summary>Where the hand shows its points: the local player's seat.</summary>
public interface IPointsView
{
    /// <summary>Shows <paramref name="point"/> as decimal text.</summary>
    void setPoint(int point);
}
