using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Scenes;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Game.comfort;

/// <summary>
/// Writes the map's standing amount labels again the moment the number notation changes (balance,
/// Buy price, income per second, the open shop and idle-earnings popup); short-lived labels (floating
/// income, rewards) take the new notation the next time they are written.
/// </summary>
public sealed class AmountLabelRefresher : Component
{
    Action? changed;

    protected override void OnCreated()
    {
        changed = Refresh;
        NumberNotation.Changed += changed;
        // The language's own notation follows a change of language too.
        World.Services.Localization.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroyed()
    {
        if (changed != null) NumberNotation.Changed -= changed;
        changed = null;
        World.Services.Localization.LanguageChanged -= OnLanguageChanged;
    }

    void OnLanguageChanged()
    {
        if (!IsDestroyed && NumberNotation.Current == Notation.Language) Refresh();
    }

    // The labels' owners, found once when the map starts (see Collaborators).
    GameController? game;
    ShopPopupController? shopPopup;
    IdleEarningsPopupController? idlePopup;

    protected override void OnStarted()
    {
        game = Collaborators.Require<GameController>(this);
        shopPopup = Collaborators.Require<ShopPopupController>(this);
        idlePopup = Collaborators.Require<IdleEarningsPopupController>(this);
    }

    public void Refresh()
    {
        game?.RefreshAmountLabels();
        if (shopPopup is { IsShown: true } shop)
        {
            shop.SetupShop();
            if (shop.currency != null && game != null) shop.currency.Value = NumberNotation.Text(game.CurrCurrency);
        }
        if (idlePopup is { IsOpen: true } idle && idle.earnings != null && !idle.WatchedIdleAd)
            idle.earnings.Value = NumberNotation.Text(idle.LastIdleEarnings);
    }
}
