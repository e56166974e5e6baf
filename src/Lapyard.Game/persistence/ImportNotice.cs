using System.Globalization;
using Lapyard.Game.content;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;
using Lapyard.Game.comfort;

namespace Lapyard.Game.persistence;

/// <summary>
/// Says that an import went through and what it brought, in a toast of the map it reopened: the map
/// that took the import in is gone by the time the new one shows.
/// </summary>
public sealed class ImportNotice : Component
{
    public const string Message = "Import done. Maps: {0}, balance: {1}";

    sealed class Pending
    {
        public ImportSummary? Summary;
    }

    /// <summary>Keeps the summary for the next map to start.</summary>
    public static void Expect(GameWorld world, ImportSummary summary) => world.State<Pending>().Summary = summary;

    protected override void OnStarted()
    {
        var pending = World.State<Pending>();
        if (pending.Summary is not { } summary) return;
        pending.Summary = null;
        var text = Lapyard.Game.shell.Localized.Format(World.Services.Localization, Message,
            summary.Maps.ToString(CultureInfo.InvariantCulture), NumberNotation.Text(summary.Balance));
        Collaborators.Require<Lapyard.Game.shell.InformationPopupController>(this)?.ShowNotification(text);
        World.Log.Info("On screen: " + text);
    }
}
