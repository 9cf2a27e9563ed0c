using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>The overlay's nodes: the loading layer and spinner, and above them the toast with its backdrop and retry button.</summary>
public static class NotifyLayout
{
    private static readonly Color LoadingShade = new(0, 0, 0, 110);
    private static readonly Color Backdrop = new(0, 0, 0, 140);
    private static readonly Color LineColor = new(18, 22, 40, 235);
    private static readonly Color RetryColor = new(60, 120, 220);

    public static Node Build()
    {
        var root = new Node("Notify").Stretch();

        var loadingObject = new Node("LoadingObject").Stretch();
        loadingObject.AddBehaviour(new Image { Color = LoadingShade });
        var loadingRotate = new Node("LoadingRotate") { Size = new(170, 170) };
        loadingRotate.AddBehaviour(new Spinner { Color = Color.White, Dots = 12 });

        var toast = new Node("Toast").Stretch();
        var blockImage = new Node("BlockImage").Stretch();
        blockImage.AddBehaviour(new Image { Color = Backdrop });
        var line = new Node("Line") { AnchorMin = new(0.04f, 0.8f), AnchorMax = new(0.96f, 0.8f), Size = new(0, 150) };
        line.AddBehaviour(new Image { Color = LineColor, CornerRadius = 30 });
        var text = new Node("Text").Stretch(24);
        var notifyText = text.AddBehaviour(new Label { FontSize = 46, Align = TextAlign.Center, Color = Color.White });
        var retry = new Node("LoadingButton")
        {
            AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 0), Position = new(20, 16), Size = new(300, 96),
        };
        retry.AddBehaviour(new Image { Color = RetryColor, CornerRadius = 24 });
        retry.AddBehaviour(new Button());
        var retryLabel = new Node("Text").Stretch();
        retryLabel.AddBehaviour(new Label { Text = StateTexts.RetryText, FontSize = 40, Align = TextAlign.Center });

        retry.AddChild(retryLabel);
        line.AddChild(text);
        line.AddChild(retry);
        toast.AddChild(blockImage);
        toast.AddChild(line);
        root.AddChild(loadingObject);
        root.AddChild(loadingRotate);
        root.AddChild(toast);

        root.AddBehaviour(new Notify(toast, blockImage, notifyText, loadingObject, loadingRotate, retry));
        return root;
    }
}
