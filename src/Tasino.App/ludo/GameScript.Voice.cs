/*
 * Runs the voice side of a match: listening, push-to-talk, the list of who speaks and the
 * microphone permission panel. VoiceNodes builds the controls and must run first, since the other
 * methods use the fields it fills; StartVoice and StopVoice then attach to and detach from the
 * voice engine's speaking event. connectVoice joins the room of the shown match and
 * disConnectVoice leaves it. Local presses and engine events both end in SetSpeaking, which keeps
 * the notice and the listeners in line with playerSpeaking. The microphone flag holds the right to
 * talk, while speaker and microphoneScript.speaker together hold the listening state.
 */
using System.Collections;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Voice;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;
using Tasino.App.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// The host's voice controls: the speaker switch, push-to-talk for the players the server allows to talk with its
/// speaking notice, the list of who speaks now, and the microphone permission (a setting on the desktop).
/// </summary>
public partial class GameScript
{
    /// <summary>
    /// How long sendMic keeps further RoomOption messages back. It does not time the notice on
    /// screen, which follows playerSpeaking.
    /// </summary>
    public const float SpeakingNoticeSeconds = 15f;
    public const float SettingsDelaySeconds = 2f;
    private const float SettingsToastSeconds = 6f;
    private static readonly Color Talking = new(0, 255, 0);

    /// <summary>
    /// True while sendMic is waiting; MicrophoneOn then talks as usual but sends no RoomOption.
    /// </summary>
    public bool senMicBool;
    public MicrophoneScript microphoneScript = null!;
    private Node _microphoneObject = null!;
    private Image _microphoneImage1 = null!;
    private Image _microphoneImage2 = null!;
    private Image _speakerImage = null!;
    private Node _speakingNotice = null!;
    private Node _permissionPanel = null!;
    private Toggle _permissionToggle = null!;
    /// <summary>
    /// The engine StartVoice subscribed to, kept so that StopVoice detaches from that same object
    /// even if DissonanceSetup.Instance has changed since.
    /// </summary>
    private IVoiceEngine? _speakingSource;

    /// <summary>The signed-in user (id and user name), as the allowed speakers may list either.</summary>
    public (string Id, string Name) MY => (
        layer?.Host?.Account?.User?.Id ?? storage?.myPlayerInfo?.ID ?? "",
        layer?.Host?.Account?.User?.Username ?? storage?.myPlayerInfo?.UN ?? "");

    public bool MicrophoneShown => _microphoneObject.ActiveSelf;

    public bool SpeakingNoticeShown => _speakingNotice.ActiveSelf;

    public bool PermissionPanelShown => _permissionPanel.ActiveSelf;

    public Color SpeakerTint => _speakerImage.Color;

    public Color MicrophoneTint => _microphoneImage1.Color;

    /// <summary>
    /// Looked up on each use rather than stored, so a setup that appears later is picked up;
    /// callers must allow for null.
    /// </summary>
    private DissonanceSetup? voiceSetup => DissonanceSetup.Instance;

    /// <summary>
    /// Returns the nodes for the caller to place. The speaker button is not among them: it must
    /// already exist in _speakerButton, which is only furnished here.
    /// </summary>
    private IEnumerable<Node> VoiceNodes()
    {
        Button speaker, settings, closePermission;
        // Built ahead of the tree because the toggle needs it as its checkmark and the switch node
        // needs the same instance as its child.
        var allowedMark = new Node("On") { Rect = Rect.Inset(70, 8, 8, 8), Behaviours = [new Image { Color = new Color(0, 200, 90), CornerRadius = 32 }] };
        Node[] nodes =
        [
            new Node("Settings")
            {
                Rect = Rect.FromStart(30, 140, 90, 90),
                Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 45 }, settings = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.SettingsIcon, FontSize = 44 }] }],
            },
            _microphoneObject = new Node("Microphone")
            {
                // beside the board's chat button, above the chat field: it never covers typed text
                Rect = Rect.FromStart(30, LudoScript.PillTop, LudoScript.PillHeight, LudoScript.PillHeight),
                Active = false,
                Behaviours = [_microphoneImage1 = new Image { Color = Color.White, CornerRadius = LudoScript.PillHeight / 2 }, microphoneScript = new MicrophoneScript()],
                Children = [new Node("Icon") { Rect = Rect.Inset(10), Behaviours = [_microphoneImage2 = new Image { Color = Color.White, CornerRadius = 27 }, new Label { Text = ChatTexts.MicrophoneIcon, FontSize = 36, MinFontSize = 20, Color = new Color(40, 30, 70) }] }],
            },
            _speakingNotice = new Node("SpeakingNotice")
            {
                Rect = Rect.Row(0.14f, 70, 300),
                Active = false,
                Behaviours = [new Image { Color = new Color(0, 160, 80, 210), CornerRadius = 35 }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Speaking, FontSize = 36 }] }],
            },
            _permissionPanel = new Node("Permission")
            {
                Rect = Rect.Stretch,
                Active = false,
                Behaviours = [new Image { Color = new Color(0, 0, 0, 190) }],
                Children =
                [
                    new Node("Card")
                    {
                        Rect = Rect.Box(900, 460),
                        Behaviours = [new Image { Color = new Color(40, 30, 70), CornerRadius = 40 }],
                        Children =
                        [
                            new Node("Title") { Rect = Rect.Row(0.15f, 80), Behaviours = [new Label { Text = ChatTexts.PermissionTitle, FontSize = 48, Bold = true }] },
                            new Node("Allow")
                            {
                                Rect = Rect.Row(0.45f, 110, 60),
                                Children =
                                [
                                    new Node("Text") { Rect = Rect.Inset(0, 0, 160, 0), Behaviours = [new Label { Text = ChatTexts.PermissionAllow, FontSize = 36, Align = Tasino.Engine.Text.TextAlign.Right }] },
                                    new Node("Switch") { Rect = Rect.FromEnd(0, 15, 140, 80), Behaviours = [new Image { Color = new Color(255, 255, 255, 60), CornerRadius = 40 }, _permissionToggle = new Toggle { Checkmark = allowedMark }], Children = [allowedMark] },
                                ],
                            },
                            new Node("Close")
                            {
                                Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.82f), new System.Numerics.Vector2(300, 100)),
                                Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 30 }, closePermission = new Button()],
                                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Close, FontSize = 40, Color = new Color(60, 30, 0) }] }],
                            },
                        ],
                    },
                ],
            },
        ];
        _speakerButton.AddBehaviour(_speakerImage = new Image { Color = Color.White, CornerRadius = 45 });
        _speakerButton.AddBehaviour(speaker = new Button());
        _speakerButton.AddChild(new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.SpeakerIcon, FontSize = 44 }] });
        speaker.Click += speakerButton;
        closePermission.Click += () => _permissionPanel.SetActive(false);
        settings.Click += () => StartRoutine(nameof(goToSetting), goToSetting());
        // Attached here and not in StartVoice, so once StopVoice has removed these two handlers,
        // StartVoice alone does not bring push-to-talk back.
        microphoneScript.MicrophoneOn += MicrophoneOn;
        microphoneScript.MicrophoneOff += MicrophoneOff;
        // The choice is written to the device at once; closing the panel only hides it.
        _permissionToggle.ValueChanged += allowed => Device?.SetMicrophonePermitted(allowed);
        return nodes;
    }

    /// <summary>
    /// Does nothing without a voice setup. Pair each call with StopVoice: a second call in a row
    /// would subscribe twice, while StopVoice removes one subscription.
    /// </summary>
    private void StartVoice()
    {
        _speakingSource = voiceSetup?.Engine;
        if (_speakingSource is not null)
            _speakingSource.Speaking += OnSpeaking;
    }

    private void StopVoice()
    {
        if (_speakingSource is not null)
            _speakingSource.Speaking -= OnSpeaking;
        _speakingSource = null;
        microphoneScript.MicrophoneOn -= MicrophoneOn;
        microphoneScript.MicrophoneOff -= MicrophoneOff;
    }

    private void OnSpeaking(string name, bool speaking)
    {
        if (speaking)
            PlayerStartedSpeaking(name);
        else
            PlayerStoppedSpeaking(name);
    }

    public void ShowMicrophone(bool shown) => _microphoneObject.SetActive(shown);

    /// <summary>Listening on or off; switching off also gives up the right to talk.</summary>
    public void speakerButton()
    {
        // microphoneScript.speaker decides the direction of the switch; the speaker field is set
        // along with it because MicrophoneOn reads that one.
        if (microphoneScript.speaker)
        {
            microphoneScript.speaker = false;
            // Tested before the flag is cleared below, so the server gets a message only when
            // there was a right to talk to give up.
            if (microphone)
                layer?.Send(Code.VoiceRequest, "");
            microphone = false;
            speaker = false;
            _speakerImage.Color = new Color(255, 0, 0);
            notify?.setNotify(ChatTexts.SpeakersOff, MicrophoneToastSeconds, NotifyColor.White, false);
            voiceSetup?.pauseRoom();
            _microphoneObject.SetActive(false);
            return;
        }
        microphoneScript.speaker = true;
        speaker = true;
        _speakerImage.Color = Color.White;
        notify?.setNotify(ChatTexts.SpeakersOn, MicrophoneToastSeconds, NotifyColor.White, false);
        // The switch, tint and toast are already set to on. If resuming throws
        // InvalidOperationException, only the clearing of the list and the showing of the
        // microphone are skipped.
        try
        {
            voiceSetup?.resumeRoom();
            // Switching off leaves the list as it was, so names from before the pause are dropped
            // here.
            SetSpeaking(() => playerSpeaking.Clear());
            _microphoneObject.SetActive(true);
        }
        catch (InvalidOperationException error)
        {
            Log.Warn("voice room not resumed: " + error.Message);
        }
    }

    /// <summary>Joins the shown match's voice room while the user listens.</summary>
    public void connectVoice()
    {
        if (!microphoneScript.speaker)
        {
            _microphoneObject.SetActive(false);
            return;
        }
        if (voiceSetup is { } setup)
        {
            // The client is started before a room is set, and only if it is not running yet.
            if (!setup.Engine.IsActive)
                setup.Engine.StartClient();
            // Joins only when the room differs from the match, so repeated calls for one match do
            // not set it again: room "a" with match "b" switches, "b" with "b" does not.
            if (string.IsNullOrEmpty(setup.roomName) || setup.roomName != matchID)
                setup.setRoom(matchID, 1);
        }
        // Needs both the right to talk and VIP; without storage the comparison is false and the
        // button stays hidden.
        _microphoneObject.SetActive(microphone && storage?.VIP == true);
    }

    /// <summary>
    /// Stops the client before closing the room, then drops the right to talk and empties the
    /// speaker list. The listening switch is left alone, so a later connectVoice still follows the
    /// user's choice.
    /// </summary>
    public void disConnectVoice()
    {
        EventGuard.Run(() => voiceSetup?.Engine.StopClient(), "stopping voice");
        EventGuard.Run(() => voiceSetup?.closeRoom(), "closing the voice room");
        _microphoneObject.SetActive(false);
        microphone = false;
        SetSpeaking(() => playerSpeaking.Clear());
    }

    private bool Allowed()
    {
        // The server's list may hold ids or user names, so either one is enough. An empty name is
        // not tried, or it would match a blank entry.
        var (id, name) = MY;
        return allowSpeakers.Contains(id) || (name.Length > 0 && allowSpeakers.Contains(name));
    }

    /// <summary>Push-to-talk pressed: an allowed, VIP, unbanned player with the permission talks while holding it.</summary>
    public void MicrophoneOn()
    {
        var s = storage;
        // Evaluated left to right and stopped at the first failure, so the microphone permission
        // is checked last. Without storage the account checks are skipped, but the permission
        // still counts.
        var passed = (s is null || (s.getAuth(ChatTexts.VoiceChat) && s.isVIP(ChatTexts.VoiceChat, false) && !s.isLimit("chat", ChatTexts.VoiceChat)))
            && checkMicrophonePermission();
        if (passed && !speaker)
            notify?.setNotify(ChatTexts.NeedSpeaker, MicrophoneToastSeconds, NotifyColor.White, false);
        else if (passed && Allowed())
        {
            var id = MY.Id;
            // Lists the player at once, without waiting for the engine's event, but only while the
            // engine is active; the tint and the unmuting happen either way.
            if (!playerSpeaking.Contains(id) && voiceSetup?.Engine.IsActive == true)
                SetSpeaking(() => playerSpeaking.Add(id));
            _microphoneImage1.Color = Talking;
            _microphoneImage2.Color = Talking;
            EventGuard.Run(() => voiceSetup?.Mute(false), "unmuting");
            // A press at 0 seconds sends RoomOption, one at 5 seconds sends nothing, and one after
            // 15 seconds sends again.
            if (!senMicBool)
            {
                layer?.Send(Code.RoomOption, "");
                StartRoutine(nameof(sendMic), sendMic());
                Log.Info("sendMic");
            }
        }
        else if (passed && Room)
            notify?.setNotify(ChatTexts.NotSpeaker, NotifyToastSeconds, NotifyColor.White, false);
        // Runs whatever the checks above gave: a player who is not an allowed speaker sends
        // VoiceRequest and loses the button, even if an earlier check had already failed.
        if (!Allowed())
        {
            layer?.Send(Code.VoiceRequest, "");
            microphone = false;
            _microphoneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Checks no rights, so releasing after a refused press simply restores the white tint and
    /// mutes. senMicBool is left to sendMic, so a quick second press does not send RoomOption
    /// again.
    /// </summary>
    public void MicrophoneOff()
    {
        var id = MY.Id;
        if (playerSpeaking.Contains(id))
            SetSpeaking(() => playerSpeaking.Remove(id));
        _microphoneImage1.Color = Color.White;
        _microphoneImage2.Color = Color.White;
        EventGuard.Run(() => voiceSetup?.Mute(true), "muting");
    }

    public void PlayerStartedSpeaking(string name)
    {
        // The engine may report a player whom MicrophoneOn has already added; the test avoids a
        // double entry and a needless announcement.
        if (!playerSpeaking.Contains(name))
            SetSpeaking(() => playerSpeaking.Add(name));
    }

    public void PlayerStoppedSpeaking(string name)
    {
        if (playerSpeaking.Contains(name))
            SetSpeaking(() => playerSpeaking.Remove(name));
    }

    /// <summary>Every change of who speaks is announced, and the own speaking notice follows it.</summary>
    private void SetSpeaking(Action change)
    {
        // The change must come first, because the notice and the listeners both read the list
        // after it. Changing playerSpeaking without this method would leave them out of date.
        change();
        _speakingNotice.SetActive(playerSpeaking.Contains(MY.Id));
        playerSpeakingList?.Invoke(playerSpeaking);
    }

    /// <summary>At most one speaking notice per 15 seconds.</summary>
    public IEnumerator sendMic()
    {
        // Set before the first wait, so presses during the wait see it. The routine has to run to
        // its end for the flag to clear.
        senMicBool = true;
        yield return new WaitForSeconds(SpeakingNoticeSeconds);
        senMicBool = false;
    }

    /// <summary>The settings shortcut: after a moment, says where the switch is and opens the microphone setting.</summary>
    public IEnumerator goToSetting()
    {
        yield return new WaitForSeconds(SettingsDelaySeconds);
        notify?.setNotify(ChatTexts.PermissionSettings, SettingsToastSeconds, NotifyColor.White, false);
        OpenPermissionPanel();
    }

    private void OpenPermissionPanel()
    {
        // The device's own answer comes first, then the one from storage, and with neither the
        // switch shows as on. Setting it without notifying keeps ValueChanged from writing the
        // shown value back to the device.
        _permissionToggle.SetIsOnWithoutNotify(Device?.MicrophonePermitted ?? storage?.Device?.MicrophonePermitted ?? true);
        _permissionPanel.SetActive(true);
    }
}
