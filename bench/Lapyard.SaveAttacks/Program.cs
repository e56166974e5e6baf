using Lapyard.SaveAttacks;

// The outside attacks on saves, repeated on demand (never from the test command):
//   child-kills N   SIGKILL a child that saves in a loop, N times
//   game-kills N    SIGKILL the real game (needs a display) N times around its periodic save
//   hostile N       start the map on N hostile main saves, with load time and peak memory
//   files N [SEED]  start the game N times on a played folder with one of its files made hostile
//   stages          time the read, decipher and parse of one big save, stage by stage
var mode = args.Length > 0 ? args[0] : "";
int count = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 0;
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
return mode switch
{
    "child-kills" => ChildKills.Run(root, count == 0 ? 1000 : count),
    "game-kills" => GameKills.Run(root, count == 0 ? 50 : count),
    "hostile" => HostileSaves.Run(count == 0 ? 10_000 : count),
    "files" => HostileFiles.Run(count == 0 ? 10_000 : count, args.Length > 2 && int.TryParse(args[2], out var seed) ? seed : 20270104),
    "stages" => Stages.Run(),
    "one" => HostileSaves.One(args[1]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Lapyard.SaveAttacks child-kills|game-kills|hostile|files [N]");
    return 2;
}
