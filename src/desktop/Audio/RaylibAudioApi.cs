using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// Raylib's audio functions, called through one loaded copy of the native library. The window's own copy serves
/// the game until its sound device dies; a device can then only be opened again in a fresh copy of the library,
/// because the dead one's mixer thread waits for the lost sound server for ever and closing it would wait with it.
/// Each copy has its own audio state, so a new copy opens a new device while the old one is simply left alone.
/// </summary>
internal sealed unsafe class RaylibAudioApi
{
    private readonly delegate* unmanaged[Cdecl]<void> _initAudioDevice;
    private readonly delegate* unmanaged[Cdecl]<void> _closeAudioDevice;
    private readonly delegate* unmanaged[Cdecl]<byte> _isAudioDeviceReady;
    private readonly delegate* unmanaged[Cdecl]<int, void> _setTraceLogLevel;
    private readonly delegate* unmanaged[Cdecl]<int, void> _setAudioStreamBufferSizeDefault;
    private readonly delegate* unmanaged[Cdecl]<uint, uint, uint, AudioStream> _loadAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, byte> _isAudioStreamValid;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void> _unloadAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void*, int, void> _updateAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, byte> _isAudioStreamProcessed;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void> _playAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void> _pauseAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void> _resumeAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, void> _stopAudioStream;
    private readonly delegate* unmanaged[Cdecl]<AudioStream, float, void> _setAudioStreamVolume;
    private readonly delegate* unmanaged[Cdecl]<Wave, Sound> _loadSoundFromWave;
    private readonly delegate* unmanaged[Cdecl]<Sound, Sound> _loadSoundAlias;
    private readonly delegate* unmanaged[Cdecl]<Sound, byte> _isSoundValid;
    private readonly delegate* unmanaged[Cdecl]<Sound, void> _unloadSound;
    private readonly delegate* unmanaged[Cdecl]<Sound, void> _unloadSoundAlias;
    private readonly delegate* unmanaged[Cdecl]<Sound, void> _playSound;
    private readonly delegate* unmanaged[Cdecl]<Sound, byte> _isSoundPlaying;
    private readonly delegate* unmanaged[Cdecl]<Sound, float, void> _setSoundVolume;

    private RaylibAudioApi(IntPtr library, string origin)
    {
        Origin = origin;
        IntPtr F(string name) => NativeLibrary.GetExport(library, name);
        _initAudioDevice = (delegate* unmanaged[Cdecl]<void>)F("InitAudioDevice");
        _closeAudioDevice = (delegate* unmanaged[Cdecl]<void>)F("CloseAudioDevice");
        _isAudioDeviceReady = (delegate* unmanaged[Cdecl]<byte>)F("IsAudioDeviceReady");
        _setTraceLogLevel = (delegate* unmanaged[Cdecl]<int, void>)F("SetTraceLogLevel");
        _setAudioStreamBufferSizeDefault = (delegate* unmanaged[Cdecl]<int, void>)F("SetAudioStreamBufferSizeDefault");
        _loadAudioStream = (delegate* unmanaged[Cdecl]<uint, uint, uint, AudioStream>)F("LoadAudioStream");
        _isAudioStreamValid = (delegate* unmanaged[Cdecl]<AudioStream, byte>)F("IsAudioStreamValid");
        _unloadAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void>)F("UnloadAudioStream");
        _updateAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void*, int, void>)F("UpdateAudioStream");
        _isAudioStreamProcessed = (delegate* unmanaged[Cdecl]<AudioStream, byte>)F("IsAudioStreamProcessed");
        _playAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void>)F("PlayAudioStream");
        _pauseAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void>)F("PauseAudioStream");
        _resumeAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void>)F("ResumeAudioStream");
        _stopAudioStream = (delegate* unmanaged[Cdecl]<AudioStream, void>)F("StopAudioStream");
        _setAudioStreamVolume = (delegate* unmanaged[Cdecl]<AudioStream, float, void>)F("SetAudioStreamVolume");
        _loadSoundFromWave = (delegate* unmanaged[Cdecl]<Wave, Sound>)F("LoadSoundFromWave");
        _loadSoundAlias = (delegate* unmanaged[Cdecl]<Sound, Sound>)F("LoadSoundAlias");
        _isSoundValid = (delegate* unmanaged[Cdecl]<Sound, byte>)F("IsSoundValid");
        _unloadSound = (delegate* unmanaged[Cdecl]<Sound, void>)F("UnloadSound");
        _unloadSoundAlias = (delegate* unmanaged[Cdecl]<Sound, void>)F("UnloadSoundAlias");
        _playSound = (delegate* unmanaged[Cdecl]<Sound, void>)F("PlaySound");
        _isSoundPlaying = (delegate* unmanaged[Cdecl]<Sound, byte>)F("IsSoundPlaying");
        _setSoundVolume = (delegate* unmanaged[Cdecl]<Sound, float, void>)F("SetSoundVolume");
    }

    /// <summary>Where this copy came from, for the log.</summary>
    public string Origin { get; }

    private static RaylibAudioApi? s_main;

    /// <summary>The copy the window and everything else use.</summary>
    public static RaylibAudioApi Main =>
        s_main ??= new RaylibAudioApi(NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null), "the game's own library");

    /// <summary>
    /// A fresh copy of the native library with audio state of its own: the shipped file copied to a new private
    /// temporary file (created exclusively, so nothing else can be slipped in under its name) and loaded from
    /// there; the file is removed once loaded where the system allows. Null, with the reason, when it cannot be made.
    /// </summary>
    public static RaylibAudioApi? LoadCopy(out string? problem)
    {
        problem = null;
        var shipped = ShippedLibrary();
        if (shipped is null)
        {
            problem = "the shipped sound library was not found next to the game";
            return null;
        }
        var copy = Path.Combine(Path.GetTempPath(), $"tinkerfall-audio-{Environment.ProcessId}-{Guid.NewGuid():N}{Path.GetExtension(shipped)}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            using (var source = new FileStream(shipped, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(copy, options))
                source.CopyTo(target);
            var api = new RaylibAudioApi(NativeLibrary.Load(copy), "a fresh copy of the library");
            // The system keeps a loaded library's pages after its file goes; Windows refuses while it is loaded, and
            // there the copy stays in the temporary folder.
            if (!OperatingSystem.IsWindows()) File.Delete(copy);
            return api;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            problem = e.Message;
            try
            {
                if (!OperatingSystem.IsWindows()) File.Delete(copy);
            }
            catch (IOException)
            {
            }
            return null;
        }
    }

    /// <summary>The native library file the build ships: next to the game in a published build, under runtimes/ in a build tree.</summary>
    private static string? ShippedLibrary()
    {
        var name = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        var home = AppContext.BaseDirectory;
        var rid = RuntimeInformation.RuntimeIdentifier;
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string[] candidates =
        [
            Path.Combine(home, name),
            Path.Combine(home, "runtimes", rid, "native", name),
            Path.Combine(home, "runtimes", $"{os}-{arch}", "native", name),
            Path.Combine(Path.GetDirectoryName(typeof(Raylib).Assembly.Location) ?? home, name),
        ];
        return candidates.FirstOrDefault(File.Exists);
    }

    public void InitAudioDevice() => _initAudioDevice();
    public void CloseAudioDevice() => _closeAudioDevice();
    public bool IsAudioDeviceReady() => _isAudioDeviceReady() != 0;
    public void SetTraceLogLevel(TraceLogLevel level) => _setTraceLogLevel((int)level);
    public void SetAudioStreamBufferSizeDefault(int frames) => _setAudioStreamBufferSizeDefault(frames);
    public AudioStream LoadAudioStream(uint sampleRate, uint sampleSize, uint channels) => _loadAudioStream(sampleRate, sampleSize, channels);
    public bool IsAudioStreamValid(AudioStream s) => _isAudioStreamValid(s) != 0;
    public void UnloadAudioStream(AudioStream s) => _unloadAudioStream(s);
    public void UpdateAudioStream(AudioStream s, void* data, int frames) => _updateAudioStream(s, data, frames);
    public bool IsAudioStreamProcessed(AudioStream s) => _isAudioStreamProcessed(s) != 0;
    public void PlayAudioStream(AudioStream s) => _playAudioStream(s);
    public void PauseAudioStream(AudioStream s) => _pauseAudioStream(s);
    public void ResumeAudioStream(AudioStream s) => _resumeAudioStream(s);
    public void StopAudioStream(AudioStream s) => _stopAudioStream(s);
    public void SetAudioStreamVolume(AudioStream s, float volume) => _setAudioStreamVolume(s, volume);
    public Sound LoadSoundFromWave(Wave w) => _loadSoundFromWave(w);
    public Sound LoadSoundAlias(Sound s) => _loadSoundAlias(s);
    public bool IsSoundValid(Sound s) => _isSoundValid(s) != 0;
    public void UnloadSound(Sound s) => _unloadSound(s);
    public void UnloadSoundAlias(Sound s) => _unloadSoundAlias(s);
    public void PlaySound(Sound s) => _playSound(s);
    public bool IsSoundPlaying(Sound s) => _isSoundPlaying(s) != 0;
    public void SetSoundVolume(Sound s, float volume) => _setSoundVolume(s, volume);
}
