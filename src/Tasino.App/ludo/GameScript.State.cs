using System.Text.Json.Serialization;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Status = Tasino.App.Backend.MultiplayerManager.Status;

namespace Tasino.App.Ludo;

// The State message: which view the match shows. Until the lobby, room and board views land, the host shows
// which status arrived.
public partial class GameScript
{
    public const string ViewNodeName = "View";

    private MultiplayerManager? _subscribed;

    /// <summary>The match layer whose State messages the host shows; the registered one unless set.</summary>
    public MultiplayerManager? MatchLayer { get; set; }

    /// <summary>The home hub's match marks, handed over by the screen that builds the host.</summary>
    public IHomeMatchMarks Marks { get; set; } = new HomeMatchMarks();

    /// <summary>The status of the last accepted State, or null when no view is shown.</summary>
    public Status? ShownStatus { get; private set; }

    /// <summary>The payload of the State message.</summary>
    public sealed class StateDic
    {
        public int Status { get; set; }

        /// <summary>The view's own state as JSON text.</summary>
        public string State { get; set; } = "";

        public string MatchId { get; set; } = "";

        public bool Chat { get; set; }

        public bool Public { get; set; }

        public bool Clan { get; set; }
    }

    protected override void Start()
    {
        _subscribed = MatchLayer ?? MultiplayerManager.Instance;
        _subscribed?.Subscribe(MultiplayerManager.Code.State, ReceivedState);
    }

    private void UnsubscribeState()
    {
        _subscribed?.Unsubscribe(MultiplayerManager.Code.State, ReceivedState);
        _subscribed = null;
    }

    /// <summary>Replaces the shown view with the one the message's status names and makes its match the re-join target.</summary>
    public void ReceivedState(MultiplayerMessage message)
    {
        var state = message.GetData1<StateDic>();
        if (state is null || TextOf((Status)state.Status) is not { } text)
            return;
        matchContainer?.DestroyChildren();
        ShownStatus = (Status)state.Status;
        if (matchContainer is { } container)
            container.AddChild(StatusView(text));
        var matchId = state.MatchId.Length > 0 ? state.MatchId : _subscribed?.matchId;
        if (!string.IsNullOrEmpty(matchId))
            Marks.matchIdRejoin = matchId;
        Show(false);
    }

    /// <summary>The close button: forgets the re-join target first, so a later resume or reconnect does not join again.</summary>
    public void closeMatch()
    {
        Marks.matchIdRejoin = null;
        destroyAllMatch(false, false, false, true);
    }

    public override void Hide(bool isMuteButtonClick)
    {
        base.Hide(isMuteButtonClick);
        ShownStatus = null;
    }

    private static string? TextOf(Status status) => status switch
    {
        Status.Lobby => LudoTexts.Lobby,
        Status.Room => LudoTexts.Room,
        Status.Ludo => LudoTexts.Ludo,
        _ => null,
    };

    private static Node StatusView(string text) => new(ViewNodeName)
    {
        Rect = Rect.Band(new(0.1f, 0.4f), new(0.9f, 0.6f)),
        Behaviours = [new Image { Color = Shell.Palette.Card, CornerRadius = 40 }],
        Children =
        [
            new Node("Status") { Rect = Rect.Inset(20), Behaviours = [new Label { Text = text, FontSize = 72, Align = TextAlign.Center }] },
        ],
    };
}
