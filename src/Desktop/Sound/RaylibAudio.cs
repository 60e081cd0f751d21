/*
 * Turns each recipe of a sound bank into a Raylib sound at start-up and gives a playing source a
 * native voice of its own. TryOpen opens the device and fills _clips; Play, Stop and Update then
 * look the source up in _voices and act on its voice, while PlayOneShot uses the clip's own
 * aliases instead. Tick has to keep running, because it feeds the streams, marks finished sources
 * as ended and releases the voices of destroyed ones. Dispose tears down voices first, then clips,
 * then the device.
 */
using System.Runtime.InteropServices;
using Dustline.Platform.Audio;
using Raylib_cs;

namespace Dustline.Desktop.Sound;

/// <summary>
/// Plays the synthesised sound bank through Raylib. One-shots play on a per-source copy of the
/// clip; looping sources stream the clip as music so the loop has no seam. Sources that end or
/// are destroyed give their voice back on <see cref="Tick"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Clip
    {
        /// <summary>
        /// Owns the samples that the aliases in Shots and in voices share, so it is unloaded after
        /// them.
        /// </summary>
        public Raylib_cs.Sound Sound;
        public IntPtr WavFile; // a whole WAV file in memory, for looping streams
        public int WavBytes;
        public Raylib_cs.Sound[] Shots = Array.Empty<Raylib_cs.Sound>();
        public int NextShot;
    }

    sealed class Voice
    {
        public string Clip = "";
        /// <summary>
        /// Tells which of the two handles below is loaded: Stream when true, Sound when false.
        /// </summary>
        public bool Music;
        public Raylib_cs.Sound Sound;
        public Raylib_cs.Music Stream;
        /// <summary>
        /// -1 lies outside both clamped ranges, so the first Apply sends volume and pitch to
        /// Raylib.
        /// </summary>
        public float Volume = -1, Pitch = -1;
    }

    static readonly byte[] WavType = { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };

    readonly Dictionary<string, Clip> _clips = new();
    /// <summary>
    /// Keyed by object identity, so two sources that compare equal still get separate voices.
    /// </summary>
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _gone = new();
    /// <summary>
    /// Names already logged as missing, so a sound asked for every frame is reported once.
    /// </summary>
    readonly HashSet<string> _reported = new();
    readonly Action<string>? _log;

    RaylibAudio(Action<string>? log) { _log = log; }

    /// <summary>Opens the audio device and synthesises the bank; null when there is no device.</summary>
    public static RaylibAudio? TryOpen(SoundBank bank, Action<string>? log = null)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log?.Invoke("no audio device: the game runs silent");
                return null;
            }
            var audio = new RaylibAudio(log);
            audio.LoadBank(bank);
            return audio;
        }
        catch (Exception e)
        {
            log?.Invoke("audio failed to start: " + e.Message);
            return null;
        }
    }

    void LoadBank(SoundBank bank)
    {
        foreach (var recipe in bank.Recipes)
        {
            var name = recipe.Name;
            var samples = bank.Synthesise(name)!;
            var pcm = new short[samples.Length];
            // Clamping comes before the cast to short: a sample of 1.5 gives 49150 and is held at
            // 32767, where a bare cast would wrap to -16386 and click.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
            var clip = new Clip();
            // Pinned so the garbage collector cannot move the array while Raylib copies the
            // samples out of it.
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                clip.Sound = Raylib.LoadSoundFromWave(wave);
            }
            // Only looping recipes get a WAV image; for others WavFile stays zero, which Play
            // reads as "no stream".
            if (recipe.Loops) (clip.WavFile, clip.WavBytes) = WavFile(pcm);
            clip.Shots = new Raylib_cs.Sound[4];
            for (int i = 0; i < clip.Shots.Length; i++) clip.Shots[i] = Raylib.LoadSoundAlias(clip.Sound);
            _clips[name] = clip;
        }
    }

    /// <summary>
    /// Builds a 16-bit mono PCM WAV: a 44-byte header, then the samples. For 100 samples, data is
    /// 200, total 244 and the RIFF size field 236. The block is unmanaged, so its address stays
    /// fixed, and the caller must free it.
    /// </summary>
    static (IntPtr, int) WavFile(short[] pcm)
    {
        int data = pcm.Length * 2, total = 44 + data;
        var mem = Marshal.AllocHGlobal(total);
        var b = new Span<byte>((void*)mem, total);
        "RIFF"u8.CopyTo(b); BitConverter.TryWriteBytes(b[4..], total - 8);
        "WAVE"u8.CopyTo(b[8..]); "fmt "u8.CopyTo(b[12..]);
        BitConverter.TryWriteBytes(b[16..], 16); BitConverter.TryWriteBytes(b[20..], (short)1); BitConverter.TryWriteBytes(b[22..], (short)1);
        BitConverter.TryWriteBytes(b[24..], SoundBank.SampleRate); BitConverter.TryWriteBytes(b[28..], SoundBank.SampleRate * 2);
        BitConverter.TryWriteBytes(b[32..], (short)2); BitConverter.TryWriteBytes(b[34..], (short)16);
        "data"u8.CopyTo(b[36..]); BitConverter.TryWriteBytes(b[40..], data);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(b[44..]);
        return (mem, total);
    }

    Clip? Find(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (_reported.Add(name)) _log?.Invoke("no sound named " + name);
        return null;
    }

    public void Play(AudioSource source)
    {
        var name = source.Clip?.Name;
        if (name == null) return;
        var clip = Find(name);
        if (clip == null) { source.MarkEnded(); return; }
        bool loop = source.Loop;
        // A kept voice is reused only if it has the same clip and the same kind (stream or alias);
        // otherwise it is released here and rebuilt below.
        if (_voices.TryGetValue(source, out var v) && (v.Clip != name || v.Music != (loop && clip.WavFile != IntPtr.Zero)))
        {
            Release(v);
            _voices.Remove(source);
            v = null;
        }
        if (v == null)
        {
            v = new Voice { Clip = name };
            if (loop && clip.WavFile != IntPtr.Zero)
            {
                v.Music = true;
                // The stream goes on reading from WavFile while it plays, so that block must
                // outlive every voice; the type string is needed only during the call.
                fixed (byte* t = WavType) v.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)clip.WavFile, clip.WavBytes);
                v.Stream.Looping = true;
            }
            else v.Sound = Raylib.LoadSoundAlias(clip.Sound);
            _voices[source] = v;
        }
        // Set before starting, so the first samples already have the source's volume and pitch.
        Apply(v, source);
        if (v.Music) Raylib.PlayMusicStream(v.Stream);
        else Raylib.PlaySound(v.Sound);
    }

    /// <summary>
    /// Silences the voice but keeps it in _voices, so a later Play can start it again without
    /// loading.
    /// </summary>
    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.Music) Raylib.StopMusicStream(v.Stream);
        else Raylib.StopSound(v.Sound);
    }

    public void Update(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) Apply(v, source);
    }

    /// <summary>
    /// Calls Raylib only when a clamped value differs from the last one sent, which keeps a
    /// per-frame Update cheap.
    /// </summary>
    static void Apply(Voice v, AudioSource s)
    {
        float volume = Math.Clamp(s.EffectiveVolume, 0f, 1f), pitch = Math.Clamp(s.Pitch, 0.05f, 4f);
        if (volume != v.Volume)
        {
            v.Volume = volume;
            if (v.Music) Raylib.SetMusicVolume(v.Stream, volume); else Raylib.SetSoundVolume(v.Sound, volume);
        }
        if (pitch != v.Pitch)
        {
            v.Pitch = pitch;
            if (v.Music) Raylib.SetMusicPitch(v.Stream, pitch); else Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    /// <summary>Voices (one per playing source) held now.</summary>
    public int VoiceCount => _voices.Count;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    /// <summary>A sound with no source behind it (UI clicks), from a small ring of voices per clip.</summary>
    public void PlayOneShot(string name, float volume = 1f)
    {
        var clip = Find(name);
        if (clip == null) return;
        var s = clip.Shots[clip.NextShot];
        // With four aliases the slots run 0, 1, 2, 3, 0, so a fifth quick call restarts the first.
        clip.NextShot = (clip.NextShot + 1) % clip.Shots.Length;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    /// <summary>Once a frame: feeds the streams, tells sources their one-shot ended, frees voices of gone sources.</summary>
    public void Tick()
    {
        _gone.Clear();
        foreach (var (source, v) in _voices)
        {
            if (source.IsDestroyed) { _gone.Add(source); continue; }
            if (v.Music)
            {
                if (source.IsPlaying) Raylib.UpdateMusicStream(v.Stream);
            }
            else if (source.IsPlaying && !Raylib.IsSoundPlaying(v.Sound))
            {
                if (source.Loop) Raylib.PlaySound(v.Sound); // a looping clip without a stream restarts
                else source.MarkEnded();
            }
        }
        // Removal waits until the walk is over, so the loop above leaves the set of voices
        // unchanged.
        foreach (var s in _gone)
        {
            if (_voices.Remove(s, out var v)) Release(v);
        }
    }

    static void Release(Voice v)
    {
        if (v.Music) { Raylib.StopMusicStream(v.Stream); Raylib.UnloadMusicStream(v.Stream); }
        else { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
    }

    public void Dispose()
    {
        // Voices go first: their aliases share the clips' samples and their streams read the WAV
        // blocks freed below.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            foreach (var s in c.Shots) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(c.Sound);
            if (c.WavFile != IntPtr.Zero) Marshal.FreeHGlobal(c.WavFile);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
