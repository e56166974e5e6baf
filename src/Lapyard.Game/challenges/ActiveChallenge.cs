using System.Globalization;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// One challenge slot: a copy of the drawn challenge, its progress and the numbers computed when it
/// was drawn. Running (no flag), completed, or cooling down (all three flags) until its reset time.
/// </summary>
public sealed class ActiveChallenge
{
    public bool coolDownActive;
    public Challenge challenge = new();
    /// <summary>While cooling down, the moment the slot draws anew (stored 64-bit date-time form).</summary>
    public long resetTime;
    public int challengeID;
    public bool completed;
    public bool collected;
    public double challengeProgress;
    public double finalChallengeGoal;
    public double finalRewardValue;
    public double finalSecondValue;

    public ActiveChallenge() { }

    public ActiveChallenge(Challenge challenge, bool coolDownActive, DateTime resetTime, int challengeID, bool completed, bool collected)
    {
        this.challenge = challenge;
        this.coolDownActive = coolDownActive;
        SetResetTime(resetTime);
        this.challengeID = challengeID;
        this.completed = completed;
        this.collected = collected;
    }

    /// <summary>Stores a reset time; a local time is read in the running game's time zone.</summary>
    public void SetResetTime(DateTime time) => resetTime = ChallengeTime.ToStored(time, ChallengeTime.CurrentZone);

    /// <summary>The reset time as local time in the running game's time zone.</summary>
    public DateTime GetResetTime() => ChallengeTime.ReadLocal(resetTime, ChallengeTime.CurrentZone);

    public DateTime GetResetTimeUtc() => ChallengeTime.FromStored(resetTime, ChallengeTime.CurrentZone);

    public string GetChallengeName() => Fill(challenge.challengeName);

    public string GetChallengeDescription() => Fill(challenge.challengeDescription);

    /// <summary>The description in the player's language: its template is a term of the locale tables, filled after translation.</summary>
    public string GetChallengeDescription(Lapyard.Platform.Services.ILocalization? localization) =>
        Fill(localization?.Translate(challenge.challengeDescription ?? "") ?? challenge.challengeDescription);

    /// <summary>The slot is cooling down after its reward was claimed.</summary>
    internal bool IsCooling => coolDownActive && completed && collected;

    string Fill(string? text)
    {
        text ??= "";
        text = text.Replace("{X}", NumberText(finalChallengeGoal), StringComparison.Ordinal);
        if (challenge.hasSecondValue) text = text.Replace("{Y}", NumberText(finalSecondValue), StringComparison.Ordinal);
        return text;
    }

    /// <summary>General form, up to 15 significant digits, in the player's culture: 25 gives "25", 2.5 gives "2.5".</summary>
    public static string NumberText(double value) => value.ToString("G15", CultureInfo.CurrentCulture);
}
