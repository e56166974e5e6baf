using System.Globalization;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Quorvex.Module.DoubleSpinner;

namespace Lapyard.Game.spinner;

/// <summary>The badge on the map's wheel button: shown with the number of spins while at least one is free.</summary>
public sealed class SpinnerBadge : Component, IFrameStep
{
    public GameObject? badge;
    public Text? count;
    int shown = -1;

    public void Step()
    {
        int spins = DoubleSpinner.Instance is { Usable: true } wheel ? Math.Max(0, wheel.SpinCount) : 0;
        if (spins == shown) return;
        shown = spins;
        badge?.SetActive(spins > 0);
        if (count != null) count.Value = spins.ToString(CultureInfo.InvariantCulture);
    }
}
