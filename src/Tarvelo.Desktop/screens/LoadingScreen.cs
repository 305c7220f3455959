/*
 * Runs the start-up chain while it is on show and draws whatever state the chain is in. Enter
 * starts the Loader this screen made for itself, and Exit hides and disposes it. Draw keeps no
 * state of its own: in each frame it reads which of the Loader's and LocationManager's panels are
 * shown and lays out the matching box over the brand and spinner.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The loading screen ("loading"): the brand, the spinner while the start-up chain runs, and the
/// chain's boxes: retry, update offer and the location check's pop-ups.
/// </summary>
internal sealed class LoadingScreen : Screen
{
    /// <summary>The caption's size under the spinner, in board units.</summary>
    public const float CaptionSize = 32f;

    private readonly AccountServices _account;

    public LoadingScreen(ScreenKit kit, AccountServices account)
        : base(kit)
    {
        _account = account;
        // Made from the screen's own Scope and disposed in Exit, while the LocationManager belongs
        // to the account services and is only read here.
        Loader = account.NewLoader(Scope);
    }

    public Loader Loader { get; }

    private LocationManager Location => _account.Location;

    public override void Enter()
    {
        Loader.OnShown();
        Loader.Start();
    }

    public override void Exit()
    {
        Loader.OnHidden();
        Loader.Dispose();
        base.Exit();
    }

    public override bool DrawsWithFirstPictures => true;

    public override void Draw(Painter painter)
    {
        Panels.Brand(painter, new Vector2(Board.Width / 2f, 290f), Kit.Services.Store, 0.9f);
        // Drawn before the boxes so that an open box lies on top of it.
        DrawSpinner(painter);

        // At most one box at a time: the chain stops at the first that needs the player.
        if (Loader.UpdatePopUp.ShownInHierarchy)
        {
            // The branches are in order of rank: if the update and retry panels were both shown,
            // only the update box would be drawn and only its button placed.
            var update = Loader.Update;
            var body = Panels.MessageBox(painter, update.TitleText.Text, update.Message.Text);
            Widgets.PlaceButton(update.ButtonText, Panels.ButtonSlot(body), ButtonKind.Primary);
        }
        else if (Loader.RetryPanel.ShownInHierarchy)
        {
            var body = Panels.MessageBox(painter, "No connection", Loader.RetryMessage.Text);
            Widgets.PlaceButton(Loader.RetryButton, Panels.ButtonSlot(body), ButtonKind.Primary);
        }
        else if (Location.NoAvai.ShownInHierarchy)
        {
            var title = Panels.ChildText(Location.NoAvai, "Title");
            // This box gets no button, so the player has nothing to press in it. The added line
            // break and space lengthen the message by one line.
            Panels.MessageBox(painter, title, Location.MessageForuser.Text + "\n ");
        }
        else if (Location.OpenSettingPopUp.ShownInHierarchy)
        {
            var body = Panels.MessageBox(painter, "Location", TextOf(Location.OpenSettingPopUp));
            Widgets.PlaceButton(Location.CloseGameButton, Panels.ButtonSlot(body), ButtonKind.Danger);
        }
        else if (Location.OpenPopUpFor.ShownInHierarchy)
        {
            var body = Panels.MessageBox(painter, "Location", TextOf(Location.OpenPopUpFor));
            Widgets.PlaceButton(Location.AskButton, Panels.ButtonSlot(body), ButtonKind.Primary);
        }
    }

    private static string TextOf(View panel) => Panels.ChildText(panel, "Text");

    private void DrawSpinner(Painter p)
    {
        var spinner = Loader.Spinner;
        if (!spinner.Root.ShownInHierarchy)
        {
            return;
        }

        var centre = new Vector2(Board.Width / 2f, 760f);
        // The angles are read from the spinner's three views; drawing does not advance them.
        Panels.Spinner(p, centre, spinner.Cir1.Rotation, spinner.Cir2.Rotation, spinner.Cir3.Rotation);
        var caption = Location.LoaderUI.ShownInHierarchy ? "Checking your location…" : "Connecting…";
        p.Text(caption, new Vector2(Board.Width / 2f, 900f), CaptionSize, Colours.Caption, shadow: Colours.Faded(Color.Black, 0.4f));
    }
}
