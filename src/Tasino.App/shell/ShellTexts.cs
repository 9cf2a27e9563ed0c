namespace Tasino.App.Shell;

/// <summary>The shell's texts: the app's name, the home screen's bar, buttons and notices.</summary>
public static class ShellTexts
{
    public const string Title = "تاسینو";
    public const string Home = "خانه";
    public const string Leaderboards = "برترین‌ها";
    public const string Friends = "دوستان";
    public const string Rooms = "روم‌ها";
    public const string Clans = "کلن‌ها";
    public const string Solo = "بازی تکی";
    public const string Team = "بازی تیمی";
    public const string ReturnToMatch = "بازگشت به بازی";
    public const string Close = "بستن";
    public const string LeaveMatch = "خروج";
    public static readonly string[] PlayerCounts = ["دو نفره", "سه نفره", "چهار نفره"];

    public const string UnfinishedGame =
        "شما یک بازی ناتمام دارید، برای بازگشت به بازی در صفحه خانه کلید <color=red>بازگشت به بازی</color> را بزنید";
}
