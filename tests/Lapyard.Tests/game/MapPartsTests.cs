/*
 * Checks the rules for assembling a map from parts: CheckOrder accepts or refuses a list by the
 * place of its data controller, and MapBuildContext hands pieces from earlier parts to later ones.
 * The order rules are tested on plain lists without a host, while a missing piece is provoked by
 * loading a real scene from a short list.
 */
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.game;

/// <summary>The map is an ordered list of parts, with the data controller last.</summary>
public sealed class MapPartsTests
{
    /// <summary>
    /// Builds nothing, so only its position in a list matters.
    /// </summary>
    sealed class ExtraPart : IMapPart
    {
        public void Build(MapBuildContext ctx) { }
    }

    [Fact]
    public void ThePartListEndsWithTheDataController()
    {
        MapSceneBuilder.CheckOrder(MapSceneBuilder.Parts);
        Assert.IsType<DataControllerPart>(MapSceneBuilder.Parts[^1]);
    }

    /// <summary>
    /// Each row pairs a bad list with the text its error must contain, including the name of the
    /// misplaced part.
    /// </summary>
    public static TheoryData<string, IMapPart[]> BadLists => new()
    {
        { "ExtraPart comes after the data controller", [new ExtraPart(), new DataControllerPart(), new ExtraPart()] },
        { "no data controller part", [new ExtraPart()] },
        { "two data controller parts", [new DataControllerPart(), new DataControllerPart()] },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void AListWithAPartAfterTheDataControllerOrWithoutOneFailsToBuild(string message, IMapPart[] parts)
    {
        var error = Assert.Throws<InvalidOperationException>(() => MapSceneBuilder.CheckOrder(parts));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void APartThatNeedsAPieceNoEarlierPartPublishedStopsTheBuildNamingIt()
    {
        // The race controller needs the track, which its part list leaves out.
        IMapPart[] parts = [new HudPart(), new RacePart(), new DataControllerPart()];
        var game = new TestGame(("Main", _ => MapSceneBuilder.Build(Maps.Main, parts)));
        using var host = HeadlessHost.Create(game, new HeadlessOptions());
        // The build runs inside the scene load, which may wrap its exception, so any type is
        // accepted and the inner message is preferred.
        var error = Assert.ThrowsAny<Exception>(() => host.LoadScene("Main"));
        Assert.Contains("Track", (error.InnerException ?? error).Message);
    }

    [Fact]
    public void APieceIsPublishedOnce()
    {
        var ctx = new MapBuildContext(Maps.Main);
        // The first publish stands outside the assertion and must succeed. The second passes a new
        // StartPad, so it is the kind of piece that is refused, not the same object.
        ctx.Publish(new StartPad(null!));
        Assert.Throws<InvalidOperationException>(() => ctx.Publish(new StartPad(null!)));
    }
}
