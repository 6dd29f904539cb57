using Tinkerfall.Platform;

namespace SimpleXOREncryption;

/// <summary>
/// The optional scrambler of progress files: every UTF-16 code unit of the text is combined by exclusive-or
/// with the low 16 bits of <see cref="key"/>, so the same call scrambles and unscrambles and the length never
/// changes.
/// </summary>
public static class EncryptorDecryptor
{
    /// <summary>
    /// The key used unless the level manager's scene data names another. A progress file holds only the digits,
    /// the space, "\r" and "\n" (all below 0x40), and exclusive-or with a 16-bit key keeps the key's top ten bits,
    /// so with 0x4B1D every scrambled unit lands in 0x4B00-0x4B3F: ordinary ideographs that survive the trip through
    /// UTF-8. A key whose units fell among the surrogates (0xD800-0xDFFF) would be written as U+FFFD and lost, and
    /// one that produced U+FEFF as the first unit would be taken for a byte-order mark and dropped on reading.
    /// </summary>
    public const int DEFAULT_KEY = 0x4B1D;

    /// <summary>The characters a plain progress file is made of.</summary>
    public const string PLAIN_CHARACTERS = "0123456789 \r\n";

    private static readonly RunLocal<int> RunKey = new(DEFAULT_KEY);

    /// <summary>
    /// Fixed for the run: the level manager sets it once, before any progress file is read or written. Each run
    /// keeps its own, <see cref="DEFAULT_KEY"/> until then.
    /// </summary>
    public static int key { get => RunKey.Value; set => RunKey.Value = value; }

    public static string EncryptDecrypt(string textToEncrypt)
    {
        var k = (char)(key & 0xFFFF);
        return string.Create(textToEncrypt.Length, (textToEncrypt, k), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)(state.textToEncrypt[i] ^ state.k);
        });
    }

    /// <summary>
    /// True when scrambling any character of a plain progress file with <paramref name="candidate"/> gives a unit
    /// that UTF-8 stores and reads back unchanged (no surrogate, no byte-order mark).
    /// </summary>
    public static bool IsSafeKey(int candidate)
    {
        var k = candidate & 0xFFFF;
        foreach (var c in PLAIN_CHARACTERS)
        {
            var u = (char)(c ^ k);
            if (char.IsSurrogate(u) || u == '\uFEFF') return false;
        }
        return true;
    }
}
