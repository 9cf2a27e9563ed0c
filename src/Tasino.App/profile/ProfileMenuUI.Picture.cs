/*
 * Lets the player pick a catalogue avatar or put up a picture of their own. daPanelClicked fills
 * the chooser, and a pressed tile leads to ChooseAvatar. For an own picture, addImageClick opens
 * the path panel, OpenPicture hands the file to the cropper, Cropped keeps the result in _crop,
 * and UploadImageClick sends it. While _crop is set, the second tile shows the local preview and
 * updateImage leaves it alone, so _crop has to be cleared before Show can draw the server's
 * picture again.
 */
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;

namespace Tasino.App.Profile;

// The picture half of the own profile: the catalogue chooser, and a file cropped, uploaded (paid by the server in
// the same step) or deleted.
public sealed partial class ProfileMenuUI
{
    /// <summary>
    /// 2,097,152 bytes; a file of exactly this size is still read.
    /// </summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    private Node _daObject = null!, _daRect = null!, _daFreeObject = null!, _pathPanel = null!, _uploadImage = null!, _deleteImage = null!;
    private InputField _pathInput = null!;
    private PictureCropper _cropper = null!;
    /// <summary>
    /// The JPEG waiting for upload, or null. It is kept when an upload call fails, so the player
    /// can press Upload again without cropping anew.
    /// </summary>
    private byte[]? _crop;
    /// <summary>
    /// True from just before the upload request until its finally block; a second press meanwhile
    /// gets a toast instead of a second charge.
    /// </summary>
    private bool _imageUploading;

    public PictureCropper Cropper => _cropper;
    public bool HasCrop => _crop is not null;
    public IReadOnlyList<AvatarPicture> AvatarChoices => [.. _daRect.Children.Select(c => c.GetBehaviour<AvatarPicture>()!)];

    /// <summary>The catalogue chooser: the current avatar first (not chosen again), then every other entry.</summary>
    public void daPanelClicked()
    {
        if (Storage is not { } s)
            return;
        _daObject.SetActive(true);
        // The list is copied first because destroying a child can change the collection being
        // walked.
        foreach (var child in _daRect.Children.ToList())
            child.Destroy();
        // A value of zero or less means no catalogue avatar yet: no current tile is added, and the
        // note about the free first choice shows.
        var current = s.myDefaultAvatar;
        if (current > 0 && s.avatarDataDic.TryGetValue(current.ToString(System.Globalization.CultureInfo.InvariantCulture), out var mine))
            Choice(current, mine, null);
        _daFreeObject.SetActive(current <= 0);
        foreach (var (key, entry) in s.avatarDataDic)
        {
            // Keys are text, so an entry whose key is not a whole number is skipped. With current
            // at 3, tile 3 was added above and is passed over here.
            if (int.TryParse(key, out var id) && id != current)
                Choice(id, entry, chosen => EventGuard.Forget(ChooseAvatar(chosen, entry), "avatar choice"));
        }
    }

    /// <summary>
    /// A null choose marks the tile as the current avatar, which has no action to run.
    /// </summary>
    private void Choice(int id, AvatarData entry, Action<int>? choose)
    {
        var tile = new AvatarPicture(190);
        _daRect.AddChild(tile.CreateNode("Avatar" + id, Rect.Box(190, 190)));
        tile.ShowChoice(id, entry, choose);
    }

    /// <summary>The first choice passes the wallet check free; the request carries the price, the server applies the rule.</summary>
    public async Task ChooseAvatar(int id, AvatarData entry)
    {
        // With myDefaultAvatar at 0 the wallet is asked for 0, from 1 upwards for entry.P. A
        // refusal leaves the chooser open.
        if (Storage is not { } s || !s.isCoin(s.myDefaultAvatar >= 1 ? entry.P : 0, ProfileTexts.AvatarAction, true))
            return;
        if (Users is { } users)
            await users.setProfile("Avatar", id, entry.P, true);
        // Runs after the awaited request because the tiles are drawn from Storage.myPlayerInfo.
        updateImage();
        _daObject.SetActive(false);
    }

    private void ShowPictureButtons()
    {
        // Upload needs a waiting crop and Delete a non-empty A. With no player info the comparison
        // is false, so Delete stays hidden.
        _uploadImage.SetActive(_crop is not null);
        _deleteImage.SetActive(Storage?.myPlayerInfo?.A.Length > 0);
    }

    /// <summary>The add-picture press: the limits first, then the file panel.</summary>
    public void addImageClick()
    {
        if (Storage is not { } s || s.isLimit("profile", ProfileTexts.PictureLimitAction) || !s.getAuth(ProfileTexts.PictureAction))
            return;
        _pathPanel.SetActive(true);
    }

    /// <summary>Reads the named file (or a dropped one) into the cropper.</summary>
    public void OpenPicture(string path)
    {
        byte[]? bytes = null;
        try
        {
            // Outer spaces go first, then quotes, so a pasted path in quotation marks still opens.
            // An empty path throws ArgumentException, which is caught below.
            var file = new FileInfo(path.Trim().Trim('"'));
            if (file.Exists && file.Length <= MaxFileBytes)
                bytes = File.ReadAllBytes(file.FullName);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("picture file not read: " + error.Message);
        }
        // A missing, oversized or unreadable file and bytes the cropper refuses all end here; the
        // path panel stays open for another try.
        if (bytes is null || !_cropper.Open(bytes))
        {
            Toast(ProfileTexts.GalleryFailed);
            return;
        }
        _pathPanel.SetActive(false);
    }

    private void Cropped(byte[] jpeg)
    {
        // Set before ShowPictureButtons, which reads it to reveal the Upload button.
        _crop = jpeg;
        if (Storage?.myPlayerInfo is { } me)
        {
            _avatarLoading1 = Tile(_avatarHolder1, _avatarLoading1);
            // The ordinary setting is applied first and the local JPEG after it, so the preview is
            // what the tile is told to show last.
            _avatarLoading1.ShowSetting(me, 2, Now());
            _avatarLoading1.ShowLocal(jpeg);
        }
        ShowPictureButtons();
        Toast(ProfileTexts.Picked);
    }

    /// <summary>Uploads the crop: the server scales, stores and charges it in one step under a new name.</summary>
    public async Task UploadImageClick()
    {
        if (_crop is not { } crop)
        {
            Toast(ProfileTexts.PickFirst);
            return;
        }
        if (Storage is not { } s || !s.getAuth(ProfileTexts.PictureAction))
            return;
        if (_imageUploading)
        {
            Toast(ProfileTexts.UploadRunning);
            return;
        }
        if (!TryPrice("avatar", out var price) || !s.isCoin(price, ProfileTexts.UploadPay, true))
            return;
        // Set before the first await, so a press handled while the request runs already sees it.
        _imageUploading = true;
        Notify?.Loading(true, true);
        try
        {
            // Thrown inside the try so that a missing session ends in the same failure toast and
            // cleanup as a failed request.
            if (Host is not { client: { } client, session: { } session })
                throw new InvalidOperationException("not signed in");
            await client.UploadAvatarAsync(session, crop);
            // Cleared before Show, which then redraws the second tile from the account data and
            // hides the Upload button.
            _crop = null;
            if (Users is { } users)
                await users.getMyAccount(false, true);
            Show(true);
            Toast(ProfileTexts.PictureChanged, NotifyColor.Green);
        }
        catch (Exception error) when (error is BackendException or InvalidOperationException or HttpRequestException)
        {
            Log.Warn("picture upload: " + error.Message);
            Toast(ProfileTexts.UploadFailed, NotifyColor.Red);
        }
        finally
        {
            // Runs on success and failure alike; without it one failed upload would block later
            // ones and leave the loading sign up.
            _imageUploading = false;
            Notify?.Loading(false, false);
        }
    }

    /// <summary>Deletes the uploaded picture and its file on the server.</summary>
    public async Task DeleteImage()
    {
        // Without an uploaded picture or a session the press does nothing, not even a toast.
        if (Storage?.myPlayerInfo is not { A.Length: > 0 } || Host is not { client: { } client, session: { } session })
            return;
        Notify?.Loading(true, true);
        try
        {
            await client.DeleteAvatarAsync(session);
            // A crop not yet uploaded is dropped as well, so Show draws the second tile from the
            // refreshed account.
            _crop = null;
            if (Users is { } users)
                await users.getMyAccount(false, true);
            Show(true);
            Toast(ProfileTexts.Deleted, NotifyColor.Green);
        }
        catch (BackendException error)
        {
            Log.Warn("picture delete: " + error.Message);
            Toast(ProfileTexts.DeleteFailed, NotifyColor.Red);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }
}
