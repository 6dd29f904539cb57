using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Plays short sound effects by number (<see cref="SoundList"/>) on the audio source of its own object. One per
/// run: the first one created survives scene loads and becomes <see cref="s"/>; a later one, brought by another
/// scene, removes its object at once and plays nothing. Effects overlap; the player can switch them off
/// (preference "Sound" = 1).
/// </summary>
/// <remarks>
/// Scene data fills <see cref="audioClips"/> with clip ids from content/audio (see the template
/// templates/audio/sound), in the order of <see cref="SoundList"/>.
/// </remarks>
public sealed class SoundController : Behaviour
{
    public enum SoundList
    {
        BOOK_DROP = 0,
        STAR_COLLECT = 1,
        CARDBOARD_BOX = 2,
        BASKET = 3,
        REMOTE_BUTTON = 4,
        DART = 5,
        BALLOON_BLAST = 6,
        SKATE_BOARD = 7,
        CAR_REMOTE = 8,
        SOCCER_BALL = 9,
        BASKET_BALL = 10,
        TENNIS_BALL = 11,
        BILLYARD_BALL = 12,
        BOWLING_BALL = 13,
        WIN = 14,
        STAR_UI = 15,
        PLOP = 16,
        BOUNCE = 17,
        STEEL_BALL = 18,
        BUTTON_CLICK = 19,
        FAN = 20,
        ROPE = 21,
    }

    public const string SoundKey = "Sound";

    public static SoundController? s;

    /// <summary>True while sound effects are switched off; read from the preference each time the object is activated.</summary>
    public bool disable;

    /// <summary>The effect clips by id, indexed by <see cref="SoundList"/>. An empty or unknown id leaves that sound silent.</summary>
    public string?[] audioClips = [];

    /// <summary>
    /// Seconds that must pass (real time) before one sound number starts again; a request sooner is dropped, so a
    /// ball rattling in a corner or a pile of boxes settling does not machine-gun its clip. 0 lets every request through.
    /// </summary>
    public float minRepeatSeconds;

    /// <summary>Most copies of one sound number heard at once; a request beyond it is dropped. 0 sets no limit. The button click is never limited.</summary>
    public int maxVoicesPerSound;

    private AudioSource? audio;

    // Per sound number: when it last started and when each of its voices ends (real time), made on first use.
    private double[] lastStart = [];
    private double[] voiceEnds = [];

    protected override void OnCreate()
    {
        if (!SharedInstance.Claim(ref s, this)) return;
        audio = GetComponent<AudioSource>();
        if (audio is null) Log.Warn($"SoundController on '{GameObject.Name}' has no AudioSource: sound effects stay silent");
    }

    protected override void OnEnable()
    {
        disable = Prefs.GetInt(SoundKey) == 1;
    }

    /// <summary>
    /// Reads the recipe of every effect now, so the first time a sound plays during a run costs no file reading
    /// (a level calls this while it loads). Samples are still made when first listened to; an unknown id is
    /// logged here, once, instead of at its first play.
    /// </summary>
    public void loadClips()
    {
        foreach (var id in audioClips) AudioClips.Find(id);
    }

    /// <summary>Plays sound <paramref name="index"/> once at the source's volume, unless sound is off or there is no such clip.</summary>
    public void playSound(int index) => playSound(index, 1f);

    /// <summary>As <see cref="playSound(int)"/>, with <paramref name="volume"/> as this sound's volume scale, passed on unclamped.</summary>
    public void playSound(int index, float volume)
    {
        if (disable || index < 0 || index > audioClips.Length - 1 || audio is null) return;
        var clip = AudioClips.Find(audioClips[index]);
        if (clip is null || !admit(index, clip.Length)) return;
        audio.PlayOneShot(clip, volume);
    }

    /// <summary>Whether sound <paramref name="index"/> may start now under the repeat and voice limits; if so, books its voice.</summary>
    private bool admit(int index, double length)
    {
        // A click answers a press of the player's own, and every press is heard: only what the game makes by itself is limited.
        if (index == (int)SoundList.BUTTON_CLICK || minRepeatSeconds <= 0 && maxVoicesPerSound <= 0) return true;
        var voices = Math.Max(1, maxVoicesPerSound);
        if (lastStart.Length != audioClips.Length || voiceEnds.Length != audioClips.Length * voices)
        {
            lastStart = new double[audioClips.Length];
            Array.Fill(lastStart, double.NegativeInfinity);
            voiceEnds = new double[audioClips.Length * voices];
        }
        var now = Time.RealTime;
        if (minRepeatSeconds > 0 && now - lastStart[index] < minRepeatSeconds) return false;
        var free = -1;
        if (maxVoicesPerSound > 0)
        {
            var first = index * voices;
            for (var k = first; k < first + voices; k++)
                if (voiceEnds[k] <= now && free < 0) free = k;
            if (free < 0) return false;
        }
        else
        {
            free = index * voices;
        }
        voiceEnds[free] = now + length;
        lastStart[index] = now;
        return true;
    }

    /// <summary>Plays <paramref name="audioClip"/> once unless sound is off (for buttons and events wired up in scene data).</summary>
    public void playSound(AudioClip? audioClip)
    {
        if (disable) return;
        audio?.PlayOneShot(audioClip);
    }

    /// <summary>The sound on/off switch: stores the new choice and applies it.</summary>
    public void enableDisableSound()
    {
        if (disable)
        {
            Prefs.SetInt(SoundKey, 0);
            disable = false;
        }
        else
        {
            Prefs.SetInt(SoundKey, 1);
            disable = true;
        }
    }
}
