using Quorvex.Zarnith;

namespace Lapyard.Game.economy;

public sealed partial class GameController
{
    /// <summary>
    /// Moves part of the pending amount into the balance without touching the sum of the two, for a
    /// second balance flow (the shop's) that drains the same pending amount. Unlike the setters it
    /// does not restart the balance pulse, which would otherwise replay every frame.
    /// </summary>
    public void TransferPending(Value amount)
    {
        currCurrency = currCurrency + amount;
        currencyToAdd = currencyToAdd - amount;
        WriteBalanceLabel();
    }

    /// <summary>
    /// Seconds of racing after which a car of that level has earned its shop price back, at its
    /// normal lap time; infinity when the car earns nothing.
    /// </summary>
    public double GetPaybackSeconds(int _carLevel)
    {
        var perSecond = GetIncomePerLap(_carLevel) / (Value)GetCarSpeedByLevel(_carLevel);
        if (perSecond <= 0) return double.PositiveInfinity;
        var ratio = GetShopCarPrice(_carLevel) / perSecond;
        double seconds = ratio.coreValue * Math.Pow(10, ratio.coreExponent);
        return double.IsFinite(seconds) && seconds >= 0 ? seconds : double.PositiveInfinity;
    }
}
