using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// The sound device goes away in the middle of a run (unplugged headphones, a sound server restarting): from then
/// on the output plays nothing and no track is ever playing. The game keeps going, wins a level, does not flood the
/// log, and plays its music again once the device is back.
/// </summary>
public sealed class AudioDeviceLostTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-audio-lost-" + Guid.NewGuid().ToString("N"));

    public AudioDeviceLostTests()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    /// <summary>An output that works, then loses its device: every request is dropped while it is lost.</summary>
    private sealed class LosableOutput : IAudioOutput
    {
        public readonly RecordingAudioOutput Device = new();
        public bool Lost;
        public int Dropped;

        public bool IsTrackPlaying => !Lost && Device.IsTrackPlaying;

        public void PlayOneShot(AudioClip clip, float volume) => Do(() => Device.PlayOneShot(clip, volume));
        public void PlayTrack(AudioClip clip, float volume, bool loop) => Do(() => Device.PlayTrack(clip, volume, loop));
        public void PauseTrack() => Do(Device.PauseTrack);
        public void ResumeTrack() => Do(Device.ResumeTrack);
        public void StopTrack() => Do(Device.StopTrack);
        public void SetTrackVolume(float volume) => Do(() => Device.SetTrackVolume(volume));
        public void Update(float realDelta) => Do(() => Device.Update(realDelta));

        private void Do(Action call)
        {
            if (Lost) Dropped++;
            else call();
        }
    }

    [Fact]
    public void Losing_the_sound_device_mid_run_leaves_the_game_playing_quietly_and_the_music_returns_with_the_device()
    {
        var output = new LosableOutput();
        using var game = new HeadlessGame(homeFolder: _home, componentAssemblies: [typeof(GameAssembly).Assembly], audio: output);
        ShippedGame.ToMenu(game);
        Assert.True(output.IsTrackPlaying, "the menu music should play before the device is lost");

        output.Lost = true;
        var logBefore = game.Runtime.Log.Lines.Count;
        var level = ShippedGame.LevelScenes(game)[0];
        var result = ShippedGame.PlayLevel(game, level);
        Assert.True(result.won, $"{level} without a sound device: {result}");
        game.Seconds(3);
        game.With(() => SceneController.s!.loadLevel("menu"));
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu" && !SceneController.s!.isLoading, 10f));
        game.Seconds(2);
        Assert.True(output.Dropped > 0, "nothing was asked of the lost device");
        var newLines = game.Runtime.Log.Lines.Skip(logBefore).ToList();
        Assert.True(newLines.Count < 60, $"{newLines.Count} log lines while the device was lost: {string.Join(" | ", newLines.Take(10))}");

        output.Lost = false;
        game.With(() => SceneController.s!.loadLevel("menu"));
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu" && !SceneController.s!.isLoading && output.IsTrackPlaying, 10f),
            "the menu music did not come back with the device");
    }
}
