using System.Text;
using Lapyard.Game.persistence;

namespace Lapyard.Tests.persistence;

/// <summary>The ways an enciphered file can be damaged, for the tests that start the game on damaged files.</summary>
public enum FileDamage { FileBitFlips, CipherBitFlips, Truncation, RandomBytes, BrokenJson, HostileValues }

/// <summary>Makes one damaged copy of an enciphered JSON file, described for the failure message.</summary>
public static class FileDamager
{
    static readonly UTF8Encoding utf8 = new(false);

    /// <summary>
    /// A damaged file of the <paramref name="kind"/> made from <paramref name="json"/>; for hostile
    /// values, <paramref name="hostile"/> changes members of the parsed text and says which.
    /// </summary>
    public static (byte[] Bytes, string What) Damage(FileDamage kind, string json, Random random, Func<string, Random, (string Json, string What)> hostile)
    {
        var file = utf8.GetBytes(EncryptionHelper.Encrypt(json));
        switch (kind)
        {
            case FileDamage.FileBitFlips:
            {
                int flips = 1 + random.Next(3);
                for (int i = 0; i < flips; i++) file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
                return (file, flips + " flips");
            }
            case FileDamage.CipherBitFlips:
            {
                var cipher = Convert.FromBase64String(EncryptionHelper.Encrypt(json));
                int at = random.Next(cipher.Length);
                cipher[at] ^= (byte)(1 << random.Next(8));
                return (utf8.GetBytes(Convert.ToBase64String(cipher)), "cipher byte " + at);
            }
            case FileDamage.Truncation:
            {
                int length = random.Next(file.Length);
                return (file[..length], "cut at " + length);
            }
            case FileDamage.RandomBytes:
            {
                var bytes = new byte[random.Next(2000)];
                random.NextBytes(bytes);
                return (bytes, bytes.Length + " random bytes");
            }
            case FileDamage.BrokenJson:
            {
                var text = new StringBuilder(json);
                int at = random.Next(text.Length);
                string what;
                switch (random.Next(3))
                {
                    case 0: text.Length = at; what = "json cut at " + at; break;
                    case 1: text.Remove(at, 1); what = "json char removed at " + at; break;
                    default: text[at] = "{}[]\",:-0a. "[random.Next(12)]; what = "json char changed at " + at; break;
                }
                return (utf8.GetBytes(EncryptionHelper.Encrypt(text.ToString())), what);
            }
            default:
            {
                var (changed, what) = hostile(json, random);
                return (utf8.GetBytes(EncryptionHelper.Encrypt(changed)), what);
            }
        }
    }
}
