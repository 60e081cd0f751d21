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

    public int minObjectsPerWave = 4, maxObjectsPerWave = 12;
    public float minSpawnWait = 0.3f, maxSpawnWait = 0.6f;
    public float minWaveWait = 0.3f, maxWaveWait = 1f;
    public Vector3 spawnPos1, spawnPos2;
    public int randomSpawnRange;
    public ObjectPool? objectPool;
    public SceneObject? bridge;
    public string boatName = "boat";
    public Vector3 randomPos;
    public Vector3 spawnPos;
    public RoadTransitions? roadTransitionsScript;
    public int objectsPerWave;
    public float spawnWait;
    public float waveWait;

    ScrollTexture? _road;
    string _boatClone = "";

    /// <summary>Roadside pieces that look the same from both sides and keep their heading.</summary>
    public static readonly string[] Unturned = { "tree(Clone)", "cactus(Clone)", "cactus 1(Clone)" };

    protected override void OnFirstFrame()
    {
        _road = HighwayRun.Of(Scene).Road;
        _boatClone = boatName + "(Clone)";
        StartRoutine(SpawnRoutine());
    }

    IEnumerator<Wait?> SpawnRoutine()
    {
        roadTransitionsScript = HighwayRun.Of(Scene).Transitions;
        var wait = Wait.Settable();
        while (true)
        {
            for (int i = 0; i < objectsPerWave; i++)
            {
                if (roadTransitionsScript == null || !roadTransitionsScript.roadTransition)
                {
                    int k = Random.Range(0, 50);
                    if (k != 0) Spawn();
                    else if (!LakePresent() && objectPool != null && objectPool.bridge != null)
                    {
                        var b = objectPool.PoolObject(objectPool.roadSideObjects, true);
                        if (b != null) { b.Transform.Position = BridgePosition; ObjectPool.Settle(b); }
                    }
                }
                float s = _road != null && _road.scrollSpeed > 0 ? _road.scrollSpeed : 1f;
                spawnWait = Random.Range(minSpawnWait, maxSpawnWait) * (1f / s) * 10f;
                yield return wait.For(spawnWait);
            }
            objectsPerWave = Random.Range(minObjectsPerWave, maxObjectsPerWave);
            waveWait = Random.Range(minWaveWait, maxWaveWait);
            yield return wait.For(waveWait);
        }
    }

    bool LakePresent() => roadTransitionsScript != null ? roadTransitionsScript.IsPresent(RoadLake) : World.Find(RoadLake) != null;

    public void Spawn()
    {
        int side = Random.Range(0, 2);
        randomPos = side == 1 ? spawnPos2 : spawnPos1;
        if (objectPool == null) return;
        var o = objectPool.PoolObject(objectPool.roadSideObjects, false);
        if (o == null) return;
        var t = o.Transform;
        t.Position = randomPos;
        int d = Random.Range(-randomSpawnRange, randomSpawnRange);
        bool boat = o.Name == _boatClone;
        if (!boat)
        {
            spawnPos = randomPos + new Vector3(0, 0, d);
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, 0, e.Z);
        }
        else
        {
            spawnPos = randomPos + new Vector3(-40, 0, d);
            t.Rotate(new Vector3(0, Random.Range(-30, 30), 0));
        }
        t.Position = spawnPos;
        if (side == 1 && !boat && Array.IndexOf(Unturned, o.Name) < 0) t.Rotate(new Vector3(0, 180, 0));
        ObjectPool.Settle(o);
    }
}

/// <summary>Sets a few boats sailing on a river road piece.</summary>
public sealed class RiverBoats : Component
{
    public Template[] boats = Array.Empty<Template>();
    public int minBoats = 2, maxBoats = 5;
    public readonly List<SceneObject> moveBoats = new();

    protected override void OnFirstFrame()
    {
        if (boats.Length == 0) return;
        int n = Random.Range(minBoats, maxBoats);
        for (int i = 0; i < n; i++)
        {
            var template = boats[Random.Range(0, boats.Length)];
            // In the piece's own frame, so the boats sail in front of the player once the piece is in place.
            var at = new Vector3(Random.Range(-110, -80), -8.85f, Random.Range(-100, 100));
            var boat = World.Instantiate(template, at, Quaternion.Identity, Transform);
            moveBoats.Add(boat);
        }
    }

    protected override void OnFrame()
    {
        var step = Transform.Forward * (15f * Time.DeltaTime);
        for (int i = 0; i < moveBoats.Count; i++)
        {
            var b = moveBoats[i].Transform;
            // The direction is taken in the boat's own axes.
            b.LocalPosition += Vector3.Transform(step, b.LocalRotation);
        }
    }
}
