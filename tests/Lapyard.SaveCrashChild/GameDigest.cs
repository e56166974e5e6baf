using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Lapyard.SaveCrashChild;

/// <summary>
/// What a claim, a reroll, a wheel prize and a purchase change, read from the JSON of the main save
/// and of the challenge file: the balance, each slot's challenge and whether it was claimed or is
/// cooling, the main reward's points and index, and the rerolls left. Two states with one digest
/// agree on every reward paid and every claim recorded.
/// </summary>
public static class GameDigest
{
    public static string Of(string? mainJson, string? challengeJson)
    {
        var text = new StringBuilder();
        if (mainJson != null)
        {
            var main = JsonNode.Parse(mainJson)!;
            // Nine digits: the balance's last bits move as pending money is booked in, a reward never does less than that.
            var balance = (double?)main["currentCurrencyVal"] ?? double.NaN;
            text.Append("balance=").Append(balance.ToString("G9", CultureInfo.InvariantCulture)).Append('e').Append(Number(main["currentCurrencyExp"]));
        }
        else text.Append("balance=none");
        if (challengeJson != null)
        {
            var challenges = JsonNode.Parse(challengeJson)!;
            text.Append(";main=").Append(Number(challenges["mainRewardProgress"])).Append('/').Append(Number(challenges["mainRewardIndex"]));
            text.Append(";rerolls=").Append(Number(challenges["reRollsRemaining"]));
            foreach (var slot in challenges["activeChallenges"]?.AsArray() ?? [])
                text.Append(";slot=").Append((string?)slot!["challenge"]?["challengeName"])
                    .Append(':').Append(Flag(slot["collected"])).Append(Flag(slot["coolDownActive"]));
        }
        else text.Append(";challenges=none");
        return text.ToString();
    }

    static string Number(JsonNode? n) => n == null ? "-" : n.ToJsonString().Trim('"') is var s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
        ? d.ToString("R", CultureInfo.InvariantCulture) : s;

    static char Flag(JsonNode? n) => n != null && (bool)n ? '1' : '0';
}
