/*
 * Builds the clan header and the rows for found clans and members, and keeps each in step with
 * what it shows. The header is built once and follows Model through bindings, so a new clan or
 * member count redraws it with no call from outside. Rows work the other way: each factory builds
 * one set of nodes and returns a ListRow whose fill callback is run with the item to show. Click
 * handlers are attached once per row and read the last filled item from a captured variable. Level
 * and progress come from Storage, with fixed fallbacks while it is missing.
 */
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

// The clan's header and the two kinds of rows: a found clan and a member.
public sealed partial class ClansMenuUI
{
    /// <summary>
    /// Most texts go through Text and change with Model.Clan. The member count is bound to
    /// Model.MemberCount instead, because channel events raise and lower that number without
    /// replacing the clan record. The date reads CreateTime from the raw record, so it has a
    /// binding of its own.
    /// </summary>
    private Node Header()
    {
        // Both are assigned inside the tree expression below. Its elements are evaluated left to
        // right, so the fill image must stay ahead of the ProgressBar that takes it.
        Image fill;
        ProgressBar bar;
        var node = new Node("Header")
        {
            Rect = Rect.Band(new(0.03f, 0.2f), new(0.97f, 0.385f)),
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }],
            Children =
            [
                Text("Number", Rect.Band(new(0.55f, 0.02f), new(0.97f, 0.25f)), 36, clan => Format(ClanTexts.IdFormat, clan.Number)),
                Text("Name", Rect.Band(new(0.03f, 0.02f), new(0.55f, 0.25f)), 44, clan => clan.Name),
                Text("Description", Rect.Band(new(0.03f, 0.26f), new(0.97f, 0.49f)), 34, clan => clan.Description),
                Text("Score", Rect.Band(new(0.66f, 0.5f), new(0.97f, 0.73f)), 34, clan => Format(ClanTexts.ScoreFormat, clan.Score)),
                Text("Level", Rect.Band(new(0.35f, 0.5f), new(0.66f, 0.73f)), 34, clan => Format(ClanTexts.LevelFormat, Storage?.getLevel(clan.Score) ?? 1)),
                new Node("Members") { Rect = Rect.Band(new(0.03f, 0.5f), new(0.35f, 0.73f)), Behaviours = [new Label { FontSize = 34, MinFontSize = 22, Align = TextAlign.Center }.BindText(Model.MemberCount, n => Format(ClanTexts.MembersFormat, n))] },
                new Node("Date") { Rect = Rect.Band(new(0.03f, 0.74f), new(0.4f, 0.97f)), Behaviours = [new Label { FontSize = 30, MinFontSize = 20, Align = TextAlign.Center }.BindText(Model.Clan, c => c is null ? "" : getTimeString(c.CreateTime))] },
                new Node("LevelBar")
                {
                    Rect = Rect.Band(new(0.45f, 0.8f), new(0.97f, 0.91f)),
                    Behaviours = [new Image { Color = Palette.Track, CornerRadius = 12 }],
                    Children = [new Node("Fill") { Rect = Rect.Stretch, Behaviours = [fill = new Image { Color = Palette.Accent, CornerRadius = 12, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right }, bar = new ProgressBar { Fill = fill }] }],
                },
            ],
        };
        // Bound after the tree, since the lambda captures a bar that the tree expression assigns.
        // No clan empties the bar.
        Model.Clan.Bind(this, clan => bar.Value = clan is null ? 0 : LevelProgress(ClanInfo.Of(clan).Score));
        return node;
    }

    /// <summary>How far a clan's score is inside its level; full past the last level.</summary>
    public float LevelProgress(long score) => Storage?.getLevelProgress(score) ?? 0;

    /// <summary>The clan's creation date in the Persian calendar, local time.</summary>
    public static string getTimeString(DateTimeOffset created) => ClanTimes.Day(created, TimeZoneInfo.Local);

    /// <summary>
    /// A header label that follows Model.Clan. The null case is answered here with an empty text,
    /// so the text callbacks can use their clan without a check.
    /// </summary>
    private Node Text(string name, Rect rect, float size, Func<ClanInfo, string> text) => new(name)
    {
        Rect = rect,
        Behaviours = [new Label { FontSize = size, MinFontSize = 20, Align = TextAlign.Center }.BindText(Model.Clan, c => c is null ? "" : text(ClanInfo.Of(c)))],
    };

    /// <summary>
    /// The invariant culture keeps numbers the same whatever the device's culture. One value is
    /// passed, so a format may use only {0}; a {1} would throw a FormatException.
    /// </summary>
    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// Builds one row for the search results. The labels are captured so that the fill callback can
    /// write to them directly; nothing in the row is bound to Model.
    /// </summary>
    private ListRow<ApiGroup> FoundRow()
    {
        Label id, name, description, members, score, level;
        Image fill;
        ProgressBar bar;
        Button join;
        // The clan the row shows now. The fill callback replaces it, so the single Join handler
        // acts on the current clan even after the row was filled again.
        ApiGroup? shown = null;
        var node = new Node("Clan")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }],
            Children =
            [
                new Node("Id") { Rect = Rect.Band(new(0.6f, 0.05f), new(0.97f, 0.3f)), Behaviours = [id = RowLabel(36)] },
                new Node("Name") { Rect = Rect.Band(new(0.25f, 0.05f), new(0.6f, 0.3f)), Behaviours = [name = RowLabel(42)] },
                new Node("Description") { Rect = Rect.Band(new(0.25f, 0.32f), new(0.97f, 0.55f)), Behaviours = [description = RowLabel(32)] },
                new Node("MemberNum") { Rect = Rect.Band(new(0.7f, 0.58f), new(0.97f, 0.8f)), Behaviours = [members = RowLabel(32)] },
                new Node("Score") { Rect = Rect.Band(new(0.45f, 0.58f), new(0.7f, 0.8f)), Behaviours = [score = RowLabel(32)] },
                new Node("Level") { Rect = Rect.Band(new(0.25f, 0.58f), new(0.45f, 0.8f)), Behaviours = [level = RowLabel(32)] },
                new Node("LevelBar")
                {
                    Rect = Rect.Band(new(0.25f, 0.84f), new(0.97f, 0.92f)),
                    Behaviours = [new Image { Color = Palette.Track, CornerRadius = 8 }],
                    Children = [new Node("Fill") { Rect = Rect.Stretch, Behaviours = [fill = new Image { Color = Palette.Accent, CornerRadius = 8, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right }, bar = new ProgressBar { Fill = fill }] }],
                },
                AppWidgets.Button("Join", ClanTexts.Join, Palette.ButtonColor, Rect.Band(new(0.03f, 0.25f), new(0.22f, 0.75f)), out join, size: 40),
            ],
        };
        join.Click += () =>
        {
            // Null until the row is first filled; a press before that does nothing.
            if (shown is { } clan)
                EventGuard.Forget(JoinFound(clan), "joining a clan");
        };
        return new ListRow<ApiGroup>(node, clan =>
        {
            shown = clan;
            var info = ClanInfo.Of(clan);
            id.Text = info.Number;
            name.Text = info.Name;
            description.Text = info.Description;
            // The count comes from this clan's own record. Model.MemberCount belongs to the user's
            // clan and would be wrong here.
            members.Text = Format(ClanTexts.MembersFormat, clan.EdgeCount);
            score.Text = Format(ClanTexts.ScoreFormat, info.Score);
            // Without Storage the row reads level 1, and LevelProgress below gives 0, so the bar
            // is empty.
            level.Text = Format(ClanTexts.LevelFormat, Storage?.getLevel(info.Score) ?? 1);
            bar.Value = LevelProgress(info.Score);
        });
    }

    /// <summary>
    /// Builds one member tile: an avatar on a coloured background that is itself the button. What a
    /// tap does is decided at the tap from Model, so opening or closing the chooser needs no new
    /// handlers.
    /// </summary>
    private ListRow<GroupUser> MemberRow()
    {
        Image mark;
        Button pick;
        var avatar = new AvatarLoading(90);
        // The member shown now, replaced at each fill and read by the one click handler.
        GroupUser? shown = null;
        var node = new Node("Member")
        {
            Behaviours = [mark = new Image { Color = Palette.Card, CornerRadius = 24 }, pick = new Button()],
            Children =
            [
                avatar.CreateNode("Avatar", Rect.Band(new(0.02f, 0.09f), new(0.98f, 0.91f))),
            ],
        };
        // with the chooser open a tap picks; otherwise it opens the member's card
        pick.Click += () =>
        {
            if (shown is not { } user)
                return;
            // While the chooser is open, a member who may not be picked falls through both
            // branches: the tap neither picks nor opens a card.
            if (Model.Pickable(user.State))
                TogglePick(user.User.Id);
            else if (Model.Chooser.Value == ClanAct.None)
                OpenProfile?.Invoke(user.User.Id);
        };
        return new ListRow<GroupUser>(node, user =>
        {
            shown = user;
            avatar.Reuse();
            avatar.initClanUser(Player(user.User), user.State, user.User.Online);
            var picked = Model.Picks.Value.Contains(user.User.Id);
            // The order of the tests matters. A picked member can still be pickable, so the pick
            // is tested first or its colour would never show; the user's own green comes only when
            // neither applies.
            mark.Color = picked ? Palette.ButtonColor : Model.Pickable(user.State) ? Chosen : user.User.Id == userId ? new Color(40, 90, 60) : Palette.Card;
        });
    }

    /// <summary>A member's player record, named by the display name, else the user name.</summary>
    public static PlayerInfo Player(ApiUser user)
    {
        var player = PlayerInfo.FromUser(user);
        // Only a name of length zero is replaced: an empty DN with the user name "player7" becomes
        // "player7", while a DN of one space stays.
        if (player.DN.Length == 0)
            player.DN = user.Username;
        return player;
    }

    /// <summary>
    /// A label without a binding, because a row's text belongs to the item last filled in and not
    /// to Model.
    /// </summary>
    private static Label RowLabel(float size) => new() { FontSize = size, MinFontSize = 18, Align = TextAlign.Center };

    /// <summary>A member row's pick: picked ids in picking order, a second press unpicks.</summary>
    public void TogglePick(string userId)
    {
        // Works on a copy and assigns it at the end, so the change passes through the setter that
        // the chooser's count and the member list are bound to. Editing the held list in place
        // would bypass them. From [a, b], pressing a gives [b], and pressing a again gives [b, a].
        var picks = Model.Picks.Value.ToList();
        // Remove returns false when the id was not there, which is the case of a first press.
        if (!picks.Remove(userId))
            picks.Add(userId);
        Model.Picks.Value = picks;
    }
}
