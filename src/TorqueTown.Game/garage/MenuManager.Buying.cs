using System.Globalization;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// Buying: the prompt that confirms a purchase with coins, or, when the coins do not reach, offers
/// rewarded videos whose remaining count is kept in the store across restarts. Works alike for the
/// four kinds of item, each page selling its own (cars, rims, paint, decals).
/// </summary>
public sealed partial class MenuManager
{
    public const string ConfirmTitle = "CONFIRM ACTION";
    public const string NotEnoughTitle = "NOT ENOUGH CURRENCY";

    /// <summary>The item the current page sells, or none (tuning, settings, exit).</summary>
    public GarageItem? PageItem() => state switch
    {
        State.VehicleSelect => Current,
        State.RimsSelect => rimsIndex >= 0 && rimsIndex < rims.Count ? rims[rimsIndex] : null,
        State.PaintSelect => PaintIndex >= 0 && PaintIndex < paints.Count ? paints[PaintIndex] : null,
        State.DecalSelect => decalManager is { } d && d.currentDecal >= 0 && d.currentDecal < d.decals.Length ? d.decals[d.currentDecal] : null,
        _ => null,
    };

    /// <summary>"Do you really want to purchase this vehicle?" and its rim, paint and decal forms.</summary>
    public static string PurchaseQuestion(GarageItemKind kind) => kind switch
    {
        GarageItemKind.Vehicle => "Do you really want to purchase this vehicle?",
        GarageItemKind.Rim => "Do you really want to purchase this Rim?",
        GarageItemKind.Paint => "Do you really want to purchase this Paint?",
        _ => "Do you really want to purchase this Decal?",
    };

    /// <summary>The video offer's text around the count, as first asked (Buy) and as asked again after a video.</summary>
    public static (string Before, string After) VideoOffer(GarageItemKind kind, bool again) => kind switch
    {
        GarageItemKind.Vehicle => (again ? "You do not have enough currency to unlcok this vehicle. Watch " : "You do not have enough currency to unlock this vehicle. Watch ", " ADs to unlock this vehicle?"),
        GarageItemKind.Rim => again
            ? ("You do not have enough currency to unlcok this Rims. Watch ", " ADs to unlock this Rims?")
            : ("You do not have enough currency to unlcok this Rim. Watch ", " ADs to unlock this Rim?"),
        GarageItemKind.Paint => ("You do not have enough currency to unlcok this Paint. Watch ", " ADs to unlock this Paint?"),
        _ => ("You do not have enough currency to unlcok this Decal. Watch ", " ADs to unlock this Decal?"),
    };

    /// <summary>Videos still to watch for an item: the stored count, or its full count while none is stored (or the stored one is not a number).</summary>
    public static int VideosLeft(GarageItem item) => PlayerPrefs.GetInt(PrefKeys.VideosOf(item.name), item.videosToWatch);

    public void Buy()
    {
        ButtonSFX();
        var item = PageItem();
        if (item is null || item.unlocked) return;
        if (PlayerData.currency >= item.price)
        {
            UIManagerRebind(accept, AcceptPrompt);
            UIManagerRebind(cancel, ClosePromptPanel);
            cancel?.GameObject.SetActive(true);
            accept?.GameObject.SetActive(true);
            RV?.SetActive(false);
            Labels("BUY", "CANCEL");
            CreatePromptPanel(ConfirmTitle, PurchaseQuestion(item.Kind));
            WatchAdText?.SetActive(false);
            return;
        }
        if (item.videosToWatch <= 0)
        {
            // Coins only: there is no video offer, just how far the balance is from the price.
            UIManagerRebind(cancel, ClosePromptPanel);
            cancel?.GameObject.SetActive(true);
            accept?.GameObject.SetActive(false);
            RV?.SetActive(false);
            Labels("BUY", "OK");
            CreatePromptPanel(NotEnoughTitle, CoinsOnlyText(item));
            WatchAdText?.SetActive(false);
            return;
        }
        OfferVideos(item, again: false);
    }

    /// <summary>The text for an item that only coins buy.</summary>
    public static string CoinsOnlyText(GarageItem item) =>
        string.Create(CultureInfo.InvariantCulture, $"You need {item.price - PlayerData.currency} more coins to buy this {KindWord(item.Kind)}. Missions and the coin bag pay coins.");

    private static string KindWord(GarageItemKind kind) => kind switch
    {
        GarageItemKind.Vehicle => "vehicle",
        GarageItemKind.Rim => "Rim",
        GarageItemKind.Paint => "Paint",
        _ => "Decal",
    };

    private void OfferVideos(GarageItem item, bool again)
    {
        UIManagerRebind(accept, rewardedToUnlock);
        UIManagerRebind(cancel, ClosePromptPanel);
        cancel?.GameObject.SetActive(true);
        accept?.GameObject.SetActive(true);
        RV?.SetActive(true);
        Labels("WATCH", "NO THANKS");
        var (before, after) = VideoOffer(item.Kind, again);
        CreatePromptPanel(NotEnoughTitle, before + VideosLeft(item).ToString(CultureInfo.InvariantCulture) + after);
        WatchAdText?.SetActive(true);
    }

    /// <summary>The purchase confirmed: the coins go, the item is unlocked and remembered.</summary>
    public void AcceptPrompt()
    {
        var item = PageItem();
        // The balance is tested again: coins spent elsewhere since the prompt opened must not go below 0.
        if (item is null || item.unlocked || PlayerData.currency < item.price)
        {
            ClosePromptPanel();
            return;
        }
        PlayerData.DeductCurrency(item.price);
        item.unlocked = true;
        PlayerData.Unlock(item.name);
        GeneralAudioManager.Instance?.PlayPurchaseConfrimAudio();
        UpdateUI();
        HidePrompt();
    }

    public void CreatePromptPanel(string title, string prompt)
    {
        if (promptTitle is not null) promptTitle.Value = title;
        if (promptText is not null) promptText.Value = prompt;
        if (promptPanel is not null && !promptPanel.ActiveSelf) GeneralAudioManager.Instance?.PlayDialogOpeningAudio();
        promptPanel?.SetActive(true);
    }

    public void ClosePromptPanel()
    {
        StopWaitingForVideo();
        HidePrompt();
        UpdateUI();
    }

    private void HidePrompt()
    {
        if (promptPanel is { } p && p.ActiveSelf)
        {
            p.SetActive(false);
            GeneralAudioManager.Instance?.PlayDialogClosingAudio();
        }
    }

    public bool IsPromptOpen => promptPanel is { ActiveSelf: true };

    // Videos ----------------------------------------------------------------------------------------

    /// <summary>True while a rewarded video was asked for and has neither ended nor failed.</summary>
    public bool IsWaitingForVideo { get; private set; }

    /// <summary>The prompt's watch button: one rewarded video towards the item (at once in test mode or with adverts off).</summary>
    public void rewardedToUnlock()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null || ads.isTestMode || ads.disableallads10)
        {
            unlockRewardedDone();
            return;
        }
        if (IsWaitingForVideo) return;
        IsWaitingForVideo = true;
        MaxAdManager.RewardedAdDoneEvent += unlockRewardedDone;
        MaxAdManager.RewardedAdFailedEvent += VideoFailed;
        ads.ShowRewardedAd();
    }

    /// <summary>A video watched: one fewer to go, kept in the store; the last one unlocks the item.</summary>
    public void unlockRewardedDone()
    {
        StopWaitingForVideo();
        var item = PageItem();
        if (item is null) return;
        int b = VideosLeft(item);
        PlayerPrefs.SetInt(PrefKeys.VideosOf(item.name), b - 1);
        if (b <= 1)
        {
            item.unlocked = true;
            PlayerData.Unlock(item.name);
            GeneralAudioManager.Instance?.PlayPurchaseConfrimAudio();
            HidePrompt();
            RunUnlockChecks();
            UpdateUI();
            return;
        }
        OfferVideos(item, again: true);
    }

    /// <summary>The video was not shown: nothing is counted, and the player may try again.</summary>
    private void VideoFailed() => StopWaitingForVideo();

    private void StopWaitingForVideo()
    {
        MaxAdManager.RewardedAdDoneEvent -= unlockRewardedDone;
        MaxAdManager.RewardedAdFailedEvent -= VideoFailed;
        IsWaitingForVideo = false;
    }

    /// <summary>The words on the prompt's two buttons.</summary>
    private void Labels(string acceptText, string cancelText)
    {
        if (accept?.GetComponentInChildren<Text>(true) is { } a) a.Value = acceptText;
        if (cancel?.GetComponentInChildren<Text>(true) is { } c) c.Value = cancelText;
    }

    /// <summary>Removes every binding of a button and adds one (as the open world's popups do).</summary>
    private static void UIManagerRebind(Button? button, Action action) => World.UIManager.Rebind(button, action);
}
