using System.Text;
using Lapyard.Game.cars;
using Lapyard.Game.economy;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>mapstate [frames]</c>: the busy map's balance and every car's world place and turn, as exact
/// bits, every 500 frames. Two builds' outputs compared with <c>cmp</c> show whether a change meant
/// to be only faster moved anything.
/// </summary>
public static class MapStateDump
{
    public static void Run(int frames)
    {
        var host = BusyMap.Start(24);
        var flicker = host.Run(() => RaceController.Instance!.ActiveRacers[0]);
        int frame = 0;
        var text = new StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            BusyMap.Frame(host, flicker, ref frame);
            if (i % 500 != 0 && i != frames - 1) continue;
            text.Append(i).Append(' ').Append(host.Run(() => GameController.Instance!.CurrCurrency.ToString()));
            foreach (var car in host.FindAll<Car>())
            {
                var p = car.Transform.Position;
                text.Append(' ').Append(Bits(p.X)).Append(',').Append(Bits(p.Y)).Append(',').Append(Bits(car.Transform.Rotation));
            }
            text.Append('\n');
        }
        Console.Write(text.ToString());
        host.Dispose();
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
}
