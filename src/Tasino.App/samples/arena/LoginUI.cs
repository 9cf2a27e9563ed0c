/*
 * Drives a login form whose button can be pressed while the typed name and password meet the
 * length and character rules. Awake looks up the child widgets and subscribes to them; each edit
 * then stores its text and runs one shared validation that sets the button, its text colour and
 * both error marks. A press starts a named routine that shows the loading node and polls the
 * connection flag.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>A developer login form, found by its children's names; nothing connects it, so it waits for ever.</summary>
public sealed partial class LoginUI : Behaviour
{
    private const int _maxUsernameLength = 10, _maxPasswordLength = 10;
    private static readonly Color Dimmed = new(128, 128, 128);

    private string _username = "", _password = "";
    private Button _loginButton = null!;
    private Label _loginText = null!;
    private InputField _usernameField = null!, _passwordField = null!;
    private EngineNode _usernameError = null!, _passwordError = null!, _loading = null!;
#pragma warning disable CS0649 // nothing connects the form
    private bool _isConected;
#pragma warning restore CS0649

    public bool CanLogin => _loginButton.Interactable;

    /// <summary>
    /// Needs at least one ASCII letter or digit, so an empty name fails as well.
    /// </summary>
    [GeneratedRegex("^[a-zA-Z0-9]+$")]
    private static partial Regex UsernamePattern();

    protected override void Awake()
    {
        for (int i = 0; i < 100; i++)
            Log.Info(string.Format("image ({0})", i));
        // These lookups must come before the first validation, which uses the widgets; the child
        // names are paths below this node and have to exist.
        _loginButton = Node.Find("LoginBtn")!.GetBehaviour<Button>()!;
        _loginText = Node.Find("LoginBtn/Text")!.GetBehaviour<Label>()!;
        _usernameField = Node.Find("UsernameInput")!.GetBehaviour<InputField>()!;
        _passwordField = Node.Find("PasswordInput")!.GetBehaviour<InputField>()!;
        _usernameError = Node.Find("UsernameInput/Error")!;
        _passwordError = Node.Find("PasswordInput/Error")!;
        _loading = Node.Find("Loading")!;
        _loginButton.Click += Login;
        _usernameField.ValueChanged += UpdateUsername;
        _passwordField.ValueChanged += UpdatePassword;
        // Sets the starting state. With both texts empty the button is off and the name error
        // shows, while the password error is hidden.
        ValidateAndUpdateUI();
    }

    public void UpdateUsername(string text)
    {
        _username = text;
        ValidateAndUpdateUI();
    }

    public void UpdatePassword(string text)
    {
        _password = text;
        ValidateAndUpdateUI();
    }

    /// <summary>
    /// Ten characters are still accepted, eleven are not. An empty password keeps the button off
    /// without showing its error, since that mark depends on length beyond the limit.
    /// </summary>
    private void ValidateAndUpdateUI()
    {
        var nameValid = _username.Length <= _maxUsernameLength && UsernamePattern().IsMatch(_username);
        var passwordShort = _password.Length <= _maxPasswordLength;
        var pressable = _username.Length > 0 && _password.Length > 0 && nameValid && passwordShort;
        _loginButton.Interactable = pressable;
        _loginText.Color = pressable ? Color.White : Dimmed;
        _passwordError.SetActive(!passwordShort);
        _usernameError.SetActive(!nameValid);
    }

    public void Login()
    {
        // Stops a wait already running under this name, so two presses do not leave two polling
        // loops. A second press is possible because editing a field during the wait runs the
        // validation, which can switch the button on again.
        StopRoutine(nameof(Login));
        StartRoutine(nameof(Login), Connecting());
    }

    private IEnumerator Connecting()
    {
        _loginButton.Interactable = false;
        _loading.SetActive(true);
        while (!_isConected)
        {
            Log.Info("WAIDING!");
            // Hands control back between checks; without it the loop would block its caller.
            yield return null;
        }
        Log.Info("Connected to the server!");
    }
}
