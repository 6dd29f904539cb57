using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

public sealed partial class SpriteAtlas
{
    /// <summary>Starts unpacking the start's sprites on worker threads; it needs no window, so the start opens the window meanwhile.</summary>
    public static Loading Begin(ContentFiles content) => new(content);

    /// <summary>Loads the pack now (the window must be open).</summary>
    public static SpriteAtlas Load(ContentFiles content, GameLog? log = null) => Begin(content).Finish(log);

    /// <summary>A load under way; finish it once, on the window's thread, after the window is open.</summary>
    public sealed class Loading
    {
        /// <summary>Unpacked sprites waiting for the upload: a few at a time, so the whole pack is never in memory.</summary>
        private const int Waiting = 8;

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly BlockingCollection<(string Name, MippedImage Image)> _ready = new(Waiting);
        private readonly Task<(SpriteCatalog Catalog, Dictionary<string, ArtPack.Entry> OnDemand, string? Warning)> _work;

        internal Loading(ContentFiles content)
        {
            File = PackFile(content);
            _work = Task.Run(() => Work(content));
        }

        /// <summary>The pack being read.</summary>
        public string File { get; }

        private (SpriteCatalog, Dictionary<string, ArtPack.Entry>, string?) Work(ContentFiles content)
        {
            try
            {
                var catalog = SpriteCatalog.Load(content);
                var table = ArtPack.ReadTable(File);
                string? warning = null;
                if (!table.RecipeIdentity.AsSpan().SequenceEqual(ArtPack.RecipeIdentity(content.FullPath("art"))))
                    warning = $"{File} was drawn from other art recipes than those in {content.FullPath("art")}; build the game again to redraw it";
                var known = table.Entries.Where(e => catalog.TryGet(e.Name, out SpriteInfo _)).ToList();
                // The big sprites the first scene names are on the first screens: they come with the small ones.
                var first = FirstSceneText(content);
                var onDemand = known.Where(e => e.Bytes >= OnDemandFromBytes && !first.Contains($"\"{e.Name}\"", StringComparison.Ordinal))
                    .ToDictionary(e => e.Name, StringComparer.Ordinal);
                var now = known.Where(e => !onDemand.ContainsKey(e.Name)).ToList();
                using var pack = System.IO.File.OpenHandle(File);
                var next = -1;
                var workers = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount - 1, 1, 4)).Select(_ => Task.Run(() =>
                {
                    for (var i = Interlocked.Increment(ref next); i < now.Count; i = Interlocked.Increment(ref next))
                        _ready.Add((now[i].Name, ArtPack.ReadSprite(pack, now[i], File)));
                })).ToArray();
                try
                {
                    Task.WaitAll(workers);
                }
                catch (AggregateException all)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(all.InnerExceptions[0]);
                }
                return (catalog, onDemand, warning);
            }
            finally
            {
                _ready.CompleteAdding();
            }
        }

        private static string FirstSceneText(ContentFiles content)
        {
            try
            {
                var registry = SceneRegistry.Load(content);
                return registry.TryGetFile(registry.FirstScene, out var file) ? content.TryReadText(file) ?? "" : "";
            }
            catch (SceneFileException)
            {
                // The run itself reports a broken registry; the art only loses its head start.
                return "";
            }
        }

        /// <summary>
        /// Uploads the start's sprites as they come. Throws <see cref="SpriteRecipeException"/> for a broken recipe
        /// file, <see cref="InvalidDataException"/> or <see cref="IOException"/> for a missing or damaged pack.
        /// </summary>
        public SpriteAtlas Finish(GameLog? log = null)
        {
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("finish loading the sprites after the window is open");
            var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
            long pixels = 0;
            var uploading = new Stopwatch();
            try
            {
                foreach (var (name, image) in _ready.GetConsumingEnumerable())
                {
                    uploading.Start();
                    textures[name] = Upload(image);
                    uploading.Stop();
                    pixels += (long)image.Width * image.Height;
                }
                var (catalog, onDemand, warning) = _work.GetAwaiter().GetResult();
                if (warning is not null) log?.Warn(warning);
                return new SpriteAtlas(catalog, textures, onDemand, File, log, _clock.Elapsed, uploading.Elapsed, pixels);
            }
            catch
            {
                foreach (var t in textures.Values) Raylib.UnloadTexture(t);
                // The workers stop at the next sprite once nobody takes them any more.
                while (!_work.IsCompleted && _ready.TryTake(out _, 50)) { }
                throw;
            }
            finally
            {
                if (_work.IsCompleted) _ready.Dispose();
            }
        }
    }
}
