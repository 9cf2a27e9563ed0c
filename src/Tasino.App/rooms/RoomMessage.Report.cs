using System.Globalization;
using Tasino.App.Profile;
using Tasino.App.State;

namespace Tasino.App.Rooms;

// A member's line reported through the report dialog.
public sealed partial class RoomMessage
{
    /// <summary>The report dialog, handed over by the view that shows the line.</summary>
    public Report? ReportDialog { get; set; }

    /// <summary>The app's state: the friend states the report's text reads, the pin's guard, the picture cache.</summary>
    public GameStorage? Storage { get; set; }

    public void sendReport()
    {
        if (playerInfo is not { } sender || ReportDialog is not { } dialog)
            return;
        var data = RoomScript.Payload(("TYPE", "chat"), ("ID", sender.ID), ("TEXT", Content), ("pRoom", isPRoom));
        var text = string.Format(CultureInfo.InvariantCulture, ReportTexts.ChatLine, isTxt ? ReportTexts.ChatText : ReportTexts.ChatPicture, sender.DN);
        if (Storage?.friendStateDic.TryGetValue(sender.ID, out var state) == true && state == 0)
            text += string.Format(CultureInfo.InvariantCulture, ReportTexts.FriendNote, sender.DN);
        dialog.Init(data, text, sender, null, true);
    }
}
