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
    public int coins;
    public Template? effect;
    public float magnetEffectDistance;
    public Manager? manager;
    public MeshRenderer? meshRenderer;
    public AudioSource? audioSource;
    public Vector3 localStartPosition;

    CarControls? _player;

    protected override void OnFirstFrame() => localStartPosition = Transform.LocalPosition;

    protected override void OnEnabled()
    {
        manager = HighwayRun.Of(Scene).Manager;
        // Found once: the coin's parts never change, and every hand-out of its row enables it again.
        meshRenderer ??= Object.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        audioSource ??= GetComponent<AudioSource>();
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        if (meshRenderer != null) meshRenderer.Enabled = true;
        if (localStartPosition != Vector3.Zero) Transform.LocalPosition = localStartPosition;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.GetComponent<CarControls>() != null) addCoins();
    }

    public bool Collected => meshRenderer != null && !meshRenderer.Enabled;

    public void addCoins()
    {
        audioSource?.Play();
        if (manager != null) manager.extraCoins += coins;
        if (effect != null) ShowEffect(effect);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (meshRenderer != null) meshRenderer.Enabled = false;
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
            e.reusable = true;
            _effect = e;
        }
    }

    protected override void OnFrame()
    {
        if (_player == null || _player.IsDestroyed) _player = HighwayRun.Of(Scene).Player is { IsDestroyed: false } p ? p : null;
        if (_player == null || !_player.magnet || _player.magnetObject == null) return;
        var me = Transform.Position;
        if (Vector3.Distance(_player.Transform.Position, me) >= magnetEffectDistance) return;
        var target = _player.magnetObject.Transform.Position;
        var to = target - me;
        float step = 30f * Time.DeltaTime;
        Transform.Position = to.Length() <= step ? target : me + Vector3.Normalize(to) * step;
    }
}

/// <summary>A short-lived effect that rises and then destroys itself.</summary>
public sealed class CoinEffect : Component
{
    public float lifetime = 1f;
    public float movespeed = 2f;
    /// <summary>Set by whoever hands the effect out again: at the end of its life it is switched off, not destroyed.</summary>
    public bool reusable;

    long _replayFrame = -1;
    Action? _end;

    protected override void OnFirstFrame() => ScheduleEnd();

    void ScheduleEnd() => CallLater("Destroy", lifetime, _end ??= End);

    void End()
    {
        if (reusable) Object.SetActive(false);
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
        Transform.Position += Transform.Up * (movespeed * Time.DeltaTime);
    }
}

/// <summary>Removes a finished effect after its lifetime.</summary>
public sealed class ParticleCleanup : Component
{
    public float lifetime = 1f;

    protected override void OnFirstFrame() => CallLater("Destroy", lifetime, () => World.Destroy(Object));
}

/// <summary>A wheel of the player's vehicle: spins with the road speed; front wheels steer in touch mode.</summary>
public sealed class Wheel : Component
{
    HighwayRun? _run;

    public bool frontWheel;
    public float rotationSpeed;
    public int maxSteerRotation;
    public float steerRotationSpeed;
    public Vector3 currentPos, lastPos;
    public float minMoveDistanceToRotateWheel = 0.05f;
    public float yRotation;
    public float scrollSpeed;

    bool _inGarage;
    ScrollTexture? _road;

    protected override void OnFirstFrame()
    {
        _inGarage = World.ActiveScene.Name == SceneNames.Garage;
        if (_inGarage) return;
        yRotation = Transform.LocalEulerAngles.Y;
        _road = (_run ??= HighwayRun.Of(Scene)).Road;
        lastPos = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (_inGarage) return;
        float dt = Time.DeltaTime;
        scrollSpeed = _road != null ? _road.scrollSpeed : 0f;
        Transform.Rotate(new Vector3(0, 0, dt * scrollSpeed * rotationSpeed));
        if (!frontWheel || Store.GetInt(Keys.TouchControls, 0) == 1) return;
        currentPos = Transform.Position;
        if (Vector3.Distance(lastPos, currentPos) > minMoveDistanceToRotateWheel)
        {
            if (currentPos.Z > lastPos.Z) yRotation += dt * steerRotationSpeed;
            else if (currentPos.Z < lastPos.Z) yRotation -= dt * steerRotationSpeed;
        }
        else
        {
            var e0 = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e0.X, 0, e0.Z);
            yRotation = 0;
        }
        lastPos = currentPos;
        yRotation = Math.Clamp(yRotation, -maxSteerRotation, maxSteerRotation);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (_run ??= HighwayRun.Of(Scene)).CountingDown ? 180 : yRotation + 180, e.Z);
    }
}

/// <summary>
/// A wheel of a traffic car, spinning with the road and the car's drift. It takes the traffic
/// component of the car it belongs to (pooled cars sit under the pool's object, which has none).
/// </summary>
public sealed class SimpleCarWheel : Component
{
    public float rotationSpeed;
    public ScrollTexture? scrollScript;
    MoveObject? _car;

    protected override void OnFirstFrame()
    {
        scrollScript = HighwayRun.Of(Scene).Road;
        _car = Object.GetComponentInParent<MoveObject>();
    }

    protected override void OnFrame()
    {
        if (_car == null || scrollScript == null) return;
        Transform.Rotate(new Vector3(0, 0, Time.DeltaTime * scrollScript.scrollSpeed * rotationSpeed * _car.randomSpeed));
    }
}

/// <summary>Turns a camera slowly; it keeps the game running at time scale 1.</summary>
public sealed class CamRotator : Component
{
    public float rotationSpeed = 30f;

    protected override void OnFrame()
    {
        Time.TimeScale = 1;
        Transform.Rotate(new Vector3(0, rotationSpeed * Time.DeltaTime, 0));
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
