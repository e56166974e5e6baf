using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The panel that asks the player to rate the game, with rate, later and never. It shows on the
/// first request; after "later" three requests only count before it shows again. Once the player
/// rated (with a network) or said never, it is gone for good. Its state lives in the settings store.
/// </summary>
public sealed class ImprovedRateUsPrompt : Component, IFrameStep
{
    public const string ShownKey = "RateUs_Shown";
    public const string TryCountKey = "RateUs_TryCount";
    public const string CanRequestKey = "RateUs_CanRequest";
    public const string FeedbackSendKey = "RateUs_FeedbackSend";
    public const string EnabledKey = "rateUsEnabled";
    public const string ShowAnimation = "ShowRateUs";
    public const string ThankYouAnimation = "RateUsThankYou";
    public const string RatedText = "THANK YOU FOR RATING US!";
    public const string TimeText = "THANK YOU FOR YOUR TIME!";
    /// <summary>The resource holding the game's own store page (an http or https address).</summary>
    public const string StorePageResource = "config/store-page.txt";

    /// <summary>Development only: forget every answer at start, and let Space request the prompt.</summary>
    public bool development;
    public int tryCount = 3;
    public Text? thankYouText;
    /// <summary>The panel shown and hidden with the prompt's animation.</summary>
    public GameObject? panel;
    bool canRequest;
    bool isActive;
    int requests;

    ScreenLayer? layer;

    /// <summary>The prompt's layer: modal until its thank-you has gone.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("rate prompt", panel ?? GameObject, LayerEffects.Modal);

    public static ImprovedRateUsPrompt? Instance => GameWorld.Current.Instances.Get<ImprovedRateUsPrompt>();

    public bool IsActive => isActive;
    public bool CanRequest => canRequest;
    /// <summary>How many times the prompt was asked for in this scene, shown or only counted.</summary>
    public int Requests => requests;

    protected override void OnCreated()
    {
        var settings = World.Services.Settings;
        if (development)
            foreach (var key in new[] { ShownKey, TryCountKey, CanRequestKey, FeedbackSendKey, EnabledKey }) settings.DeleteKey(key);
        if (settings.GetInt(ShownKey) == 1 || settings.GetInt(EnabledKey, 1) == 0)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        World.Instances.ClaimFirst(this);
        canRequest = settings.GetInt(CanRequestKey, 1) != 0;
        if (panel is { ActiveSelf: true }) panel.SetActive(false);
    }

    // Said never (or rated): the prompt goes with its object; what it held open closes with it.
    protected override void OnDestroyed() => ScreenLayers.Instance?.Hide(Layer);

    public void Step()
    {
        if (development && World.Keyboard.WasPressed(Key.Space)) RequestRateUs();
    }

    /// <summary>Shows the prompt when it is armed; otherwise counts the request, and enough of them arm it again.</summary>
    public void RequestRateUs()
    {
        if (Instance == null) return;
        requests++;
        World.Log.Debug("Rate prompt requested");
        if (canRequest)
        {
            ShowRateUsPrompt();
            return;
        }
        var settings = World.Services.Settings;
        int count = settings.GetInt(TryCountKey) + 1;
        settings.SetInt(TryCountKey, count);
        if (settings.GetInt(FeedbackSendKey) == 0 && count >= tryCount)
        {
            settings.SetInt(CanRequestKey, 1);
            canRequest = true;
        }
        Flush();
    }

    public void PressedRateUs()
    {
        if (!isActive) return;
        var platform = World.Services.Platform;
        if (StorePage() is { } page) platform.OpenUrl(page);
        if (platform.NetworkReachable) Forget();
        ShowThankYou(RatedText);
        HideRateUsPrompt();
    }

    public void PressedLater()
    {
        if (!isActive) return;
        ShowThankYou(TimeText);
        HideRateUsPrompt();
    }

    public void PressedNever()
    {
        if (!isActive) return;
        ShowThankYou(TimeText);
        Forget();
        HideRateUsPrompt();
    }

    void ShowRateUsPrompt()
    {
        isActive = true;
        var root = panel ?? GameObject;
        root.SetActive(true);
        if (thankYouText != null) thankYouText.Value = "";
        World.Tweens.PlayForward(root, ShowAnimation);
        ScreenLayers.For(this)?.Show(Layer);
    }

    void HideRateUsPrompt()
    {
        canRequest = false;
        isActive = false;
        World.Services.Settings.SetInt(CanRequestKey, 0);
        Flush();
        Invoke(nameof(DelayedHide), 1f, DelayedHide);
    }

    void DelayedHide()
    {
        var root = panel ?? GameObject;
        World.Tweens.PlayBackwards(root, ThankYouAnimation);
        if (World.Tweens.PlayBackwards(root, ShowAnimation) == 0) root.SetActive(false);
        ScreenLayers.Instance?.Hide(Layer);
    }

    void ShowThankYou(string msg)
    {
        if (thankYouText != null) thankYouText.Value = World.Services.Localization.Translate(msg);
        World.Tweens.PlayForward(panel ?? GameObject, ThankYouAnimation);
    }

    /// <summary>Never again: stored and written at once, so a game killed right after still remembers; the prompt goes shortly after.</summary>
    void Forget()
    {
        World.Services.Settings.SetInt(ShownKey, 1);
        Flush();
        GameObject.Destroy(GameObject, 1.25f);
    }

    string? StorePage()
    {
        if (World.Services.Resources.TryReadText(StorePageResource, out var text) && text.Trim() is { Length: > 0 } page) return page;
        World.Log.Warning("Rate: the game's store page is not configured (" + StorePageResource + ")");
        return null;
    }

    void Flush()
    {
        try { World.Services.Settings.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Error("Rate: could not store the answer: " + e.Message); }
    }
}
