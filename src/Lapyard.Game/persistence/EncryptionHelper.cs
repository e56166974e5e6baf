using System.Security.Cryptography;
using System.Text;

namespace Lapyard.Game.persistence;

/// <summary>
/// The save files' cipher: base64 of AES-256-CBC (PKCS#7 padding) over the text's UTF-16LE bytes.
/// Key and IV are fixed, so one clear text always gives the same cipher text. Without explicit
/// settings, the running game's are used (<see cref="SaveCipherSettings.Current"/>).
/// </summary>
public static class EncryptionHelper
{
    public static string Encrypt(string clearText) => Encrypt(clearText, SaveCipherSettings.Current);

    /// <summary>The clear text; throws <see cref="FormatException"/> (not base64) or <see cref="CryptographicException"/> (bad length or padding).</summary>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, SaveCipherSettings.Current);

    public static string Encrypt(string clearText, SaveCipherSettings cipher)
    {
        using var aes = Aes.Create();
        aes.Key = cipher.Key;
        var cipherBytes = aes.EncryptCbc(Encoding.Unicode.GetBytes(clearText), cipher.Iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipherBytes);
    }

    public static string Decrypt(string cipherText, SaveCipherSettings cipher)
    {
        // Text that passed through a URL or form decoder has its "+" turned into spaces; put them back.
        var bytes = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        using var aes = Aes.Create();
        aes.Key = cipher.Key;
        return Encoding.Unicode.GetString(aes.DecryptCbc(bytes, cipher.Iv, PaddingMode.PKCS7));
    }
}
