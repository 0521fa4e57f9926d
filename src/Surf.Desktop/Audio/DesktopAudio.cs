/*
 * Turns clip names into 16-bit sounds once, caches them, and plays them through aliases, which
 * have their own playback state but share the clip's samples. TryCreate is the only way in and
 * gives null when no device is ready, so callers must cope without a backend. Play and Stop work
 * on one lasting voice per source, while PlayOneShot rotates through a small pool per clip name.
 * Update has to run regularly, since looping and the release of destroyed sources' voices happen
 * only there. Dispose ends it all by closing the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Plays sound sources through Raylib's audio device with clips made by <see cref="SoundSynth"/>.
/// Each source gets its own alias of its clip, so two sources of one clip play independently; looping
/// sources are restarted by <see cref="Update"/> when they run out.</summary>
public sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// A null value marks a name that has no samples, so synthesis and the error log happen once
    /// per name and later plays stay silent.
    /// </summary>
    readonly Dictionary<string, Sound?> _clips = new();
    readonly Dictionary<AudioSource, Sound> _voices = new();
    readonly HashSet<AudioSource> _looping = new();
    readonly List<AudioSource> _scratch = new();
    readonly Dictionary<string, Sound[]> _oneShots = new();
    readonly Dictionary<string, int> _nextOneShot = new();
    const int OneShotVoices = 4;
    /// <summary>
    /// Static, so repeated failed attempts in one process log only once.
    /// </summary>
    static bool _reportedNoDevice;

    DesktopAudio() { }

    /// <summary>Opens the audio device, or returns null (logged once) when there is none: the game runs silent.</summary>
    public static DesktopAudio? TryCreate()
    {
        try
        {
            Raylib.InitAudioDevice();
            StartupTrace.Mark("audio device opened");
            if (Raylib.IsAudioDeviceReady()) return new DesktopAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        if (!_reportedNoDevice)
        {
            _reportedNoDevice = true;
            Log.Info("no audio device could be opened; the game runs without sound");
        }
        return null;
    }

    /// <summary>Makes every clip now, so the first play of each costs nothing.</summary>
    public void Preload(params string[] names)
    {
        foreach (var n in names) Clip(n);
    }

    Sound? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var known)) return known;
        var samples = SoundSynth.Make(name);
        Sound? sound = null;
        if (samples == null) Log.Error($"no sound is made for the clip '{name}'; it stays silent");
        else sound = FromSamples(samples);
        _clips[name] = sound;
        return sound;
    }

    static Sound FromSamples(float[] samples)
    {
        var data = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        // Clamping first keeps the cast inside the range of a short: 1.0 gives 32000, and -1.7 is
        // held at -1 and gives -32000.
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32000f);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        // Raylib has copied the samples into its own buffer by now, so the native block can go.
        NativeMemory.Free(data);
        return sound;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null || Clip(source.clip.Name) is not { } clip) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = Raylib.LoadSoundAlias(clip);
            _voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(source.volume, 0f, 1f));
        Raylib.PlaySound(voice);
        // Set anew at each play, so a source whose loop flag was cleared stops being restarted
        // after its next Play.
        if (source.loop) _looping.Add(source); else _looping.Remove(source);
    }

    public void Stop(AudioSource source)
    {
        // Without this, Update would find the voice silent and start it again.
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice);
    }

    /// <summary>
    /// A looping source counts as playing even in the gap between its voice running out and the
    /// next Update.
    /// </summary>
    public bool IsPlaying(AudioSource source) =>
        _looping.Contains(source) || (_voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice));

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Clip(clip.Name) is not { } sound) return;
        if (!_oneShots.TryGetValue(clip.Name, out var voices))
        {
            voices = new Sound[OneShotVoices];
            for (int i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _oneShots[clip.Name] = voices;
        }
        // A name not seen before leaves next at 0. The voices then go 0, 1, 2, 3, 0, so a fifth
        // quick shot restarts the first voice and cuts off whatever it still played.
        _nextOneShot.TryGetValue(clip.Name, out int next);
        var voice = voices[next];
        _nextOneShot[clip.Name] = (next + 1) % voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void SetMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0f : 1f);

    /// <summary>Once a frame: restarts looping sources that ran out and forgets destroyed ones.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        _scratch.Clear();
        foreach (var pair in _voices)
        {
            var source = pair.Key;
            // Only collected here; removal waits until the enumeration of _voices is over.
            if (source.destroyed) { _scratch.Add(source); continue; }
            if (_looping.Contains(source) && !Raylib.IsSoundPlaying(pair.Value))
            {
                Raylib.SetSoundVolume(pair.Value, Math.Clamp(source.volume, 0f, 1f));
                Raylib.PlaySound(pair.Value);
            }
        }
        foreach (var gone in _scratch)
        {
            Raylib.StopSound(_voices[gone]);
            Raylib.UnloadSoundAlias(_voices[gone]);
            _voices.Remove(gone);
            _looping.Remove(gone);
        }
    }

    public void Dispose()
    {
        // Aliases go before the clips whose sample data they share, and the device closes last
        // because unloading needs it.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var vs in _oneShots.Values) foreach (var v in vs) Raylib.UnloadSoundAlias(v);
        foreach (var c in _clips.Values) if (c is { } s) Raylib.UnloadSound(s);
        _voices.Clear(); _oneShots.Clear(); _clips.Clear(); _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
