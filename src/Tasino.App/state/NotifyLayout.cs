/*
 * Builds the overlay's nodes and attaches the Notify behaviour that drives them. Build creates one
 * tree under a root that stays active, while Notify switches the loading layer, spinner, toast,
 * backdrop and retry button on and off separately. The BusyModel passed in is the shared state:
 * whoever raises it makes the loading parts appear, so callers that need to raise it must hold the
 * same instance.
 */
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.State;

/// <summary>The overlay's tree: the loading layer and spinner, and above them the toast with its backdrop and retry button.</summary>
public static class NotifyLayout
{
    /// <summary>
    /// The fourth value is opacity out of 255: 110 is about 43%, and the toast's backdrop at 140
    /// about 55%, so the screen beneath stays visible through both.
    /// </summary>
    private static readonly Color LoadingShade = new(0, 0, 0, 110);
    private static readonly Color Backdrop = new(0, 0, 0, 140);
    private static readonly Color LineColor = new(18, 22, 40, 235);
    private static readonly Color RetryColor = new(60, 120, 220);

    /// <summary>The overlay node with a busy model of its own.</summary>
    public static Node Build() => Build(new BusyModel());

    /// <summary>The overlay node; its loading layer and spinner show <paramref name="busy"/>.</summary>
    public static Node Build(BusyModel busy)
    {
        // These are assigned inside the initializer below, so the nodes placed in the tree are the
        // same objects that Notify receives.
        Node loadingObject, loadingRotate, toast, blockImage, retry;
        Label notifyText;
        // Order among the children is drawing order: the toast comes last to lie over the loading
        // layer, and BlockImage comes before the line so that it stays behind the text. The retry
        // button is a child of the line, so hiding the toast hides it too.
        var root = new Node("Notify")
        {
            Rect = Rect.Stretch,
            Children =
            [
                loadingObject = new Node("LoadingObject") { Rect = Rect.Stretch, Behaviours = [new Image { Color = LoadingShade }] },
                loadingRotate = new Node("LoadingRotate")
                {
                    Rect = Rect.Default with { Size = new(170, 170) },
                    Behaviours = [new Spinner { Color = Color.White, Dots = 12 }],
                },
                toast = new Node("Toast")
                {
                    Rect = Rect.Stretch,
                    Children =
                    [
                        blockImage = new Node("BlockImage") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Backdrop }] },
                        new Node("Line")
                        {
                            Rect = Rect.Band(new(0.04f, 0.8f), new(0.96f, 0.8f)) with { Size = new(0, 150) },
                            Behaviours = [new Image { Color = LineColor, CornerRadius = 30 }],
                            Children =
                            [
                                new Node("Text")
                                {
                                    Rect = Rect.Inset(24),
                                    Behaviours = [notifyText = new Label { FontSize = 46, Align = TextAlign.Center, Color = Color.White }],
                                },
                                retry = new Node("LoadingButton")
                                {
                                    // below the line's left end
                                    Rect = new Rect(Anchors.BottomLeft, Anchors.BottomLeft, Anchors.TopLeft, new(300, 96), new(20, 16)),
                                    Behaviours = [new Image { Color = RetryColor, CornerRadius = 24 }, new Button()],
                                    Children =
                                    [
                                        new Node("Text")
                                        {
                                            Rect = Rect.Stretch,
                                            Behaviours = [new Label { Text = StateTexts.RetryText, FontSize = 40, Align = TextAlign.Center }],
                                        },
                                    ],
                                },
                            ],
                        },
                    ],
                },
            ],
        };
        // Five of these arguments are plain Nodes, so a swapped pair would still compile; keep
        // them in the constructor's order. The behaviour belongs on the root because its routines
        // must go on while the toast and the loading nodes are inactive. Notify looks up the
        // Button on the retry node to hook its click, so that node must keep one.
        root.AddBehaviour(new Notify(busy, toast, blockImage, notifyText, loadingObject, loadingRotate, retry));
        return root;
    }
}
