using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Account;

/// <summary>
/// The app's avatar pictures, "avatar/0" to "avatar/11". Made once by the app and handed to every
/// screen that shows a player's picture; a player's avatar is an index into this list.
/// </summary>
public sealed class AvatarList
{
    public const int Count = 12;

    private readonly Picture[] _avatars = new Picture[Count];

    public AvatarList()
    {
        for (var i = 0; i < _avatars.Length; i++)
        {
            _avatars[i] = new Picture("avatar/" + i.ToString(CultureInfo.InvariantCulture));
        }

        Avatars = Array.AsReadOnly(_avatars);
    }

    public ReadOnlyCollection<Picture> Avatars { get; }

    /// <summary>The avatar at <paramref name="index"/>; false outside the list.</summary>
    public bool TryGet(int index, [NotNullWhen(true)] out Picture? picture)
    {
        picture = index is >= 0 and < Count ? _avatars[index] : null;
        return picture is not null;
    }

    /// <summary>The avatar named by a number as text ("IMAGE" of a seat, the user record's avatar).</summary>
    /// <remarks>Text that is not an integer, or an index outside the list, gives false: callers keep the picture they had.</remarks>
    public bool TryGet(string? number, [NotNullWhen(true)] out Picture? picture)
    {
        picture = null;
        return number is not null && WireValue.TryInt(number, out var index) && TryGet(index, out picture);
    }
}
