using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>
/// The sign-in screen ("login"): mobile number and password are checked here, then the backend is
/// asked whether the number may sign in, then "LOGIN" is sent; an accepted record opens the lobby.
/// </summary>
public sealed class LoginController : IDisposable
{
    /// <summary>This screen's place in the list of screens (the web-view screen returns to it).</summary>
    public const int SceneIndex = 1;

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly PopController _pop;
    private readonly IPreferences _prefs;
    private readonly IScreenLoader _screens;
    private readonly ILog _log;
    private bool _listening;

    /// <summary>Builds the screen and runs its start; call <see cref="OnShown"/> when it is shown.</summary>
    /// <remarks>The scope is the screen's own: disposing the screen ends it, with the code dialog's countdown.</remarks>
    public LoginController(Scope scope, APIManager api, UserController user, PopController pop, IPreferences prefs, IScreenLoader screens, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(screens);
        _scope = scope;
        _api = api;
        _user = user;
        _pop = pop;
        _prefs = prefs;
        _screens = screens;
        _log = log ?? NullLog.Instance;

        Root = new View("login");
        mobilenumber = Root.Add(new View("mobilenumber"));
        MobileValidationText = Root.Add(new View("MobileValidationText"));
        password = Root.Add(new View("password"));
        PasswordValidationText = Root.Add(new View("PasswordValidationText"));
        MobileValidation = Root.Add(new View("MobileValidation"));
        AgreeBtn = Root.Add(new ToggleView("AgreeBtn"));
        RegistrationBtn = Root.Add(new View("RegistrationBtn") { Text = "Login" });
        SignUpButton = Root.Add(new View("SignUp") { Text = "Sign up" });
        Message = Root.Add(new View("Message"));
        Dialog = new OTPDialogController(scope, api, user, pop, _log);
        Root.Add(Dialog.OTPDialog);

        RegistrationBtn.Clicked += LoginAction;
        SignUpButton.Clicked += GoTosignup;

        Start();
        scope.OnFrame(EveryFrame);
    }

    public View Root { get; }

    public View mobilenumber { get; }

    public View password { get; }

    public View MobileValidationText { get; }

    public View PasswordValidationText { get; }

    public View MobileValidation { get; }

    /// <summary>Agreement to the terms and the privacy policy.</summary>
    public ToggleView AgreeBtn { get; }

    /// <summary>The sign-in button; usable exactly while <see cref="AgreeBtn"/> is on.</summary>
    public View RegistrationBtn { get; }

    public View SignUpButton { get; }

    /// <summary>Tells where a code was sent.</summary>
    public View Message { get; }

    public OTPDialogController Dialog { get; }

    public View OTPDialog => Dialog.OTPDialog;

    public void OnShown()
    {
        _api.ActiveSceneIndex = SceneIndex;
        MobileValidation.Hide();
        if (!_listening)
        {
            _listening = true;
            Dialog.onVerifyOTP += onVerifyOTP;
        }
    }

    public void OnHidden()
    {
        if (_listening)
        {
            _listening = false;
            Dialog.onVerifyOTP -= onVerifyOTP;
        }
    }

    /// <summary>The back key: the quit confirmation.</summary>
    public void BackKey() => _pop.ShowQuit();

    /// <summary>The sign-in button: local checks, stopping at the first that fails, then the backend's number check.</summary>
    /// <remarks>Inline messages of an earlier attempt stay until the user is signed in.</remarks>
    public void LoginAction()
    {
        _log.Info("Checking Login Action");
        var mobile = mobilenumber.Text;
        if (mobile.Length != 10)
        {
            MobileValidationText.Text = mobile.Length == 0 ? "Mobile Number cannot be blank" : "Invalid Mobile Number";
            return;
        }

        if (password.Text.Length == 0)
        {
            PasswordValidationText.Text = "Password cannot be blank";
            return;
        }

        if (!AgreeBtn.IsOn)
        {
            _pop.ShowPopUp("Alert", "Please agree to our Terms & Conditions and Privacy Policy");
            return;
        }

        ValidationOnServer();
    }

    public void ValidationOnServer() => _api.StartPostRequest(Requests.FormValidation(mobilenumber.Text), ServerRequestValidation);

    /// <summary>The "FORM_VALIDATION" reply: a status other than "OK" means the number may sign in.</summary>
    public void ServerRequestValidation(bool status, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (!reply.IsOk)
        {
            onVerifyOTP();
            MobileValidation.Hide();
            return;
        }

        if (reply.Message.Length == 0)
        {
            return;
        }

        if (reply.Flag("move"))
        {
            _pop.ShowPopUpAction("Alert", reply.Message, () => _screens.LoadScene("signup"));
        }
        else
        {
            _pop.ShowPopUp("Alert", reply.Message);
        }
    }

    /// <summary>Sends "LOGIN"; runs after the number check and after a code is verified.</summary>
    public void onVerifyOTP() => _api.StartPostRequest(Requests.Login(mobilenumber.Text, password.Text), ServerRequest);

    /// <summary>The "LOGIN" reply.</summary>
    public void ServerRequest(bool status, string response) =>
        SignInReply.EnterLobbyOrAlert(response, _user, _pop, _api, _log);

    public void GoTosignup() => _screens.LoadScene("signup");

    public void SignUp() => _screens.LoadScene("signup");

    /// <summary>Opens the code dialog for the typed number; a verified code leads to "LOGIN".</summary>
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
        foreach (var key in new[] { PrefKeys.SOUND, PrefKeys.MUSIC, PrefKeys.VIBRATION })
        {
            if (!_prefs.HasKey(key))
            {
                _prefs.SetInt(key, 1);
            }
        }

        _prefs.Save();
        EveryFrame();
    }

    private void EveryFrame() => RegistrationBtn.Interactable = AgreeBtn.IsOn;
}
