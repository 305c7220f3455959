using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Table;

/// <summary>The local player's seat: avatar, timer, score, status, and the points of the hand.</summary>
public sealed class Player : Seat, IPointsView
{
    private readonly Func<string>? _ownAvatar;

    /// <summary>The local seat; <paramref name="ownAvatar"/> gives the signed-in user's avatar number each time the seat is enabled (null keeps the picture).</summary>
    public Player(ITableSession session, AvatarList avatars, Func<string>? ownAvatar = null, string name = "Player")
        : base(name, session, avatars)
    {
        _ownAvatar = ownAvatar;
        PointHolder = Root.Add(new View("PointHolder", shown: false));
        Point = PointHolder.Add(new View("Point"));
    }

    /// <summary>Points of the local hand, written by the hand evaluation.</summary>
    public View Point { get; }

    /// <summary>Badge holding <see cref="Point"/>.</summary>
    public View PointHolder { get; }

    /// <summary>Where cards fly to and from the local seat.</summary>
    public static Vec2 Position => BoardLayout.LocalSeat;

    /// <summary>Seats the local player; no name is shown on the own seat.</summary>
    public void initName(string ID, string pi)
    {
        StatusBase.Hide();
        Pic.Tint = Rgba.White;
        ShowScoreUnlessPoints();
        SetAvatar(pi);
        PlayerID = ID ?? "";
    }

    /// <summary>Run when the board shows the seat: the user's own avatar, untinted, and no status.</summary>
    public void OnEnable()
    {
        Pic.Tint = Rgba.White;
        if (_ownAvatar is not null)
        {
            SetAvatar(_ownAvatar());
        }

        StatusBase.Hide();
    }

    public void setPoint(int point) => Point.Text = point.ToString(CultureInfo.InvariantCulture);

    public void ShowPoint() => PointHolder.Show();

    public void HidePoint() => PointHolder.Hide();
}
