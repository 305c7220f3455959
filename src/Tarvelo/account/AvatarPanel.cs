using Tarvelo.Engine;

namespace Tarvelo.Account;

/// <summary>The avatar chooser: one cell per avatar of the list, rebuilt each time it is shown.</summary>
public sealed class AvatarPanel
{
    private readonly AvatarList _avatars;

    public AvatarPanel(AvatarList avatars)
    {
        ArgumentNullException.ThrowIfNull(avatars);
        _avatars = avatars;
        Root = new View("AvatarPanel", shown: false);
        container = Root.Add(new View("container"));
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                Fill();
            }
        };
    }

    public View Root { get; }

    /// <summary>Holds the cells, in list order.</summary>
    public View container { get; }

    /// <summary>A cell was pressed: its picture and its avatar number.</summary>
    public event Action<Picture, int>? onSelectAvatar;

    public void Show() => Root.Show();

    public void Hide() => Root.Hide();

    private void Fill()
    {
        container.ClearChildren();
        for (var i = 0; i < _avatars.Avatars.Count; i++)
        {
            var index = i;
            var picture = _avatars.Avatars[i];
            var cell = container.Add(new View("AvatarImage") { Picture = picture, Scale = 1f });
            cell.Clicked += () => onSelectAvatar?.Invoke(picture, index);
        }
    }
}
