using Tasino.App.Backend;
using Tasino.App.Shell;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Device;

namespace Tasino.App.Ludo;

/// <summary>
/// The match host: the panel of the home scene under which the lobby, a room or the Ludo board is shown.
/// This part holds what the match layer calls: the microphone check and the end-of-match clean-up.
/// </summary>
public partial class GameScript : Menu
{
    private const float MicrophoneToastSeconds = 3f;

    public static GameScript? Instance { get; private set; }

    /// <summary>Where the match views live (the match and the clan room); their children are removed on clean-up.</summary>
    public Node? matchContainer;
    public Node? clanRoomContainer;

    /// <summary>The device, for the microphone permission, handed over by the screen that builds the host.</summary>
    public IDeviceServices? Device { get; set; }

    /// <summary>Where the microphone toast goes, handed over by the screen that builds the host.</summary>
    public INotifySink? Notify { get; set; }

    /// <summary>Raised at the end of <see cref="destroyAllMatch"/>, after the views were removed and the host hidden.</summary>
    public event Action? onMatchDestroyed;

    /// <summary>Switches the home hub to its last menu (set by the home hub).</summary>
    public Action? switchToLastMenu { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        UnsubscribeState();
        if (Instance == this)
            Instance = null;
    }

    /// <summary>True when the microphone may be used; otherwise says where to allow it and answers false.</summary>
    public bool checkMicrophonePermission()
    {
        if (Device is null || Device.MicrophonePermitted)
            return true;
        Notify?.setNotify(LudoTexts.MicrophoneText, MicrophoneToastSeconds, NotifyColor.White, false);
        return false;
    }

    /// <summary>Leaves the match and removes every match view; started without waiting.</summary>
    public async void destroyAllMatch(bool videoAD, bool interAD, bool update, bool hide)
    {
        try
        {
            await DestroyAllMatchAsync(update, hide);
        }
        catch (Exception error)
        {
            Log.Error("match clean-up failed", error);
        }
    }

    /// <summary>The clean-up of <see cref="destroyAllMatch"/>, for callers that wait for it.</summary>
    public async Task DestroyAllMatchAsync(bool update, bool hide)
    {
        var layer = MatchLayer ?? MultiplayerManager.Instance;
        if (layer is not null)
            await layer.LeaveMatchAsync();
        if (update)
            _ = NakamaUserManager.Instance?.getMyAccount(false, true);
        if (layer is not null)
            layer.matchId = null;
        matchContainer?.DestroyChildren();
        clanRoomContainer?.DestroyChildren();
        Hide(false);
        if (hide)
            switchToLastMenu?.Invoke();
        onMatchDestroyed?.Invoke();
    }
}
