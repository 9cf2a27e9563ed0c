namespace Tasino.Server.Ludo;

/// <summary>A cosmetic skin and the server time (ms) until which it counts.</summary>
public readonly record struct LudoSkin(int Index, double ExpiresAtMs)
{
    public static readonly LudoSkin None = new(0, 0);
}

/// <summary>
/// A player at the board. <paramref name="PlayerInfoJson"/> is the user's record in the app's PlayerInfo shape
/// (keys ID, UN, DN, A, M, ...), written into "playersInfo" as it stands.
/// </summary>
public sealed record LudoSeat(
    string UserId,
    string UserName,
    string PlayerInfoJson,
    bool IsBot = false,
    LudoSkin DiceSkin = default,
    LudoSkin NutSkin = default)
{
    /// <summary>The record as a JSON element for the payload records.</summary>
    public System.Text.Json.JsonElement PlayerInfo => System.Text.Json.JsonDocument.Parse(PlayerInfoJson).RootElement.Clone();
}
