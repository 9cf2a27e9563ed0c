/*
 * Holds the fixed texts, some of them format strings whose numbered slots the caller must fill.
 */
namespace Tasino.App.Shell;

/// <summary>The Persian texts of the home screen's notifications, panels and strips.</summary>
public static class HomeTexts
{
    public const string CoinsAdded = "{0} سکه اضافه شد";
    public const string GemsAdded = "{0} الماس اضافه شد";
    public const string ForcedUpdate = "این به‌روزرسانی اجباری است";
    public const string Update = "به‌روزرسانی";
    public const string LeaveClanFirst = "برای ورود به کلن، ابتدا باید از کلن خود خارج شوید";
    public const string NextReset = "تا پایان فصل";
    /// <summary>
    /// Each slot is padded to two digits: 3, 4, 5, 6 gives "03 : 04 : 05 : 06".
    /// </summary>
    public const string CountdownFormat = "{0:00} : {1:00} : {2:00} : {3:00}";
}
