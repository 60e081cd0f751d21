/*
 * Keeps the roadside stocked while the run lasts and sets boats moving on river pieces. One
 * endless routine, started on the first frame, alternates between placing pieces and choosing the
 * size and pause of the next wave. Pieces come from the shared object pool: each is taken out,
 * positioned, turned and only then settled. The boats work separately, instantiated once as
 * children of their river piece and moved by it on each frame.
 */
using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// Sends roadside scenery from the pool to positions far ahead on either side, in waves; now and
/// then a bridge across the road instead.
/// </summary>
public sealed class EnvironmentSpawner : Component
{
    public const string RoadLake = "road lake(Clone)";
    static readonly Vector3 BridgePosition = new(-60, 0, 0);

    public WaveTiming Waves = new(minPerWave: 4, maxPerWave: 12, minSpawnWait: 0.3f, maxSpawnWait: 0.6f, minWaveWait: 0.3f, maxWaveWait: 1f);
    public Vector3 SpawnPosition1, SpawnPosition2;
    public int RandomSpawnRange;
    public ObjectPool? ObjectPool;
    public SceneObject? Bridge;
    public string BoatName = "boat";
    public Vector3 RandomPosition;
    public Vector3 SpawnPosition;
    public RoadTransitions? RoadTransitionsScript;
    public int ObjectsPerWave;
    public float SpawnWait;
    public float WaveWait;

    ScrollTexture? _road;
    /// <summary>
    /// Pooled objects are recognised by their instance name, so the suffix is added once here and
    /// compared in Spawn.
    /// </summary>
    string _boatClone = "";

    /// <summary>Roadside pieces that look the same from both sides and keep their heading.</summary>
    public static readonly string[] Unturned = { "tree(Clone)", "cactus(Clone)", "cactus 1(Clone)" };

    protected override void OnFirstFrame()
    {
        _road = HighwayRun.Of(Scene).Road;
        _boatClone = BoatName + "(Clone)";
        StartRoutine(SpawnRoutine());
    }

    IEnumerator<Wait?> SpawnRoutine()
    {
        RoadTransitionsScript = HighwayRun.Of(Scene).Transitions;
        var wait = Wait.Settable();
        while (true)
        {
            for (int i = 0; i < ObjectsPerWave; i++)
            {
                // During a road transition nothing is placed, but the waits still run and the wave
                // still counts down.
                if (RoadTransitionsScript == null || !RoadTransitionsScript.InTransition)
                {
                    // The upper bound is exclusive, so k is 0 to 49 and one draw in 50 tries for a
                    // bridge. If a lake is present or the pool has no bridge, that turn places
                    // nothing.
                    int k = Random.Range(0, 50);
                    if (k != 0) Spawn();
                    else if (!LakePresent() && ObjectPool != null && ObjectPool.Bridge != null)
                    {
                        var b = ObjectPool.PoolObject(ObjectPool.RoadSideObjects, true);
                        if (b != null) { b.Transform.Position = BridgePosition; ObjectPool.Settle(b); }
                    }
                }
                // A missing or stopped road counts as speed 1, so the wait is never worked out
                // from zero or a negative speed.
                float s = _road != null && _road.ScrollSpeed > 0 ? _road.ScrollSpeed : 1f;
                SpawnWait = Waves.NextSpawnWait(Random, s);
                yield return wait.For(SpawnWait);
            }
            ObjectsPerWave = Waves.NextWaveSize(Random);
            WaveWait = Waves.NextWaveWait(Random);
            yield return wait.For(WaveWait);
        }
    }

    bool LakePresent() => RoadTransitionsScript != null ? RoadTransitionsScript.IsPresent(RoadLake) : World.Find(RoadLake) != null;

    public void Spawn()
    {
        int side = Random.Range(0, 2);
        RandomPosition = side == 1 ? SpawnPosition2 : SpawnPosition1;
        if (ObjectPool == null) return;
        var o = ObjectPool.PoolObject(ObjectPool.RoadSideObjects, false);
        if (o == null) return;
        var t = o.Transform;
        t.Position = RandomPosition;
        // Whole steps with the upper end left out: a range of 10 gives -10 to 9 along Z.
        int d = Random.Range(-RandomSpawnRange, RandomSpawnRange);
        bool boat = o.Name == _boatClone;
        if (!boat)
        {
            SpawnPosition = RandomPosition + new Vector3(0, 0, d);
            var e = t.LocalEulerAngles;
            // A reused piece may still carry the half turn from its last use. Without this reset,
            // the turn below would add to it and bring 180 back to 360.
            t.LocalEulerAngles = new Vector3(e.X, 0, e.Z);
        }
        else
        {
            SpawnPosition = RandomPosition + new Vector3(-40, 0, d);
            t.Rotate(new Vector3(0, Random.Range(-30, 30), 0));
        }
        t.Position = SpawnPosition;
        if (side == 1 && !boat && Array.IndexOf(Unturned, o.Name) < 0) t.Rotate(new Vector3(0, 180, 0));
        ObjectPool.Settle(o);
    }
}

/// <summary>Sets a few boats sailing on a river road piece.</summary>
public sealed class RiverBoats : Component
{
    public Template[] Boats = Array.Empty<Template>();
    public int MinBoats = 2, MaxBoats = 5;
    public readonly List<SceneObject> MoveBoats = new();

    protected override void OnFirstFrame()
    {
        if (Boats.Length == 0) return;
        // MaxBoats is exclusive, so the defaults 2 and 5 give two to four boats.
        int n = Random.Range(MinBoats, MaxBoats);
        for (int i = 0; i < n; i++)
        {
            var template = Boats[Random.Range(0, Boats.Length)];
            // In the piece's own frame, so the boats sail in front of the player once the piece is in place.
            var at = new Vector3(Random.Range(-110, -80), -8.85f, Random.Range(-100, 100));
            var boat = World.Instantiate(template, at, Quaternion.Identity, Transform);
            MoveBoats.Add(boat);
        }
    }

    protected override void OnFrame()
    {
        // Scaling by frame time keeps the pace at 15 units a second: a frame of 0.02 seconds moves
        // a boat 0.3.
        var step = Transform.Forward * (15f * Time.DeltaTime);
        for (int i = 0; i < MoveBoats.Count; i++)
        {
            var b = MoveBoats[i].Transform;
            // The direction is taken in the boat's own axes.
            b.LocalPosition += Vector3.Transform(step, b.LocalRotation);
        }
    }
}
