using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Platform.Audio;
using Dustline.Platform.Input;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// The player's vehicle on the highway. It rolls in during the countdown and then only moves
/// across the lanes; it leans into its motion, earns near-miss and wrong-way bonuses, takes hits
/// (sparks, sound, rumble, smoke, a damage warning, a crash on the sixth), collects boosts and
/// magnets, and its crash banks the run.
/// </summary>
public sealed class CarControls : Component
{
    public const string Boost = "boost(Clone)";
    public const string Magnet = "magnet(Clone)";
    public const string Motorcycle = "motorcycle(Clone)";
    public const string RoadManager = "Road manager";
    public const int NearMissBonus = 30;

    public float MoveSpeed;
    public float MoveRange;
    public int HighSpeed;
    public int BoostSpeed;
    public float BoostLength;
    public Template? Sparks;
    public Particles? BoostParticles;
    public bool VibrateOnCollision;
    public int MaxSteerRotation;
    public float SteerRotationSpeed;
    public float NearMissDistance;
    public Template? NearMissCoinEffect;
    public SceneObject? MotorRider;
    public Template? MotorRiderRagdoll;
    public float CoinMagnetTime;
    public SceneObject? MagnetObject;
    public bool HasMagnet;
    public bool Crashed;
    public int CollisionCount;
    public SceneObject? Smoke;
    public SceneObject? CarMesh;
    public SceneObject? WrongDirectionLabel;
    public AudioSource? CarAudioNormal;
    public AudioSource? CarAudioBoost;
    public RoutineHandle? BoostCoroutine, MagnetCoroutine;
    public ObjectPool? ObjectPool;
    public Vector3 CurrentPosition, LastPosition;
    public float MinMoveDistanceToRotate = 0.02f;
    public float Rotation;
    public float LastDistance;
    public Manager? Manager;

    /// <summary>The run this vehicle rides in (the garage's showroom has one that never starts).</summary>
    public HighwayRun Run => _run ??= HighwayRun.Of(Scene);
    HighwayRun? _run;
    public CarSpawner? CarSpawner;
    public ScrollTexture? ScrollTextureScript;

    /// <summary>How the desktop stands in for the phone's tilt: keys and stick ramp one analog axis.</summary>
    public readonly TiltAxis Tilt = new();

    readonly List<AudioSource> _sources = new(4);
    readonly List<Particles> _smokeEffects = new(4);
    bool _inGarage;
    bool _banked;

    static readonly Wait FlashTime = Wait.Seconds(0.05f);
    static readonly Wait WarningTime = Wait.Seconds(2);
    static readonly Wait CrashWait = Wait.Seconds(1.5f);
    readonly Wait _boostWait = Wait.Settable(), _magnetWait = Wait.Settable();

    /// <summary>Set once the run has been banked (for tests and the tour).</summary>
    public bool Banked => _banked;

    /// <summary>The coins this crash banked.</summary>
    public int BankedCoins { get; private set; }

    protected override void OnCreated()
    {
        _inGarage = World.ActiveScene.Name == SceneNames.Garage;
        if (_inGarage) return;
        Manager = Run.Manager;
        if (Manager != null) Manager.CarHighSpeed = HighSpeed;
        CarSpawner = Run.Spawner;
        ObjectPool = Run.Pool;
        Run.Player = this;
    }

    protected override void OnFirstFrame()
    {
        Smoke = Object.Child("smoke");
        Smoke?.SetActive(false);
        MagnetObject?.SetActive(false);
        BoostParticles?.Stop();
        CarMesh = Object.Child("car mesh");
        ScrollTextureScript = Run.Road;
        Object.GetComponentsInChildren(_sources, includeInactive: true);
        // Only the vehicle's own sources count, in the order they were added.
        _sources.RemoveAll(s => s.Object != Object);
        CarAudioNormal = _sources.Count > 0 ? _sources[0] : null;
        CarAudioBoost = _sources.Count > 1 ? _sources[1] : null;
        Rotation = CarMesh != null ? SignedYaw(CarMesh.Transform.LocalEulerAngles.Y) : 0;
        WrongDirectionLabel = Manager?.GameUi?.Child("Wrong direction label");
        LastPosition = Transform.Position;
    }

    static float SignedYaw(float y) => y > 180 ? y - 360 : y;

    AudioSource? HitSound => _sources.Count > 2 ? _sources[2] : null;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (!_inGarage)
        {
            UpdateRotation(dt);
            var input = World.Input;
            var map = Controls.Of(World);
            float tilt = Tilt.Step(map.KeyHeld(Controls.HighwayLeft, input), map.KeyHeld(Controls.HighwayRight, input),
                map.PadValue(Controls.HighwayRight, input) - map.PadValue(Controls.HighwayLeft, input), Time.RealDeltaTime);
            var p = t.Position;
            if (Store.GetInt(Keys.TouchControls, 0) == 1)
            {
                if (p.Z > -MoveRange && p.Z < MoveRange) p.Z += tilt * MoveSpeed * dt * 15f;
                if (p.Z >= MoveRange) p.Z = MoveRange - 0.001f;
                if (p.Z <= -MoveRange) p.Z = 0.001f - MoveRange;
            }
            else
            {
                int side = TouchSide(input);
                if (side < 0 && p.Z > -MoveRange) p.Z -= MoveSpeed * 5f * dt;
                else if (side > 0 && p.Z < MoveRange) p.Z += MoveSpeed * 5f * dt;
            }
            t.Position = p;
        }

        if (Run.CountingDown && t.Position.X > 2) t.Position += new Vector3(-0.1f, 0, 0);
        if (Crashed)
        {
            t.Position += new Vector3(0.3f, 0, 0);
            // A car's wreck rolls over as it falls back (the motorcycle throws its rider instead).
            if (CarMesh != null && Object.Name != Motorcycle) CarMesh.Transform.Rotate(new Vector3(0, 0, 420 * dt));
        }

        if (Manager != null && CarSpawner != null)
        {
            float z = t.Position.Z;
            bool oncoming = (z < 0 && !CarSpawner.LeftSameDirection) || (z > 0 && !CarSpawner.RightSameDirection);
            if (oncoming) Manager.ExtraCoins += (Run.Distance - LastDistance) * Manager.CoinsPerKm;
            if (WrongDirectionLabel != null && WrongDirectionLabel.ActiveSelf != oncoming) WrongDirectionLabel.SetActive(oncoming);
        }
        LastDistance = Run.Distance;

        var box = GetComponent<BoxCollider>();
        if (box != null && box.Enabled) CheckForNearMiss();
    }

    /// <summary>
    /// The touch halves: -1 while the pointer is held on the left half (not over the UI), +1 on the
    /// right half, 0 otherwise; exactly the middle steers nowhere. The arrow keys and A/D press the
    /// halves on the desktop.
    /// </summary>
    int TouchSide(InputState input)
    {
        if (input.PointerHeld && !World.Ui.PointerOverUi)
        {
            float half = (int)(UiMiddle());
            float x = input.PointerPosition.X;
            if (x < half) return -1;
            if (x > half) return 1;
            return 0;
        }
        var map = Controls.Of(World);
        bool left = map.KeyHeld(Controls.HighwayLeft, input) || map.PadValue(Controls.HighwayLeft, input) > 0.3f;
        bool right = map.KeyHeld(Controls.HighwayRight, input) || map.PadValue(Controls.HighwayRight, input) > 0.3f;
        return left == right ? 0 : left ? -1 : 1;
    }

    /// <summary>The screen's middle column on the canvas the pointer is measured on.</summary>
    float UiMiddle() => World.Ui.CanvasSize.X / 2f;

    public void UpdateRotation(float dt)
    {
        CurrentPosition = Transform.Position;
        if (Vector3.Distance(LastPosition, CurrentPosition) > MinMoveDistanceToRotate)
        {
            if (CurrentPosition.Z > LastPosition.Z) Rotation += dt * SteerRotationSpeed;
            else if (CurrentPosition.Z < LastPosition.Z) Rotation -= dt * SteerRotationSpeed;
        }
        else
        {
            float back = 2 * dt * SteerRotationSpeed;
            Rotation = Rotation > 0 ? MathF.Max(0, Rotation - back) : MathF.Min(0, Rotation + back);
        }
        LastPosition = CurrentPosition;
        float limit = Object.Name == Motorcycle ? 7 * MaxSteerRotation : MaxSteerRotation;
        Rotation = Math.Clamp(Rotation, -limit, limit);
        if (Run.CountingDown || CarMesh == null) return;
        if (Object.Name == Motorcycle) CarMesh.Transform.LocalEulerAngles = new Vector3(-Rotation, Rotation / 1.7f + 180, 0);
        else
        {
            float roll = CarMesh.Transform.LocalEulerAngles.Z;
            float yaw = Store.GetInt(Keys.TouchControls, 0) == 1 ? 180 : Rotation + 180;
            CarMesh.Transform.LocalEulerAngles = new Vector3(Rotation * 0.5f, yaw, roll);
        }
    }

    public void CheckForNearMiss()
    {
        if (Manager == null) return;
        var set = MoveObject.OnRoad(World);
        var me = Transform.Position;
        for (int i = 0; i < set.Count; i++)
        {
            var m = set[i];
            if (!m.Car || m.NearMiss || m.Collision) continue;
            var there = m.Transform.Position;
            if (Vector3.Distance(there, me) >= NearMissDistance || m.Object.Name == Boost) continue;
            Manager.ExtraCoins += NearMissBonus;
            m.NearMiss = true;
            if (NearMissCoinEffect != null) ShowNearMiss(NearMissCoinEffect, (there + me) * 0.5f + new Vector3(0, 1, 0));
        }
    }

    // Near-miss coins come many times a minute: finished ones are handed out again instead of built anew.
    readonly List<CoinEffect> _nearMissEffects = new();

    void ShowNearMiss(Template effect, Vector3 at)
    {
        for (int i = 0; i < _nearMissEffects.Count; i++)
        {
            var e = _nearMissEffects[i];
            if (e.IsDestroyed || e.Object.ActiveSelf) continue;
            e.Replay(at, effect.Rotation);
            return;
        }
        var made = World.Instantiate(effect, at, effect.Rotation);
        if (made.GetComponent<CoinEffect>() is { } coins)
        {
            coins.Reusable = true;
            _nearMissEffects.Add(coins);
        }
    }

    /// <summary>A solid collider touching the vehicle (the physics step reports it as a contact).</summary>
    protected override void OnContactBegin(Contact contact) => Collided(contact.Other, contact.Point);

    /// <summary>
    /// What the vehicle does when it collides with another object (Algorithm 6 of the run).
    /// Kinematic bodies never push each other, so the engine reports no contact between the
    /// vehicle and the traffic; the vehicle's box is therefore a trigger, and a solid collider
    /// entering it is a collision, at the middle of the two boxes' overlap.
    /// </summary>
    public void Collided(Collider otherCollider, Vector3 point)
    {
        var other = otherCollider.Object;
        var name = other.Name;
        if (name == Boost)
        {
            ReturnPickup(other);
            if (Run.BoostVignette != null && Run.BoostVignette.ActiveSelf)
            {
                if (ScrollTextureScript != null) ScrollTextureScript.ScrollSpeed -= BoostSpeed;
                if (BoostCoroutine != null) StopRoutine(BoostCoroutine);
            }
            BoostCoroutine = StartRoutine(BoostRoutine());
            return;
        }
        if (name == Magnet)
        {
            ReturnPickup(other);
            if (MagnetCoroutine != null) StopRoutine(MagnetCoroutine);
            MagnetCoroutine = StartRoutine(UseMagnet());
            return;
        }
        if (name == RoadManager || Crashed) return;

        var traffic = other.GetComponentInParent<MoveObject>();
        if (traffic == null) return;
        traffic.Collision = true;
        if (VibrateOnCollision) World.Device.Vibrate();
        var hit = HitSound;
        if (hit != null)
        {
            hit.Pitch = Random.Range(1f, 3f);
            hit.Volume = Random.Range(0.5f, 1f);
            hit.Play();
        }
        if (Sparks != null) World.Instantiate(Sparks, point, Sparks.Rotation);
        CollisionCount++;
        if (CollisionCount == 5)
        {
            if (Smoke != null)
            {
                Smoke.SetActive(true);
                _smokeEffects.Clear();
                for (int i = 0; i < Smoke.Transform.ChildCount; i++)
                {
                    var fx = Smoke.Transform.GetChild(i).Object.GetComponent<Particles>();
                    if (fx != null) fx.Play();
                }
            }
            StartRoutine(Warning());
        }
        if (CollisionCount >= 6) StartRoutine(Crash());
    }

    void ReturnPickup(SceneObject pickup)
    {
        var move = pickup.GetComponent<MoveObject>();
        if (ObjectPool != null && move != null) ObjectPool.AddToStorage(pickup, move.PoolId);
        else pickup.SetActive(false);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.IsTrigger)
        {
            Collided(other, OverlapMiddle(other));
            return;
        }
        var name = other.Object.Name;
        if (name == Boost || name == Magnet || name == RoadManager || name.StartsWith("coin", StringComparison.Ordinal) || Crashed) return;
        HitSound?.Play();
        StartRoutine(Crash());
    }

    Vector3 OverlapMiddle(Collider other)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return Transform.Position;
        var (amin, amax) = box.Bounds;
        var (bmin, bmax) = other.Bounds;
        return (Vector3.Max(amin, bmin) + Vector3.Min(amax, bmax)) * 0.5f;
    }

    public IEnumerator<Wait?> BoostRoutine()
    {
        CarAudioNormal?.Stop();
        CarAudioBoost?.Play();
        if (_sources.Count > 3) _sources[3].Play(); // the boost's whoosh
        Run.BoostFlash?.SetActive(true);
        yield return FlashTime;
        Run.BoostFlash?.SetActive(false);
        Run.BoostVignette?.SetActive(true);
        BoostParticles?.Play();
        if (ScrollTextureScript != null) ScrollTextureScript.ScrollSpeed += BoostSpeed;
        yield return _boostWait.For(BoostLength);
        if (ScrollTextureScript != null) ScrollTextureScript.ScrollSpeed -= BoostSpeed;
        Run.BoostVignette?.SetActive(false);
        BoostParticles?.Stop();
        CarAudioBoost?.Stop();
        CarAudioNormal?.Play();
    }

    public IEnumerator<Wait?> UseMagnet()
    {
        MagnetObject?.SetActive(true);
        HasMagnet = true;
        yield return _magnetWait.For(CoinMagnetTime);
        MagnetObject?.SetActive(false);
        HasMagnet = false;
    }

    public IEnumerator<Wait?> Warning()
    {
        Run.DamageWarning?.SetActive(true);
        yield return WarningTime;
        Run.DamageWarning?.SetActive(false);
    }

    public IEnumerator<Wait?> Crash()
    {
        if (CarMesh != null && !CarMesh.ActiveSelf) CarMesh.SetActive(true);
        Crashed = true;
        if (_sources.Count > 4) _sources[4].Play(); // the crash itself
        if (MotorRider != null && MotorRiderRagdoll != null)
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            var rt = MotorRider.Transform;
            World.Instantiate(MotorRiderRagdoll, rt.Position, rt.Rotation);
            World.Destroy(MotorRider);
            MotorRider = null;
        }
        yield return CrashWait;
        // A second crash routine (a trigger during the wait) must not bank the run again.
        if (_banked) yield break;
        _banked = true;
        float extra = Manager != null ? Manager.ExtraCoins : 0f;
        BankedCoins = (int)(Run.Distance * Manager.CoinsPerKm + extra);
        Balance.AddTo(Store, Keys.HighwayCoins, BankedCoins);
        Run.GameOver = true;
        if (Run.Distance > Store.GetFloat(Keys.BestDistance, 0f))
        {
            Store.SetFloat(Keys.BestDistance, Run.Distance);
            Run.BestDistanceLabel?.SetActive(true);
        }
        World.Destroy(Object);
    }

    /// <summary>Hides the body and switches every collider of the vehicle off.</summary>
    public void HideCar()
    {
        CarMesh?.SetActive(false);
        var colliders = new List<Collider>();
        Object.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.Enabled = false;
    }
}
