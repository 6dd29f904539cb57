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

    private static readonly SharedInstance<SoundController> Shared = new();

    public static SoundController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>True while sound effects are switched off; read from the preference each time the object is activated.</summary>
    public bool disable;

    /// <summary>The effect clips by id, indexed by <see cref="SoundList"/>. An empty or unknown id leaves that sound silent.</summary>
    public string?[] audioClips = [];

    /// <summary>
    /// Seconds that must pass (real time) before one clip starts again; a request sooner is dropped, so a
    /// ball rattling in a corner or a pile of boxes settling does not machine-gun its clip. 0 lets every request through.
    /// </summary>
    public float minRepeatSeconds;

    /// <summary>Most copies of one clip heard at once; a request beyond it is dropped. 0 sets no limit. The button click is never limited.</summary>
    public int maxVoicesPerSound;

    private AudioSource? audio;

    // Per clip: when it last started and when each of its voices ends (real time), made the first time it plays.
    private readonly Dictionary<string, double[]> voices = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (!Shared.Claim(this)) return;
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
    public void LoadClips()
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
        if (clip is null || !Admit(clip)) return;
        audio.PlayOneShot(clip, volume);
    }

    /// <summary>Whether <paramref name="clip"/> may start now under the repeat and voice limits; if so, books its voice.</summary>
    private bool Admit(AudioClip clip)
    {
        // A click answers a press of the player's own, and every press is heard: only what the game makes by itself is limited.
        if (clip.Id == nameof(SoundList.BUTTON_CLICK) || minRepeatSeconds <= 0 && maxVoicesPerSound <= 0) return true;
        var count = Math.Max(1, maxVoicesPerSound);
        if (!voices.TryGetValue(clip.Id, out var slots) || slots.Length != count + 1)
        {
            // Slot 0 holds the last start, the others the end of each voice.
            slots = new double[count + 1];
            Array.Fill(slots, double.NegativeInfinity);
            voices[clip.Id] = slots;
        }
        var now = Time.RealTime;
        if (minRepeatSeconds > 0 && now - slots[0] < minRepeatSeconds) return false;
        var free = 1;
        if (maxVoicesPerSound > 0)
        {
            free = -1;
            for (var k = 1; k < slots.Length && free < 0; k++)
                if (slots[k] <= now) free = k;
            if (free < 0) return false;
        }
        slots[free] = now + clip.Length;
        slots[0] = now;
        return true;
    }

    /// <summary>Plays <paramref name="audioClip"/> once unless sound is off or the clip is at its repeat limit (for gadgets and events wired up in scene data).</summary>
    public void playSound(AudioClip? audioClip)
    {
        if (disable || audioClip is not null && !Admit(audioClip)) return;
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
