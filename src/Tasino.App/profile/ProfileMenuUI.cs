/*
 * Holds the state and main flow of the player's own profile menu. The tree is built first, Awake
 * claims the instance and hides the menu, and Show refills the widgets from Storage and Host at
 * each opening. A name or description edit goes through its rules, the sign-in and limit checks,
 * the listed price and the wallet before Users sends it. The properties handed over from outside
 * may be null, so the methods test them and do less when one is missing.
 */
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Profile;

/// <summary>
/// The own profile: display name, description, the catalogue avatar and the uploaded picture, the recovery e-mail,
/// the referral code and the switches to another account. The server decides and charges every change; the menu
/// only checks the wallet first and shows the server's values at each opening.
/// </summary>
public sealed partial class ProfileMenuUI : Menu
{
    private const float ToastSeconds = 3;

    /// <summary>
    /// The menu that last claimed the slot in Awake, or null when there is none.
    /// </summary>
    public static ProfileMenuUI? Instance => Live<ProfileMenuUI>.Instance;

    // handed over by the home hub
    public IBackendSessionHost? Host { get; set; }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    public NakamaUserManager? Users { get; set; }
    public AnalyticsSender? Analytics { get; set; }
    /// <summary>Opens the phone panel in its account-switch form.</summary>
    public Func<Task>? ChangeByPhone { get; set; }
    /// <summary>Puts a text on the clipboard; false when the device has none.</summary>
    public Func<string, bool>? CopyText { get; set; }
    /// <summary>Starts the first scene again, which signs in by device (after an account switch).</summary>
    public Action RestartFirstScene { get; set; } = static () => GameHost.Current?.Scenes.LoadScene(NakamaManager.InitializerSceneName);

    private InputField _nameInput = null!, _descriptionInput = null!;
    private Button _setName = null!, _setDescription = null!, _recoveryEmail = null!;
    private Label _namePrice = null!, _descriptionPrice = null!, _avatarPrice = null!, _referralText = null!, _recoveryEmailText = null!;
    private Node _warningEmail = null!, _commentObject = null!, _avatarHolder0 = null!, _avatarHolder1 = null!;
    /// <summary>
    /// Each refresh replaces the tile instead of changing it, so these must be reassigned from the
    /// result of Tile.
    /// </summary>
    private AvatarPicture? _avatarLoading0, _avatarLoading1;

    /// <summary>The display name shown when the menu opened.</summary>
    public string displayName { get; private set; } = "";
    /// <summary>
    /// Zero means there is no code: Show prints a dash for it and IntroductionFriend refuses to
    /// share.
    /// </summary>
    public long introductionFriendCode { get; private set; }
    public string NamePrice => _namePrice.Text;
    public string ReferralText => _referralText.Text;
    public bool NameConfirmable => _setName.Interactable;
    public bool DescriptionConfirmable => _setDescription.Interactable;

    /// <summary>
    /// Taken from the signed-in account, not from myPlayerInfo; FreeRename judges this name, while
    /// the edit field works with DN.
    /// </summary>
    private string accountName => Host?.Account?.User.DisplayName ?? "";
    private string storedDescription => Storage?.myPlayerInfo?.ReadMetadata().D ?? "";

    protected override void Awake()
    {
        Live<ProfileMenuUI>.Claim(this);
        Hide(false);
    }

    /// <summary>
    /// Also serves as the refresh after an upload or deletion, which is why it resets the inputs,
    /// their confirm buttons and the e-mail panel.
    /// </summary>
    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        var me = Storage?.myPlayerInfo;
        // With no Storage the comparison is false, so the review button is hidden.
        _commentObject.SetActive(Storage?.Settings.StoreCommentLink.Length > 0);
        ShowEmail(Host?.Account?.Email);
        _emailPanel.SetActive(false);
        updateImage();
        displayName = me?.DN ?? "";
        // Written without raising ValueChanged; the confirm button is switched off explicitly on
        // the next line.
        _nameInput.SetTextWithoutNotify(displayName);
        _setName.Interactable = false;
        _descriptionInput.SetTextWithoutNotify(storedDescription);
        _setDescription.Interactable = false;
        // A cooldown that is still counting keeps sending locked even when the menu is closed and
        // opened again.
        _sendEmail.Interactable = _emailInput.Interactable = _sendEmailTimeNum <= 0;
        ShowPictureButtons();
        ShowPrices();
        introductionFriendCode = ProfileRules.ReferralCode(Host?.Account?.User.Username);
        _referralText.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.ReferralFormat,
            introductionFriendCode == 0 ? "-" : introductionFriendCode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An address can be added here just while there is none: a known one is shown as text on a
    /// button that cannot be pressed.
    /// </summary>
    private void ShowEmail(string? email)
    {
        var none = string.IsNullOrEmpty(email);
        _warningEmail.SetActive(none);
        _recoveryEmail.Interactable = none;
        _recoveryEmailText.Text = none ? ProfileTexts.SetEmail : email!;
    }

    /// <summary>
    /// Name and avatar are shown in coins and the description in gems, matching isCoin and isGem at
    /// the purchase. A price missing from the store data leaves its label as it was.
    /// </summary>
    private void ShowPrices()
    {
        var prices = Storage?.storeData?.otherIDs;
        _namePrice.Text = ProfileRules.FreeRename(accountName) ? ProfileTexts.FreeOnce
            : prices?.TryGetValue("name", out var name) == true ? Format(ProfileTexts.PriceCoinsFormat, name) : _namePrice.Text;
        if (prices?.TryGetValue("des", out var des) == true)
            _descriptionPrice.Text = Format(ProfileTexts.PriceGemsFormat, des);
        if (prices?.TryGetValue("avatar", out var avatar) == true)
            _avatarPrice.Text = Format(ProfileTexts.PriceCoinsFormat, avatar);
    }

    /// <summary>Both own tiles again: the catalogue avatar and the uploaded picture.</summary>
    public void updateImage()
    {
        if (Storage?.myPlayerInfo is not { } me)
            return;
        _avatarLoading0 = Tile(_avatarHolder0, _avatarLoading0);
        _avatarLoading0.ShowSetting(me, 0, Now());
        // A waiting crop is being previewed in the second tile, so that tile is not redrawn.
        if (_crop is null)
        {
            _avatarLoading1 = Tile(_avatarHolder1, _avatarLoading1);
            _avatarLoading1.ShowSetting(me, 1, Now());
        }
    }

    /// <summary>
    /// Removes the old tile before adding the new one, so a holder never collects two from here.
    /// The size 220 equals that of the holders.
    /// </summary>
    private static AvatarPicture Tile(Node holder, AvatarPicture? old)
    {
        old?.Node.Destroy();
        var tile = new AvatarPicture(220);
        holder.AddChild(tile.CreateNode("Tile", Rect.Stretch));
        return tile;
    }

    /// <summary>
    /// The server's clock when the host is a NakamaManager, otherwise the device's UTC time in Unix
    /// milliseconds.
    /// </summary>
    private double Now() => Host is NakamaManager connection ? connection.ServerTimeNum : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Compares the untrimmed text, so a trailing space alone enables the button; setNewName trims
    /// and catches that case.
    /// </summary>
    private void changeInputDisplayName(string text) => _setName.Interactable = text.Length > 0 && text != (Storage?.myPlayerInfo?.DN ?? "");

    private void changeInputDescription(string text) => _setDescription.Interactable = text.Length > 0 && text != storedDescription;

    /// <summary>Sends the typed name at the rename price (the first rename of a default name is free).</summary>
    public void setNewName()
    {
        var name = _nameInput.Text.Trim();
        if (ProfileRules.NameRefusal(name) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        // Stays off after this press until the text changes again, which keeps one typed name from
        // being sent twice.
        _setName.Interactable = false;
        if (name == (Storage?.myPlayerInfo?.DN ?? "") || Storage is not { } s)
            return;
        // Refused by sign-in or limit: the field goes back to the stored name, so it does not look
        // as if the change had been made.
        if (!s.getAuth(ProfileTexts.RenameAction) || s.isLimit("profile", ProfileTexts.RenameAction))
        {
            _nameInput.SetTextWithoutNotify(s.myPlayerInfo?.DN ?? "");
            return;
        }
        // The listed price must be present even for a free rename; without it TryPrice shows an
        // error and nothing is sent.
        if (!TryPrice("name", out var listed))
            return;
        var price = ProfileRules.FreeRename(accountName) ? 0 : listed;
        // Without Users the completed task stands in, so Forget still receives a task.
        if (s.isCoin(price, ProfileTexts.RenameAction, true))
            EventGuard.Forget(Users?.setProfile("Name", name, price, true) ?? Task.CompletedTask, "rename");
    }

    /// <summary>
    /// Same steps as setNewName, but paid in gems and with no free first change.
    /// </summary>
    public void setNewDescription()
    {
        var text = _descriptionInput.Text.Trim();
        if (ProfileRules.DescriptionRefusal(text) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        _setDescription.Interactable = false;
        if (text == storedDescription || Storage is not { } s)
            return;
        if (!s.getAuth(ProfileTexts.DescriptionAction) || s.isLimit("profile", ProfileTexts.DescriptionLimitAction))
        {
            _descriptionInput.SetTextWithoutNotify(storedDescription);
            return;
        }
        if (TryPrice("des", out var price) && s.isGem(price, ProfileTexts.DescriptionAction, true))
            EventGuard.Forget(Users?.setProfile("Description", text, price, true) ?? Task.CompletedTask, "description");
    }

    /// <summary>Copies the referral invitation to the clipboard and says so.</summary>
    public void IntroductionFriend()
    {
        if (introductionFriendCode == 0)
        {
            Toast(ProfileTexts.ReferralMissing);
            return;
        }
        var text = ProfileRules.ReferralShare(introductionFriendCode, Storage?.tasinoLink ?? "");
        // When there is no clipboard, or copying fails, the invitation itself is shown so it can
        // be read.
        Toast(CopyText?.Invoke(text) == true ? ProfileTexts.ReferralCopied : text);
    }

    /// <summary>
    /// False means the store data or the key is missing; the player has then already been told, so
    /// callers simply return.
    /// </summary>
    private bool TryPrice(string key, out int price)
    {
        if (Storage?.storeData?.otherIDs.TryGetValue(key, out price) == true)
            return true;
        price = 0;
        Toast(ProfileTexts.Error);
        return false;
    }

    /// <summary>
    /// Does nothing when no Notify was handed over.
    /// </summary>
    private void Toast(string text, NotifyColor color = NotifyColor.White) => Notify?.setNotify(text, ToastSeconds, color, false);

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
