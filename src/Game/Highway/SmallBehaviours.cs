using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Platform.Audio;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// A coin on a pooled road object: touching it adds its value to the run's bonus coins; an active
/// magnet pulls it towards the vehicle. Collected coins stay invisible until their parent is
/// handed out again.
/// </summary>
public sealed class Coin : Component
{
    public int Coins;
    public Template? Effect;
    public float MagnetEffectDistance;
    public Manager? Manager;
    public MeshRenderer? MeshRenderer;
    public AudioSource? AudioSource;
    public Vector3 LocalStartPosition;

    CarControls? _player;

    protected override void OnFirstFrame() => LocalStartPosition = Transform.LocalPosition;

    protected override void OnEnabled()
    {
        Manager = HighwayRun.Of(Scene).Manager;
        // Found once: the coin's parts never change, and every hand-out of its row enables it again.
        MeshRenderer ??= Object.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        AudioSource ??= GetComponent<AudioSource>();
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        if (MeshRenderer != null) MeshRenderer.Enabled = true;
        if (LocalStartPosition != Vector3.Zero) Transform.LocalPosition = LocalStartPosition;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.GetComponent<CarControls>() != null) AddCoins();
    }

    public bool Collected => MeshRenderer != null && !MeshRenderer.Enabled;

    public void AddCoins()
    {
        AudioSource?.Play();
        if (Manager != null) Manager.ExtraCoins += Coins;
        if (Effect != null) ShowEffect(Effect);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (MeshRenderer != null) MeshRenderer.Enabled = false;
    }

    CoinEffect? _effect;

    /// <summary>
    /// The effect under the coin: built the first time, handed out again on later trips of the coin's
    /// row (a coin is collected at most once a trip, long after its last effect ended).
    /// </summary>
    void ShowEffect(Template template)
    {
        if (_effect != null && !_effect.IsDestroyed && !_effect.Object.ActiveSelf && _effect.Transform.Parent == Transform)
        {
            _effect.Replay(Transform.Position, Transform.Rotation);
            return;
        }
        var made = World.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
        if (made.GetComponent<CoinEffect>() is { } e)
        {
            e.Reusable = true;
            _effect = e;
        }
    }

    protected override void OnFrame()
    {
        if (_player == null || _player.IsDestroyed) _player = HighwayRun.Of(Scene).Player is { IsDestroyed: false } p ? p : null;
        if (_player == null || !_player.HasMagnet || _player.MagnetObject == null) return;
        var me = Transform.Position;
        if (Vector3.Distance(_player.Transform.Position, me) >= MagnetEffectDistance) return;
        var target = _player.MagnetObject.Transform.Position;
        var to = target - me;
        float step = 30f * Time.DeltaTime;
        Transform.Position = to.Length() <= step ? target : me + Vector3.Normalize(to) * step;
    }
}

/// <summary>A short-lived effect that rises and then destroys itself.</summary>
public sealed class CoinEffect : Component
{
    public float Lifetime = 1f;
    public float MoveSpeed = 2f;
    /// <summary>Set by whoever hands the effect out again: at the end of its life it is switched off, not destroyed.</summary>
    public bool Reusable;

    long _replayFrame = -1;
    Action? _end;

    protected override void OnFirstFrame() => ScheduleEnd();

    void ScheduleEnd() => CallLater("Destroy", Lifetime, _end ??= End);

    void End()
    {
        if (Reusable) Object.SetActive(false);
        else World.Destroy(Object);
    }

    /// <summary>Starts a finished effect again at a new place, as a fresh copy made there would start.</summary>
    public void Replay(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        _replayFrame = Time.FrameCount;
        Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_replayFrame >= 0)
        {
            // A fresh copy has no frame call in the frame that made it and counts its life from its first frame.
            if (Time.FrameCount == _replayFrame) return;
            _replayFrame = -1;
            ScheduleEnd();
        }
        Transform.Position += Transform.Up * (MoveSpeed * Time.DeltaTime);
    }
}

/// <summary>Removes a finished effect after its lifetime.</summary>
public sealed class ParticleCleanup : Component
{
    public float Lifetime = 1f;

    protected override void OnFirstFrame() => CallLater("Destroy", Lifetime, () => World.Destroy(Object));
}

/// <summary>A wheel of the player's vehicle: spins with the road speed; front wheels steer in touch mode.</summary>
public sealed class Wheel : Component
{
    HighwayRun? _run;

    public bool FrontWheel;
    public float RotationSpeed;
    public int MaxSteerRotation;
    public float SteerRotationSpeed;
    public Vector3 CurrentPosition, LastPosition;
    public float MinMoveDistanceToRotateWheel = 0.05f;
    public float YRotation;
    public float ScrollSpeed;

    bool _inGarage;
    ScrollTexture? _road;

    protected override void OnFirstFrame()
    {
        _inGarage = World.ActiveScene.Name == SceneNames.Garage;
        if (_inGarage) return;
        YRotation = Transform.LocalEulerAngles.Y;
        _road = (_run ??= HighwayRun.Of(Scene)).Road;
        LastPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (_inGarage) return;
        float dt = Time.DeltaTime;
        ScrollSpeed = _road != null ? _road.ScrollSpeed : 0f;
        Transform.Rotate(new Vector3(0, 0, dt * ScrollSpeed * RotationSpeed));
        if (!FrontWheel || Store.GetInt(Keys.TouchControls, 0) == 1) return;
        CurrentPosition = Transform.Position;
        if (Vector3.Distance(LastPosition, CurrentPosition) > MinMoveDistanceToRotateWheel)
        {
            if (CurrentPosition.Z > LastPosition.Z) YRotation += dt * SteerRotationSpeed;
            else if (CurrentPosition.Z < LastPosition.Z) YRotation -= dt * SteerRotationSpeed;
        }
        else
        {
            var e0 = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e0.X, 0, e0.Z);
            YRotation = 0;
        }
        LastPosition = CurrentPosition;
        YRotation = Math.Clamp(YRotation, -MaxSteerRotation, MaxSteerRotation);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (_run ??= HighwayRun.Of(Scene)).CountingDown ? 180 : YRotation + 180, e.Z);
    }
}

/// <summary>
/// A wheel of a traffic car, spinning with the road and the car's drift. It takes the traffic
/// component of the car it belongs to (pooled cars sit under the pool's object, which has none).
/// </summary>
public sealed class SimpleCarWheel : Component
{
    public float RotationSpeed;
    public ScrollTexture? ScrollScript;
    MoveObject? _car;

    protected override void OnFirstFrame()
    {
        ScrollScript = HighwayRun.Of(Scene).Road;
        _car = Object.GetComponentInParent<MoveObject>();
    }

    protected override void OnFrame()
    {
        if (_car == null || ScrollScript == null) return;
        Transform.Rotate(new Vector3(0, 0, Time.DeltaTime * ScrollScript.ScrollSpeed * RotationSpeed * _car.RandomSpeed));
    }
}

/// <summary>Turns a camera slowly; it keeps the game running at time scale 1.</summary>
public sealed class CamRotator : Component
{
    public float RotationSpeed = 30f;

    protected override void OnFrame()
    {
        Time.TimeScale = 1;
        Transform.Rotate(new Vector3(0, RotationSpeed * Time.DeltaTime, 0));
    }
}

/// <summary>Dresses a rider and bike models in the materials of the bike chosen on the bike screen.</summary>
public sealed class ChangeTextures : Component
{
    public SceneObject? Player;
    public SceneObject[] Bike = Array.Empty<SceneObject>();
    public Material[] Playermat = Array.Empty<Material>();
    public Material[] Bikemat = Array.Empty<Material>();

    protected override void OnCreated()
    {
        int b = Store.GetInt(Keys.SelectedBike, 0);
        if (Player != null && b >= 0 && b < Playermat.Length)
        {
            var meshes = new List<MeshRenderer>();
            Player.GetComponentsInChildren(meshes, includeInactive: true);
            foreach (var m in meshes) m.Material = Playermat[b];
        }
        if (b < 0 || b >= Bikemat.Length) return;
        foreach (var part in Bike)
        {
            var m = part?.GetComponent<MeshRenderer>();
            if (m != null) m.Material = Bikemat[b];
        }
    }
}
