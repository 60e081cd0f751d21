using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// The bike's voice: the engine's pitch climbs with speed and throttle, the tyres hiss with speed
/// while a wheel is down and fall silent in the air; a hard landing thumps and a crash crunches.
/// Slow motion drops the pitch, a paused game silences the loops. Another rider's bike is heard
/// from the <see cref="Listener"/> (the camera): loud close by, fading out over <see cref="Hearing"/> metres.
/// </summary>
public sealed class RideSounds : Component
{
    public Motorbike? Bike;
    public AudioSource? Engine, Tyres, Thump, Crash;
    /// <summary>Speed at which the engine sings its highest note, m/s.</summary>
    public float TopSpeed = 30f;
    /// <summary>Where the bike is heard from; none: it is the player's own, heard at full volume.</summary>
    public Transform? Listener;
    /// <summary>Metres from the listener at which the bike falls silent.</summary>
    public float Hearing = 70f;
    /// <summary>Share of the player's own volumes another bike is heard at when right beside the listener.</summary>
    public float Loudness = 1f;

    float _rev, _roll, _wasAir;

    /// <summary>What the loops are asked to play this frame (the desktop mixes them).</summary>
    public float EnginePitch => Engine?.Pitch ?? 0f;
    public float TyreVolume => Tyres?.Volume ?? 0f;

    protected override void OnFirstFrame()
    {
        if (Bike != null) Bike.OnCrash += OnCrash;
        Engine?.Play();
        Tyres?.Play();
    }

    protected override void OnDestroyed()
    {
        if (Bike != null) Bike.OnCrash -= OnCrash;
    }

    void OnCrash() => Crash?.Play();

    /// <summary>How loud a crash of another bike is right beside the listener.</summary>
    const float CrashVolume = 0.9f;

    /// <summary>1 for the player's own bike; for another, falling with the square of the distance's share of <see cref="Hearing"/>.</summary>
    public float Gain()
    {
        if (Listener == null) return 1f;
        float d = Vector3.Distance(Listener.Position, Transform.Position);
        float k = Math.Clamp(1f - d / MathF.Max(1f, Hearing), 0f, 1f);
        return Loudness * k * k;
    }

    protected override void OnFrame()
    {
        if (Bike == null) return;
        float dt = Time.RealDeltaTime;
        float scale = Time.TimeScale;
        var intent = Bike.Intent;
        // A bike that is parked (its ride over) idles.
        bool riding = Bike.IsActiveAndEnabled;
        float speed = riding ? MathF.Min(1f, MathF.Abs(Bike.Speed) / TopSpeed) : 0f;
        // In the air the engine revs freely under throttle.
        float rev = Bike.Crashed || !riding ? 0f : Bike.Grounded ? speed * 0.85f + intent.Throttle * 0.15f : intent.Throttle * 0.9f + speed * 0.1f;
        _rev += (rev - _rev) * (1f - MathF.Exp(-6f * dt));
        float roll = Bike.Grounded && !Bike.Crashed ? speed : 0f;
        _roll += (roll - _roll) * (1f - MathF.Exp(-10f * dt));
        float slow = 0.55f + 0.45f * MathF.Min(1f, scale);
        float gain = Gain();
        if (Engine != null)
        {
            Engine.Pitch = (0.7f + _rev * 1.5f) * slow;
            Engine.Volume = scale <= 0f ? 0f : (0.28f + _rev * 0.3f) * gain;
        }
        if (Tyres != null)
        {
            Tyres.Pitch = (0.8f + _roll * 0.7f) * slow;
            Tyres.Volume = scale <= 0f ? 0f : _roll * 0.45f * gain;
        }
        if (Listener != null && Crash != null) Crash.Volume = CrashVolume * gain;
        if (Bike.Grounded && _wasAir > 0.45f && !Bike.Crashed) Thump?.Play();
        _wasAir = Bike.Grounded ? 0f : Bike.AirTime;
    }
}
