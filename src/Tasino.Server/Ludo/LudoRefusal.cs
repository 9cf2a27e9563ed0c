/*
 * Names the reasons a player's request can be turned down and maps each to the Persian text shown
 * to its sender. A LudoResult carries the enum value, and the wording is looked up here only when
 * it is to be shown.
 */
namespace Tasino.Server.Ludo;

public enum LudoRefusal
{
    BadPayload,
    NotAPlayer,
    NotYourTurn,
    WrongPhase,
    NoHearts,
    NotMovable,
    ReRollWindowClosed,
    /// <summary>
    /// The limit is counted per die, not per turn or game, as the text for it says.
    /// </summary>
    AlreadyReRolled,
    NotEnoughCoins,
    NotEnoughGems,
    NoBomb,
    BadBombCell,
    /// <summary>
    /// The reverse of NoHearts: the request is refused because the player still has hearts.
    /// </summary>
    HeartsLeft,
    NotAdmin,
    ChatBlocked,
    /// <summary>
    /// Concerns the game as a whole, whereas ChatBlocked and SpectatorChat depend on who is
    /// sending.
    /// </summary>
    NoChat,
    SpectatorChat,
    ChatTooFast,
    GameOver,
}

/// <summary>
/// The switch falls back to the BadPayload text, so a new enum member without its own arm still
/// compiles and shows that general message.
/// </summary>
public static class LudoRefusalText
{
    /// <summary>The toast the sender sees in a Notify message.</summary>
    public static string Of(LudoRefusal refusal) => refusal switch
    {
        LudoRefusal.BadPayload => "درخواست نامعتبر است",
        LudoRefusal.NotAPlayer => "شما بازیکن این بازی نیستید",
        LudoRefusal.NotYourTurn => "نوبت شما نیست",
        LudoRefusal.WrongPhase => "اکنون امکان این کار نیست",
        LudoRefusal.NoHearts => "قلبی برای شما باقی نمانده است",
        LudoRefusal.NotMovable => "این مهره نمی‌تواند حرکت کند",
        LudoRefusal.ReRollWindowClosed => "زمان تاس مجدد تمام شده است",
        LudoRefusal.AlreadyReRolled => "برای هر تاس فقط یک بار می‌توان دوباره تاس انداخت",
        LudoRefusal.NotEnoughCoins => "سکه کافی ندارید",
        LudoRefusal.NotEnoughGems => "الماس کافی ندارید",
        LudoRefusal.NoBomb => "بمبی برای بمب‌گذاری ندارید",
        LudoRefusal.BadBombCell => "در این خانه نمی‌توان بمب گذاشت",
        LudoRefusal.HeartsLeft => "قلب‌های شما هنوز تمام نشده است",
        LudoRefusal.NotAdmin => "فقط مدیر بازی به این گزینه دسترسی دارد",
        LudoRefusal.ChatBlocked => "شما توسط مدیر بازی مسدود شده‌اید",
        LudoRefusal.NoChat => "این بازی چت ندارد",
        LudoRefusal.SpectatorChat => "تماشاگران نمی‌توانند در این بازی چت کنند",
        LudoRefusal.ChatTooFast => "پیام‌ها را کمی آهسته‌تر بفرستید",
        LudoRefusal.GameOver => "بازی تمام شده است",
        _ => "درخواست نامعتبر است",
    };
}
