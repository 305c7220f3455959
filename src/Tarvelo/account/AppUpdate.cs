using Tarvelo.Engine;

namespace Tarvelo.Account;

/// <summary>The update pop-up of the loading screen: the server's texts and a button to the download.</summary>
public sealed class AppUpdate
{
    private readonly UserController _user;
    private readonly Action<string> _openInBrowser;

    /// <param name="user">Holds the update offer.</param>
    /// <param name="downloadAddress">The app download address (the product web site and "/Tarvelo.apk").</param>
    /// <param name="openInBrowser">Opens an address in the system browser.</param>
    public AppUpdate(UserController user, string downloadAddress, Action<string> openInBrowser)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(openInBrowser);
        _user = user;
        _openInBrowser = openInBrowser;
        DownloadAddress = downloadAddress ?? "";

        UpdatePopUp = new View("UpdatePopUp", shown: false);
        TitleText = UpdatePopUp.Add(new View("TitleText"));
        Message = UpdatePopUp.Add(new View("Message"));
        ButtonText = UpdatePopUp.Add(new View("ButtonText"));
        ButtonText.Clicked += ClickUpdate;
        UpdatePopUp.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                Fill();
            }
        };
    }

    public string DownloadAddress { get; }

    public View UpdatePopUp { get; }

    public View TitleText { get; }

    public View Message { get; }

    /// <summary>The update button, labelled with the offer's button text.</summary>
    public View ButtonText { get; }

    public void ClickUpdate() => _openInBrowser(DownloadAddress);

    private void Fill()
    {
        var offer = _user.Updatebox;
        TitleText.Text = offer.Title;
        Message.Text = offer.Message;
        ButtonText.Text = offer.ButtonText;
    }
}
