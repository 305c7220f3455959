using System.Globalization;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>
/// The one-time-password dialog: showing it asks the backend to send a code to <see cref="Mobile"/>,
/// a countdown offers a resend after 30 seconds, and a code the backend accepts raises
/// <see cref="onVerifyOTP"/>.
/// </summary>
public sealed class OTPDialogController
{
    /// <summary>Seconds counted down before a resend is offered.</summary>
    public const int CountdownSeconds = 30;

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly PopController _pop;
    private readonly ILog _log;
    private Routine? _countdown;
    private bool _woken;

    public OTPDialogController(Scope scope, APIManager api, UserController user, PopController pop, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(pop);
        _scope = scope;
        _api = api;
        _user = user;
        _pop = pop;
        _log = log ?? NullLog.Instance;

        OTPDialog = new View("OTPDialog", shown: false);
        otpbox = OTPDialog.Add(new View("otpbox"));
        otpvalidationtext = OTPDialog.Add(new View("otpvalidationtext"));
        Counter = OTPDialog.Add(new View("Counter"));
        Message = OTPDialog.Add(new View("Message"));
        Verify = OTPDialog.Add(new View("Verify") { Text = "Verify", Interactable = false });
        Resendbtn = OTPDialog.Add(new View("Resendbtn", shown: false) { Text = "Resend" });
        CloseButton = OTPDialog.Add(new View("Close"));

        Verify.Clicked += VerifyOTPAction;
        Resendbtn.Clicked += RsendOTP;
        CloseButton.Clicked += CloseOTPDialog;
        OTPDialog.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                OnShown();
            }
            else
            {
                StopCountdown();
            }
        };
    }

    /// <summary>Raised when the backend accepts a code.</summary>
    public event Action? onVerifyOTP;

    /// <summary>Raised when the backend refuses a typed code, once its message is up.</summary>
    /// <remarks>
    /// The code stays in <see cref="otpbox"/>; the screen gives the box back to the player with
    /// that text selected, so the next code typed replaces the wrong one.
    /// </remarks>
    public event Action? CodeRefused;

    /// <summary>The dialog itself; showing it sends a code.</summary>
    public View OTPDialog { get; }

    /// <summary>The code as typed.</summary>
    public View otpbox { get; }

    public View otpvalidationtext { get; }

    public View Counter { get; }

    /// <summary>The line shown after a resend.</summary>
    public View Message { get; }

    /// <summary>Usable once the backend has confirmed that a code was sent.</summary>
    public View Verify { get; }

    /// <summary>Shown when the countdown ends.</summary>
    public View Resendbtn { get; }

    public View CloseButton { get; }

    /// <summary>The mobile number or e-mail address to verify (set by the opener).</summary>
    public string Mobile { get; set; } = "";

    /// <summary>"Mobile" or "Email" (set by the opener).</summary>
    public string Type { get; set; } = "";

    /// <summary>Opens the dialog for a mobile number; showing it sends the code.</summary>
    /// <returns>The line that tells the player where the code went.</returns>
    public string OpenForMobile(string mobile)
    {
        Mobile = mobile;
        Type = "Mobile";
        OTPDialog.Show();
        return "OTP has been sent to +91" + mobile;
    }

    /// <summary>The backend's record number of the last code sent; 0 until then.</summary>
    public int recordID { get; private set; }

    /// <summary>The requester token the backend gave with the last code sent; empty until then. Never logged.</summary>
    public string Requester { get; private set; } = "";

    /// <summary>Asks for a code and starts the countdown again.</summary>
    /// <remarks>Until the backend confirms the new code, the verify control is off.</remarks>
    public void SendOtp()
    {
        Verify.Interactable = false;
        _api.StartPostRequest(Requests.Otp(Type ?? "", Mobile ?? "", _user.ID), ServerRequest);
        StopCountdown();
        _countdown = _scope.Start(Countdown());
    }

    /// <summary>The "OTP" reply.</summary>
    public void ServerRequest(bool state, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (!reply.IsOk)
        {
            _pop.ShowToast(reply.Message);
            return;
        }

        if (OtpReply.TryReadRecord(reply, out var record))
        {
            recordID = record;
            Requester = OtpReply.Requester(reply);
            _log.Info("new Record ID " + record.ToString(CultureInfo.InvariantCulture));
            Verify.Interactable = true;
        }
    }

    /// <summary>The resend control.</summary>
    public void RsendOTP()
    {
        Message.Text = "OTP send successfully to your registered " + Type;
        Resendbtn.Hide();
        SendOtp();
    }

    /// <summary>The verify control: the typed code with the record number and requester token of the last code sent.</summary>
    public void VerifyOTPAction() => _api.StartPostRequest(Requests.VerifyOtp(otpbox.Text, recordID, Requester), ServerRequestVerified);

    /// <summary>The "VERIFY_OTP" reply.</summary>
    public void ServerRequestVerified(bool state, string response)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (!reply.IsOk)
        {
            _pop.ShowPopUp("Error", reply.Message);
            CodeRefused?.Invoke();
            return;
        }

        onVerifyOTP?.Invoke();
    }

    public void CloseOTPDialog() => OTPDialog.Hide();

    // A dialog opened again starts like a new one: the resend is offered only after its own countdown.
    private void OnShown()
    {
        if (!_woken)
        {
            _woken = true;
            otpvalidationtext.Text = "";
        }

        Resendbtn.Hide();
        otpbox.Text = "";
        SendOtp();
    }

    private IEnumerable<Wait> Countdown()
    {
        var i = CountdownSeconds;
        while (i >= 0)
        {
            yield return Wait.For(1);
            Counter.Text = "You can resend OTP in " + i.ToString(CultureInfo.InvariantCulture) + " sec";
            if (i == 0)
            {
                Resendbtn.Show();
            }

            i--;
        }
    }

    private void StopCountdown()
    {
        _countdown?.Stop();
        _countdown = null;
    }
}
