using System.Security.Cryptography;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// The baked sprite pixels, with their mipmap levels, kept on disk in the home folder (cache/art.bin), so a start
/// after the first skips the CPU bake. The file is keyed by everything the pixels depend on: the art recipe files, the font the labels
/// are drawn with, and this build of the rasterizer (the desktop assembly's identity); any change means a new
/// bake. A missing, stale, short or corrupt file is ignored and replaced. Writes are atomic (temp, then rename).
/// </summary>
internal static class BakedArtCache
{
    private const string Magic = "TFART2";

    public static string FileIn(string home) => Path.Combine(home, "cache", "art.bin");

    /// <summary>The identity of the pixels the catalogue of <paramref name="content"/> bakes to with <paramref name="fontFile"/>.</summary>
    public static byte[] KeyOf(ContentFiles content, string? fontFile)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(Magic + "|" + typeof(BakedArtCache).Assembly.ManifestModule.ModuleVersionId + "|"));
        var art = content.FullPath("art");
        if (Directory.Exists(art))
        {
            foreach (var file in Directory.GetFiles(art, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(art, file) + "|"));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        if (fontFile is not null && File.Exists(fontFile))
        {
            var info = new FileInfo(fontFile);
            hash.AppendData(Encoding.UTF8.GetBytes($"|{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}"));
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The cached images for <paramref name="key"/>, or null when the file is missing, stale or unreadable.</summary>
    public static Dictionary<string, MippedImage>? TryRead(string file, byte[] key, SpriteCatalog catalog)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var reader = new BinaryReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), Encoding.UTF8);
            if (reader.ReadString() != Magic || !reader.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return null;
            var count = reader.ReadInt32();
            if (count != catalog.Count) return null;
            var images = new Dictionary<string, MippedImage>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var width = reader.ReadInt32();
                var height = reader.ReadInt32();
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26 || !catalog.TryGet(name, out _)) return null;
                var levels = MipChain.LevelsFor(width, height);
                var bytes = (int)MipChain.BytesFor(width, height, levels);
                var data = reader.ReadBytes(bytes);
                if (data.Length != bytes) return null;
                images[name] = new MippedImage(data, width, height, levels);
            }
            return images.Count == count ? images : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the images for <paramref name="key"/>; a failure (read-only or full disk) only costs the next start a bake.</summary>
    public static string? TryWrite(string file, byte[] key, IReadOnlyDictionary<string, MippedImage> images)
    {
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(key);
                writer.Write(images.Count);
                foreach (var (name, image) in images)
                {
                    writer.Write(name);
                    writer.Write(image.Width);
                    writer.Write(image.Height);
                    writer.Write(image.Data);
                }
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return e.Message;
        }
    }
}
