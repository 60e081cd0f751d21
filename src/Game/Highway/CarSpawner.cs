using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// Sends traffic onto the road in waves: a random number of cars, one after another at intervals
/// that shrink as the road gets faster, each on one of four lanes and never twice in a row on the
/// same one. Cars on an oncoming side are turned to face the other way.
/// </summary>
public sealed class CarSpawner : Component
{
    public bool LeftSameDirection;
    public bool RightSameDirection = true;
    public float StartSpawnWait = 2f;
    public WaveTiming Waves = new(minPerWave: 2, maxPerWave: 5, minSpawnWait: 0.4f, maxSpawnWait: 0.9f, minWaveWait: 1.5f, maxWaveWait: 3f);
    public Vector3 CarSpawnPosition1, CarSpawnPosition2, CarSpawnPosition3, CarSpawnPosition4;
    public ObjectPool? ObjectPool;
    public int CarsPerWave;
    public float CarSpawnWait;
    public float CarWaveWait;
    public Vector3 LastSpawnPosition;

    ScrollTexture? _road;

    protected override void OnFirstFrame()
    {
        _road = HighwayRun.Of(Scene).Road;
        StartRoutine(Spawn());
    }

    float Speed => _road != null && _road.ScrollSpeed > 0 ? _road.ScrollSpeed : 1f;

    IEnumerator<Wait?> Spawn()
    {
        var wait = Wait.Settable();
        yield return wait.For(StartSpawnWait);
        while (true)
        {
            for (int i = 0; i < CarsPerWave; i++)
            {
                SpawnNewCar();
                CarSpawnWait = Waves.NextSpawnWait(Random, Speed);
                yield return wait.For(CarSpawnWait);
            }
            CarsPerWave = Waves.NextWaveSize(Random);
            CarWaveWait = Waves.NextWaveWait(Random);
            yield return wait.For(CarWaveWait);
        }
    }

    public void SpawnNewCar()
    {
        if (ObjectPool == null || ObjectPool.Cars.Count == 0) return;
        // Four equal positions would never give a new one; then the car goes where the last went.
        var pos = RandomPosition();
        for (int tries = 0; tries < 64 && (pos - LastSpawnPosition).Length() < 0.00001f; tries++) pos = RandomPosition();
        var car = ObjectPool.PoolObject(ObjectPool.Cars, false);
        if (car == null) return;
        car.Transform.Position = pos;
        LastSpawnPosition = pos;
        var move = car.GetComponent<MoveObject>();
        if (move != null) move.SameDirection = true;
        car.Transform.LocalRotation = Quaternion.Identity;
        if ((pos.Z < 0 && !LeftSameDirection) || (pos.Z > 0 && !RightSameDirection))
        {
            if (move != null) move.SameDirection = false;
            car.Transform.Rotate(new Vector3(0, 180, 0));
        }
        ObjectPool.Settle(car);
    }

    public Vector3 RandomPosition() => Random.Range(0, 4) switch
    {
        0 => CarSpawnPosition1,
        1 => CarSpawnPosition2,
        2 => CarSpawnPosition3,
        _ => CarSpawnPosition4,
    };
}
