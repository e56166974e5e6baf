namespace DailyChallenges;

/// <summary>
/// One screen's request that the challenge button stand aside while it shows. Hiding twice or
/// showing twice counts once, so a screen opened or closed twice never unbalances the prompt's
/// count of hide requests; the request goes back to the prompt it was made to.
/// </summary>
public sealed class ChallengeHudCover
{
    DailyChallengePrompt? covered;

    public bool IsCovering => covered != null;

    public void Hide()
    {
        if (covered != null) return;
        covered = DailyChallengePrompt.Instance;
        covered?.HideHUD();
    }

    public void Show()
    {
        var prompt = covered;
        covered = null;
        prompt?.ShowHUD();
    }

    public void Set(bool hidden)
    {
        if (hidden) Hide();
        else Show();
    }
}
