using System.Globalization;
using Microsoft.Xna.Framework;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The lobby ("NewLobbyScene") as it stands: a header with the player's avatar, name and balances
/// and a sign-out button, and below it the card showcase as the table preview.
/// </summary>
internal sealed class LobbyScreen : Screen
{
    private static readonly HashSet<string> PreviewButtons = new(StringComparer.Ordinal) { "Deal" };
    private static readonly CultureInfo AmountCulture = CultureInfo.InvariantCulture;

    private readonly AccountServices _account;
    private readonly ShowcaseDrawing _preview;
    private readonly View _signOut = new("SignOut") { Text = "Sign out" };
    private Header _header;

    public LobbyScreen(ScreenKit kit, AccountServices account)
        : base(kit)
    {
        _account = account;
        var services = kit.Services;
        Preview = new Showcase(Scope, services.Store, services.Pop, services.Loading, services.Countdown, services.Random);
        Preview.Title.Hide();
        _preview = new ShowcaseDrawing(Preview, kit);
        _signOut.Clicked += account.User.LogOut;
        _header = Header.Of(account.User, account.Avatars);
    }

    public Showcase Preview { get; }

    /// <summary>What the header shows, as last taken from the user record.</summary>
    public Header ShownHeader => _header;

    public override void Enter()
    {
        _account.WakeGameSession();
        _account.User.onUpdateUserInfo += OnUpdateUserInfo;
        _account.Api.PageLoading(false, "");
        _account.User.RefreshData();
    }

    public override void Exit()
    {
        _account.User.onUpdateUserInfo -= OnUpdateUserInfo;
        base.Exit();
    }

    public override void Draw(Painter painter)
    {
        DrawHeader(painter);
        _preview.Draw(painter, Widgets, PreviewButtons);
        painter.Text("Table preview. Choosing a game and taking a seat come in the next version.", new Vector2(Board.Width / 2f, 1052f), 22f, Colours.Faded(Colours.Caption, 0.75f));
    }

    private void OnUpdateUserInfo() => _header = Header.Of(_account.User, _account.Avatars);

    private void DrawHeader(Painter p)
    {
        var band = new BoardArea(0, 0, Board.Width, 150f);
        p.Fill(band, new Color(6, 30, 19) * 0.78f);
        p.Fill(new BoardArea(0, band.Bottom - 3f, Board.Width, 3f), Colours.Faded(Colours.GoldLine, 0.85f));

        var avatar = BoardArea.Around(new Vector2(100f, 75f), 112f, 112f);
        p.Texture(p.Ui.Disc, avatar.Offset(0, 5f), Colours.Faded(Color.Black, 0.35f));
        p.Texture(p.Atlas[_header.Avatar], avatar, Color.White);
        p.Text(_header.Name, new Vector2(178f, 58f), 40f, Colours.Title, Align.Left, weight: 1f, shadow: Colours.Faded(Color.Black, 0.5f));
        p.Text(_header.Mobile, new Vector2(180f, 102f), 25f, Colours.Faded(Colours.Caption, 0.8f), Align.Left);

        var x = 788f;
        foreach (var (label, amount, accent, glyph) in new[]
        {
            ("Cash", _header.Cash, Colours.GoldLine, "₹"),
            ("Deposit", _header.Deposit, new Color(120, 200, 255), "₹"),
            ("Bonus", _header.Bonus, new Color(130, 225, 160), "₹"),
            ("Practice", _header.Practice, new Color(235, 160, 120), "P"),
        })
        {
            var chip = new BoardArea(x, 34f, 206f, 84f);
            p.Rounded(chip, 22f, Colours.Faded(Color.Black, 0.4f));
            p.Rounded(chip.Inflate(-2f), 20f, new Color(18, 70, 46));
            p.Texture(p.Ui.Disc, BoardArea.Around(new Vector2(chip.X + 34f, chip.Centre.Y), 36f, 36f), accent);
            p.Text(glyph, new Vector2(chip.X + 34f, chip.Centre.Y), 22f, new Color(30, 30, 30), weight: 0.6f);
            p.Text(label, new Vector2(chip.X + 64f, chip.Y + 26f), 20f, Colours.Faded(Colours.Caption, 0.75f), Align.Left);
            p.Text(amount, new Vector2(chip.X + 64f, chip.Y + 56f), 29f, Colours.Title, Align.Left, weight: 0.8f);
            x += 222f;
        }

        Widgets.PlaceButton(_signOut, new BoardArea(1690f, 40f, 190f, 70f), ButtonKind.Neutral, 27f);
    }

    /// <summary>The header's texts and picture, taken from the user record.</summary>
    internal readonly record struct Header(string Name, string Mobile, Picture? Avatar, string Cash, string Deposit, string Bonus, string Practice)
    {
        public static Header Of(UserController user, AvatarList avatars)
        {
            // A number outside the list shows the first avatar rather than a card back.
            if (!avatars.TryGet(user.Pic, out var avatar))
            {
                avatars.TryGet(0, out avatar);
            }

            return new Header(
                user.Name,
                user.Mobile.Length > 0 ? "+91 " + user.Mobile : "",
                avatar,
                user.Coin.ToString("F2", AmountCulture),
                user.DepositCoin.ToString("F2", AmountCulture),
                user.Bonus.ToString("F2", AmountCulture),
                user.PracticeCoin.ToString("F2", AmountCulture));
        }
    }
}
