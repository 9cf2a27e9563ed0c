/*
 * Lets the user choose a square part of a picture and passes it on as JPEG bytes. Open decodes the
 * bytes, fits the picture into the panel and shows the screen, so it has to succeed before Move,
 * Zoom or Confirm has a picture to work on. The arrow and zoom buttons wired in Build only compute
 * a new square; Place then clamps it, stores it and redraws the selection. Confirm cuts that
 * square out of the source bytes kept by Open and raises Cropped, while Cancel just hides the
 * screen.
 */
using System.Numerics;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;
using Tasino.Platform.Pictures;

namespace Tasino.App.Profile;

/// <summary>
/// Our own square cropper: the picture fitted into the panel and a square over it that the arrows move and the
/// zoom buttons grow or shrink, always inside the picture. Confirming hands over the square as a JPEG.
/// </summary>
public sealed class PictureCropper : Screen
{
    private const float AreaSide = 860;
    private const float StepShare = 0.08f;
    private const float ZoomShare = 0.85f;
    /// <summary>
    /// Smallest side in picture pixels that zooming in can reach; a picture smaller than this uses
    /// its own shorter side as the limit.
    /// </summary>
    private const int MinSide = 32;

    private Node _area = null!, _selection = null!;
    private Image _picture = null!;
    /// <summary>
    /// The encoded bytes given to Open, kept because Confirm crops from them and not from the
    /// texture on screen.
    /// </summary>
    private byte[] _source = [];

    /// <summary>The picture's size and the square, in the picture's own pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public (int X, int Y, int Side) Square { get; private set; }

    /// <summary>Raised with the cropped square as JPEG.</summary>
    public event Action<byte[]>? Cropped;

    public override string Name => "Cropper";

    protected override void Awake() => Node.SetActive(false);

    /// <summary>Opens on a decoded picture: the largest centred square is chosen first. False when the bytes are no picture.</summary>
    public bool Open(byte[] source)
    {
        // Decoding comes before any assignment, so a failure leaves the previous picture and
        // square untouched.
        if (PicturePrep.Decode(source) is not { } image)
            return false;
        _source = source;
        (Width, Height) = (image.Width, image.Height);
        _picture.Texture = new PictureTexture(image);
        // The longer side fills the panel: 1600 x 1200 gives 860 / 1600 = 0.5375, an area of 860 x
        // 645. Keeping the picture's proportions here is what lets Place position the square by
        // plain fractions.
        var scale = AreaSide / Math.Max(Width, Height);
        _area.Rect = Rect.Box(new Vector2(0.5f, 0.43f), new Vector2(Width * scale, Height * scale), new Vector2(0.5f, 0.5f));
        var side = Math.Min(Width, Height);
        // For 1600 x 1200 the side is 1200, placed at x = 200, y = 0.
        Place((Width - side) / 2, (Height - side) / 2, side);
        Node.SetActive(true);
        return true;
    }

    public void Move(int dx, int dy)
    {
        // A side of 640 moves by 51 pixels; below 13 the share truncates to 0, so the minimum of 1
        // keeps the arrows working.
        var step = Math.Max(1, (int)(Square.Side * StepShare));
        Place(Square.X + dx * step, Square.Y + dy * step, Square.Side);
    }

    /// <summary>Zooms in (a smaller square) or out, about the square's centre.</summary>
    public void Zoom(bool zoomIn)
    {
        var side = zoomIn ? (int)(Square.Side * ZoomShare) : (int)(Square.Side / ZoomShare);
        // The inner Min keeps the lower bound from exceeding the upper one, which would make Clamp
        // throw: a 20 x 50 picture gets 20 for both.
        side = Math.Clamp(side, Math.Min(MinSide, Math.Min(Width, Height)), Math.Min(Width, Height));
        // Half the change in side keeps the centre: from 1000 to 850 the corner moves by 75. When
        // growing, the shift is negative and Place pushes the square back inside the edges.
        Place(Square.X + (Square.Side - side) / 2, Square.Y + (Square.Side - side) / 2, side);
    }

    public void Confirm()
    {
        var jpeg = PicturePrep.CropJpeg(_source, Square.X, Square.Y, Square.Side);
        // Hidden before the event is raised, so a handler that calls Open again keeps its new
        // picture on screen. If no JPEG comes back, the screen closes without the event.
        Node.SetActive(false);
        if (jpeg is not null)
            Cropped?.Invoke(jpeg);
    }

    public void Cancel() => Node.SetActive(false);

    /// <summary>
    /// Needs a side no larger than Width or Height, otherwise the upper bounds turn negative and
    /// Clamp throws.
    /// </summary>
    private void Place(int x, int y, int side)
    {
        x = Math.Clamp(x, 0, Width - side);
        y = Math.Clamp(y, 0, Height - side);
        Square = (x, y, side);
        // Anchors are fractions of the picture area, so the display scale is not needed; the casts
        // prevent integer division.
        _selection.Rect = new Rect(new Vector2((float)x / Width, (float)y / Height), new Vector2((float)(x + side) / Width, (float)(y + side) / Height),
            new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    protected override IEnumerable<Node> Build()
    {
        Button up, down, left, right, zoomIn, zoomOut, confirm, cancel;
        // The selection is a child of the area, which its anchors rely on. The circle in it is
        // only drawn; the crop takes the whole square.
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = new Color(14, 18, 38) }] },
            new Node("Title") { Rect = Rect.Row(0.05f, 90), Behaviours = [AppWidgets.Text(ProfileTexts.CropTitle, 56, Color.White)] },
            _area = new Node("Area")
            {
                Rect = Rect.Box(new Vector2(0.5f, 0.43f), new Vector2(AreaSide, AreaSide), new Vector2(0.5f, 0.5f)),
                Behaviours = [_picture = new Image()],
                Children =
                [
                    _selection = new Node("Square")
                    {
                        Rect = Rect.Stretch,
                        Behaviours = [new Image { Color = new Color(255, 255, 255, 30), BorderColor = Palette.Accent, BorderThickness = 6 }],
                        Children = [new Node("Circle") { Rect = Rect.Stretch, Behaviours = [new Image { Color = new Color(255, 255, 255, 1), BorderColor = new Color(255, 255, 255, 160), BorderThickness = 3, CornerRadius = 9999 }] }],
                    },
                ],
            },
            Arrow("Up", "▲", new(0.5f, 0.76f), out up),
            Arrow("Down", "▼", new(0.5f, 0.84f), out down),
            Arrow("Right", "▶", new(0.64f, 0.8f), out right),
            Arrow("Left", "◀", new(0.36f, 0.8f), out left),
            Arrow("ZoomIn", "+", new(0.86f, 0.8f), out zoomIn),
            Arrow("ZoomOut", "−", new(0.14f, 0.8f), out zoomOut),
            AppWidgets.Button("Confirm", ProfileTexts.CropConfirm, Palette.ButtonColor, Rect.Band(new(0.52f, 0.9f), new(0.94f, 0.97f)), out confirm, size: 44),
            AppWidgets.Button("Cancel", ProfileTexts.Cancel, new Color(200, 60, 60), Rect.Band(new(0.06f, 0.9f), new(0.48f, 0.97f)), out cancel, size: 44, back: true),
        ];
        // Picture rows count downwards, so up is a negative dy.
        up.Click += () => Move(0, -1);
        down.Click += () => Move(0, 1);
        left.Click += () => Move(-1, 0);
        right.Click += () => Move(1, 0);
        zoomIn.Click += () => Zoom(true);
        zoomOut.Click += () => Zoom(false);
        confirm.Click += Confirm;
        cancel.Click += Cancel;
        return tree;
    }

    private static Node Arrow(string name, string glyph, Vector2 at, out Button button) =>
        AppWidgets.Button(name, glyph, new Color(70, 80, 130), Rect.Box(at, new Vector2(130, 120), new Vector2(0.5f, 0.5f)), out button, size: 56);
}
