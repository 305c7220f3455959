using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>
/// The registration screen ("signup"): user name, mobile number, password and avatar are checked
/// here, the backend is asked whether name and number may register, then "SIGNUP" is sent; an
/// accepted record opens the lobby.
/// </summary>
public sealed class SignUpController : IDisposable
{
    /// <summary>The avatar sent when the user chooses none.</summary>
    public const int DefaultAvatar = 1;

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly PopController _pop;
    private readonly IScreenLoader _screens;
    private readonly ILog _log;
    private bool _listening;

    /// <summary>Builds the screen and runs its start; call <see cref="OnShown"/> when it is shown.</summary>
    /// <remarks>The scope is the screen's own: disposing the screen ends it, with the code dialog's countdown.</remarks>
    public SignUpController(Scope scope, APIManager api, UserController user, PopController pop, IScreenLoader screens, AvatarList avatars, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(avatars);
        _scope = scope;
        _api = api;
        _user = user;
        _pop = pop;
        _screens = screens;
        _log = log ?? NullLog.Instance;

        Root = new View("signup");
        name = Root.Add(new View("name"));
        UserValidation = Root.Add(new View("UserValidation"));
        mobilenumber = Root.Add(new View("mobilenumber"));
        MobileValidation = Root.Add(new View("MobileValidation"));
        password = Root.Add(new View("password"));
        PasswordValidation = Root.Add(new View("PasswordValidation"));
        AvatarPic = Root.Add(new View("AvatarPic"));
        avatars.TryGet(DefaultAvatar, out var first);
        AvatarPic.Picture = first;
        ReferalColumn = Root.Add(new View("ReferalColumn"));
        AgreeBtn = Root.Add(new ToggleView("AgreeBtn"));
        RegistrationBtn = Root.Add(new View("RegistrationBtn") { Text = "Register" });
        LoginButton = Root.Add(new View("Login") { Text = "Login" });
        VerifyFirstBtn = Root.Add(new View("VerifyFirst") { Text = "Verify my number by code first" });
        Message = Root.Add(new View("Message"));
        Chooser = new AvatarPanel(avatars);
        Root.Add(Chooser.Root);
        Dialog = new OTPDialogController(scope, api, user, pop, _log);
        Root.Add(Dialog.OTPDialog);

        RegistrationBtn.Clicked += SignUpAction;
        LoginButton.Clicked += GoToLogin;
        VerifyFirstBtn.Clicked += VerifyNumberFirst;
        AvatarPic.Clicked += ShowAvatar;

        Start();
        scope.OnFrame(EveryFrame);
    }

    public View Root { get; }

    public View name { get; }

    public View mobilenumber { get; }

    public View password { get; }

    public View MobileValidation { get; }

    public View UserValidation { get; }

    public View PasswordValidation { get; }

    public ToggleView AgreeBtn { get; }

    /// <summary>The registration button; usable exactly while <see cref="AgreeBtn"/> is on.</summary>
    public View RegistrationBtn { get; }

    public View LoginButton { get; }

    /// <summary>Confirms the number by code before registering, so the new account opens verified.</summary>
    public View VerifyFirstBtn { get; }

    public AvatarPanel Chooser { get; }

    public View AvatarAPanel => Chooser.Root;

    public View AvatarPic { get; }

    /// <summary>The chosen avatar; <see cref="DefaultAvatar"/> until the user chooses.</summary>
    public int AvatarNumber { get; private set; } = DefaultAvatar;

    public View ReferalColumn { get; }

    public View Message { get; }

    public OTPDialogController Dialog { get; }

    public View OTPDialog => Dialog.OTPDialog;

    public void OnShown()
    {
        Chooser.Hide();
        if (!_listening)
        {
            _listening = true;
            Dialog.onVerifyOTP += onVerifyOTP;
            Chooser.onSelectAvatar += ChooseSprite;
        }
    }

    public void OnHidden()
    {
        if (_listening)
        {
            _listening = false;
            Dialog.onVerifyOTP -= onVerifyOTP;
            Chooser.onSelectAvatar -= ChooseSprite;
        }
    }

    /// <summary>The back key: back to sign-in.</summary>
    public void BackKey() => _screens.LoadScene("login");

    /// <summary>The form's own checks first; then the code dialog for the typed number.</summary>
    public void VerifyNumberFirst()
    {
        if (Validation())
        {
            OpenOtpDialog();
        }
    }

    public void SignUpAction()
    {
        if (Validation())
        {
            UserNameValidation();
        }
    }

    /// <summary>The local checks, stopping at the first that fails; each inline message is emptied when its check passes.</summary>
    public bool Validation()
    {
        var mobile = mobilenumber.Text;
        if (mobile.Length == 0)
        {
            MobileValidation.Text = "Mobile Number cannot be blank";
            return false;
        }

        if (mobile.Length is < 10 or > 13)
        {
            MobileValidation.Text = "Invalid Mobile Number";
            return false;
        }

        MobileValidation.Text = "";
        var user = name.Text;
        if (user.Length == 0)
        {
            UserValidation.Text = "Username cannot be blank";
            return false;
        }

        if (user.Length < 4)
        {
            UserValidation.Text = "Username must be atlease 4 characters long";
            return false;
        }

        UserValidation.Text = "";
        if (password.Text.Length == 0)
        {
            PasswordValidation.Text = "Password can not be blank";
            return false;
        }

        PasswordValidation.Text = "";
        if (!AgreeBtn.IsOn)
        {
            _pop.ShowPopUp("Alert", "Please agree to our Terms & Conditions and Privacy Policy");
            return false;
        }

        return true;
    }

    /// <summary>Asks the backend whether name and number may register ("FORM_VALIDATION_SIGN").</summary>
    public void UserNameValidation() =>
        _api.StartPostRequest(Requests.FormValidationSign(name.Text, mobilenumber.Text), ServerRequestUserName);

    /// <summary>The "FORM_VALIDATION_SIGN" reply: "OK" means name and number may register.</summary>
    public void ServerRequestUserName(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (reply.IsOk)
        {
            onVerifyOTP();
            return;
        }

        if (reply.Message.Length == 0)
        {
            return;
        }

        if (reply.Flag("move"))
        {
            _pop.ShowPopUpAction("Alert", reply.Message, () => _screens.LoadScene("login"));
        }
        else
        {
            _pop.ShowPopUp("Alert", reply.Message);
        }
    }

    /// <summary>Sends "SIGNUP"; runs after the name check and after a code is verified.</summary>
    /// <remarks>It carries the code dialog's requester token: the server verifies the new account's number only if that code was accepted.</remarks>
    public void onVerifyOTP()
    {
        _log.Info("Send Data");
        _api.StartPostRequest(Requests.Signup(name.Text, mobilenumber.Text, password.Text, AvatarNumber, Dialog.Requester), ServerRequest);
    }

    /// <summary>The "SIGNUP" reply.</summary>
    public void ServerRequest(bool status, string response) =>
        SignInReply.EnterLobbyOrAlert(response, _user, _pop, _api, _log);

    /// <summary>Opens the avatar chooser.</summary>
    public void ShowAvatar() => Chooser.Show();

    /// <summary>Closes the avatar chooser.</summary>
    public void CloseAvatar() => Chooser.Hide();

    /// <summary>The chooser's answer: avatar number <paramref name="i"/> with picture <paramref name="s"/>; the chooser closes.</summary>
    public void ChooseSprite(Picture s, int i)
    {
        AvatarNumber = i;
        AvatarPic.Picture = s;
        Chooser.Hide();
    }

    public void Closereferal() => ReferalColumn.Hide();

    public void Login() => _screens.LoadScene("login");

    public void GoToLogin() => _screens.LoadScene("login");

    /// <summary>Opens the code dialog for the typed number; a verified code leads to "SIGNUP".</summary>
    public void OpenOtpDialog()
    {
        Message.Text = Dialog.OpenForMobile(mobilenumber.Text);
    }

    public void Dispose()
    {
        OnHidden();
        _scope.Dispose();
    }

    private void Start()
    {
        Message.Text = "";
        Dialog.OTPDialog.Hide();
        _user.ID = UserController.NoUser;
        EveryFrame();
    }

    private void EveryFrame() => RegistrationBtn.Interactable = AgreeBtn.IsOn;
}
