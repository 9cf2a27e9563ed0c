using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>A connection-wait panel: a turning spinner while connecting, a retry button when the connection failed.</summary>
public sealed class LoadingMenu : Menu
{
    public const float DefaultRotationSpeed = -90f;

    private bool _retryBound;

    public Node? _connectingPanel { get; set; }
    public Node? _loadingIcon { get; set; }
    public float rotationSpeed { get; set; } = DefaultRotationSpeed;
    public Node? _retryPanel { get; set; }
    public Button? _retryButton { get; set; }
    public NakamaManager? _connection { get; private set; }

    public void Init(NakamaManager connection) => _connection = connection;

    public override void Show(bool isMuteButtonClick)
    {
        base.Show(isMuteButtonClick);
        // bound on the first show only: a listener added on every show would retry once per earlier show
        if (!_retryBound && _retryButton is { } retry)
        {
            _retryBound = true;
            retry.Click += Retry;
        }
        AwaitConnection();
    }

    public void AwaitConnection() => ShowConnecting(true);

    public void Retry() => ShowConnecting(true);

    public void ConnectionFailed() => ShowConnecting(false);

    private void ShowConnecting(bool connecting)
    {
        _connectingPanel?.SetActive(connecting);
        _retryPanel?.SetActive(!connecting);
    }

    protected override void Update()
    {
        if (IsShown && _loadingIcon is { } icon)
            icon.Rotation += rotationSpeed * GameHost.Instance.Time.DeltaTime;
    }
}
