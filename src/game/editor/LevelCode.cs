using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinkerfall.Game;

/// <summary>
/// A level as a short text a player can paste to a friend: "TF" and then, in URL-safe base64 without padding,
/// one byte of format version, the length of the packed text (4 bytes), the packed text itself (deflate of
/// <c>{"name": NAME, "level": SCENE}</c> in UTF-8) and a CRC-32 of everything before it (4 bytes). A single
/// changed character anywhere breaks the checksum (CRC-32 catches every error burst of up to 32 bits), so a
/// damaged code is refused rather than imported as a different level. Decoding checks the format only; the
/// importer then checks the level itself as it would any level file.
/// </summary>
public static class LevelCode
{
    public const string Prefix = "TF";

    /// <summary>The format this game writes; a code of a later format is refused, not guessed at.</summary>
    public const byte Version = 1;

    /// <summary>Longest code read (the clipboard may hold anything), in characters.</summary>
    public const int MaxCodeLength = 256 * 1024;

    /// <summary>Largest level text a code may unpack to, in bytes.</summary>
    public const int MaxLevelBytes = 1024 * 1024;

    private const int HeaderBytes = 5;
    private const int CheckBytes = 4;

    /// <summary>The code of level <paramref name="name"/> whose scene file text is <paramref name="sceneJson"/>.</summary>
    public static string Encode(string name, string sceneJson)
    {
        var scene = JsonNode.Parse(sceneJson) ?? throw new ArgumentException("a level code needs a scene file", nameof(sceneJson));
        var text = Encoding.UTF8.GetBytes(new JsonObject { ["name"] = name, ["level"] = scene }.ToJsonString());
        if (text.Length > MaxLevelBytes) throw new ArgumentException($"the level is {text.Length} bytes; a code holds at most {MaxLevelBytes}", nameof(sceneJson));
        using var packed = new MemoryStream();
        packed.WriteByte(Version);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, text.Length);
        packed.Write(length);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(text);
        var body = packed.ToArray();
        var all = new byte[body.Length + CheckBytes];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Crc32(body));
        return Prefix + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// The name and scene file text a code holds; a code that is not one, is damaged, too large or of a later
    /// format throws <see cref="FormatException"/> with a line for the player.
    /// </summary>
    public static (string name, string sceneJson) Decode(string? code)
    {
        if (code is null) throw new FormatException("The clipboard holds no text: copy a level code first.");
        if (code.Length > MaxCodeLength) throw new FormatException($"That is too long for a level code ({code.Length} characters; at most {MaxCodeLength}).");
        var text = new string(code.Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || text.Length == Prefix.Length) throw new FormatException("That is not a level code: a level code starts with TF.");
        byte[] bytes;
        try
        {
            var b64 = text[Prefix.Length..].Replace('-', '+').Replace('_', '/');
            bytes = Convert.FromBase64String(b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            throw new FormatException("The level code is damaged: it has characters a level code never has. Copy it again, whole.");
        }
        if (bytes.Length < HeaderBytes + CheckBytes) throw new FormatException("The level code is damaged: it is cut short. Copy it again, whole.");
        if (bytes[0] > Version) throw new FormatException($"The level code comes from a newer version of the game (format {bytes[0]}; this one reads format {Version}). Update the game to import it.");
        var body = bytes.AsSpan(0, bytes.Length - CheckBytes);
        if (bytes[0] != Version || Crc32(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - CheckBytes)))
            throw new FormatException("The level code is damaged (its checksum does not match). Copy it again, whole.");
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1));
        if (length < 0 || length > MaxLevelBytes) throw new FormatException($"The level in the code is too large ({length} bytes; at most {MaxLevelBytes}).");
        var unpacked = new byte[length];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes - CheckBytes), CompressionMode.Decompress);
            inflate.ReadExactly(unpacked);
            // Anything past the stated length is a code made to unpack larger than it says.
            if (inflate.ReadByte() >= 0) throw new InvalidDataException();
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException("The level code is damaged: its level cannot be unpacked.");
        }
        try
        {
            var json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(unpacked);
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            if (node is not JsonObject { Count: 2 } o || o["name"] is not JsonValue n || !n.TryGetValue<string>(out var name) || o["level"] is not JsonObject level)
                throw new FormatException("The level code holds no level.");
            return (name, level.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException)
        {
            throw new FormatException("The level code holds no level.");
        }
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of zip and PNG (reflected polynomial 0xEDB88320).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
