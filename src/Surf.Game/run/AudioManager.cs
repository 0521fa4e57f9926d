using Surf.Engine;

namespace Surf.Game;

/// <summary>The sound service of the run: one instance made on first use.</summary>
public sealed class AudioManager
{
    public enum AudioType { hailang = 0, anniu = 1, daojishi = 2, luoshui = 3, shiqudaoju = 4, tupobaofen = 5, siwang = 6, zhujiemian = 7 }

    /// <summary>The session's player of short sounds; it needs nothing of the scene, so it is made on first use.</summary>
    public static AudioManager Instance => Session.Current.Shell.audio ??= new AudioManager();

    static readonly AudioClip[] Clips = Enum.GetNames<AudioType>().Select(n => new AudioClip(n)).ToArray();

    /// <summary>The waves of a run are played by the play panel's own looping source, so this asks for nothing.</summary>
    public void PlayeAudio(AudioType targetType) { }

    /// <summary>A short sound of a kind, for the panels and effects that want one.</summary>
    public void PlayShort(AudioType type, float volume = 1f) => PlayShort(Clips[(int)type], volume);

    public static AudioClip Clip(AudioType type) => Clips[(int)type];

    // Short sounds of the run that have no kind of their own.
    public static readonly AudioClip Coin = new("coin"), Jump = new("jump"), Hit = new("hit");

    public void PlayShort(AudioClip clip, float volume = 1f)
    {
        if (!World.HasCurrent || UIPlayPanel.soundflag == 0) return;
        World.Current.Audio.PlayOneShot(clip, volume);
    }
}
