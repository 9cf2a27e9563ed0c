/*
 * Checks, on a screen harness and without a server, that a group's name fits its row in the list
 * and the header of its chat. Group data is put straight into the menu's model, and each change is
 * followed by a step of its own that checks the layout.
 */
using Tasino.App.Header;
using Tasino.App.Social;
using Tasino.Engine;
using Tasino.Engine.Testing;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Social;

/// <summary>A group's row and its chat's header hold the longest names the server takes, beside the row's button.</summary>
public sealed class GroupRowLayoutTests
{
    private const float BottomBarHeight = 220;

    /// <summary>
    /// The Persian phrase is twelve characters with its spaces, so six repeats give 72, cut to 64.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Latin, 64 units", "Tehran Ludo Club 1403 night players with a very long group name " },
        { "Persian, 64 units", string.Concat(Enumerable.Repeat("گروه دوستان ", 6))[..64] },
        { "mixed Persian, Latin and digits", "گروه دوستان Tehran Ludo ۱۴۰۳ بازی منچ و تاس شبانه 1234567890 abc" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_long_name_stays_inside_its_row_and_clear_of_the_open_button(string kind, string name)
    {
        // The kind labels the case in the test's name and has no part in the layout.
        Assert.False(string.IsNullOrEmpty(kind));
        using var ui = new ScreenHarness();
        var menu = new GroupsMenuUI(new FriendsMenuUI());
        // where the home screen shows its menus: under the account header, above the bottom bar
        ui.Root.AddChild(new Node("Groups") { Rect = Rect.Inset(0, SetAccount.HeaderHeight, 0, BottomBarHeight), Behaviours = [menu] });
        ui.Step("the menu shows a long-named group", () =>
        {
            menu.Show(false);
            menu.Model.Groups.Value = [new UserGroup { Group = new ApiGroup { Id = "g1", Name = name, AvatarUrl = "3" }, State = GroupStates.Member }];
        });
        ui.Step("the row is laid out", () => ui.CheckLayout("Groups/Content/GroupsTab/List/Content/Group/Name", "Groups/Content/GroupsTab/List/Content/Group/Open"));
        ui.Step("the group's chat shows its name in the header", () =>
        {
            // The displayed group is set before the chat opens, so the header has a name to show
            // when it appears.
            menu.Model.DisplayedGroup.Value = menu.Model.Groups.Value[0].Group;
            menu.Model.SubMenu.Value = GroupSubMenu.Chat;
        });
        ui.Step("the header is laid out", () => ui.CheckLayout());
    }
}
