using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Rooms;

/// <summary>What a room row shows, read from the room's label the server writes.</summary>
public sealed record RoomRowView
{
    public string RoomName { get; init; } = "";
    public string UserName { get; init; } = "";
    public string DisplayName { get; init; } = "";
    public string Counts { get; init; } = "";
    public string TypeText { get; init; } = "";
    public string? Reward { get; init; }
    public Color Background { get; init; } = RoomColours.Public;
    public bool IsGame { get; init; }
    /// <summary>The watch area of a game row: its text, and whether the watching-blocked mark shows.</summary>
    public string? WatchText { get; init; }
    public bool WatchBlocked { get; init; }
    public string AvatarUrl { get; init; } = "";
    public int DefaultAvatar { get; init; }
    /// <summary>"T": below 0 a game being played, exactly −1 joins without the room-entry checks.</summary>
    public int T { get; init; }
    /// <summary>False when the label could not be read: the row stays blank and its button does nothing.</summary>
    public bool Readable { get; init; } = true;

    public static readonly RoomRowView Blank = new() { Readable = false };

    /// <summary>The owner: "MY" when it has text, else "UN".</summary>
    public static string OwnerOf(JsonObject label) =>
        label.GetString("MY") is { Length: > 0 } my ? my : label.GetString("UN");

    /// <summary>Fills the row's texts from the label; each key that is missing only leaves its own part out.</summary>
    public static RoomRowView From(string label, int size, string ownUserName, string ownDisplayName, bool vip)
    {
        if (JsonRead.ParseObject(label) is not { } l)
            return Blank;
        var owner = OwnerOf(l);
        var counts = "";
        if (l.GetStringOrNull("S") is { } s)
            counts += s + RoomsTexts.Speakers;
        if (l.GetStringOrNull("VN") is { } vn)
            counts += vn + RoomsTexts.Listeners;
        var view = new RoomRowView
        {
            RoomName = l.GetString("N"),
            UserName = owner,
            DisplayName = l.GetString("DN") is { Length: > 0 } dn ? dn : ownDisplayName,
            Reward = l.GetInt("GR") >= 1 ? string.Format(RoomsTexts.Gift, l.GetInt("GR")) : null,
            AvatarUrl = l.GetString("A"),
            DefaultAvatar = l.GetInt("a"),
            Counts = counts,
        };
        if (l.GetIntOrNull("T") is not { } t)
            return view;
        var mode = l.GetIntArray("GO") is { Length: > 0 } options ? options[0] : (int?)null;
        if (t >= 0)
            return view with
            {
                T = t,
                Counts = counts + size + RoomsTexts.Members,
                Background = size < 1 ? RoomColours.Empty : l.GetInt("R", 1) == 0 ? RoomColours.Private : RoomColours.Public,
                TypeText = t == 0 ? RoomsTexts.Chatting : t == 1 ? LudoMode(mode) : "",
            };
        var (watch, blocked) = owner == ownUserName ? (RoomsTexts.BackToMatch, false)
            : l.GetInt("V") == 1 ? (RoomsTexts.WatchMatch, false)
            : vip ? (RoomsTexts.WatchBlocked, true)
            : (RoomsTexts.WatchMatch, false);
        return view with
        {
            T = t,
            IsGame = true,
            Background = RoomColours.Game,
            WatchText = watch,
            WatchBlocked = blocked,
            TypeText = l.GetInt("G") == 1 ? LudoMode(mode) : "",
            Counts = counts + l.GetInt("PN") + RoomsTexts.Players,
        };
    }

    private static string LudoMode(int? mode) => mode switch
    {
        0 => RoomsTexts.LudoSolo,
        1 => RoomsTexts.LudoTeam,
        _ => "",
    };
}

public static class RoomColours
{
    public static Color Of(float r, float g, float b, float a = 1) =>
        new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), (byte)MathF.Round(a * 255));

    public static readonly Color Private = Of(0.509811f, 0.568804f, 0.728302f);
    public static readonly Color Public = Of(0.555792f, 0.661332f, 0.947170f);
    public static readonly Color Empty = Of(0.5f, 0.5f, 0.5f);
    public static readonly Color Game = Of(0.598368f, 0.556863f, 0.949020f);

    /// <summary>The server notices' colour names; anything else is white.</summary>
    public static Color Named(string? name) => name switch
    {
        "black" => Color.Black,
        "red" => Of(1, 0, 0),
        "yellow" => Of(1, 235 / 255f, 4 / 255f),
        "gray" => Of(0.5f, 0.5f, 0.5f),
        _ => Color.White,
    };
}
