using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The sounds a gadget brings with it: clips named in its own template (content/audio/effects), played through the
/// shared sound controller so the player's sound switch silences them like every other effect.
/// </summary>
internal static class GadgetSound
{
    /// <summary>Plays clip <paramref name="id"/> once; nothing when it is empty or unknown, or when sound is off.</summary>
    public static void play(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        if (SoundController.s is not { } sound) return;
        sound.playSound(AudioClips.Find(id));
    }
}
