/*
 * Holds the home header's captions and messages as compile-time constants, so an assembly that
 * uses them shows a changed text only after it is rebuilt. ScoreFormat is a composite format with
 * rich text: its size tag covers {0} and the slash, not {1}.
 */
using Tasino.App.State;
namespace Tasino.App.Header;

/// <summary>The home header's texts.</summary>
public static class HeaderTexts
{
    public const string NoSubscription = "فاقد اشتراک";
    public const string RemoveAds = "حذف تبلیغات";
    public const string NoVip = "شما اشتراک VIP ندارید";
    public const string RegisterMobile = "ثبت شماره موبایل";
    public const string WrongReferral = "کد معرف اشتباه است";
    public const string Wheel = "گردونه";
    public const string Website = "سایت";
    public const string SignatureOffer = "با ثبت امضا، حساب خود را تأیید کنید";
    public const string SignatureButton = "ثبت امضا";
    public const string ReferralPlaceholder = "کد معرف را وارد کنید";
    public const string ReferralSet = "ثبت";
    public const string Close = "×";
    public const string Vip = "VIP";
    /// <summary>The next level's threshold and the score, as a fraction.</summary>
    public const string ScoreFormat = "<size=50>{0}  /</size>  {1}";
}
