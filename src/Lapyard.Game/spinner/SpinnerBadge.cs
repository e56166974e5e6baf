using System.Globalization;
using Lapyard.Game.content;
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
    DoubleSpinner? wheel;

    protected override void OnStarted() => wheel = Collaborators.Require<DoubleSpinner>(this);

    public void Step()
    {
        int spins = wheel is { Usable: true } ? Math.Max(0, wheel.SpinCount) : 0;
        if (spins == shown) return;
        shown = spins;
        badge?.SetActive(spins > 0);
        if (count != null) count.Value = spins.ToString(CultureInfo.InvariantCulture);
    }
}
