using Tasino.App.Backend;
using Tasino.Protocol.Api;
using Tasino.App.State;

namespace Tasino.App.Header;

// The header's buttons: VIP badges, signature, referral code, prize wheel, web site and phone number.
public sealed partial class SetAccount
{
    public const string SignatureRpc = "setSignature";
    public const string FriendCodeRpc = "setFriendCode";
    /// <summary>A referral code is the referring player's user name.</summary>
    public const int ReferralCodeLength = 10;

    private void BindButtons()
    {
        vipButton.Click += vipButtonClick;
        _vipButton.Click += vipButtonClick;
        noVipButton.Click += noVipButtonClick;
        _noVipButton.Click += noVipButtonClick;
        signatureButton.Click += () => EventGuard.Forget(setSignatureAsync(), "signature");
        wheelButton.Click += () => OpenWheel?.Invoke();
        avatarButton.Click += () =>
        {
            if (State.myPlayerInfo?.ID is { Length: > 0 } id)
                State.CardAsked.Raise(id);
        };
        websiteButton.Click += () => State.Device?.OpenUrl(State.tasinoLink);
        mobileButton.Click += () =>
        {
            if (MobileCode.Instance is { } panel)
                EventGuard.Forget(panel.init(), "phone verification");
        };
        fCodeCloseButton.Click += () => fCodePanel.SetActive(false);
        fCodeSetButton.Click += () => EventGuard.Forget(setFCodeAsync(), "referral code");
    }

    /// <summary>Asks the server for the signature; the panel follows the next account load.</summary>
    public async Task setSignatureAsync()
    {
        Toasts.Loading(true, true);
        try
        {
            if (Session is { client: { } client, session: { } session })
                await client.RpcAsync(session, SignatureRpc, "");
        }
        catch (Exception error)
        {
            Tasino.Engine.Log.Warn($"{SignatureRpc} failed: {error.Message}");
        }
        finally
        {
            Toasts.Loading(false, false);
        }
        await ReloadAccountAsync();
    }

    /// <summary>The referral code: the server checks it; the app only turns away what cannot be a code.</summary>
    public async Task setFCodeAsync()
    {
        var code = MobileNumbers.FoldDigits(fCodeInput.Text.Trim());
        if (code.Length == 0)
            return;
        if (code.Length != ReferralCodeLength)
        {
            Toasts.setNotify(HeaderTexts.WrongReferral, ToastSeconds, NotifyColor.White, false);
            return;
        }
        Toasts.Loading(true, true);
        var accepted = false;
        try
        {
            if (Session is { client: { } client, session: { } session })
            {
                var users = await client.GetUsersAsync(session, null, [code]);
                if (users.FirstOrDefault(u => u.Username == code) is { } referrer)
                {
                    await client.RpcAsync(session, FriendCodeRpc, new System.Text.Json.Nodes.JsonObject { ["ID"] = referrer.Id }.ToJsonString());
                    accepted = true;
                }
            }
        }
        catch (Exception error)
        {
            Tasino.Engine.Log.Warn($"{FriendCodeRpc} failed: {error.Message}");
        }
        finally
        {
            Toasts.Loading(false, false);
        }
        if (!accepted)
        {
            Toasts.setNotify(HeaderTexts.WrongReferral, ToastSeconds, NotifyColor.White, false);
            return;
        }
        await ReloadAccountAsync();
    }

    // The server changed the user record: fetch it, so the panels and the wallet show the change at once.
    private async Task ReloadAccountAsync()
    {
        if (UserManager is { } users)
            await users.getMyAccount(updateStorage: true, loading: true);
    }
}
