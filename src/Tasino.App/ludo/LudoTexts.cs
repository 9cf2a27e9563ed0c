namespace Tasino.App.Ludo;

/// <summary>The Persian texts of the match host and the board.</summary>
public static class LudoTexts
{
    public const string MicrophoneText = "از تنظیمات، مجوز دسترسی تاسینو به میکروفن را بدهید";

    // what the match host shows by the State's status until the lobby, room and board views land
    public const string Lobby = "در انتظار بازیکنان";
    public const string Room = "روم";
    public const string Ludo = "بازی لودو";
}
