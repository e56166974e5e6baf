using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace DailyChallenges;

/// <summary>The badge on the challenge button: how many challenges wait to be claimed, hidden when none does.</summary>
public sealed class ChallengeIndicator : Component
{
    public GameObject? badge;
    public Text? count;

    public void Refresh()
    {
        int claimable = 0;
        if (DailyChallengeManager.IsActive && DailyChallengeManager.GetSaveData() is { } save)
            foreach (var slot in save.activeChallenges)
                if (slot.completed && !slot.collected) claimable++;
        if (count != null) count.Value = claimable.ToString(System.Globalization.CultureInfo.InvariantCulture);
        badge?.SetActive(claimable > 0);
    }

    public void Off() => badge?.SetActive(false);
}
