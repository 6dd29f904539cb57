using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Plays one looping background track on the audio source of its own object: the main-menu track outside a level,
/// the gameplay track inside one (or the level's own, see <see cref="levelTracks"/>), paused while the sub-level is
/// paused or won. One per run, like
/// <see cref="SoundController"/>. The player can switch music off (preference "Music" = 1).
/// </summary>
/// <remarks>
/// Every frame, after all updates, it looks at the game state and pauses or restarts the track; a scene load
/// stops it (the scene controller calls <see cref="stop"/>) and the menu starts it (<see cref="play"/>).
/// <see cref="audioClips"/> holds clip ids: index 0 the main-menu track, 1 the gameplay track.
/// </remarks>
public sealed class MusicController : Behaviour
{
    public enum MusicList
    {
        mainMenu = 0,
        gameplay = 1,
    }

    public const string MusicKey = "Music";

    private static readonly SharedInstance<MusicController> Shared = new();

    public static MusicController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>True while music is switched off; read from the preference each time the object is activated.</summary>
    public bool disable;

    /// <summary>The tracks by clip id, in the order of <see cref="MusicList"/>.</summary>
    public string?[] audioClips = [];

    /// <summary>
    /// Levels with a mood of their own: entry L−1 is level L's track in play, in place of the gameplay track;
    /// an empty or missing entry keeps the gameplay track.
    /// </summary>
    public string?[] levelTracks = [];

    /// <summary>The track put on the source when the controller is created.</summary>
    public MusicList musicList = MusicList.mainMenu;

    private AudioSource? audio;

    protected override void OnCreate()
    {
        if (!Shared.Claim(this)) return;
        audio = GetComponent<AudioSource>();
        if (audio is null)
        {
            Log.Warn($"MusicController on '{GameObject.Name}' has no AudioSource: the music stays silent");
            return;
        }
        audio.Loop = true;
        audio.CurrentClip = Track((int)musicList);
    }

    protected override void OnEnable()
    {
        // A duplicate is on its way out and never took a source: it plays nothing.
        if (audio is null) return;
        disable = Prefs.GetInt(MusicKey) == 1;
        play();
    }

    protected override void OnDisable() => stop();

    /// <summary>Starts the gameplay track when a game controller is alive in the scene, the main-menu track otherwise; nothing while music is off.</summary>
    public void play()
    {
        if (disable || audio is null) return;
        var game = GameController.s;
        var clip = game is null ? Track((int)MusicList.mainMenu) : LevelTrack(game) ?? Track((int)MusicList.gameplay);
        audio.CurrentClip = clip;
        audio.Play();
    }

    public void stop() => audio?.Stop();

    public void pause() => audio?.Pause();

    /// <summary>The music on/off switch: stores the new choice, then starts or stops the track.</summary>
    public void enableDisableMusic()
    {
        if (disable)
        {
            Prefs.SetInt(MusicKey, 0);
            disable = false;
            play();
        }
        else
        {
            Prefs.SetInt(MusicKey, 1);
            disable = true;
            stop();
        }
    }

    /// <summary>The music check, after every object's update.</summary>
    protected override void LateUpdate()
    {
        if (audio is null) return;
        if (disable)
        {
            if (audio.IsPlaying) stop();
            return;
        }
        var game = GameController.s;
        if (game is null) return;
        if (game.state is State.pausedFromPlay or State.pausedFromStart or State.end && audio.IsPlaying) pause();
        if (game.state is State.start or State.play && !audio.IsPlaying) play();
        // In intro and reset the track is left as it is: the story of a restarted level keeps the music going.
    }

    /// <summary>The own track of the level the game controller's sub-level belongs to, if it has one.</summary>
    private AudioClip? LevelTrack(GameController game)
    {
        if (LevelVerifier.ParseName(game.GameObject.Scene?.Name ?? "") is not { } name) return null;
        var i = name.level - 1;
        return i < levelTracks.Length && !string.IsNullOrEmpty(levelTracks[i]) ? AudioClips.Find(levelTracks[i]) : null;
    }

    private AudioClip? Track(int index) => index >= 0 && index < audioClips.Length ? AudioClips.Find(audioClips[index]) : null;
}
