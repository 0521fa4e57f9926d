namespace Surf.Engine;

/// <summary>A named sound. The backend finds or makes the samples for the name.</summary>
public sealed class AudioClip(string name)
{
    public readonly string Name = name;
    /// <summary>The encoded sound when the clip was read from a file; null for the clips the backend makes.</summary>
    public byte[]? Data;
    public override string ToString() => Name;
}

/// <summary>What the desktop (or a test) does with sound sources. Headless, nothing plays.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Silences (or restores) every sound at once, playing or to come, without stopping any.</summary>
    void SetMuted(bool muted) { }
}

public sealed class SilentAudio : IAudioBackend
{
    readonly HashSet<AudioSource> _playing = new();
    public void Play(AudioSource source) { _playing.Add(source); }
    public void Stop(AudioSource source) => _playing.Remove(source);
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
    public void PlayOneShot(AudioClip clip, float volume) { }
}

/// <summary>A sound source on a scene object: a clip, looping or not.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnAwake;

    public bool isPlaying => World.HasCurrent && World.Current.Audio.IsPlaying(this);

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip != null) World.Current.Audio.Play(this);
    }

    public void Stop() => World.Current.Audio.Stop(this);

    public void PlayOneShot(AudioClip oneShot) => World.Current.Audio.PlayOneShot(oneShot, volume);

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.Audio.Stop(this);
    }
}
