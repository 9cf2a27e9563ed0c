using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Backend;

/// <summary>The widgets of the login screen that its behaviour fills, shows and hides.</summary>
public sealed record LoginScreenView(
    Node Notify,
    Node BlockImage,
    Label NotifyText,
    Image FillImage,
    Label Percent,
    Node MessagePanel,
    Label MessageText,
    Label ButtonText,
    Button Button,
    Node ChangeNumPanel);
