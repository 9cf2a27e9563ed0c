namespace Tasino.App.Shell;

/// <summary>The shell's texts: the app's name and the home screen's title.</summary>
public static class ShellTexts
{
    public const string Title = "تاسینو";
    public const string Home = "خانه";
}
