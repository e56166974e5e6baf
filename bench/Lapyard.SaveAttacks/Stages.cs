/*
 * Times the three steps of loading one big save, reading, deciphering and parsing, to show which
 * dominates. The save is built and enciphered once, then loaded three times, the first round also
 * paying for JIT compilation.
 */
using System.Diagnostics;
using System.Text;
using Lapyard.Game.persistence;
using Lapyard.Platform.Services;

namespace Lapyard.SaveAttacks;

static class Stages
{
    public static int Run()
    {
        var sb = new StringBuilder("{\"parkingSpotsData\":[");
        for (int e = 0; e < 300_000; e++) { if (e > 0) sb.Append(','); sb.Append("{\"spotId\":").Append(e % 50).Append(",\"isActive\":true,\"hasCar\":true}"); }
        sb.Append("]}");
        var dir = Directory.CreateTempSubdirectory("lapyard-stages-").FullName;
        var files = new FolderFileStore(dir);
        files.WriteAllText("/data.txt", EncryptionHelper.Encrypt(sb.ToString()));
        // Drops the large builder so that the collection in the rounds can reclaim it.
        sb = null;
        for (int round = 0; round < 3; round++)
        {
            GC.Collect();
            // The watch runs on through all stages: readings of 40, 100 and 250 mean 40, 60 and
            // 150 ms.
            var w = Stopwatch.StartNew();
            var text = files.ReadAllText("/data.txt");
            var t1 = w.ElapsedMilliseconds;
            var clear = EncryptionHelper.Decrypt(text);
            var t2 = w.ElapsedMilliseconds;
            var data = SaveDataUtility.FromJson<GameData>(clear);
            var t3 = w.ElapsedMilliseconds;
            Console.WriteLine($"read {t1} ms, decipher {t2 - t1} ms, json {t3 - t2} ms ({data.parkingSpotsData.Count} entries)");
        }
        return 0;
    }
}
