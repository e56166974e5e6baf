using System.Collections;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>
/// The shop: one row per car level with its price and buy button, the car that must be unlocked
/// before a row can be bought, a -10% video offer on the best buyable row and a free car for a
/// video on a row two below it. Rows follow every change of the money the player can spend, and
/// each buyable row shows how soon its car earns its price back, the quickest marked "best buy".
/// </summary>
public sealed class ShopPopupController : Component, IFrameStep
{
    public const string Animation = "Shop";
    public const string OpenedShopKey = "OpenedShop";

    public ShopRow[] rows = [];
    public int carsBelowHighestLevel = 4;
    public GameObject? popup;
    public Text? currency;
    public GameObject? notificationIcon;
    public VideoAdButtonDisabler? shopNotificationDisabler;
    public ScrollView? scrollView;

    Value prevCurrency;
    bool watchedAd;
    int openedShop;
    int discountCarLevel;
    int freeCarRow;
    int bestBuyRow = -1;
    bool isShown;
    bool everShown;
    Routine? currencyRoutine;

    ScreenLayer? layer;

    /// <summary>The shop's layer: modal, the side buttons stand aside.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("shop", popup ?? GameObject, LayerEffects.Modal | LayerEffects.HidesSideButtons);

    public static ShopPopupController? Instance => GameWorld.Current.Instances.Get<ShopPopupController>();

    public bool IsShown => isShown;
    public bool WatchedAd => watchedAd;
    public int OpenedShop => openedShop;
    public int DiscountCarLevel => discountCarLevel;
    public int FreeCarRow => freeCarRow;
    /// <summary>The buyable row whose car pays its price back soonest, or -1 while none is buyable.</summary>
    public int BestBuyRow => bestBuyRow;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        openedShop = World.Services.Settings.GetInt(OpenedShopKey, 0);
    }

    protected override void OnStarted()
    {
        SetupShop();
        var root = popup ?? GameObject;
        World.Tweens.PlayBackwards(root, Animation);
        root.SetActive(false);
    }

    // ---- per frame --------------------------------------------------------------------------

    /// <summary>Once the shop has been opened its rows follow every income and purchase, shown or not.</summary>
    public void Step()
    {
        if (!everShown || GameController.Instance is not { } game) return;
        var sum = game.CurrCurrency + game.CurrencyToAdd;
        if (Changed(sum, prevCurrency)) SetupShop();
        prevCurrency = sum;
    }

    /// <summary>
    /// Whether the money the player can spend changed. Moving pending money into the balance leaves
    /// the sum the same but for rounding in its last digits, which must not refresh every row each frame.
    /// </summary>
    public static bool Changed(Value now, Value before)
    {
        var diff = now - before;
        var scale = now < 0 ? now * -1 : now;
        var tolerance = scale * 1e-12;
        return diff > tolerance || diff < tolerance * -1;
    }

    // ---- opening and closing ----------------------------------------------------------------

    public void ShowShop()
    {
        if (GameController.Instance is not { } game) return;
        ScreenLayers.For(this)?.Show(Layer);
        World.Services.Sound.Play("sfx_button");
        openedShop = 1;
        World.Services.Settings.SetInt(OpenedShopKey, 1);
        World.Services.Settings.Save();

        var root = popup ?? GameObject;
        root.SetActive(true);
        World.Tweens.PlayForward(root, Animation);
        if (currency != null) currency.Value = Value.SafeString(game.CurrCurrency);
        SetupShop();
        isShown = true;
        everShown = true;
        prevCurrency = game.CurrCurrency + game.CurrencyToAdd;
        StopRoutine(currencyRoutine);
        currencyRoutine = StartRoutine(CurrencyUpdate());
    }

    /// <summary>Closes the shop; the argument is kept for its callers and changes nothing.</summary>
    public void HideShop(bool _withoutAd)
    {
        ScreenLayers.For(this)?.Hide(Layer);
        World.Services.Sound.Play("sfx_button");
        if (!watchedAd) shopNotificationDisabler?.StopTween();
        isShown = false;
        var root = popup ?? GameObject;
        if (World.Tweens.PlayBackwards(root, Animation) == 0) root.SetActive(false);
        StopRoutine(currencyRoutine);
        currencyRoutine = null;
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void HandleBuy(int _row)
    {
        var game = GameController.Instance;
        if (game == null || _row < 0 || _row >= rows.Length) return;
        // A press on a row that is not buyable (a stale or forced press) buys nothing.
        if (!rows[_row].buyButton.Interactable) return;
        game.SpawnNewCar(_row, true, false, true);
        SetupShop();
    }

    public void HandleRewardedVideoButton(int _row)
    {
        bool available = (Ad.Instance?.RewardAdIsAvailable() == true);
        if (available && _row == discountCarLevel)
        {
            Ad.Instance?.ShowRewardAd(CompletedRewardedVideoDiscount);
            return;
        }
        if (ParkingController.Instance?.GetFirstAvailableSpot() == null)
        {
            InformationPopupController.Instance?.ShowNotification("No more space");
            return;
        }
        if (available)
        {
            ZN_AdController.Instance?.ShowFreeCarVideo(_row, CompletedAd);
            return;
        }
        InformationPopupController.Instance?.ShowNotification("Sorry, Ad is not available");
        if (_row >= 0 && _row < rows.Length) rows[_row].adButton.GameObject.SetActive(false);
    }

    public void CompletedRewardedVideoDiscount(bool _success)
    {
        // A video that ends after its map was left grants nothing on the next one.
        if (!_success || IsDestroyed || GameController.Instance is not { } game) return;
        if (discountCarLevel < game.carDiscountCounter.Count) game.carDiscountCounter[discountCarLevel] += 1;
        SetupShop();
    }

    public void CompletedAd()
    {
        notificationIcon?.SetActive(false);
        watchedAd = true;
        HideShop(false);
    }

    // ---- the rows ---------------------------------------------------------------------------

    public void SetupShop()
    {
        var game = GameController.Instance;
        if (game == null || rows.Length == 0) return;
        SetPrices(game);
        var available = (Ad.Instance?.RewardAdIsAvailable() == true);
        var spendable = game.CurrCurrency + game.CurrencyToAdd;
        int last = rows.Length - 1;
        int lastIndex = -1;
        var buyable = new bool[rows.Length];
        for (int id = 0; id < rows.Length; id++)
        {
            var row = rows[id];
            row.picture.Color = Color.Black;
            row.buyButton.Interactable = false;
            row.discountBadge.SetActive(false);
            if (!game.CheckCarUnlocked(id)) continue;

            row.picture.Color = Color.White;
            row.cantBuy.SetActive(true);
            // The best buyable row lies carsBelowHighestLevel under each unlocked level, never past the last row.
            int index = Math.Clamp(id - carsBelowHighestLevel, 0, last);
            lastIndex = index;
            var target = rows[index];
            target.cantBuy.SetActive(false);
            buyable[index] = true;
            int counter = index < game.carDiscountCounter.Count ? game.carDiscountCounter[index] : 0;
            if (counter > 0)
            {
                target.discountBadge.SetActive(true);
                double percent = Math.Clamp(Math.Round(counter * 0.1 * 100, 2), 0, 10);
                target.discountText.Value = "-" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            }
            else
            {
                target.discountBadge.SetActive(false);
                SetAdLabel(target, "FREE!");
            }
            target.buyButton.Interactable = spendable >= game.GetShopCarPrice(index);
            target.adButton.GameObject.SetActive(false);
        }

        // A row under its lock overlay shows what opens it, not a greyed Buy button beneath the hint.
        foreach (var row in rows) row.buyButton.GameObject.SetActive(!row.cantBuy.ActiveSelf);

        freeCarRow = Math.Clamp(lastIndex - 2, 0, 1000);
        int h = game.GetHighestCarLevel();
        discountCarLevel = h - 4 >= 1 ? h - 4 : 1;
        bool discountShown = false;
        if (discountCarLevel < rows.Length)
        {
            var discountRow = rows[discountCarLevel];
            int counter = discountCarLevel < game.carDiscountCounter.Count ? game.carDiscountCounter[discountCarLevel] : 0;
            discountShown = counter <= 0 && available;
            SetAdLabel(discountRow, discountShown ? "-10%!" : "FREE!");
            discountRow.adButton.GameObject.SetActive(discountShown);
        }

        if (freeCarRow < rows.Length)
        {
            bool freeCar = available && (ZN_AdController.Instance?.CanGetFreeCar == true);
            if (freeCar) SetAdLabel(rows[freeCarRow], "FREE!");
            // The free car never takes over the discount offer's button when both fall on one row.
            if (freeCar || freeCarRow != discountCarLevel || !discountShown) rows[freeCarRow].adButton.GameObject.SetActive(freeCar);
            notificationIcon?.SetActive(available && (freeCar || discountShown));
        }
        ShowPaybacks(game, buyable);
    }

    void SetPrices(GameController game)
    {
        int levels = game.carsBought.Count;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            row.priceText.Value = Value.SafeString(game.GetShopCarPrice(r));
            row.picture.Sprite = game.GetIsoSprite(r);
            row.levelText.Value = (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (r + 5 <= levels)
            {
                row.silhouette.Sprite = game.GetIsoSprite(r + 4);
                row.silhouetteLevel.Value = (r + 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                row.silhouette.Sprite = game.GetIsoSprite(levels - 1);
                row.silhouetteLevel.Value = "?";
            }
        }
    }

    /// <summary>Each buyable row's payback time; the quickest carries the "best buy" mark.</summary>
    void ShowPaybacks(GameController game, bool[] buyable)
    {
        bestBuyRow = -1;
        double best = double.PositiveInfinity;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            if (!buyable[r])
            {
                row.payback.GameObject.SetActive(false);
                continue;
            }
            double seconds = game.GetPaybackSeconds(r);
            row.payback.GameObject.SetActive(true);
            row.payback.Value = PaybackText(seconds, World.Services.Localization);
            if (seconds < best)
            {
                best = seconds;
                bestBuyRow = r;
            }
        }
        for (int r = 0; r < rows.Length; r++) rows[r].bestBuy.SetActive(r == bestBuyRow);
    }

    /// <summary>"pays back in 45 s", "… in 4 min", "… in 3 h", "… in 2 d"; rounded up, so it is never promised too soon.</summary>
    public static string PaybackText(double seconds, ILocalization? localization = null)
    {
        if (!double.IsFinite(seconds)) return Localized.Text(localization, "never pays back");
        if (seconds < 60) return Localized.Format(localization, "pays back in {0} s", Math.Max(1, Math.Ceiling(seconds)));
        if (seconds < 3600) return Localized.Format(localization, "pays back in {0} min", Math.Ceiling(seconds / 60));
        if (seconds < 86400) return Localized.Format(localization, "pays back in {0} h", Math.Ceiling(seconds / 3600));
        double days = Math.Ceiling(seconds / 86400);
        return days > 999 ? Localized.Format(localization, "pays back in {0}+ d", 999) : Localized.Format(localization, "pays back in {0} d", days);
    }

    static void SetAdLabel(ShopRow row, string text)
    {
        row.adLabel.Value = text;
        row.adLabel.Term = text;
    }

    // ---- the shop's balance flow ------------------------------------------------------------

    /// <summary>
    /// While open the shop drains the pending amount into the balance as the game controller does,
    /// writing its own label; both flows run, so money arrives faster while the shop is open.
    /// </summary>
    IEnumerator CurrencyUpdate()
    {
        while (true)
        {
            var game = GameController.Instance;
            if (game == null) yield break;
            var pending = game.CurrencyToAdd;
            if (pending > 0)
            {
                Value i = pending;
                while (i >= 0)
                {
                    game.TransferPending(game.CurrencyToAdd / 10);
                    WriteLabel(game);
                    i = i - game.CurrencyToAdd / 10;
                    yield return null;
                }
            }
            else if (pending < 0)
            {
                Value i = pending;
                yield return null;
                while (i <= 0)
                {
                    var step = game.CurrencyToAdd * 0.2;
                    game.TransferPending(step);
                    WriteLabel(game);
                    i = i - game.CurrencyToAdd * 0.2;
                    yield return null;
                }
            }
            yield return null;
        }
    }

    void WriteLabel(GameController game)
    {
        if (currency != null) currency.Value = Value.SafeString(game.CurrCurrency);
    }
}

/// <summary>The pieces of one shop row the controller keeps up to date.</summary>
public sealed record ShopRow(
    GameObject row,
    Image picture,
    Text levelText,
    Text priceText,
    Button buyButton,
    GameObject cantBuy,
    Image silhouette,
    Text silhouetteLevel,
    Button adButton,
    Text adLabel,
    GameObject discountBadge,
    Text discountText,
    Text payback,
    GameObject bestBuy);
