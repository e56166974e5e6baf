using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lapyard.Platform.Hosting;

namespace Lapyard.Game.persistence;

/// <summary>
/// Password and salt of the save cipher, and the AES key and IV derived from them. Every save file
/// of a game uses the same values. The shipped values live in the embedded save-cipher.json; the
/// host's configuration (<see cref="Lapyard.Platform.Services.GameServices.Configuration"/>) may
/// override them under <see cref="PasswordVariable"/> and <see cref="SaltVariable"/> (hex) — the
/// desktop fills it from the environment variables of those names. The values are never written to
/// a log or to an exception message.
/// </summary>
public sealed class SaveCipherSettings
{
    public const string PasswordVariable = "LAPYARD_SAVE_PASSWORD";
    public const string SaltVariable = "LAPYARD_SAVE_SALT";
    public const int PasswordLength = 64;
    public const int SaltSize = 13;
    public const int Iterations = 1000;
    public const int KeySize = 32;
    public const int IvSize = 16;

    const string ResourceName = "Lapyard.Game.persistence.save-cipher.json";

    static readonly Lazy<SaveCipherSettings> shipped = new(() => Load(_ => null));
    // Derived settings per configuration, so the key derivation runs once per game, not per save.
    static readonly ConditionalWeakTable<IReadOnlyDictionary<string, string>, SaveCipherSettings> byConfiguration = new();

    readonly byte[] salt;
    readonly Lazy<(byte[] Key, byte[] Iv)> derived;

    public SaveCipherSettings(string password, ReadOnlySpan<byte> salt)
    {
        if (string.IsNullOrEmpty(password)) throw new ArgumentException("The save cipher password is empty.", nameof(password));
        if (salt.Length == 0) throw new ArgumentException("The save cipher salt is empty.", nameof(salt));
        Password = password;
        this.salt = salt.ToArray();
        // PBKDF2 with 1000 rounds costs about a millisecond; do it once, on first use.
        derived = new Lazy<(byte[], byte[])>(Derive);
    }

    /// <summary>The shipped values, with no override.</summary>
    public static SaveCipherSettings Shipped => shipped.Value;

    /// <summary>The running game's settings (its host's configuration applied); the shipped ones outside a game.</summary>
    public static SaveCipherSettings Current => GameWorld.CurrentOrNull is { } world ? From(world.Services.Configuration) : Shipped;

    /// <summary>
    /// The shipped values with the configuration's overrides applied. Throws <see cref="InvalidOperationException"/>
    /// for an override of the wrong form, naming where it came from but never its value.
    /// </summary>
    public static SaveCipherSettings From(IReadOnlyDictionary<string, string> configuration)
    {
        if (!HasOverride(configuration)) return Shipped;
        return byConfiguration.GetValue(configuration, c => Load(name => c.TryGetValue(name, out var v) ? v : null));
    }

    /// <summary>Whether the configuration overrides the shipped password or salt.</summary>
    public static bool HasOverride(IReadOnlyDictionary<string, string> configuration) =>
        configuration.ContainsKey(PasswordVariable) || configuration.ContainsKey(SaltVariable);

    public string Password { get; }
    public ReadOnlySpan<byte> Salt => salt;

    /// <summary>AES-256 key: bytes 0–31 of PBKDF2-HMAC-SHA1 over the password's UTF-8 bytes and the salt.</summary>
    internal byte[] Key => derived.Value.Key;
    /// <summary>CBC initialisation vector: bytes 32–47 of the same derivation.</summary>
    internal byte[] Iv => derived.Value.Iv;

    /// <summary>The embedded values, each replaced by the named setting when that is set.</summary>
    internal static SaveCipherSettings Load(Func<string, string?> environment)
    {
        var (password, saltHex) = ReadEmbedded();
        var passwordOverride = environment(PasswordVariable);
        var saltOverride = environment(SaltVariable);
        if (!string.IsNullOrEmpty(passwordOverride)) password = passwordOverride;
        if (!string.IsNullOrEmpty(saltOverride)) saltHex = saltOverride;

        // A value of another form is a mistyped setting: every save it wrote would be unreadable to the game
        // built with the right one, so stop instead.
        var passwordSource = passwordOverride is { Length: > 0 } ? PasswordVariable : ResourceName;
        if (password.Length != PasswordLength || password.Any(c => c < ' ' || c > '~'))
            throw new InvalidOperationException($"The save cipher password from {passwordSource} is not {PasswordLength} printable ASCII characters.");
        var saltSource = saltOverride is { Length: > 0 } ? SaltVariable : ResourceName;
        var salt = ParseSalt(saltHex, saltSource);
        if (salt.Length != SaltSize)
            throw new InvalidOperationException($"The save cipher salt from {saltSource} is not {SaltSize} bytes.");
        return new SaveCipherSettings(password, salt);
    }

    public override string ToString() => nameof(SaveCipherSettings);

    (byte[], byte[]) Derive()
    {
        var bytes = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), salt, Iterations, HashAlgorithmName.SHA1, KeySize + IvSize);
        return (bytes[..KeySize], bytes[KeySize..]);
    }

    static (string Password, string SaltHex) ReadEmbedded()
    {
        using var stream = typeof(SaveCipherSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The resource {ResourceName} is missing from the game assembly.");
        using var document = JsonDocument.Parse(stream);
        var root = document.RootElement;
        if (!root.TryGetProperty("password", out var password) || password.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("saltHex", out var salt) || salt.ValueKind != JsonValueKind.String)
            throw new InvalidOperationException($"{ResourceName} needs the text members \"password\" and \"saltHex\".");
        return (password.GetString()!, salt.GetString()!);
    }

    static byte[] ParseSalt(string hex, string source)
    {
        // A salt that does not parse must stop the game: guessing a value would make every save unreadable.
        try
        {
            return Convert.FromHexString(hex.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The save cipher salt from {source} is not hexadecimal.");
        }
    }
}
