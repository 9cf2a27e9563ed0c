using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Backend;

/// <summary>Two quick-match buttons of the match layer's family; no screen of the app binds it.</summary>
public sealed class MultiplayerJoinMatchButton : Behaviour
{
    private const int ModernPlayers = 4;

    public Button? soloButton;
    public Button? teamButton;
    public Node? disconnectPanel;
    public Label? disconnectText;

    // Kept with the component; nothing reads them.
    public bool connectDon;
    public bool disconnectDon;
    public bool isConnected = true;
    public bool socketConnect = true;

    public void FindSoloModernMatch() =>
        MultiplayerManager.Instance?.CreateLudoMatchAsync(true, "PublicSoloModern", true, false, ModernPlayers);

    public void FindTeamModernMatch() =>
        MultiplayerManager.Instance?.CreateLudoMatchAsync(true, "PublicTeamModern", true, true, ModernPlayers);
}
