using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The body families, from the humblest runabout to the hypercar.</summary>
internal enum Body { Compact, Hatchback, Sedan, Van, Pickup, Suv, Classic, Coupe, Muscle, Rally, Offroad, Limo, Sports, Gt, Supercar, Race, Future, Hyper }

/// <summary>One car level's look: its family, its paint, a trim colour for stripes and liveries, and how dressed-up it is.</summary>
internal sealed record CarStyle(Body Body, SKColor Paint, SKColor Trim, int Tier, bool Stripes = false)
{
    public bool Spoiler => Tier >= 3 || Body is Sports or Gt or Supercar or Hyper or Rally;
    public bool Fancy => Tier >= 2;
    public bool GoldRims => Tier >= 4;

    private const Body Sports = Body.Sports, Gt = Body.Gt, Supercar = Body.Supercar, Hyper = Body.Hyper, Rally = Body.Rally;
}

/// <summary>
/// Every car level. Neighbouring levels always differ in family and in colour; the families
/// climb from city runabouts to race cars, and later levels come back to the fast families
/// in richer paint with more detail.
/// </summary>
internal static class CarLooks
{
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static readonly CarStyle[] Levels =
    [
        new(Body.Compact, C(0xF0463C), C(0xFFFFFF), 0),
        new(Body.Hatchback, C(0x3FA9F5), C(0xFFFFFF), 0),
        new(Body.Sedan, C(0xFFC83D), C(0x1B2445), 0),
        new(Body.Van, C(0x4CC26A), C(0xFFFFFF), 0),
        new(Body.Pickup, C(0xFF8A2B), C(0xFFFFFF), 1),
        new(Body.Suv, C(0x8E5BE8), C(0xFFFFFF), 1),
        new(Body.Classic, C(0xFF7BB0), C(0xFFFFFF), 1),
        new(Body.Coupe, C(0x19C2B2), C(0xFFFFFF), 1, Stripes: true),
        new(Body.Muscle, C(0x2F5BE0), C(0xFFFFFF), 2, Stripes: true),
        new(Body.Rally, C(0xF4F6FA), C(0xE8323C), 2, Stripes: true),
        new(Body.Offroad, C(0x9BD43B), C(0x2B2F3A), 2),
        new(Body.Limo, C(0x343A4A), C(0xC9D1DC), 2),
        new(Body.Sports, C(0xFF5533), C(0xFFFFFF), 3, Stripes: true),
        new(Body.Gt, C(0x1E9E5A), C(0xFFD23F), 3),
        new(Body.Supercar, C(0xFFD600), C(0x1B2445), 3),
        new(Body.Race, C(0xE3262E), C(0xFFFFFF), 3),
        new(Body.Future, C(0x2DD9F5), C(0xFF4FD8), 3),
        new(Body.Hyper, C(0xC23BE2), C(0xFFD23F), 4),
        new(Body.Gt, C(0xFF7A00), C(0x1B2445), 4, Stripes: true),
        new(Body.Supercar, C(0x6EE03A), C(0x1B2445), 4),
        new(Body.Race, C(0x1F6BFF), C(0xFFD23F), 4),
        new(Body.Muscle, C(0x1F2330), C(0xFFC82E), 4, Stripes: true),
        new(Body.Future, C(0xF2F4FA), C(0x8A4DFF), 4),
        new(Body.Hyper, C(0xF2B233), C(0x1B2445), 5, Stripes: true),
        new(Body.Sports, C(0x8A4DFF), C(0x2DD9F5), 5, Stripes: true),
        new(Body.Race, C(0x17B26A), C(0xFFFFFF), 5),
        new(Body.Supercar, C(0xFF3D7F), C(0xFFFFFF), 5),
        new(Body.Future, C(0xFF4B2B), C(0xFFD23F), 5),
        new(Body.Gt, C(0x00A6C8), C(0xFFFFFF), 5, Stripes: true),
        new(Body.Hyper, C(0x1B2445), C(0x2DD9F5), 5, Stripes: true),
    ];

    public static int Count => Levels.Length;

    public static CarStyle Get(int level) => Levels[level];
}
