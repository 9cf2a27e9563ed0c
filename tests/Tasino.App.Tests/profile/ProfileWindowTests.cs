/*
 * Walks one ProfileView through its screens in a real window and saves a picture of each state.
 * Shoot runs inside the window that RoomWindowTests supplies and adds each written path to a list,
 * which the test then counts. The steps share one view, so each must close or cancel what it
 * opened before the next screen is shot.
 */
using Tasino.App.Tests.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;

namespace Tasino.App.Tests.Profile;

/// <summary>The real window draws the own profile and its avatar chooser, a friend's card with trophies and the note block, the report dialog and the cropper.</summary>
[Collection(AppStatics.Name)]
public sealed class ProfileWindowTests
{
    [WindowFact]
    public void The_profile_screens_are_drawn()
    {
        // Nine is the number of Save calls in Shoot; adding or removing a shot means changing it
        // here too.
        var saved = RoomWindowTests.InWindow(Shoot);
        Assert.Equal(9, saved.Count);
    }

    private static void Shoot(RaylibRenderer window, List<string> saved)
    {
        using var view = new ProfileView();
        void Save(string name)
        {
            // Three frames let the last click or change reach the screen. A path is added only
            // when the screenshot reports success, so a failed one shows up as a lower count.
            view.Ui.Steps(3);
            var path = Path.Combine(RoomWindowTests.ShotFolder, name);
            if (view.Ui.SaveScreenshot(window, path))
                saved.Add(path);
        }

        // Set before the card opens, so that Init finds the viewer's friend state for this player.
        view.Storage.friendStateDic["sara"] = 0;
        view.OpenCard(ProfileView.Friend());
        Save("profile-card-friend.png");
        view.Ui.Click("UserProfile/Card/Buttons/Report");
        Save("profile-report.png");
        view.Report.close();
        view.OpenCard(ProfileView.Me);
        // The entry lies 5,000,000 past the clock's epoch, so it is still ahead of the start time;
        // the card is opened again because the first Init ran without it.
        view.Storage.hotProfileDic["me"] = Tasino.App.Tests.State.StateClock.Epoch + 5_000_000;
        view.OpenCard(ProfileView.Me);
        Save("profile-card-own.png");
        view.Card.Hide(false);

        view.Menu.Show(false);
        Save("profile-menu.png");
        view.Ui.Click("ProfileMenu/ChooseAvatar");
        Save("profile-avatar-chooser.png");
        view.Ui.Click("ProfileMenu/AvatarChooser/Card/Close");
        view.Ui.Click("ProfileMenu/PictureButtons/Add");
        Save("profile-picture-path.png");
        view.Ui.Click("ProfileMenu/PathPanel/Card/Cancel");
        // The path panel was cancelled, so the picture goes to the cropper as bytes and no file is
        // needed. Zooming in before moving gives the crop a visible offset.
        view.Menu.Cropper.Open(ProfileView.Png(1000, 750));
        view.Menu.Cropper.Zoom(true);
        view.Menu.Cropper.Move(1, 0);
        Save("profile-cropper.png");
        view.Ui.Click("ProfileMenu/CropperLayer/Confirm");
        Save("profile-menu-cropped.png");
        view.Ui.Click("ProfileMenu/ChangeByEmail");
        view.Ui.Find("ProfileMenu/EmailPanel/Card/Email").GetBehaviour<Tasino.Engine.Widgets.InputField>()!.Text = "name@mail.test";
        view.Ui.Click("ProfileMenu/EmailPanel/Card/Send");
        Save("profile-email.png");
    }
}
