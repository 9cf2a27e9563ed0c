using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Shell;

// Last period's winners strip: one row per board with its cup name, native ad slots between the rows.
public sealed partial class MainMenuController
{
    public const string WinnersKey = "winners";

    /// <summary>The boards of the strip in order, with their cup names.</summary>
    public static readonly (string Board, string Cup)[] WinnerBoards =
    [
        ("T", "تورنومنت"), ("RG", "رومباز"), ("P", "لیگ برتر"), ("A", "لیگ دسته یک"), ("B", "لیگ دسته دو"), ("C", "لیگ دسته سه"),
    ];

    /// <summary>One winner as the strip shows it.</summary>
    public sealed record Winner(string Board, string Cup, string UserName, long Score, string UserId, string Reward, string Metadata);

    /// <summary>The winners of the "winners" entry, board by board; a board with a missing or wrong field is left out.</summary>
    public static List<Winner> ReadWinners(string? json)
    {
        var winners = new List<Winner>();
        if (JsonRead.ParseObject(json) is not { } all)
            return winners;
        foreach (var (board, cup) in WinnerBoards)
        {
            if (all.GetObject(board) is not { } entry || entry.GetLongOrNull("S") is not { } score || entry.GetObject("M") is not { } metadata)
                continue;
            string? reward = board == "T"
                ? entry.GetStringOrNull("R")
                : entry.GetLongOrNull("R") is { } coins ? coins.ToString(CultureInfo.InvariantCulture) + "\n🪙" : null;
            if (reward is null)
                continue;
            winners.Add(new Winner(board, cup, entry.GetString("UN"), score, entry.GetString("ID"), reward, metadata.ToJsonString()));
        }
        return winners;
    }

    /// <summary>Computes the next reset by the server clock and rebuilds the winners strip.</summary>
    public void setWinnerList()
    {
        ComputeNextReset();
        if (Extras is not { } extras)
            return;
        var strip = extras.winnerRect;
        strip.DestroyChildren();
        var ad = 0;
        foreach (var winner in ReadWinners(AppState.systemDataDic.GetValueOrDefault(WinnersKey)))
        {
            strip.AddChild(WinnerRow(winner));
            if (!AppState.rAD)
                strip.AddChild(Shop.AdNative.Slot("Ad" + ++ad, Rect.Box(380, 150), ad));
        }
        extras.winnerScroll.HorizontalNormalizedPosition = 1;
    }

    private Node WinnerRow(Winner winner)
    {
        Button open;
        Image avatar;
        var row = new Node("Winner" + winner.Board)
        {
            Rect = Rect.Box(380, 150),
            Behaviours = [new Image { Color = new Color(142, 169, 242), CornerRadius = 26 }, open = new Button()],
            Children =
            [
                // the start side: the picture with the reward (a number over the coin) under it
                new Node("Picture") { Rect = Rect.FromStart(24, 8, 70, 70), Behaviours = [avatar = new Image { Color = Palette.Track, CornerRadius = 35 }] },
                new Node("Reward") { Rect = Rect.FromStart(6, 80, 106, 66), Behaviours = [WinnerText(winner.Reward, 24, Palette.Background, wrap: true)] },
                new Node("Cup") { Rect = WinnerLine(0.2f), Behaviours = [WinnerText(winner.Cup, 30, Palette.Background)] },
                new Node("Name") { Rect = WinnerLine(0.5f), Behaviours = [WinnerText(winner.UserName, 32, Color.White)] },
                new Node("Score") { Rect = WinnerLine(0.8f), Behaviours = [WinnerText(winner.Score.ToString(CultureInfo.InvariantCulture), 30, Palette.Background)] },
            ],
        };
        row.Find("Picture")!.AddBehaviour(new PictureView(avatar) { Storage = Storage }).Show(WinnerPicture(winner));
        open.Click += () => EventGuard.Forget(showUserInfo(winner.UserId), "winner's card");
        return row;
    }

    // a name or a reward text longer than its place is set smaller
    private static Label WinnerText(string text, float size, Color color, bool wrap = false) =>
        new() { Text = text, FontSize = size, MinFontSize = 16, Color = color, Align = TextAlign.Center, Wrap = wrap };

    // the texts beside the picture, which takes the row's start side
    private static Rect WinnerLine(float y) => Rect.Row(y, 42) with { Size = new(-136, 42), Position = new(-60, 0) };

    /// <summary>The winner's picture, resolved as the leaderboard row resolves it (cache, metadata, ready-made avatar).</summary>
    public string? WinnerPicture(Winner winner) =>
        LeaderboardRows.Winner(AppState, winner.UserName, "", winner.Metadata, LeaderboardRows.Plain, "", "", winner.UserId, "").Picture is { Length: > 0 } picture
            ? picture
            : null;
}
