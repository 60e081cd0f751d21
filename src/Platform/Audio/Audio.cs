using Dustline.Platform.Runtime;

namespace Dustline.Platform.Audio;

/// <summary>A sound of the bank, known by name; the desktop synthesises its samples at start-up.</summary>
public sealed record SoundClip(string Name, float Length = 1f);

/// <summary>What the window backend does with sources; the headless host has none.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Update(AudioSource source);
    void SetMasterVolume(float volume);
    /// <summary>A sound from the bank with no source of its own (interface clicks).</summary>
    void PlayOneShot(string clip, float volume);
}

/// <summary>Which volume a sound follows besides the master one.</summary>
public enum SoundChannel { Effects, Music }

/// <summary>The master volume, the music and effects volumes, and the backend, if a device exists.</summary>
public sealed class AudioSystem
{
    float _master = 1f, _music = 1f, _effects = 1f;

    /// <summary>Music sources, 0..1, under the master volume.</summary>
    public float MusicVolume { get => _music; set => _music = Clamp(value); }

    /// <summary>Every other sound (engine, tyres, coins, clicks), 0..1, under the master volume.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Clamp(value); }

    public float ChannelVolume(SoundChannel channel) => channel == SoundChannel.Music ? _music : _effects;

    static float Clamp(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    public IAudioBackend? Backend { get; set; }

    /// <summary>The sounds the game describes; the window synthesises them at start-up.</summary>
    public SoundBank Sounds { get; } = new();

    /// <summary>Plays a sound of the bank once, at this volume (silent without a device).</summary>
    public void PlayOneShot(string clip, float volume = 1f) => Backend?.PlayOneShot(clip, volume * _effects);

    /// <summary>0.0 silent, 1.0 full.</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Backend?.SetMasterVolume(_master); }
    }
}

/// <summary>Plays a clip from its object, with pitch and volume.</summary>
public sealed class AudioSource : Component
{
    public SoundClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnEnable;
    public SoundChannel Channel = SoundChannel.Effects;

    /// <summary>The volume the device plays: the source's own under its channel's.</summary>
    public float EffectiveVolume => Volume * World.Audio.ChannelVolume(Channel);

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        World.Audio.Backend?.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Backend?.Stop(this);
    }

    /// <summary>The backend tells a one-shot source it has ended.</summary>
    public void MarkEnded() => IsPlaying = false;

    protected override void OnEnabled() { if (PlayOnEnable) Play(); }
    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
        if (IsPlaying) World.Audio.Backend?.Update(this);
    }
}
