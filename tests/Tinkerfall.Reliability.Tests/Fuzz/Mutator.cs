using System.Text;

namespace Tinkerfall.Reliability.Tests.Fuzz;

/// <summary>One mutated copy of a content file and what was done to it.</summary>
public sealed record Mutant(byte[] Bytes, string Description);

/// <summary>
/// Breaks content files the ways real files break: flipped bits, cut-off ends, spliced bytes and invalid
/// UTF-8, and, knowing the JSON, wrong types, unknown and missing keys, huge numbers, deep nesting and
/// references to nothing. The same random source gives the same mutant.
/// </summary>
public static partial class Mutator
{
    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE, 0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF], [0x00],
        [0xEF, 0xBB, 0xBF],
    ];

    /// <summary>A mutant of <paramref name="original"/>; <paramref name="ownTemplate"/> names the file when it is a template.</summary>
    public static Mutant Mutate(byte[] original, Random r, string? ownTemplate, IReadOnlyList<string> templates)
    {
        // JSON-aware mutations reach deep into valid structure, which byte noise rarely does, so they get most cases.
        var pick = r.Next(10);
        return pick switch
        {
            0 => FlipBits(original, r),
            1 => Truncate(original, r),
            2 => Splice(original, r),
            _ => Json(original, r, ownTemplate, templates) ?? FlipBits(original, r),
        };
    }

    private static Mutant FlipBits(byte[] original, Random r)
    {
        var bytes = (byte[])original.Clone();
        if (bytes.Length == 0) return new Mutant([0xFF], "one byte 0xff in an empty file");
        var n = 1 + r.Next(4);
        var where = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var at = r.Next(bytes.Length);
            var bit = r.Next(8);
            bytes[at] ^= (byte)(1 << bit);
            where.Add($"{at}.{bit}");
        }
        return new Mutant(bytes, $"bit flips at byte.bit {string.Join(", ", where)}");
    }

    private static Mutant Truncate(byte[] original, Random r)
    {
        var keep = original.Length == 0 ? 0 : r.Next(original.Length);
        return new Mutant(original[..keep], $"truncated to {keep} of {original.Length} bytes");
    }

    private static Mutant Splice(byte[] original, Random r)
    {
        var list = new List<byte>(original);
        var at = r.Next(list.Count + 1);
        switch (r.Next(4))
        {
            case 0:
                var len = Math.Min(list.Count - at, 1 + r.Next(64));
                list.RemoveRange(at, len);
                return new Mutant(list.ToArray(), $"{len} bytes deleted at {at}");
            case 1:
                var from = r.Next(list.Count + 1);
                var count = Math.Min(list.Count - from, 1 + r.Next(256));
                list.InsertRange(at, list.GetRange(from, count));
                return new Mutant(list.ToArray(), $"{count} bytes from {from} copied to {at}");
            case 2:
                var bad = BadUtf8[r.Next(BadUtf8.Length)];
                list.InsertRange(at, bad);
                return new Mutant(list.ToArray(), $"invalid UTF-8 {Convert.ToHexString(bad)} inserted at {at}");
            default:
                var noise = new byte[1 + r.Next(16)];
                r.NextBytes(noise);
                list.InsertRange(at, noise);
                return new Mutant(list.ToArray(), $"{noise.Length} random bytes inserted at {at}");
        }
    }

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
