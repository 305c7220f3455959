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

    // The balance chips, left to right: what each is called, its colour and the mark on its disc.
    private static readonly string[] ChipLabels = ["Cash", "Deposit", "Bonus", "Practice"];
    private static readonly Color[] ChipAccents = [Colours.GoldLine, new(120, 200, 255), new(130, 225, 160), new(235, 160, 120)];
    private static readonly string[] ChipGlyphs = ["₹", "₹", "₹", "P"];

    private readonly AccountServices _account;
    private readonly ShowcaseDrawing _preview;
    private readonly View _signOut = new("SignOut") { Text = "Sign out" };
    private Header _header;
    private readonly float[] _chipWidths = new float[4];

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
        // The table preview keeps its 16:9 board; the header and the footer line reach the window's edges.
        var board = painter.Board;
        board.UseTable();
        _preview.Draw(painter, Widgets, PreviewButtons);
        board.UseMenus();
        DrawHeader(painter);
        painter.Text("Table preview. Choosing a game and taking a seat come in the next version.", new Vector2(board.Window.Centre.X, board.Window.Bottom - 28f), 22f, Colours.Faded(Colours.Caption, 0.75f));
    }

    private void OnUpdateUserInfo() => _header = Header.Of(_account.User, _account.Avatars);

    private void DrawHeader(Painter p)
    {
        var window = p.Board.Window;
        var band = new BoardArea(window.X, window.Y, window.Width, 150f);
        p.Fill(band, new Color(6, 30, 19) * 0.78f);
        p.Fill(new BoardArea(band.X, band.Bottom - 3f, band.Width, 3f), Colours.Faded(Colours.GoldLine, 0.85f));

        // Inside the design column: the avatar and name at its left, sign-out at its right, the balances before it.
        var columnWidth = MathF.Min(window.Width, Board.Width);
        var left = window.Centre.X - (columnWidth / 2f) + 40f;
        var right = window.Centre.X + (columnWidth / 2f) - 40f;
        var top = band.Y;

        var signOut = new BoardArea(right - 190f, top + 40f, 190f, 70f);
        Widgets.PlaceButton(_signOut, signOut, ButtonKind.Neutral, 27f);

        var widths = _chipWidths;
        var total = 0f;
        for (var i = 0; i < widths.Length; i++)
        {
            widths[i] = MathF.Max(150f, 64f + MathF.Max(p.Measure(ChipLabels[i], 22f).X, p.Measure(_header.Amount(i), 29f).X) + 22f);
            total += widths[i];
        }

        const float gap = 14f;
        var x = signOut.X - 28f - total - (gap * (widths.Length - 1));
        var chipsLeft = x;
        for (var i = 0; i < widths.Length; i++)
        {
            var (label, amount, accent, glyph) = (ChipLabels[i], _header.Amount(i), ChipAccents[i], ChipGlyphs[i]);
            var chip = new BoardArea(x, top + 34f, widths[i], 84f);
            p.Rounded(chip, 22f, Colours.Faded(Color.Black, 0.4f));
            p.Rounded(chip.Inflate(-2f), 20f, new Color(18, 70, 46));
            p.Texture(p.Ui.Disc, BoardArea.Around(new Vector2(chip.X + 34f, chip.Centre.Y), 36f, 36f), accent);
            p.Text(glyph, new Vector2(chip.X + 34f, chip.Centre.Y), 22f, new Color(30, 30, 30), weight: 0.6f);
            p.Text(label, new Vector2(chip.X + 64f, chip.Y + 25f), 22f, Colours.Faded(Colours.Caption, 0.75f), Align.Left);
            p.Text(amount, new Vector2(chip.X + 64f, chip.Y + 57f), 29f, Colours.Title, Align.Left, weight: 0.8f);
            x += widths[i] + gap;
        }

        var avatar = BoardArea.Around(new Vector2(left + 60f, top + 75f), 112f, 112f);
        p.Texture(p.Ui.Disc, avatar.Offset(0, 5f), Colours.Faded(Color.Black, 0.35f));
        p.Texture(p.Atlas[_header.Avatar], avatar, Color.White);

        // A long name is set smaller, down to a floor, to stay clear of the balances.
        var nameLeft = avatar.Right + 22f;
        var room = chipsLeft - 24f - nameLeft;
        var nameSize = 40f;
        var nameWidth = p.Measure(_header.Name, nameSize).X;
        if (nameWidth > room)
        {
            nameSize = MathF.Max(28f, nameSize * room / nameWidth);
        }

        p.Text(_header.Name, new Vector2(nameLeft, top + 58f), nameSize, Colours.Title, Align.Left, weight: 1f, shadow: Colours.Faded(Color.Black, 0.5f));
        p.Text(_header.Mobile, new Vector2(nameLeft + 2f, top + 102f), 25f, Colours.Faded(Colours.Caption, 0.8f), Align.Left);
    }

    /// <summary>The header's texts and picture, taken from the user record.</summary>
    internal readonly record struct Header(string Name, string Mobile, Picture? Avatar, string Cash, string Deposit, string Bonus, string Practice)
    {
        /// <summary>The balances in the order of the chips: cash, deposit, bonus, practice.</summary>
        public string Amount(int chip) => chip switch
        {
            0 => Cash,
            1 => Deposit,
            2 => Bonus,
            _ => Practice,
        };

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
