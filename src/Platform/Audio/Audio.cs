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

/// <summary>The master volume and the backend, if a device exists.</summary>
public sealed class AudioSystem
{
    float _master = 1f;

    public IAudioBackend? Backend { get; set; }

    /// <summary>The sounds the game describes; the window synthesises them at start-up.</summary>
    public SoundBank Sounds { get; } = new();

    /// <summary>Plays a sound of the bank once, at this volume (silent without a device).</summary>
    public void PlayOneShot(string clip, float volume = 1f) => Backend?.PlayOneShot(clip, volume);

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
