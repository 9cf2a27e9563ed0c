namespace Tasino.App.Ludo;

/// <summary>The Persian texts of the match host and the board.</summary>
public static class LudoTexts
{
    public const string MicrophoneText = "از تنظیمات، مجوز دسترسی تاسینو به میکروفن را بدهید";
}
