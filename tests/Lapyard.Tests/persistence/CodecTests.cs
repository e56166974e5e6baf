/*
 * Checks the chain a save passes through: a record becomes JSON, optionally a compression
 * envelope, then a cipher envelope, and reaches the disk by way of a temporary file. The envelope
 * tests call StringCompressor and EncryptionHelper directly and compare them with the fixtures
 * and, through Shell, with the OpenSSL and gzip tools. The record tests go through SaveDataUtility
 * and inspect a headless host's files and log. The last tests cover where the cipher settings come
 * from. Calls that pass no cipher use the settings in force, while testCipher belongs to the
 * fixtures and must change together with them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.persistence;

/// <summary>
/// The cipher and compression envelopes, the save/load helpers and the write protocol.
///
/// The fixtures in fixtures/codec were made with OpenSSL 3 and gzip, independently of our code,
/// with the test password and salt below (not the shipped ones):
///
///   PASS='M2=TOH*n;o#Hw.H/^0]WB0hs.@=QS(5S.~1Ph?%k7}%B~4UK]nrwc[*Y6diQ*mf|'
///   SALT=231a3f470fa1fb33101c97c0a1
///   KEYIV=$(openssl kdf -keylen 48 -kdfopt digest:SHA1 -kdfopt "pass:$PASS" -kdfopt hexsalt:$SALT \
///           -kdfopt iter:1000 PBKDF2 | tr -d :)
///   KEY=${KEYIV:0:64}; IV=${KEYIV:64:32}
///   printf '{\n  "name": "Café Lapyard ✓ 日本 🚗",\n  "lap": 42,\n  "times": [1.5, 2.25]\n}' > clear.json
///
/// enciphered.txt (cipher envelope of clear.json):
///   iconv -f UTF-8 -t UTF-16LE clear.json | openssl enc -aes-256-cbc -K $KEY -iv $IV -base64 -A > enciphered.txt
///
/// compressed-enciphered.txt (cipher envelope of the compression envelope of clear.json):
///   N=$(wc -c < clear.json)
///   { printf "$(printf '\\%03o\\%03o\\%03o\\%03o' $((N&255)) $((N>>8&255)) $((N>>16&255)) $((N>>24&255)))"; \
///     gzip -9 -n -c clear.json; } | base64 -w0 > compressed.b64
///   iconv -f UTF-8 -t UTF-16LE compressed.b64 | openssl enc -aes-256-cbc -K $KEY -iv $IV -base64 -A > compressed-enciphered.txt
/// </summary>
public class CodecTests
{
    const string TestPassword = "M2=TOH*n;o#Hw.H/^0]WB0hs.@=QS(5S.~1Ph?%k7}%B~4UK]nrwc[*Y6diQ*mf|";
    const string TestSaltHex = "231a3f470fa1fb33101c97c0a1";
    /// <summary>
    /// The 26 hex digits give the 13 salt bytes that SaveCipherSettings demands.
    /// </summary>
    static readonly SaveCipherSettings testCipher = new(TestPassword, Convert.FromHexString(TestSaltHex));

    static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "codec", name), Encoding.UTF8);

    // ---- cipher envelope

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Café Lapyard ✓ 日本 🚗")]
    [InlineData("{\n  \"currentLevel\": 17,\n  \"timeString\": \"{\\\"value\\\":133812345678901234}\"\n}")]
    public void EncipheringIsRepeatableAndReversible(string text)
    {
        // Key and IV both come from the password and salt, with nothing random added, so the same
        // text gives the same cipher text each time.
        var once = EncryptionHelper.Encrypt(text);
        Assert.Equal(once, EncryptionHelper.Encrypt(text));
        Assert.Equal(text, EncryptionHelper.Decrypt(once));
        Assert.Equal(0, Convert.FromBase64String(once).Length % 16);
    }

    /// <summary>
    /// Padding adds a full 16-byte block even when there is no text, and 16 bytes take 24 base64
    /// characters.
    /// </summary>
    [Fact]
    public void AnEmptyTextIsOneBlock() => Assert.Equal(24, EncryptionHelper.Encrypt("").Length);

    [Fact]
    public void PlusSignsTurnedIntoSpacesStillDecipher()
    {
        // Searches for a text whose cipher text really contains a plus sign; otherwise the
        // replacement below would change nothing and the test would prove nothing.
        var text = Enumerable.Range(0, 1000).Select(i => "lap " + i).First(t => EncryptionHelper.Encrypt(t).Contains('+'));
        var mangled = EncryptionHelper.Encrypt(text).Replace('+', ' ');
        Assert.Equal(text, EncryptionHelper.Decrypt(mangled));
    }

    /// <summary>
    /// Each case fails at a different stage: the first in base64 decoding, the second because 15
    /// bytes are not a whole number of 16-byte blocks, the third after decryption.
    /// </summary>
    public static TheoryData<string, Type> DamagedCipherTexts => new()
    {
        { "not base64 at all!", typeof(FormatException) },
        { Convert.ToBase64String(new byte[15]), typeof(CryptographicException) },
        // Enciphered under another key: the padding check after decryption fails.
        { EncryptionHelper.Encrypt("some save", testCipher), typeof(CryptographicException) },
    };

    [Theory]
    [MemberData(nameof(DamagedCipherTexts))]
    public void ADamagedCipherTextFailsTheRead(string cipherText, Type failure)
        => Assert.IsAssignableFrom(failure, Record.Exception(() => EncryptionHelper.Decrypt(cipherText)));

    // ---- compression envelope

    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 1)]
    [InlineData("é", 2)]
    [InlineData("日", 3)]
    [InlineData("🚗", 4)]
    public void ThePrefixCountsUtf8BytesAndOneGzipMemberFollows(string text, int prefix)
    {
        // The envelope is a four-byte little-endian length followed by the gzip data, all in
        // base64. The length counts UTF-8 bytes, not characters: the car emoji is two UTF-16 units
        // in a string but gives a prefix of 4.
        var buffer = Convert.FromBase64String(StringCompressor.CompressString(text));
        Assert.Equal(prefix, BinaryPrimitives.ReadInt32LittleEndian(buffer));
        // Inflates from offset 4 with the platform's own gzip reader, so the format is checked
        // without relying on DecompressString.
        using var gzip = new GZipStream(new MemoryStream(buffer, 4, buffer.Length - 4), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        Assert.Equal(Encoding.UTF8.GetBytes(text), inflated.ToArray());
        Assert.Equal(text, StringCompressor.DecompressString(StringCompressor.CompressString(text)));
    }

    /// <summary>
    /// Builds an envelope whose prefix need not match its content, which CompressString would not
    /// produce.
    /// </summary>
    static string Envelope(int prefix, string content)
    {
        using var buffer = new MemoryStream();
        var head = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(head, prefix);
        buffer.Write(head);
        // The gzip stream must be disposed before the buffer is read, since only then is its end
        // written; leaveOpen keeps the buffer usable afterwards.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(content));
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>
    /// The prefix decides the size of the result: 5 bytes are set aside, "abc" fills three and the
    /// last two stay zero.
    /// </summary>
    [Fact]
    public void AMemberShorterThanThePrefixLeavesZeros()
        => Assert.Equal("abc\0\0", StringCompressor.DecompressString(Envelope(5, "abc")));

    /// <summary>
    /// With a prefix of 2 only the first two bytes of "abc" are returned, and the surplus is no
    /// error.
    /// </summary>
    [Fact]
    public void AMemberLongerThanThePrefixIsCutAtThePrefix()
        => Assert.Equal("ab", StringCompressor.DecompressString(Envelope(2, "abc")));

    /// <summary>
    /// Negative lengths and lengths above StringCompressor.MaxLength must be refused, as must three
    /// bytes, which cannot even hold the four-byte prefix.
    /// </summary>
    public static TheoryData<string> DamagedEnvelopes => new()
    {
        Envelope(-1, "abc"),
        Envelope(int.MinValue, "abc"),
        Envelope(StringCompressor.MaxLength + 1, "abc"),
        Envelope(int.MaxValue, "abc"),
        Convert.ToBase64String([3, 0, 0]),
        Convert.ToBase64String([3, 0, 0, 0, 0x1f, 0x8b, 8, 0, 0xde, 0xad, 0xbe, 0xef, 0, 3, 0x07, 0xff]),
    };

    [Theory]
    [MemberData(nameof(DamagedEnvelopes))]
    public void ADamagedEnvelopeFailsTheReadWithoutAllocatingThePrefix(string envelope)
        => Assert.IsAssignableFrom<InvalidDataException>(Record.Exception(() => StringCompressor.DecompressString(envelope)));

    // ---- files made by OpenSSL and gzip

    [Fact]
    public void FilesEncipheredByOpenSslAreRead()
    {
        var clear = Fixture("clear.json");
        Assert.Equal(clear, EncryptionHelper.Decrypt(Fixture("enciphered.txt"), testCipher));
        Assert.Equal(clear, StringCompressor.DecompressString(EncryptionHelper.Decrypt(Fixture("compressed-enciphered.txt"), testCipher)));
        // Writing is compared exactly only for the uncompressed fixture; gzip implementations may
        // pack the same content into different bytes.
        Assert.Equal(Fixture("enciphered.txt"), EncryptionHelper.Encrypt(clear, testCipher));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenSslReadsWhatWeWrite(bool compressed)
    {
        // Where one of the tools or bash itself is missing, the test ends here without checking
        // anything.
        if (Shell("which openssl gzip iconv base64").ExitCode != 0) return;
        var clear = Fixture("clear.json") + "\nécrit par Lapyard";
        var dir = TemporaryDataFolders.MakeCreated("codec");
        var files = new FolderFileStore(dir);
        var body = compressed ? StringCompressor.CompressString(clear) : clear;
        Assert.True(SaveDataUtility.WriteFile("/out.txt", EncryptionHelper.Encrypt(body, testCipher), files, new CapturingLog()));

        // The derivation yields 48 bytes as 96 hex digits: the first 64 are the 32-byte key, the
        // next 32 the 16-byte IV. Doubled braces become single ones in the interpolated string,
        // leaving bash its substring syntax. The deciphered text is UTF-16LE, hence iconv.
        var decipher =
            $"KEYIV=$(openssl kdf -keylen 48 -kdfopt digest:SHA1 -kdfopt 'pass:{TestPassword}' -kdfopt hexsalt:{TestSaltHex} -kdfopt iter:1000 PBKDF2 | tr -d :); " +
            $"openssl enc -d -aes-256-cbc -K ${{KEYIV:0:64}} -iv ${{KEYIV:64:32}} -base64 -A -in '{dir}/out.txt' | iconv -f UTF-16LE -t UTF-8";
        // For a compressed body, tail starts at byte 5 to skip the length prefix, because gzip
        // expects its own header first.
        var result = Shell(compressed ? decipher + " | base64 -d | tail -c +5 | gzip -dc" : decipher);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(clear, result.Output);
    }

    /// <summary>
    /// Runs a bash command and returns its exit code and standard output. With pipefail a failure
    /// in any stage of a pipeline shows in the exit code, not just one in the last stage.
    /// </summary>
    static (int ExitCode, string Output) Shell(string command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("set -o pipefail; " + command);
        start.StandardOutputEncoding = Encoding.UTF8;
        try
        {
            using var process = Process.Start(start)!;
            // Standard error is drained in the background while output is read; otherwise a child
            // that fills the error pipe would block and neither side would go on.
            var stderr = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            _ = stderr.Result;
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Bash could not be started; a code other than 0 makes the tool check in the caller
            // treat this like a missing tool.
            return (-1, "");
        }
    }

    // ---- records and files

    public sealed class SampleRecord
    {
        public int level = 1;
        public double balance = 1000;
        public float cooldown;
        public List<int>? bought;
        public string name = "";
    }

    static HeadlessHost NewHost() => HeadlessHost.Create(new TestGame(("s", _ => { })));

    [Fact]
    public void LoadingAMissingFileGivesNothingAndLogsNothing()
    {
        var host = NewHost();
        // Starts as a record, so the null seen afterwards must come from Load.
        SampleRecord? loaded = new();
        host.Run(() => loaded = SaveDataUtility.Load<SampleRecord>("/LevelData"));
        Assert.Null(loaded);
        Assert.Empty(host.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstSaveGoesThroughTheTemporaryFileAndReadsBack(bool compress)
    {
        var host = NewHost();
        // NaN and infinity have no plain JSON number form, so the pair shows that the serializer
        // carries them through.
        var saved = new SampleRecord { level = 7, balance = double.NaN, cooldown = float.PositiveInfinity, bought = [2, 2], name = "Café" };
        bool written = false;
        SampleRecord? loaded = null;
        // The overloads without a store or log use those of the host they run in, so the calls sit
        // inside Run. The compression flag must match between saving and loading, as the two forms
        // are read differently.
        host.Run(() =>
        {
            written = compress ? SaveDataUtility.Save("/LevelData", saved) : SaveDataUtility.Save(saved, "/LevelData", compress: false);
            loaded = compress ? SaveDataUtility.Load<SampleRecord>("/LevelData") : SaveDataUtility.Load<SampleRecord>("/LevelData", compressed: false);
        });

        Assert.True(written);
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error);
        Assert.False(host.Files.Exists("/LevelData.temp"));
        // Both forms end in the cipher envelope, so the file on disk holds nothing but base64
        // characters.
        Assert.Matches("^[A-Za-z0-9+/=]+$", File.ReadAllText(host.Files.FullPath("/LevelData")));
        Assert.Equal((7, float.PositiveInfinity, "Café"), (loaded!.level, loaded.cooldown, loaded.name));
        Assert.True(double.IsNaN(loaded.balance));
        Assert.Equal([2, 2], loaded.bought!);
        // Exactly one save line is expected; its JSON is indented by two spaces, and loading must
        // log the identical text.
        var json = Assert.Single(host.Log, l => l.Text.StartsWith("Save data:")).Text["Save data:".Length..];
        Assert.Contains("\n  \"level\": 7,", json);
        Assert.Contains(host.Log, l => l.Text == "Loaded data:" + json);
    }

    [Fact]
    public void MembersMissingFromTheFileKeepTheirDefaultsAndUnknownOnesAreSkipped()
    {
        // Level comes from the text, balance and name keep their initial values, and the unknown
        // "retired" is ignored.
        var loaded = SaveDataUtility.FromJson<SampleRecord>("{ \"level\": 3, \"retired\": true }");
        Assert.Equal((3, 1000.0, ""), (loaded.level, loaded.balance, loaded.name));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndLeavesTheOldSave()
    {
        var host = NewHost();
        var log = new CapturingLog();
        Assert.True(SaveDataUtility.Save(new SampleRecord { level = 2 }, "/data.txt", compress: false, host.Files, log));
        // A folder where the temporary file should go makes the first step fail.
        Directory.CreateDirectory(host.Files.FullPath("/data.txt.temp"));

        // The failure is reported by the return value and one error line, not by an exception.
        // That line must be longer than the fixed text, so it also carries a detail.
        Assert.False(SaveDataUtility.Save(new SampleRecord { level = 3 }, "/data.txt", compress: false, host.Files, log));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(SaveDataUtility.WriteErrorText) && l.Text.Length > SaveDataUtility.WriteErrorText.Length);
        // The target file is not touched until the temporary one is written, so level 2 from the
        // first save is still there.
        Assert.Equal(2, SaveDataUtility.Load<SampleRecord>("/data.txt", compressed: false, host.Files, log)!.level);
    }

    [Fact]
    public void ADamagedSaveFailsTheLoadAndLeavesTheFile()
    {
        var host = NewHost();
        // The cipher layer accepts this text, so the failure comes from the compression layer
        // beneath it.
        host.Files.WriteAllText("/LevelData", EncryptionHelper.Encrypt("not a compression envelope"));
        Assert.ThrowsAny<Exception>(() => SaveDataUtility.Load<SampleRecord>("/LevelData", host.Files, host.CapturedLog));
        // The exception is the only signal: nothing is logged, and the file stays in place.
        Assert.Empty(host.Log);
        Assert.True(host.Files.Exists("/LevelData"));
    }

    // ---- cipher settings

    [Fact]
    public void TheShippedSettingsAreSixtyFourPrintableCharactersAndThirteenBytes()
    {
        // The lookup answers null for each name, which selects the shipped values.
        var shipped = SaveCipherSettings.Load(_ => null);
        Assert.Equal(64, shipped.Password.Length);
        Assert.All(shipped.Password, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(13, shipped.Salt.Length);
        Assert.DoesNotContain(shipped.Password, shipped.ToString());
    }

    [Fact]
    public void EnvironmentVariablesOverrideTheShippedSettings()
    {
        var env = new Dictionary<string, string>
        {
            [SaveCipherSettings.PasswordVariable] = TestPassword,
            [SaveCipherSettings.SaltVariable] = TestSaltHex,
        };
        var overridden = SaveCipherSettings.Load(env.GetValueOrDefault);
        // Matching the OpenSSL fixture exactly requires both the password and the salt from the
        // variables to be in use.
        Assert.Equal(Fixture("enciphered.txt"), EncryptionHelper.Encrypt(Fixture("clear.json"), overridden));
    }

    /// <summary>
    /// The salts are not hex, 12 bytes and 14 bytes long; the passwords are too short, one
    /// character too long, and of the right length but with a character outside printable ASCII.
    /// </summary>
    [Theory]
    [InlineData(SaveCipherSettings.SaltVariable, "zz-secret-salt")]
    [InlineData(SaveCipherSettings.SaltVariable, "231a3f470fa1fb33101c97c0")]
    [InlineData(SaveCipherSettings.SaltVariable, "231a3f470fa1fb33101c97c0a1ff")]
    [InlineData(SaveCipherSettings.PasswordVariable, "short-secret")]
    [InlineData(SaveCipherSettings.PasswordVariable, "M2=TOH*n;o#Hw.H/^0]WB0hs.@=QS(5S.~1Ph?%k7}%B~4UK]nrwc[*Y6diQ*mf|x")]
    [InlineData(SaveCipherSettings.PasswordVariable, "é2=TOH*n;o#Hw.H/^0]WB0hs.@=QS(5S.~1Ph?%k7}%B~4UK]nrwc[*Y6diQ*mf|")]
    public void ASettingOfTheWrongFormStopsWithoutShowingIt(string variable, string value)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => SaveCipherSettings.Load(n => n == variable ? value : null));
        // The message must name the variable to correct but must not repeat its value, which may
        // be a secret.
        Assert.Contains(variable, failure.Message);
        Assert.DoesNotContain(value, failure.Message);
    }

    [Fact]
    public void TheHostsConfigurationChoosesTheCipherOfEverySaveTheGameWrites()
    {
        var configuration = new Dictionary<string, string>
        {
            [SaveCipherSettings.PasswordVariable] = TestPassword,
            [SaveCipherSettings.SaltVariable] = TestSaltHex,
        };
        var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance,
            new Lapyard.Platform.Hosting.HeadlessOptions { Configuration = configuration, Culture = Lapyard.Tests.game.MainMap.English });
        host.LoadScene("Main");
        // Losing focus makes the game write its save, here /data.txt, which is enciphered but not
        // compressed.
        host.SetFocus(false);

        var file = File.ReadAllText(host.DataDir + "/data.txt");
        Assert.Contains("\"currentCurrencyVal\"", EncryptionHelper.Decrypt(file, testCipher));
        // Failing under the shipped settings proves that the configured ones replaced them.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => EncryptionHelper.Decrypt(file, SaveCipherSettings.Shipped));
        // The next run on the same configuration reads it back.
        var again = new Lapyard.Tests.game.MainMap(host.Restart());
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void WithoutOverridesTheConfigurationGivesTheShippedSettings()
    {
        // Same compares references: with nothing configured, the shared shipped instance itself is
        // returned rather than an equal copy.
        Assert.Same(SaveCipherSettings.Shipped, SaveCipherSettings.From(new Dictionary<string, string>()));
        Assert.Same(SaveCipherSettings.Shipped, SaveCipherSettings.Current);
    }
}
