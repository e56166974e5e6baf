using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.cars;

/// <summary>The race controller over the track's race points, with the track-capacity label and arrows.</summary>
public sealed class RacePart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        new GameObject("RaceController").AddComponent(new RaceController
        {
            racePoints = ctx.Get<Track>().points,
            trackLimit = ctx.Get<Hud>().trackLabel,
            trackLimitUI = ctx.Get<TrackLimitIndicator>().GameObject,
        });
    }
}
