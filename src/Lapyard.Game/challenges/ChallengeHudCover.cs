namespace DailyChallenges;

/// <summary>
/// One screen's request that the challenge button stand aside while it shows. Hiding twice or
/// showing twice counts once, so a screen opened or closed twice never unbalances the prompt's
/// count of hide requests; the request goes back to the prompt it was made to, and one made to the
/// prompt of a map since left is over.
/// </summary>
public sealed class ChallengeHudCover
{
    DailyChallengePrompt? covered;

    public bool IsCovering => covered is { IsDestroyed: false };

    public void Hide()
    {
        if (IsCovering) return;
        covered = DailyChallengePrompt.Instance;
        covered?.HideHUD();
    }

    public void Show()
    {
        var prompt = covered;
        covered = null;
        if (prompt is { IsDestroyed: false }) prompt.ShowHUD();
    }

    public void Set(bool hidden)
    {
        if (hidden) Hide();
        else Show();
    }
}
